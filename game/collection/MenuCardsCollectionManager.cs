/*
 * Fills the card screen's scene cells from two sources, the player's deck record and the card
 * catalogue, and gives their buttons their actions. Initialize runs one builder per section; the
 * three sections below the deck share InitializeCardsVisual, which passes owned cards through
 * InitializeCard to ConfigureCardButton, where a click is handed to the cell's CardMenu.
 * ConfigureSelectedCardPanel turns the same deck cells into swap targets and back again. It and
 * ConfigureHeroCardToSwap read the lists stored by the builders, so a rebuild has to come before
 * either of them.
 */
using System.Globalization;
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Platform.Tween;
using Racer.Platform.Ui;

namespace Racer.Game.Collection;

/// <summary>
/// The card screen: the active battle deck, the collection, the hero cards outside the deck and the
/// cards still to be found, rebuilt from the player's records each time it opens. Selecting a card
/// offers its buttons; equipping opens the swap panel (deck editing), whose state lives here too.
/// The first living screen is <c>Instance</c>; a later copy removes itself.
/// </summary>
public sealed class MenuCardsCollectionManager() : SingletonBehaviour<MenuCardsCollectionManager>(SecondCopy.LaterRemovesItself)
{
    public delegate void OnCardSelected();
    public delegate void OnCardNotFoundSelected();
    /// <summary>
    /// The flag is true when the swap panel opens and false when it closes.
    /// </summary>
    public delegate void OnCardReadyToBeEquipped(bool activePanel);

    public const float SCROLL_TO_DECK_DURATION = 0.5f;
    /// <summary>
    /// The sort button appears from this count of collection cards up: 4 cards hide it, 5 show it.
    /// </summary>
    public const int SORT_BUTTON_MIN_CARDS = 5;
    public const int HERO_INFO_MIN_CARDS = 5;

    public RectTransform? cardsParent;
    public RectTransform? content;
    public ScrollRect? scrollRect;
    public GameObject? buttonBack;
    public RectTransform? startRectTransform;
    /// <summary>
    /// Position in this array is position in the deck: cell i shows entry i of battleDeckList, and
    /// the hero-card swap works on cell 0. A cell takes part when it carries both a CardUI and a
    /// CardMenu.
    /// </summary>
    public GameObject[] cardsDecks = [];
    public Text? averagePowerCostText;
    public GameObject? cardsCollectionParent;
    /// <summary>
    /// Top and below arrays are read as columns: index i in both is one column. Hiding a column
    /// switches off the parent of its top cell, so the matching below cell has to sit under that
    /// same parent to vanish with it.
    /// </summary>
    public GameObject[] cardsCollectionTop = [];
    public GameObject[] cardsCollectionBelow = [];
    public Text? cardCollectionCount;
    public GameObject? cardCollectionFilter;
    public GameObject? heroCardsParent;
    public GameObject[] heroCardsTop = [];
    public GameObject[] heroCardsBelow = [];
    public Text? cardHeroCount;
    public GameObject? infoButton;
    public GameObject? phylactereInfoButton;
    public GameObject? cardsToBeFoundParent;
    public GameObject[] cardsToBeFoundsTop = [];
    public GameObject[] cardsToBeFoundsBelow = [];
    public GameObject? selectedCardParent;
    public GameObject? cardToEquip;
    public GameObject? cancelButton;
    public GameObject? endParent;
    public Image? heroChangeCardPopup;
    public Text? heroChangeTitle;
    public GameObject? buttonConfirm;
    public CardSortMode cardSortMode = CardSortMode.BY_RARITY;

    /// <summary>The screen's own stand-ins for the main menu's pieces: its back button, the card part, the details and upgrade panels and the hero-card popup.</summary>
    public GameObject? backButtonTopBar;
    public GameObject? cardMenu;
    public CardDetails? cardDetails;
    public CardUpgrade? cardUpgrade;
    public GameObject? changeHeroCardPopup;
    public Text? coinsText;

    /// <summary>
    /// The card waiting for a slot, stored when the swap panel opens and left in place when it
    /// closes. A value here therefore doesn't mean that a swap is under way; IsSwapPanelOpen tells
    /// that.
    /// </summary>
    private CardsData.CardData? _cardDataToEquip;
    private PlayerDeck.PlayerCardData? _playerCardDataToEquip;

    /// <summary>
    /// These four lists are snapshots, replaced by their section's builder. Their counts also
    /// decide which sections come back when the swap panel closes.
    /// </summary>
    public List<PlayerDeck.PlayerCardData> battleDeckList = [];
    public List<CardsData.CardData> cardCollectionList = [];
    public List<PlayerDeck.PlayerCardData> heroCardsList = [];
    public List<CardsData.CardData> cardsNotFoundList = [];

    /// <summary>
    /// Static, so a listener can subscribe without holding a screen. Raising it goes through a null
    /// check on the handlers and does nothing when there are none.
    /// </summary>
    public static event OnCardSelected? onCardSelected { add => _onCardSelected.Add(value); remove => _onCardSelected.Remove(value); }

    private static readonly EngineEvent<OnCardSelected> _onCardSelected = new();
    public static event OnCardNotFoundSelected? onCardNotFoundSelected { add => _onCardNotFoundSelected.Add(value); remove => _onCardNotFoundSelected.Remove(value); }

    private static readonly EngineEvent<OnCardNotFoundSelected> _onCardNotFoundSelected = new();
    public static event OnCardReadyToBeEquipped? onCardReadyToBeEquipped { add => _onCardReadyToBeEquipped.Add(value); remove => _onCardReadyToBeEquipped.Remove(value); }

    private static readonly EngineEvent<OnCardReadyToBeEquipped> _onCardReadyToBeEquipped = new();

    protected override bool SurvivesSceneLoads => false;

    /// <summary>The swap panel is open.</summary>
    public bool IsSwapPanelOpen => selectedCardParent != null && selectedCardParent.ActiveSelf;

    protected override void Start()
    {
        // A later copy must not build: it is about to be removed, and the screen that other code
        // reaches through Instance is the first one.
        if (ReferenceEquals(Instance, this)) Initialize();
    }

    /// <summary>
    /// Looked up again at each use, so a replaced record is picked up at once. It may be null, and
    /// the builders then fall back to empty lists and zero counts.
    /// </summary>
    private static PlayerDeck? Deck => GameManager.Instance.playerDeck;

    // ---- Rebuilding ----

    public void Initialize()
    {
        // Undoes two things that opening the swap panel does: showing this button and locking the
        // scroll.
        buttonBack?.SetActive(false);
        if (scrollRect != null) scrollRect.Enabled = true;
        InitializeCardsDeck();
        InitializeCardsCollection();
        InitializeHeroCards();
        InitializeCardsToBeFound();
        RefreshCoins();
    }

    public void InitializeCardsDeck()
    {
        battleDeckList = Deck?.getBattleDeck() ?? [];
        for (var i = 0; i < cardsDecks.Length; i++)
        {
            // A cell counts as filled only when the deck has an entry for it and the catalogue
            // knows that entry's name; otherwise it is drawn empty. With 3 known cards and 4
            // cells, cells 0 to 2 are filled and cell 3 is empty.
            if (i < battleDeckList.Count && CardManager.Instance?.getCardByName(battleDeckList[i].name) is { } card)
            {
                InitializeCard(card, i, cardsDecks, true);
            }
            else if (cardsDecks[i].GetComponent<CardUI>() is { } empty)
            {
                // A deck short of cards shows its free slots empty.
                empty.ConfigureInactiveCard();
                cardsDecks[i].GetComponent<CardMenu>()?.InitializeButtons();
            }
        }
        ConfigureAveragePower();
    }

    public void InitializeCardsCollection()
    {
        cardCollectionList = Deck?.getCardCollection(cardSortMode) ?? [];
        if (cardCollectionCount != null)
            cardCollectionCount.Value = $"{Deck?.getTotalNumberOfCards() ?? 0}/{CardManager.Instance?.getTotalNumberOfCards() ?? 0}";
        if (cardCollectionFilter != null)
        {
            cardCollectionFilter.SetActive(cardCollectionList.Count >= SORT_BUTTON_MIN_CARDS);
            // The text key is built from the enum member's name, BY_RARITY giving
            // CARD_SORT_BY_RARITY, so renaming a sort mode also needs a renamed text key.
            if (cardCollectionFilter.GetComponentInChildren<Text>() is { } label) label.Value = CardUI.Text("CARD_SORT_" + cardSortMode);
        }
        if (cardCollectionList.Count == 0)
        {
            cardsCollectionParent?.SetActive(false);
            return;
        }
        cardsCollectionParent?.SetActive(true);
        InitializeCardsVisual([.. cardCollectionList.Select(static c => c.name)], cardsCollectionTop, cardsCollectionBelow, true, false);
    }

    public void InitializeHeroCards()
    {
        heroCardsList = Deck?.GetHeroCards() ?? [];
        // This counts unlocked heroes against existing heroes, not the hero cards listed below it,
        // so it can differ from heroCardsList.Count.
        if (cardHeroCount != null)
            cardHeroCount.Value = $"{GameManager.Instance.playerHeroes?.getNumberofUnlockedHeroes() ?? 0}/{HeroManager.Instance?.getNumberOfHeroes() ?? 0}";
        if (infoButton != null)
        {
            infoButton.SetActive(heroCardsList.Count >= HERO_INFO_MIN_CARDS);
            var bubble = phylactereInfoButton;
            var button = infoButton.GetComponent<Button>();
            ButtonBinding.Bind(button, () =>
            {
                bubble?.SetActive(!bubble.ActiveSelf);
                IMenuSounds.Instance?.playUISound(UISoundType.POSITIVE);
            });
        }
        if (heroCardsList.Count == 0)
        {
            heroCardsParent?.SetActive(false);
            return;
        }
        heroCardsParent?.SetActive(true);
        InitializeCardsVisual([.. heroCardsList.Select(static c => c.name)], heroCardsTop, heroCardsBelow, true, false);
    }

    public void InitializeCardsToBeFound()
    {
        var found = Deck?.getCardsFound() ?? [];
        // The catalogue minus the found cards. OrderBy is stable, so cards of the same league keep
        // their catalogue order. Without a deck record nothing counts as found and the whole
        // catalogue is listed.
        cardsNotFoundList = [.. (CardManager.Instance?.cardDataList ?? []).Where(c => !found.Contains(c)).OrderBy(static c => c.league)];
        if (cardsNotFoundList.Count == 0)
        {
            cardsToBeFoundParent?.SetActive(false);
            return;
        }
        cardsToBeFoundParent?.SetActive(true);
        InitializeCardsVisual([.. cardsNotFoundList.Select(static c => c.name)], cardsToBeFoundsTop, cardsToBeFoundsBelow, false, false);
    }

    /// <summary>
    /// Lays a list out over two rows: the first half (rounded up) on top, the rest below, an odd last
    /// column closed by an empty slot, at least two columns, and the columns beyond hidden. Every
    /// column is shown first, so a section that grows (a card found while the screen is open) shows
    /// its new cells.
    /// </summary>
    public void InitializeCardsVisual(List<CardName> cards, GameObject[] top, GameObject[] below, bool isCardFound, bool cardDeck)
    {
        var n = cards.Count;
        // Half of the count, rounded up, is the number of columns needed. For 5 cards k is 3:
        // cards 0 to 2 go on top, cards 3 and 4 to below[0] and below[1], below[2] is drawn empty
        // and columns from 3 on are hidden.
        var k = (n + 1) / 2;
        foreach (var cell in top) Column(cell)?.SetActive(true);
        for (var i = 0; i < n; i++)
        {
            var row = i < k ? top : below;
            var index = i < k ? i : i - k;
            // Cards that don't fit are left out without an error. With rows of 3 cells and 8 cards
            // k is 4, so cards 3 and 7 both get index 3 and are skipped.
            if (index >= row.Length) continue;
            if (CardManager.Instance?.getCardByName(cards[i]) is not { } card) continue;
            if (isCardFound) InitializeCard(card, index, row, cardDeck);
            else InitializeCardToBeFound(card, index, row);
        }
        if (n < top.Length + below.Length)
        {
            if (n % 2 == 1 && k - 1 < below.Length) below[k - 1].GetComponent<CardUI>()?.ConfigureInactiveCard();
            // One or two cards fill a single column, so column 1 is drawn empty and kept visible.
            // Raising k to 2 stops the loop below from hiding it.
            if (k == 1)
            {
                if (top.Length > 1) top[1].GetComponent<CardUI>()?.ConfigureInactiveCard();
                if (below.Length > 1) below[1].GetComponent<CardUI>()?.ConfigureInactiveCard();
                k = 2;
            }
            for (var c = k; c < top.Length; c++) Column(top[c])?.SetActive(false);
        }
        // Columns were just shown or hidden, so the layout is recomputed now instead of waiting
        // for the next layout pass.
        if (cardsParent != null) LayoutRebuilder.ForceRebuildLayoutImmediate(cardsParent);
    }

    private static GameObject? Column(GameObject cell) => cell.Transform.Parent?.GameObject;

    public void InitializeCard(CardsData.CardData cardData, int index, GameObject[] cells, bool cardDeck)
    {
        if (index < 0 || index >= cells.Length) return;
        var cell = cells[index];
        // May be null when the player's record lacks the card; the widget and the button action
        // are then given null.
        var playerCardData = Deck?.getCardByName(cardData.name);
        var widget = cell.GetComponent<CardUI>();
        var menu = cell.GetComponent<CardMenu>();
        if (widget == null || menu == null) return;
        widget.ConfigureCard(cardData, playerCardData);
        ConfigureCardButton(cardData, playerCardData, menu, cardDeck, widget);
        menu.InitializeButtons();
    }

    public void InitializeCardToBeFound(CardsData.CardData cardData, int index, GameObject[] cells)
    {
        if (index < 0 || index >= cells.Length) return;
        var cell = cells[index];
        if (cell.GetComponent<CardUI>() is { } widget && cell.GetComponent<CardMenu>() is { } menu) menu.ConfigureCardsToBeFound(cardData, widget);
    }

    /// <summary>
    /// The click action holds the card, entry and widget passed in here. A cell that gets another
    /// card must be bound again, or its click would still act on the old one.
    /// </summary>
    public void ConfigureCardButton(CardsData.CardData cardData, PlayerDeck.PlayerCardData? playerCardData, CardMenu cardMenu, bool cardDeck, CardUI cardUI) =>
        ButtonBinding.Bind(cardUI.Button, () => cardMenu.ConfigureInteractiveCard(cardData, playerCardData, cardDeck, cardUI),
            () => IMenuSounds.Instance?.playUISound(UISoundType.POSITIVE));

    public void ConfigureAveragePower()
    {
        // One decimal in a fixed culture, whatever the device's language: 3.46 shows as 3.5, and a
        // missing deck as 0.0.
        if (averagePowerCostText != null) averagePowerCostText.Value = (Deck?.getAveragePowerCost() ?? 0f).ToString("N1", GameCulture.EnUs);
    }

    public void OnClickSortCards()
    {
        cardSortMode = getNextCardSortMode();
        InitializeCardsCollection();
    }

    /// <summary>
    /// Everything except BY_POWER_COST leads to BY_POWER_COST, so the button alternates between two
    /// modes; a further mode would need its own step here.
    /// </summary>
    public CardSortMode getNextCardSortMode() => cardSortMode == CardSortMode.BY_POWER_COST ? CardSortMode.BY_RARITY : CardSortMode.BY_POWER_COST;

    public void OnClickCard() => _onCardSelected.Handlers?.Invoke();

    public void OnClickCardNotFound() => _onCardNotFoundSelected.Handlers?.Invoke();

    /// <summary>Shows the coins the player holds.</summary>
    public void RefreshCoins()
    {
        // The format groups thousands and keeps at least one digit: 12500 becomes 12,500 and 0
        // stays 0 instead of an empty text.
        if (coinsText != null) coinsText.Value = (GameManager.Instance.playerInventory?.getCoinBalance() ?? 0).ToString("#,0", GameCulture.EnUs) + " <sprite=0>";
    }

    // ---- The details panel ----

    /// <summary>Hides the card part and the back button and shows the details panel.</summary>
    public void ShowCardDetails()
    {
        cardMenu?.SetActive(false);
        backButtonTopBar?.SetActive(false);
        cardDetails?.GameObject.SetActive(true);
    }

    /// <summary>Hides the details panel, shows the card part again and rebuilds it.</summary>
    public void HideCardDetails()
    {
        cardDetails?.GameObject.SetActive(false);
        cardMenu?.SetActive(true);
        backButtonTopBar?.SetActive(true);
        // Runs after the card part is active again, so that changes made to the records while the
        // details were open appear in the cells.
        Initialize();
    }

    // ---- Deck editing ----

    public void SetInfosCardToEquip(CardsData.CardData? cardData, PlayerDeck.PlayerCardData? playerCardData)
    {
        _cardDataToEquip = cardData;
        _playerCardDataToEquip = playerCardData;
    }

    public CardsData.CardData? GetCardDataToEquip() => _cardDataToEquip;

    public PlayerDeck.PlayerCardData? GetPlayerCardDataToEquip() => _playerCardDataToEquip;

    /// <summary>Opens (true) or closes (false) the swap panel for a card to put into the active deck.</summary>
    public void ConfigureSelectedCardPanel(bool activePanel, CardsData.CardData? cardDataToEquip, PlayerDeck.PlayerCardData? playerCardDataToEquip, List<PlayerDeck.PlayerCardData> deckList)
    {
        if (scrollRect != null) scrollRect.Enabled = !activePanel;
        selectedCardParent?.SetActive(activePanel);
        backButtonTopBar?.SetActive(!activePanel);
        buttonBack?.SetActive(activePanel);
        // Raised before the deck cells are rebound and before the card to equip is stored. A
        // handler that calls GetCardDataToEquip during opening still gets the earlier value, not
        // the new card.
        _onCardReadyToBeEquipped.Handlers?.Invoke(activePanel);
        // The count checks matter on closing: a section its builder hid for having no cards must
        // not reappear as an empty frame.
        if (cardCollectionList.Count > 0) cardsCollectionParent?.SetActive(!activePanel);
        if (heroCardsList.Count > 0) heroCardsParent?.SetActive(!activePanel);
        if (cardsNotFoundList.Count > 0) cardsToBeFoundParent?.SetActive(!activePanel);
        endParent?.SetActive(true);

        // Closing needs the deck list as much as opening does, because this loop also gives the
        // cells their normal click back. Cells beyond the list are not touched.
        for (var i = 0; i < deckList.Count && i < cardsDecks.Length; i++)
        {
            var entry = deckList[i];
            if (CardManager.Instance?.getCardByName(entry.name) is not { } card) continue;
            var cell = cardsDecks[i];
            if (cell.GetComponent<CardMenu>() is not { } menu || cell.GetComponent<CardUI>() is not { } widget) continue;
            menu.ConfigureCardToSwap(activePanel, card, entry, playerCardDataToEquip, widget);
            menu.dropZone?.SetActive(false);
            if (widget.Button is not { } button) continue;
            // The hero card can't be chosen as the one to give up here; it changes through the
            // hero-card popup, together with the selected hero. Closing the panel makes its button
            // usable again.
            if (activePanel && entry.isHeroCard)
            {
                button.Interactable = false;
            }
            else if (activePanel)
            {
                button.Interactable = true;
                ButtonBinding.Bind(button, () => menu.OnClickSwap(card, entry, playerCardDataToEquip, widget));
            }
            else
            {
                button.Interactable = true;
                ButtonBinding.Bind(button, () => menu.ConfigureInteractiveCard(card, entry, true, widget));
            }
        }

        // Closing ends here; what follows prepares the incoming card, its two cancel buttons and
        // the scroll.
        if (!activePanel) return;
        SetInfosCardToEquip(cardDataToEquip, playerCardDataToEquip);
        if (cardToEquip != null && cardDataToEquip != null)
        {
            cardToEquip.GetComponent<CardUI>()?.ConfigureCard(cardDataToEquip, playerCardDataToEquip);
            if (cardToEquip.GetComponent<CardMenu>() is { } equipMenu)
            {
                // The cancel button and the back button share this action, so leaving by either
                // one ends the swap in the same way.
                void Cancel() => equipMenu.OnClickCancelSwap(cardDataToEquip, playerCardDataToEquip);
                ButtonBinding.Bind(cancelButton, Cancel);
                ButtonBinding.Bind(buttonBack, Cancel);
            }
        }
        ScrollToTarget(startRectTransform, SCROLL_TO_DECK_DURATION);
    }

    /// <summary>Prepares the hero-card popup: the hero's picture and text, and its confirm button selecting the hero and swapping its card into slot 0.</summary>
    public void ConfigureHeroCardToSwap(CardsData.CardData cardDataToEquip)
    {
        if (HeroManager.Instance is not { } heroes || Deck is not { } deck) return;
        var hero = heroes.GetHeroByCardName(cardDataToEquip.name);
        if (heroChangeCardPopup != null && heroes.getHeroCharacterByName(hero)?.heroFullImage is { } picture) heroChangeCardPopup.Sprite = picture;
        if (heroChangeTitle != null) heroChangeTitle.Value = string.Format(GameCulture.EnUs, CardUI.Text("CARD_HERO_EXPLANATION_TEXT"), hero);
        var toEquip = deck.getCardByName(cardDataToEquip.name);
        var selected = GameManager.Instance.playerProfile?.selectedHeroName ?? HeroName.NONE;
        // First choice for the card to give up is the selected hero's own. If it is missing or not
        // in the active deck, the first hero card in battleDeckList takes its place; if there is
        // none either, this result stands, even when null.
        var toReplace = deck.getCardByName(heroes.getHeroCard(selected));
        // A deck whose hero card is not the selected hero's gives up the hero card it holds.
        if (toReplace == null || !toReplace.memberOfTheseBattleDecks[(int)deck.activeDeck]) toReplace = battleDeckList.Find(static c => c.isHeroCard) ?? toReplace;
        var toReplaceCard = toReplace == null ? null : CardManager.Instance?.getCardByName(toReplace.name);
        if (cardsDecks.Length == 0 || cardsDecks[0].GetComponent<CardMenu>() is not { } first || cardsDecks[0].GetComponent<CardUI>() is not { } firstWidget) return;
        // The card to give up was worked out above, before the click, since SetNewHero changes the
        // selected hero that the lookup depends on. The swap is left out when either card is
        // unknown, while the hero is still set and the popup still hidden.
        ButtonBinding.Bind(buttonConfirm,
            () => heroes.SetNewHero(hero),
            () =>
            {
                if (toReplaceCard != null && toReplace != null && toEquip != null) first.OnClickSwap(toReplaceCard, toReplace, toEquip, firstWidget);
            },
            HideChangeHeroCardPopup);
    }

    public void OpenChangeHeroCardPopup() => changeHeroCardPopup?.SetActive(true);

    public void HideChangeHeroCardPopup() => changeHeroCardPopup?.SetActive(false);

    /// <summary>Scrolls the content vertically so that the target comes into view, clamped to the content.</summary>
    private void ScrollToTarget(RectTransform? target, float duration)
    {
        if (target == null || scrollRect?.Content is not { } scrolled || scrollRect.Viewport is not { } viewport) return;
        // The distance the content can travel. At zero or less everything already fits, and
        // returning also keeps the division by extent below valid.
        var extent = scrolled.Rect.Height - viewport.Rect.Height;
        if (extent <= 0f) return;
        var contentTop = CanvasSystem.ScreenRect(scrolled, null).YMax;
        var targetTop = CanvasSystem.ScreenRect(target, null).YMax;
        // Screen units per content unit. The tops are measured on the screen but extent is in
        // content units, so their distance is divided by this first.
        var scale = scrolled.Rect.Height <= 0 ? 1f : CanvasSystem.ScreenRect(scrolled, null).Height / scrolled.Rect.Height;
        var offset = Math.Clamp((contentTop - targetTop) / scale, 0f, extent);
        // Vertical position 1 is the top and 0 the bottom, hence the subtraction. With content
        // 2000 high, a viewport of 800 and scale 0.5, a target 300 screen units down gives offset
        // 600 of 1200 and position 0.5. The horizontal position is kept.
        var end = new Vector2(scrollRect.HorizontalNormalizedPosition, 1f - offset / extent);
        scrollRect.TweenNormalizedPosition(end, duration);
    }
}
