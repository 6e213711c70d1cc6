using System.Globalization;
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Platform.Ui;

namespace Racer.Game.Economy;

/// <summary>
/// The main menu's league popups: the promotion popup, which hands out the league's once-only reward (its own
/// cards, a loot box, a card's copies or coins), and the demotion popup, which says under which points the
/// player fell. A reward is granted and marked claimed together when the popup opens, so quitting with the popup
/// open loses nothing; the league change itself is reported once, by the league manager.
/// </summary>
public sealed class PromotionAndDemotionDisplayer : Behaviour
{
    public delegate void AnalyticsTrackRewards(AnalyticsUtilities.AnalyticsRewards record, AnalyticsUtilities.EventAction action);

    public const int POPUP_SORTING_ORDER = 15;
    public const string DEMOTION_TEXT_KEY = "LEAGUE_DEMOTION_CPTOBEDEMOTED";

    /// <summary>Every league reward handed out, for the analytics manager.</summary>
    public static event AnalyticsTrackRewards? analyticsTrackRewards { add => _analyticsTrackRewards.Add(value); remove => _analyticsTrackRewards.Remove(value); }

    private static readonly EngineEvent<AnalyticsTrackRewards> _analyticsTrackRewards = new();

    public GameObject? popUpPromotion;
    public Button? closeButtonPanel;
    public GameObject? panelRewardEmpty;
    public Image? iconLeague;
    public Text? leagueName;
    public Text? currentCP;
    public GameObject? rewardPanel;
    public Image? iconLeagueReward;
    public Text? leagueNameReward;
    public Text? currentCPReward;
    public Image? rewardLootBox;
    public Image? rewardCurrency;
    public Image? rewardCard;
    public Text? quantity;
    public GameObject? cardPanel;
    public Image? iconLeagueCard;
    public Text? leagueNameCard;
    public Text? currentCPCard;
    public List<Text> cardUIList = [];
    public GameObject? popUpDemotion;
    public Text? CPToBeDemotedText;
    public Image? iconLeagueDemotion;
    public Text? leagueNameDemotion;
    public Text? CPAfterDemotion;

    /// <summary>The layout the last promotion popup chose.</summary>
    public GameObject? ShownLayout { get; private set; }

    protected override void Start()
    {
        closeButtonPanel?.OnClick.AddListener(() => closePopUp(popUpPromotion));
    }

    /// <summary>Shows the promotion and hands out the league's reward once: the reward and its claim are one save.</summary>
    public void DisplayPopUpPromotion(League league, int nbCP)
    {
        using var save = PlayerStatsManager.Instance.holdSaves();
        var tutorial = PlayerDataManager.Instance?.playerTutorial;
        if (tutorial?.GetTutorialStage() == TutorialStage.SECOND_RACE_COMPLETED) tutorial.SetTutorialStage(TutorialStage.POPUP_PROMOTION_BEGINING, false);
        Show(popUpPromotion);
        var rewards = GameManager.Instance.playerRewards;
        if (rewards == null || rewards.WasRewardLeagueClaimed(league))
        {
            Layout(panelRewardEmpty, iconLeague, leagueName, currentCP, league, nbCP);
            return;
        }
        var own = CardManager.Instance?.getAllCardsForLeague(league) ?? [];
        var reward = LeagueManager.Instance?.getRewardsLeague(league);
        if (own.Count > 0)
        {
            Layout(cardPanel, iconLeagueCard, leagueNameCard, currentCPCard, league, nbCP);
            UnlockLeagueCards(own);
        }
        else if (reward != null && reward.rewardLeagueCategory != RewardLeagueCategory.cardsUnlocked)
        {
            Layout(rewardPanel, iconLeagueReward, leagueNameReward, currentCPReward, league, nbCP);
            if (quantity != null) quantity.Value = "x" + reward.quantity.ToString(CultureInfo.InvariantCulture);
            rewardLootBox?.GameObject.SetActive(reward.rewardLeagueCategory == RewardLeagueCategory.lootBox);
            rewardCard?.GameObject.SetActive(reward.rewardLeagueCategory == RewardLeagueCategory.card);
            rewardCurrency?.GameObject.SetActive(reward.rewardLeagueCategory == RewardLeagueCategory.currency);
            switch (reward.rewardLeagueCategory)
            {
                case RewardLeagueCategory.lootBox:
                    if (rewardLootBox != null) rewardLootBox.Sprite = LootBoxClientManager.Instance?.GetIconLootBox(reward.lootBoxType);
                    ClaimLootBoxInPopUpPromotion(reward);
                    break;
                case RewardLeagueCategory.card:
                    if (rewardCard != null) rewardCard.Sprite = CardManager.Instance?.GetCardIcon(reward.cardName);
                    AutoClaimRewards(reward);
                    break;
                default:
                    AutoClaimRewards(reward);
                    break;
            }
        }
        else
        {
            // A league that names its cards as its reward but has none: nothing to hand out, and the popup still closes.
            Layout(panelRewardEmpty, iconLeague, leagueName, currentCP, league, nbCP);
        }
        rewards.ClaimRewardLeague(league);
    }

    /// <summary>The league's own cards the player lacks join the collection (level 1, no copies, in no battle deck) and show in the widgets.</summary>
    private void UnlockLeagueCards(List<CardsData.CardData> own)
    {
        var deck = GameManager.Instance.playerDeck;
        foreach (var card in own)
            deck?.ConfigurePlayerCardData(card.name, 1, 0, BattleDeck.REMOVE_FROM_ALL_BATTLE_DECKS, false, false, false);
        deck?.serializePlayerDeck(true);
        for (var i = 0; i < cardUIList.Count; i++)
        {
            var widget = cardUIList[i];
            // A name sits in its card's box: the box goes with it, so no empty box stands beside the cards.
            var box = widget.Transform.Parent is { } parent && parent.GameObject != cardPanel ? parent.GameObject : widget.GameObject;
            box.SetActive(i < own.Count);
            // A card shows under its name key, as on the card screens.
            if (i < own.Count) widget.Value = LocalizationManager.Instance.getText("CARD_NAME_" + own[i].name.ToString().ToUpperInvariant());
        }
    }

    public void DisplayPopUpDemotion(int CPToBeDemoted, League leagueAfterDemotion, int NewCpAfterDefeat)
    {
        Show(popUpDemotion);
        if (CPToBeDemotedText != null)
            CPToBeDemotedText.Value = LocalizationManager.Instance.getText(DEMOTION_TEXT_KEY).Replace("{0}", CPToBeDemoted.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        Ui.MenuArt.ShowLeague(iconLeagueDemotion, leagueAfterDemotion, LeagueManager.Instance?.getIconPerLeague(leagueAfterDemotion, true));
        if (leagueNameDemotion != null) leagueNameDemotion.Value = leagueAfterDemotion.ToString();
        if (CPAfterDemotion != null) CPAfterDemotion.Value = NewCpAfterDefeat.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A card's copies (when the player's deck has the card) or coins, granted at once.</summary>
    public void AutoClaimRewards(RewardsLeague reward)
    {
        var manager = GameManager.Instance;
        if (reward.rewardLeagueCategory == RewardLeagueCategory.card)
        {
            var deck = manager.playerDeck;
            if (deck != null && deck.doesCardExist(reward.cardName, out var owned)) deck.changeCardQuantity(owned!, reward.quantity);
            deck?.serializePlayerDeck(true);
            Track(reward.cardName.ToString(), reward.quantity, AnalyticsUtilities.ItemCategory.CARD, Currency.None);
        }
        else if (reward.rewardLeagueCategory == RewardLeagueCategory.currency)
        {
            manager.playerInventory?.addCoins(reward.quantity);
            Track("", reward.quantity, AnalyticsUtilities.ItemCategory.CURRENCY, Currency.soft_currency);
        }
    }

    /// <summary>The league's box, drawn and credited now (the opening screen shows it).</summary>
    public void ClaimLootBoxInPopUpPromotion(RewardsLeague reward)
    {
        LootBoxClientManager.Instance?.requestLootBox(reward.lootBoxType, null);
        Track(reward.lootBoxType.ToString(), reward.quantity, AnalyticsUtilities.ItemCategory.LOOT_BOX, Currency.None);
    }

    public void closePopUp(GameObject? popup) => popup?.SetActive(false);

    private static void Show(GameObject? popup)
    {
        if (popup == null) return;
        popup.SetActive(true);
        if (popup.GetComponent<Canvas>() is { } canvas) canvas.SortingOrder = POPUP_SORTING_ORDER;
    }

    private void Layout(GameObject? layout, Image? icon, Text? name, Text? cp, League league, int nbCP)
    {
        foreach (var l in (GameObject?[])[panelRewardEmpty, rewardPanel, cardPanel]) l?.SetActive(l == layout);
        ShownLayout = layout;
        Ui.MenuArt.ShowLeague(icon, league, LeagueManager.Instance?.getIconPerLeague(league, true));
        if (name != null) name.Value = LocalizationManager.Instance.getText("LEAGUE_" + ((int)league).ToString(CultureInfo.InvariantCulture));
        if (cp != null) cp.Value = nbCP.ToString(CultureInfo.InvariantCulture);
    }

    private static void Track(string id, int count, AnalyticsUtilities.ItemCategory category, Currency currency) =>
        _analyticsTrackRewards.Handlers?.Invoke(new AnalyticsUtilities.AnalyticsRewards
        {
            m_rewardID = id,
            m_quantity = count,
            m_sourceItem = "League_promotion",
            m_category = category,
            m_currencyReceived = currency,
            m_location = AnalyticsUtilities.ActionLocation.LEAGUE,
            m_typeAction = AnalyticsUtilities.ActionType.CLAIMED,
        }, AnalyticsUtilities.EventAction.SEND);
}
