/*
 * Fills the popup of a league badge in one pass. The heading and the pay of the three places come
 * from the league's own data. The lower half then shows at most one of four panels: the cards the
 * league unlocks take precedence, and only when there are none is the league's reward looked up
 * and its category used to pick a panel. The info bubble is separate: a button toggles it, and
 * disabling the popup closes it.
 */
using System.Globalization;
using Racer.Game.Cards;
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Ui;
using Racer.Platform.Ui;

namespace Racer.Game.BountyRoad;

/// <summary>
/// A league badge's popup: the league, what its first three places pay, and what reaching it gives: the
/// cards it unlocks, or else its league reward (coins, a card's copies or a loot box).
/// </summary>
public sealed class SagaMapPopupLeague : SagaMapPopupContent
{
    /// <summary>The size, in percent of the label's, of the place's digit.</summary>
    public const int PLACE_DIGIT_SIZE = 130;

    public Image? _leagueIcon;
    public Text? _leagueName;
    public Text? _firstLabel;
    public Text? _firstPay;
    public Text? _secondLabel;
    public Text? _secondPay;
    public Text? _thirdLabel;
    public Text? _thirdPay;
    public Text? _rewardPanelTitle;
    public GameObject? _cardsUnlockedPanel;
    public CardUI[] _cardUnlocks = [];
    public GameObject? _duplicateCardPanel;
    public CardUI? _duplicateCard;
    public Text? _quantityCard;
    public GameObject? _coinsPanel;
    public Text? _quantityCoins;
    public GameObject? _lootBoxPanel;
    public Image? _lootBoxImage;
    public GameObject? _infoButtonPhylactere;
    public Text? _infoButtonText;

    public override void SetContentFromLeague(LeaguesData.SectorData league, bool isInLeague)
    {
        base.SetContentFromLeague(league, isInLeague);
        MenuArt.ShowLeague(_leagueIcon, league.league, league.iconLeagueHdpi);
        Set(_infoButtonText, T(isInLeague ? "LEAGUE_INFO_DESCRIPTION_LEAGUE" : "LEAGUE_INFO_DESCRIPTION_PRE_LEAGUE"));
        // The league's name is looked up by its number: a league whose enum value is 3 reads the
        // key "LEAGUE_3". The prefix tells a league from a pre-league.
        Set(_leagueName, T(isInLeague ? "LEAGUE" : "BOUNTY_PRE_LEAGUE") + ": " + T("LEAGUE_" + (int)league.league));
        Place(_firstLabel, _firstPay, "RACE_FIRST_PLACE", league.victorySoftCurrency);
        Place(_secondLabel, _secondPay, "RACE_SECOND_PLACE", league.secondPositionSoftCurrency);
        Place(_thirdLabel, _thirdPay, "RACE_THIRD_PLACE", league.thirdPositionSoftCurrency);

        // The same popup serves one league after another, so a panel left open by the previous one
        // has to be closed before one is chosen; the exits further down rely on this.
        foreach (var panel in new[] { _cardsUnlockedPanel, _duplicateCardPanel, _coinsPanel, _lootBoxPanel }) panel?.SetActive(false);
        var deck = GameManager.Instance.playerDeck;
        // A missing CardManager counts as a league without cards, which leads on to the league
        // reward.
        var cards = CardManager.Instance?.getAllCardsForLeague(league.league) ?? [];
        if (cards.Count > 0)
        {
            Set(_rewardPanelTitle, Reward("CARDS_UNLOCKED"));
            _cardsUnlockedPanel?.SetActive(true);
            // The loop runs over the slots, not the cards, so that spare slots get hidden. With
            // four slots and two cards, slots 0 and 1 are filled and slots 2 and 3 are hidden;
            // cards beyond the last slot are not shown.
            for (var i = 0; i < _cardUnlocks.Length; i++)
            {
                _cardUnlocks[i].GameObject.SetActive(i < cards.Count);
                if (i < cards.Count) _cardUnlocks[i].ConfigureCard(cards[i], deck?.getCardByName(cards[i].name));
            }
            // A league that unlocks cards ends here, so its league reward is not shown as well.
            return;
        }
        // With no reward to show, all four panels stay hidden.
        if (LeagueManager.Instance?.getRewardsLeague(league.league) is not { } reward) return;
        var quantity = "x" + reward.quantity.ToString(CultureInfo.InvariantCulture);
        switch (reward.rewardLeagueCategory)
        {
            case RewardLeagueCategory.currency:
                Set(_rewardPanelTitle, Reward("STORE_SOFT_CURRENCY_TITLE"));
                _coinsPanel?.SetActive(true);
                Set(_quantityCoins, quantity);
                break;
            case RewardLeagueCategory.card:
                Set(_rewardPanelTitle, Reward("DUPLICATE_CARD"));
                _duplicateCardPanel?.SetActive(true);
                // The panel and the count do not depend on this lookup; only the card's face does.
                if (CardManager.Instance?.getCardByName(reward.cardName) is { } card) _duplicateCard?.ConfigureCard(card, deck?.getCardByName(card.name));
                Set(_quantityCard, quantity);
                break;
            case RewardLeagueCategory.lootBox:
                Set(_rewardPanelTitle, Reward("LOOT_BOX_NAME_" + reward.lootBoxType));
                _lootBoxPanel?.SetActive(true);
                if (_lootBoxImage != null) _lootBoxImage.Sprite = LootBoxClientManager.Instance?.GetIconLootBox(reward.lootBoxType);
                break;
        }
    }

    /// <summary>
    /// Puts the translated name of the reward into the translated "REWARD_LEAGUE" sentence, so
    /// nameKey must be a text key and not finished text.
    /// </summary>
    private static string Reward(string nameKey) => string.Format(CultureInfo.InvariantCulture, T("REWARD_LEAGUE"), T(nameKey));

    /// <summary>
    /// Fills one line of the pay table. The label's translation receives the digit size as its
    /// format argument, not the place's number, which the key has already settled. A pay of 1500
    /// reads "x1 500&lt;sprite=0&gt;".
    /// </summary>
    private static void Place(Text? label, Text? pay, string key, int coins)
    {
        Set(label, string.Format(CultureInfo.InvariantCulture, T(key), PLACE_DIGIT_SIZE));
        Set(pay, "x" + Grouped(coins) + "<sprite=0>");
    }

    public void OpenBubbleInfo() => _infoButtonPhylactere?.SetActive(!_infoButtonPhylactere.ActiveSelf);

    /// <summary>
    /// Closing the bubble here means the popup does not come back with it still open.
    /// </summary>
    protected override void OnDisable() => _infoButtonPhylactere?.SetActive(false);
}
