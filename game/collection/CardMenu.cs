using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Platform.Ui;

namespace Racer.Game.Collection;

/// <summary>
/// The buttons of one card cell: details, upgrade and equip for a found card, the speech bubble of a
/// card still to be found, and on a deck cell the swap button and drop zone used while a card is
/// being equipped.
/// </summary>
public sealed class CardMenu : Behaviour
{
    public delegate void AnalyticsCardReplaced(CardName newCardName, CardName cardReplaced);

    public int index;
    public GameObject? dropZone;
    public GameObject? cardNotFoundPhylactere;
    public Text? cardNotFoundPhylactereText;
    public Text? unlockText;
    public GameObject? infosButtonCollection;
    public GameObject? equipButtonCollection;
    public GameObject? upgradeButtonCollection;
    public Text? upgradeButtonCollectionCost;
    public GameObject? infosButtonDeck;
    public GameObject? upgradeButtonDeck;
    public GameObject? swapButtonDeck;
    public Text? upgradeButtonDeckCost;

    /// <summary>Raised after every swap with the new card first and the replaced card second.</summary>
    public static event AnalyticsCardReplaced? analyticsCardReplaced { add => _analyticsCardReplaced.Add(value); remove => _analyticsCardReplaced.Remove(value); }

    private static readonly EngineEvent<AnalyticsCardReplaced> _analyticsCardReplaced = new();

    private static MenuCardsCollectionManager? Screen => MenuCardsCollectionManager.Instance;

    public void InitializeButtons()
    {
        foreach (var b in new[] { infosButtonDeck, upgradeButtonDeck, swapButtonDeck, infosButtonCollection, equipButtonCollection, upgradeButtonCollection }) b?.SetActive(false);
    }

    public void HideButtonsPreviousCardSelected()
    {
        MenuCardsCollectionManager.onCardSelected -= HideButtonsPreviousCardSelected;
        foreach (var b in new[] { infosButtonDeck, upgradeButtonDeck, infosButtonCollection, equipButtonCollection, upgradeButtonCollection }) b?.SetActive(false);
    }

    /// <summary>Selects this cell: clears the previous selection, shows the selection frame and the cell's buttons, clears the new flag.</summary>
    public void ConfigureInteractiveCard(CardsData.CardData cardData, PlayerDeck.PlayerCardData? playerCardData, bool cardDeck, CardUI cardUI)
    {
        Screen?.OnClickCard();
        MenuCardsCollectionManager.onCardSelected += HideButtonsPreviousCardSelected;
        cardUI.ListenForNextSelection();
        InitializeButtons();
        var cost = ConfigureCardProgressBar.GetUpgradeCost(playerCardData, cardData);
        var upgradable = ConfigureCardProgressBar.isUpgradable(playerCardData, cardData);
        cardUI.ConfigureCardSelected();
        var costText = string.Format(GameCulture.EnUs, "{0:n0}", cost) + " <sprite=0>";
        var shown = cardDeck ? (upgradable ? upgradeButtonDeck : infosButtonDeck) : (upgradable ? upgradeButtonCollection : infosButtonCollection);
        var costLabel = cardDeck ? upgradeButtonDeckCost : upgradeButtonCollectionCost;
        if (upgradable && costLabel != null) costLabel.Value = costText;
        shown?.SetActive(true);
        ButtonBinding.Bind(shown, () => Screen?.ShowCardDetails(), () => InitializeCardDetails(cardData, playerCardData, cardDeck, cardUI));
        if (!cardDeck)
        {
            equipButtonCollection?.SetActive(true);
            ButtonBinding.Bind(equipButtonCollection, () => OnClickEquip(cardData, playerCardData));
        }
        if (playerCardData != null) playerCardData.isNew = false;
        cardUI.m_newLabel?.SetActive(false);
    }

    /// <summary>Fills the details panel for this cell's card.</summary>
    public void InitializeCardDetails(CardsData.CardData cardData, PlayerDeck.PlayerCardData? playerCardData, bool cardDeck, CardUI cardUI)
    {
        if (Screen?.cardDetails is not { } details || playerCardData == null) return;
        var cost = ConfigureCardProgressBar.GetUpgradeCost(playerCardData, cardData);
        var upgradable = ConfigureCardProgressBar.isUpgradable(playerCardData, cardData);
        details.ConfigureCard(playerCardData, cardData, cardDeck, upgradable, cost);
        details.ConfigureCardProperties(playerCardData, cardData, upgradable);
    }

    /// <summary>A cell of a card still to be found: its picture, hero mark, the line saying how to get it and the bubble behind a tap.</summary>
    public void ConfigureCardsToBeFound(CardsData.CardData cardData, CardUI cardUI)
    {
        cardUI.ConfigureCardNotFound(cardData);
        var bubble = "";
        if (unlockText != null)
        {
            var leagueName = CardUI.Text("LEAGUE_" + (int)cardData.league);
            var current = GameManager.Instance.playerProfile?.currentLeague ?? 0;
            if (cardData.isHeroCard)
            {
                unlockText.Value = CardUI.Text("CARD_NOT_FOUND_CAMPAIGN");
                bubble = string.Format(GameCulture.EnUs, CardUI.Text("CARD_NOT_FOUND_CAMPAIGN_PHYLACTERY"), leagueName);
            }
            else if (current < cardData.league)
            {
                unlockText.Value = string.Format(GameCulture.EnUs, CardUI.Text("CARD_NOT_FOUND_LEAGUE"), leagueName);
                bubble = string.Format(GameCulture.EnUs, CardUI.Text("CARD_NOT_FOUND_LEAGUE_PHYLACTERY"), leagueName);
            }
            else
            {
                unlockText.Value = CardUI.Text("CARD_NOT_OBTAIN");
                bubble = CardUI.Text("CARD_NOT_OBTAIN_PHYLACTERY");
            }
        }
        ButtonBinding.Bind(cardUI.Button, () => OnClickCardsToBeFound(bubble));
    }

    public void OnClickCardsToBeFound(string text)
    {
        Screen?.OnClickCardNotFound();
        MenuCardsCollectionManager.onCardNotFoundSelected += HidePhylactere;
        cardNotFoundPhylactere?.SetActive(true);
        if (cardNotFoundPhylactereText != null) cardNotFoundPhylactereText.Value = text;
    }

    public void HidePhylactere()
    {
        MenuCardsCollectionManager.onCardNotFoundSelected -= HidePhylactere;
        cardNotFoundPhylactere?.SetActive(false);
    }

    protected override void OnDisable()
    {
        MenuCardsCollectionManager.onCardSelected -= HideButtonsPreviousCardSelected;
        MenuCardsCollectionManager.onCardNotFoundSelected -= HidePhylactere;
    }

    // ---- Deck editing ----

    /// <summary>The equip button of a collection or hero cell: a hero card asks for confirmation, any other opens the swap panel.</summary>
    public void OnClickEquip(CardsData.CardData cardData, PlayerDeck.PlayerCardData? playerCardData)
    {
        if (Screen is not { } screen) return;
        screen.OnClickCard();
        if (cardData.isHeroCard)
        {
            screen.OpenChangeHeroCardPopup();
            screen.ConfigureHeroCardToSwap(cardData);
        }
        else
        {
            screen.ConfigureSelectedCardPanel(true, cardData, playerCardData, screen.battleDeckList);
        }
    }

    /// <summary>
    /// Prepares this deck cell for the swap panel. While it is open a non-hero cell shows its swap
    /// button bound to the swap; once it closes the button is hidden and unbound, so it edits nothing.
    /// </summary>
    public void ConfigureCardToSwap(bool activePanel, CardsData.CardData cardData, PlayerDeck.PlayerCardData playerCardData, PlayerDeck.PlayerCardData? playerCardDataToEquip, CardUI cardUI)
    {
        cardUI.m_progressBar?.SetActive(!activePanel);
        if (playerCardData.isHeroCard) return;
        swapButtonDeck?.SetActive(activePanel);
        if (activePanel) ButtonBinding.Bind(swapButtonDeck, () => OnClickSwap(cardData, playerCardData, playerCardDataToEquip, cardUI));
        else ButtonBinding.Unbind(swapButtonDeck);
    }

    public void OnClickCancelSwap(CardsData.CardData? cardData, PlayerDeck.PlayerCardData? playerCardData)
    {
        if (Screen is { } screen) screen.ConfigureSelectedCardPanel(false, cardData, playerCardData, screen.battleDeckList);
    }

    /// <summary>Replaces this deck cell's card by the card being equipped, saves the deck and closes the panel.</summary>
    public void OnClickSwap(CardsData.CardData cardData, PlayerDeck.PlayerCardData playerCardData, PlayerDeck.PlayerCardData? playerCardDataToEquip, CardUI cardUI)
    {
        if (playerCardDataToEquip == null || GameManager.Instance.playerDeck is not { } deck || Screen is not { } screen) return;
        if (playerCardData.isHeroCard)
        {
            deck.changeHeroCardInBattleDecks(playerCardData, playerCardDataToEquip);
        }
        else
        {
            deck.swapInBattleDeck(playerCardData, playerCardDataToEquip);
        }
        if (index >= 0 && index < screen.battleDeckList.Count) screen.battleDeckList[index] = playerCardDataToEquip;
        screen.ConfigureSelectedCardPanel(false, cardData, playerCardData, screen.battleDeckList);
        screen.InitializeCardsCollection();
        screen.ConfigureAveragePower();
        screen.InitializeHeroCards();
        if (CardManager.Instance?.getCardByName(playerCardDataToEquip.name) is { } newCard)
        {
            cardUI.ConfigureCard(newCard, deck.getCardByName(newCard.name));
            var entry = deck.getCardByName(newCard.name);
            ButtonBinding.Bind(cardUI.Button, () => ConfigureInteractiveCard(newCard, entry, true, cardUI));
        }
        deck.serializePlayerDeck(true);
        _analyticsCardReplaced.Handlers?.Invoke(playerCardDataToEquip.name, playerCardData.name);
    }
}
