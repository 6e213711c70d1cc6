/*
 * Fills the loot-box popup in two stages. The name, picture and league are written at once, while
 * the odds, coins and card count show dashes until LootBoxClientManager raises its static events.
 * The popup subscribes each time it is filled and then sends both requests; the handlers pass the
 * answers to LootBoxOddsText with the labels to write. The subscription outlasts hiding and ends
 * when the popup is destroyed.
 */
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Platform.Ui;

namespace Racer.Game.BountyRoad;

/// <summary>A loot-box reward: the box, its name, and its odds, coins and cards in the dot's league as the loot-box client answers.</summary>
public sealed class SagaMapPopupLootbox : SagaMapPopupContent
{
    public Text? _lootboxName;
    public Image? _lootboxImage;
    public Text? _currencyCountText;
    public Text? _cardCountText;
    public Text? _percentageCommonText;
    public Text? _percentageRareText;
    public Text? _percentageEpicText;
    public Text? _percentageLegendaryText;
    public Text? _leagueName;
    public GameObject? _infoButtonPhylactere;

    public override void SetContentFromReward(Reward reward, League rewardLeague)
    {
        base.SetContentFromReward(reward, rewardLeague);
        // The popup can be filled many times. Removing the handlers before adding them keeps one
        // subscription of each, where otherwise every answer would be handled once per filling. On
        // the first call there is nothing to remove, which is harmless.
        Unsubscribe();
        // Both handlers are attached before the requests go out, so an answer raised during the
        // request itself is not missed.
        LootBoxClientManager.lootBoxProbabilityEvent += OnOdds;
        LootBoxClientManager.lootBoxInformationsEvent += OnContents;
        Set(_lootboxName, T(NameKey(reward.lootBoxType)));
        if (_lootboxImage != null) _lootboxImage.Sprite = LootBoxClientManager.Instance?.GetIconLootBox(reward.lootBoxType);
        Set(_leagueName, T("LEAGUE_" + (int)rewardLeague));
        // An answer without a row for one of them must not leave another box's number there.
        foreach (var text in new[] { _currencyCountText, _cardCountText, _percentageCommonText, _percentageRareText, _percentageEpicText, _percentageLegendaryText })
            Set(text, "-");
        // Without a client nothing is asked for, and the dashes remain.
        if (LootBoxClientManager.Instance is not { } client) return;
        // The odds are asked for per box and league, the contents per box only.
        client.requestLootBoxProbability(reward.lootBoxType, rewardLeague);
        client.requestLootBoxInformation(reward.lootBoxType);
    }

    /// <summary>A box is named as the race box of its size.</summary>
    public static string NameKey(LootBoxType box)
    {
        // The size is read from the enum value's text, and the case must match. A value containing
        // "MEDIUM" gets the medium name, one containing "LARGE" the large one, and any other the
        // small one.
        var name = box.ToString();
        return name.Contains("MEDIUM", StringComparison.Ordinal) ? "LOOT_BOX_NAME_LB_RACE_MEDIUM"
            : name.Contains("LARGE", StringComparison.Ordinal) ? "LOOT_BOX_NAME_LB_RACE_LARGE" : "LOOT_BOX_NAME_LB_RACE_SMALL";
    }

    /// <summary>
    /// The odds answer fills the coin text as well as the four percentages; the card count comes
    /// with the other answer.
    /// </summary>
    private void OnOdds(ProbabilityLoot odds) =>
        LootBoxOddsText.ApplyOdds(odds, _percentageCommonText, _percentageRareText, _percentageEpicText, _percentageLegendaryText, _currencyCountText);

    private void OnContents(InformationsLootBox contents) => LootBoxOddsText.ApplyContents(contents, _cardCountText);

    public void OpenBubbleInfo() => _infoButtonPhylactere?.SetActive(!_infoButtonPhylactere.ActiveSelf);

    protected override void OnDisable() => _infoButtonPhylactere?.SetActive(false);

    /// <summary>
    /// The events are static and would otherwise keep a reference to the destroyed popup and go on
    /// calling it.
    /// </summary>
    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        LootBoxClientManager.lootBoxProbabilityEvent -= OnOdds;
        LootBoxClientManager.lootBoxInformationsEvent -= OnContents;
    }
}
