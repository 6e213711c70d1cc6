/*
 * Opens and closes the popups of the road and runs the caller's action once they are gone. Detail
 * popups and the notice share the shade, the visible flag and one stored action, and all of them
 * close through ClosePopup, which uses _activePopup to tell them apart. The full hero and card
 * popups are a separate track with their own action and their own hide methods, and they leave the
 * visible flag alone. A detail popup is filled through the SagaMapPopupContent on the frame's own
 * object.
 */
using Racer.Game.Core;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.BountyRoad;

/// <summary>
/// The road's popups: a detail popup per reward kind (currency, loot box, hero, card) and one for a league,
/// the full popups of a claimed hero or card, and a short notice (what else a claim granted, a refusal).
/// One detail popup at a time; a tap on the shade behind it closes it.
/// </summary>
public sealed class SagaMapPopupManager() : SingletonBehaviour<SagaMapPopupManager>(SecondCopy.LastWins)
{
    protected override bool SurvivesSceneLoads => false;

    public GameObject? _closePopupPanel;
    public SagaMapPopupGeneric? _currencyRewardPopup;
    public SagaMapPopupGeneric? _lootboxRewardPopup;
    public SagaMapPopupGeneric? _heroRewardPopup;
    public SagaMapPopupGeneric? _cardRewardPopup;
    public SagaMapPopupGeneric? _leaguePopup;
    public GameObject? m_heroUnlockPopup;
    public GameObject? m_cardUnlockPopup;
    public SagaMapPopupGeneric? _activePopup;
    public bool _isPopupVisible;
    private Action? _onHidePopup;
    /// <summary>
    /// Kept apart from _onHidePopup so that closing a detail popup or notice does not run or clear
    /// the action of a full popup.
    /// </summary>
    private Action? _onHideUnlockPopup;

    // The notice: a plain frame with a title, a picture, a count and a line.
    public GameObject? _frame;
    public Text? _title;
    public Image? _picture;
    public Text? _count;
    public Text? _detailText;

    public bool IsPopupVisible() => _isPopupVisible;

    public SagaMapPopupGeneric? PopupFor(rewardCategory category) => category switch
    {
        rewardCategory.lootBox => _lootboxRewardPopup,
        rewardCategory.hero => _heroRewardPopup,
        rewardCategory.card => _cardRewardPopup,
        rewardCategory.currency => _currencyRewardPopup,
        _ => null,
    };

    public void ShowRewardDetails(Reward reward, League rewardLeague, Action? onHidePopup)
    {
        _closePopupPanel?.SetActive(true);
        _activePopup = PopupFor(reward.rewardCategory);
        if (_activePopup != null)
        {
            // Filling comes before Show, so the frame already has its content and its locked look
            // when it starts to grow.
            _activePopup.GetComponent<SagaMapPopupContent>()?.SetContentFromReward(reward, rewardLeague);
            _activePopup.Show();
        }
        _isPopupVisible = true;
        // The action is only stored here; ClosePopup hands it on.
        _onHidePopup = onHidePopup;
    }

    public void ShowLeagueDetails(LeaguesData.SectorData league, bool isInLeague, Action? onHidePopup)
    {
        _closePopupPanel?.SetActive(true);
        _activePopup = _leaguePopup;
        if (_activePopup != null)
        {
            _activePopup.GetComponent<SagaMapPopupContent>()?.SetContentFromLeague(league, isInLeague);
            _activePopup.Show();
        }
        _isPopupVisible = true;
        _onHidePopup = onHidePopup;
    }

    /// <summary>What a claim granted: a hero or cards in their full popups, anything else in the notice; the hide action moves the camera on.</summary>
    public void ShowClaimedPopup(Reward reward, Action? onHidePopup)
    {
        // The when guards also test that the full popup and its component exist. If either is
        // missing, the hero or card claim drops out of the switch and is shown in the plain
        // notice.
        switch (reward.rewardCategory)
        {
            case rewardCategory.hero when m_heroUnlockPopup?.GetComponent<SagaMapUnlockHeroPopup>() is { } hero:
                hero.SetHeroContentFromReward(reward);
                ShowHeroUnlockPopup(onHidePopup);
                return;
            case rewardCategory.card when m_cardUnlockPopup?.GetComponent<SagaMapUnlockCardsPopup>() is { } cards:
                // The order is the reverse of the hero's: filling the card popup starts a routine
                // on its component, so the popup is made active first.
                ShowCardUnlockPopup(onHidePopup);
                cards.SetCardContentFromReward(reward);
                return;
        }
        Set(_title, Text(SagaMapRewardLook.TitleKeyFor(reward)));
        SagaMapRewardLook.Apply(reward, _picture, _count);
        Set(_detailText, Text(reward.rewardCategory == rewardCategory.lootBox ? "BOUNTY_BOX_RECEIVED" : "BOUNTY_REWARD_RECEIVED"));
        OpenNotice(onHidePopup);
    }

    public void ShowMessage(string key, Action? onHidePopup)
    {
        Set(_title, Text(key));
        Set(_count, "");
        Set(_detailText, "");
        // The picture is hidden by making it transparent, not by switching it off. The next claim
        // shown in the notice gets it back, because SagaMapRewardLook.Apply sets the colour again.
        if (_picture != null) _picture.Color = Color.Clear;
        OpenNotice(onHidePopup);
    }

    private void OpenNotice(Action? onHidePopup)
    {
        _closePopupPanel?.SetActive(true);
        _frame?.SetActive(true);
        // Null marks the notice as the open popup and sends ClosePopup down its second branch.
        _activePopup = null;
        _isPopupVisible = true;
        _onHidePopup = onHidePopup;
    }

    public void ClosePopup()
    {
        // The flag makes a repeated tap harmless: the second call finds it false and runs nothing.
        if (!_isPopupVisible) return;
        _closePopupPanel?.SetActive(false);
        _isPopupVisible = false;
        // The action is taken out and the field cleared before anything runs, so an action that
        // opens another popup can store a new one without it being wiped.
        var action = _onHidePopup;
        _onHidePopup = null;
        if (_activePopup != null)
        {
            // The frame runs the action itself when its shrinking ends, half of TWEEN_DURATION or
            // 0.175 seconds later; the notice below has no animation and runs it at once.
            _activePopup.Hide(action);
            _activePopup = null;
            return;
        }
        if (_frame is not { ActiveSelf: true }) return;
        _frame.SetActive(false);
        action?.Invoke();
    }

    public void ShowHeroUnlockPopup(Action? onHidePopup) => ShowUnlock(m_heroUnlockPopup, onHidePopup);

    public void ShowCardUnlockPopup(Action? onHidePopup) => ShowUnlock(m_cardUnlockPopup, onHidePopup);

    public void HideHeroUnlockPopup() => HideUnlock(m_heroUnlockPopup);

    public void HideCardUnlockPopup() => HideUnlock(m_cardUnlockPopup);

    private void ShowUnlock(GameObject? popup, Action? onHidePopup)
    {
        // Both full popups share this one field, so showing one replaces an action still waiting
        // for the other.
        _onHideUnlockPopup = onHidePopup;
        popup?.SetActive(true);
    }

    private void HideUnlock(GameObject? popup)
    {
        // Hiding a popup that is not open does nothing and leaves the stored action waiting.
        if (popup is not { ActiveSelf: true }) return;
        popup.SetActive(false);
        var action = _onHideUnlockPopup;
        // Cleared before the call, so the action runs once and may itself open the next full
        // popup.
        _onHideUnlockPopup = null;
        action?.Invoke();
    }

    private static string Text(string key) => LocalizationManager.Instance.getText(key);

    private static void Set(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }
}
