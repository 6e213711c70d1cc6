/*
 * Builds the card screen's object tree in code and connects it to one MenuCardsCollectionManager
 * on the canvas. The section builders and the hero popup write straight into that manager's
 * fields, while the details and upgrade panels are returned to Build, which stores them. Build
 * makes sure the records and texts are loaded, stacks the sections in a scrolled column in the
 * order they are seen, and then adds the overlays to the canvas root, after the scroll view, so
 * that they lie over it. The deck must be built before the swap panel, which reads the deck's
 * cells. Positions are offsets from the parent's centre, with y pointing up.
 */
using Racer.Game.Cards;
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>
/// Scene 18: the card screen on its own. Deck tabs and the active deck's row, the swap panel, the
/// collection, the hero cards and the cards still to be found in a vertical scroll view; the details,
/// upgrade and hero-card panels over it; the back button returns to the main menu.
/// </summary>
public static class CardCollectionScene
{
    public const int SceneIndex = (int)GameScenes.CardCollection;
    /// <summary>
    /// Sets both how many cells BuildDeck makes and how it centres them. The swap panel's drag
    /// lists are taken from those cells, so they follow a change here.
    /// </summary>
    public const int DeckCells = 8;
    /// <summary>
    /// Counts columns, not cards: Rows stacks two cells in each column, so 9 gives 18 places, the 4
    /// hero columns give 8 and the 13 columns to be found give 26.
    /// </summary>
    public const int CollectionColumns = 9;
    public const int HeroColumns = 4;
    /// <summary>
    /// Thirteen nearly fills the row: 13 cells of 124 and 12 gaps of 10 take 1732 of the 1760 units
    /// that Rows provides. A fourteenth column would need 1866.
    /// </summary>
    public const int ToBeFoundColumns = 13;

    /// <summary>
    /// The width also matters to Rows, which picks the narrower gap for cells under 150 wide.
    /// </summary>
    private static readonly Vector2 SmallCell = new(124, 175);
    private static readonly Color SectionColour = new(0.14f, 0.16f, 0.27f);
    private static readonly Color Dim = new(0f, 0f, 0f, 0.7f);
    private static readonly Color BoxColour = new(0.16f, 0.18f, 0.3f);

    /// <summary>
    /// Looks a text up once, while the object is being built, so localisation has to be ready
    /// before any builder that uses it runs.
    /// </summary>
    private static string T(string key) => LocalizationManager.Instance.getText(key);

    public static void Build(Scene scene)
    {
        // Comes first because the title, headings and captions below are resolved through
        // localisation as they are created.
        EnsureRecords();
        // Done before any cell or icon is made. Without a card catalogue the step is skipped and
        // the screen is still built.
        if (CardManager.Instance is { } catalogue) CardFaceArt.FillMissingIcons(catalogue);

        var canvas = MenuLayout.Screen("Cards", "CARDS_MENU_TITLE");
        var root = canvas.Transform;
        var screen = canvas.GameObject.AddComponent<MenuCardsCollectionManager>();
        var back = canvas.GameObject.AddComponent<Menu>();
        screen.backButtonTopBar = MenuLayout.Back(root, back.OnClickReturnToMainMenu).GameObject;
        screen.coinsText = UiFactory.Text(root, "Coins", "", new Vector2(720, 440), new Vector2(360, 70), 40, TextAnchor.MiddleRight);
        screen.coinsText.Color = new Color(1f, 0.88f, 0.4f);

        var cardMenu = UiFactory.Rect(root, "Card Menu", Vector2.Zero, new Vector2(1920, 1080));
        screen.cardMenu = cardMenu.GameObject;
        // The content height of 2000 is only a starting value, since the size fitter below
        // replaces it with the height the sections need.
        var scroll = UiFactory.ScrollView(cardMenu.Transform, "Cards Scroll", new Vector2(0, -10), new Vector2(1820, 760), new Vector2(1800, 2000), new Color(0.11f, 0.13f, 0.22f));
        scroll.Horizontal = false;
        screen.scrollRect = scroll;
        var content = scroll.Content!;
        screen.content = content;
        screen.cardsParent = content;
        // The column places the sections by their order as children, which is why they are created
        // at position zero and why the order of the Build calls below decides what is seen from
        // top to bottom.
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 14;
        column.Padding = new RectOffset(left: 10, top: 12, bottom: 20);
        column.ChildAlignment = TextAnchor.UpperCenter;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        // Has to run before BuildSwapPanel, which reads screen.cardsDecks; that array is created
        // and filled here.
        BuildDeck(screen, content.Transform);
        BuildSwapPanel(screen, content.Transform);
        BuildCollection(screen, content.Transform);
        BuildHeroCards(screen, content.Transform);
        BuildToBeFound(screen, content.Transform);
        // An empty strip, 20 high, that closes the column. It must stay the last child to mark the
        // end of the content.
        screen.endParent = UiFactory.Rect(content.Transform, "End", Vector2.Zero, new Vector2(1780, 20)).GameObject;

        // The overlays hang from the root and not from the scrolled content, so they neither move
        // with it nor take a place in the column.
        screen.cardDetails = BuildDetails(root);
        screen.cardUpgrade = BuildUpgrade(root);
        BuildHeroPopup(screen, root);
        // Gives the not-enough panel a callback into this screen, so that the coin text can be
        // refreshed after a conversion.
        StoreScene.BuildNotEnough(root).converted = screen.RefreshCoins;
        // Runs last because it is handed the screen with the fields above already set.
        MenuTutorialScenes.Cards(screen);
    }

    /// <summary>Reached straight from the command line, the scene loads the stored records itself.</summary>
    internal static void EnsureRecords()
    {
        // The pattern fails both when there is no manager and when there is one that is not
        // initialised, so either case goes on to load. A second call after a completed load
        // returns here.
        if (PlayerDataManager.Instance is { IsInitialised: true }) return;
        GameCulture.Fix();
        PlayerStatsManager.Instance.loadPlayerStats();
        // Reuses a manager that exists but is not yet initialised, and creates one on a new object
        // only when there is none.
        var loader = PlayerDataManager.Instance ?? new GameObject("Player Data").AddComponent<PlayerDataManager>();
        loader.initialise();
        LocalizationManager.Instance.initialize();
    }

    /// <summary>
    /// Makes one full-width block for the column. Only the height varies, and callers derive their
    /// heading position from it through SizeDelta.
    /// </summary>
    private static RectTransform Section(Transform parent, string name, float height)
    {
        var img = UiFactory.Image(parent, name, Vector2.Zero, new Vector2(1780, height), SectionColour, UiSprites.Panel);
        // The background takes no pointer hits, so it does not get in the way of what lies behind
        // it.
        img.RaycastTarget = false;
        return img.RectTransform;
    }

    /// <summary>
    /// With the default x of -560 and a width of 600 the left-aligned text starts at -860, which is
    /// 30 in from the left edge of a 1780-wide section.
    /// </summary>
    private static Text Heading(Transform parent, string key, float y, float x = -560)
    {
        var t = UiFactory.Text(parent, "Heading", T(key), new Vector2(x, y), new Vector2(600, 50), 34, TextAnchor.MiddleLeft);
        t.Color = MenuLayout.TitleColor;
        return t;
    }

    /// <summary>
    /// Builds three headers in the same place, one for each deck, above a single row of cells that
    /// all the decks share. Switching decks therefore swaps the header, while the cells stay and
    /// only their content can change.
    /// </summary>
    private static void BuildDeck(MenuCardsCollectionManager screen, Transform parent)
    {
        var section = Section(parent, "Battle Deck", 350);
        var t = section.Transform;
        var selector = section.GameObject.AddComponent<CardsDeckSelector>();
        (GameObject, Text, Button, Button) Header(string name, int number, string firstKey, string secondKey)
        {
            // Each header carries tabs for the two other decks. Tab A is returned before Tab B, so
            // the keys passed in must be in the same order as the button fields on the left of
            // each assignment, or a tab would show one deck's name and act for another.
            var header = UiFactory.Rect(t, name, new Vector2(0, 145), new Vector2(1760, 56));
            var title = UiFactory.Text(header.Transform, "Title", "", new Vector2(-620, 0), new Vector2(400, 56), 36, TextAnchor.MiddleLeft);
            title.Color = MenuLayout.TitleColor;
            var a = CardWidgetFactory.Button(header.Transform, "Tab A", firstKey, new Vector2(-240, 0), new Vector2(200, 50), MenuLayout.ButtonColor);
            var b = CardWidgetFactory.Button(header.Transform, "Tab B", secondKey, new Vector2(-20, 0), new Vector2(200, 50), MenuLayout.ButtonColor);
            // The headers overlap exactly, so just one may be active; deck 1 is the one shown at
            // the start.
            header.GameObject.SetActive(number == 1);
            return (header.GameObject, title, a, b);
        }
        (selector.deck1, selector.activeDeck1Title, selector.deckTwoButtonEventActiveDeck1, selector.deckThreeButtonEventActiveDeck1) = Header("Deck 1", 1, "CARDS_DECK_TAB_2", "CARDS_DECK_TAB_3");
        (selector.deck2, selector.activeDeck2Title, selector.deckOneButtonEventActiveDeck2, selector.deckThreeButtonEventActiveDeck2) = Header("Deck 2", 2, "CARDS_DECK_TAB_1", "CARDS_DECK_TAB_3");
        (selector.deck3, selector.activeDeck3Title, selector.deckOneButtonEventActiveDeck3, selector.deckTwoButtonEventActiveDeck3) = Header("Deck 3", 3, "CARDS_DECK_TAB_1", "CARDS_DECK_TAB_2");

        var label = UiFactory.Text(t, "Average Power Label", T("CARD_AVERAGE_POWER"), new Vector2(540, 145), new Vector2(420, 50), 30, TextAnchor.MiddleRight);
        label.Color = new Color(0.75f, 0.8f, 0.95f);
        screen.averagePowerCostText = UiFactory.Text(t, "Average Power", "", new Vector2(815, 145), new Vector2(100, 50), 36, TextAnchor.MiddleLeft);
        screen.averagePowerCostText.Color = Color.White;

        screen.cardsDecks = new GameObject[DeckCells];
        var size = CardWidgetFactory.CellSize;
        for (var i = 0; i < DeckCells; i++)
        {
            // Centres the row on zero whatever the count. With 8 cells the factor runs from -3.5
            // for the first to 3.5 for the last, in steps of a cell's width plus a gap of 30.
            var x = (i - (DeckCells - 1) / 2f) * (size.X + 30);
            var cell = CardWidgetFactory.Cell(t, $"Deck Card {i}", new Vector2(x, -30), size);
            // The cell and its drop zone get the same index, equal to the place in cardsDecks, so
            // a press on the card and a drop on its zone both point to the same deck slot.
            cell.GetComponent<CardMenu>()!.index = i;
            cell.GetComponent<CardMenu>()!.dropZone!.GetComponent<DropCard>()!.index = i;
            screen.cardsDecks[i] = cell.GameObject;
        }
        screen.startRectTransform = section;
    }

    /// <summary>
    /// Builds the block that shows the card about to be equipped, and gives its drag handler the
    /// deck's swap buttons and drop zones. It needs BuildDeck to have run: with cardsDecks unset
    /// the Select calls below would throw.
    /// </summary>
    private static void BuildSwapPanel(MenuCardsCollectionManager screen, Transform parent)
    {
        var section = Section(parent, "Selected Card", 320);
        var t = section.Transform;
        var hint = UiFactory.Text(t, "Hint", T("CARD_SWAP_HINT"), new Vector2(150, 40), new Vector2(1000, 120), 34);
        hint.Color = Color.White;
        var card = CardWidgetFactory.Cell(t, "Card To Equip", new Vector2(-520, 0), CardWidgetFactory.CellSize, withBar: true, withButtons: false);
        card.GameObject.AddComponent<CanvasGroup>();
        var drag = card.GameObject.AddComponent<DragCardHandler>();
        screen.cardToEquip = card.GameObject;
        var cancel = CardWidgetFactory.Button(t, "Cancel", "CARD_BUTTON_CANCEL", new Vector2(150, -80), new Vector2(300, 80), MenuLayout.BackColor);
        screen.cancelButton = cancel.GameObject;
        // A second back button besides the one in the top bar. It hangs from the canvas and not
        // from this section, so it is shown and hidden on its own, and it starts hidden.
        screen.buttonBack = MenuLayout.Back(screen.GameObject.Transform, () => { }).GameObject;
        screen.buttonBack.SetActive(false);
        drag.cancelButton = cancel.GameObject;
        // Both lists are made from cardsDecks in order, so entry i of each belongs to deck cell i.
        // They are copies taken now, and cells put into cardsDecks later would not appear in them.
        drag.swapButtonsList = [.. screen.cardsDecks.Select(static c => c.GetComponent<CardMenu>()!.swapButtonDeck!)];
        drag.dropZoneList = [.. screen.cardsDecks.Select(static c => c.GetComponent<CardMenu>()!.dropZone!)];
        screen.selectedCardParent = section.GameObject;
        // Hidden until a card is selected; being inactive, it takes no space in the column.
        section.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds a grid two cells high and returns its rows as separate arrays, where top[c] and
    /// below[c] share column c. The layout group spreads the columns, so only the vertical offsets
    /// are worked out here.
    /// </summary>
    private static (GameObject[] Top, GameObject[] Below) Rows(Transform parent, string name, int columns, Vector2 cell, float y, bool withButtons = true, bool unlockText = false)
    {
        var row = UiFactory.Rect(parent, name, new Vector2(0, y), new Vector2(1760, cell.Y * 2 + 20));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = cell.X < 150 ? 10 : 16;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        var top = new GameObject[columns];
        var below = new GameObject[columns];
        for (var c = 0; c < columns; c++)
        {
            var col = UiFactory.Rect(row.Transform, $"Column {c}", Vector2.Zero, new Vector2(cell.X, cell.Y * 2 + 20));
            // The two cells sit half a cell plus 10 either side of the middle, which leaves a gap
            // of 20. For cells 175 high the centres are at 97.5 and -97.5, and together they fill
            // the column height of 370.
            top[c] = CardWidgetFactory.Cell(col.Transform, "Top", new Vector2(0, cell.Y / 2 + 10), cell, withButtons: withButtons).GameObject;
            below[c] = CardWidgetFactory.Cell(col.Transform, "Below", new Vector2(0, -cell.Y / 2 - 10), cell, withButtons: withButtons).GameObject;
            if (unlockText) foreach (var o in new[] { top[c], below[c] }) AddUnlockText(o, cell);
        }
        return (top, below);
    }

    private static void AddUnlockText(GameObject cell, Vector2 size)
    {
        var menu = cell.GetComponent<CardMenu>()!;
        // The text lies along the foot of the cell. For a cell of 124 by 175 it is 118 wide and
        // centred at -59.5, so its lower edge ends 2 above the cell's.
        var text = UiFactory.Text(cell.Transform, "Unlock Text", "", new Vector2(0, -size.Y / 2 + 28), new Vector2(size.X - 6, 52), 16);
        text.Color = new Color(0.85f, 0.88f, 1f);
        menu.unlockText = text;
    }

    private static void BuildCollection(MenuCardsCollectionManager screen, Transform parent)
    {
        var cell = CardWidgetFactory.CellSize;
        // The 110 beyond the two cells covers the gap of 20 between them, the heading line and the
        // margins. BuildHeroCards and BuildToBeFound use the same sum, so their headings clear the
        // rows in the same way.
        var section = Section(parent, "Collection", cell.Y * 2 + 110);
        var t = section.Transform;
        var top = section.SizeDelta.Y / 2 - 36;
        Heading(t, "CARD_SECTION_COLLECTION", top);
        screen.cardCollectionCount = UiFactory.Text(t, "Count", "", new Vector2(-200, top), new Vector2(200, 50), 32, TextAnchor.MiddleLeft);
        screen.cardCollectionCount.Color = Color.White;
        // Starts without a caption because its text depends on the sort order in force; a press
        // goes to the manager.
        var sort = CardWidgetFactory.Button(t, "Sort", "", new Vector2(700, top), new Vector2(320, 54), MenuLayout.ButtonColor, screen.OnClickSortCards);
        screen.cardCollectionFilter = sort.GameObject;
        (screen.cardsCollectionTop, screen.cardsCollectionBelow) = Rows(t, "Rows", CollectionColumns, cell, -30);
        screen.cardsCollectionParent = section.GameObject;
    }

    private static void BuildHeroCards(MenuCardsCollectionManager screen, Transform parent)
    {
        var cell = CardWidgetFactory.CellSize;
        var section = Section(parent, "Hero Cards", cell.Y * 2 + 110);
        var t = section.Transform;
        var top = section.SizeDelta.Y / 2 - 36;
        Heading(t, "CARD_SECTION_HEROES", top);
        screen.cardHeroCount = UiFactory.Text(t, "Count", "", new Vector2(-200, top), new Vector2(200, 50), 32, TextAnchor.MiddleLeft);
        screen.cardHeroCount.Color = Color.White;
        var info = CardWidgetFactory.Button(t, "Info", "CARD_BUTTON_INFO", new Vector2(760, top), new Vector2(160, 54), MenuLayout.ButtonColor);
        screen.infoButton = info.GameObject;
        // The explanation is filled in now but kept hidden, and the manager receives the bubble
        // together with the info button.
        var bubble = UiFactory.Image(t, "Info Bubble", new Vector2(500, top - 80), new Vector2(700, 110), new Color(0.96f, 0.96f, 0.9f), UiSprites.Panel);
        var bubbleText = CardWidgetFactory.Label(bubble.Transform, "Text", new Vector2(680, 100), 24, new Color(0.12f, 0.13f, 0.2f));
        bubbleText.Value = T("CARD_HERO_INFO");
        bubble.GameObject.SetActive(false);
        screen.phylactereInfoButton = bubble.GameObject;
        (screen.heroCardsTop, screen.heroCardsBelow) = Rows(t, "Rows", HeroColumns, cell, -30);
        screen.heroCardsParent = section.GameObject;
    }

    /// <summary>
    /// Uses the small cells and, unlike the other two grids, asks Rows for an unlock text on each
    /// cell.
    /// </summary>
    private static void BuildToBeFound(MenuCardsCollectionManager screen, Transform parent)
    {
        var section = Section(parent, "To Be Found", SmallCell.Y * 2 + 110);
        var t = section.Transform;
        Heading(t, "CARD_SECTION_TO_BE_FOUND", section.SizeDelta.Y / 2 - 36);
        (screen.cardsToBeFoundsTop, screen.cardsToBeFoundsBelow) = Rows(t, "Rows", ToBeFoundColumns, SmallCell, -30, withButtons: true, unlockText: true);
        screen.cardsToBeFoundParent = section.GameObject;
    }

    /// <summary>
    /// Stacks count rows evenly around the given position, with 10 between them. Three rows of
    /// height 70 have a pitch of 80 and sit at 80, 0 and -80; four of height 56 have a pitch of 66
    /// and sit at 99, 33, -33 and -99.
    /// </summary>
    private static (GameObject Layout, CardProperty[] Rows) PropertyList(Transform parent, string name, Vector2 position, int count, Vector2 rowSize)
    {
        var list = UiFactory.Rect(parent, name, position, new Vector2(rowSize.X, count * (rowSize.Y + 10)));
        var rows = new CardProperty[count];
        for (var i = 0; i < count; i++)
            rows[i] = CardWidgetFactory.PropertyRow(list.Transform, $"Property {i}", new Vector2(0, (count - 1) / 2f * (rowSize.Y + 10) - i * (rowSize.Y + 10)), rowSize);
        return (list.GameObject, rows);
    }

    /// <summary>
    /// Makes a dimmed layer over the whole root with a box in its middle. The caller adds its
    /// component to the returned layer, puts its contents in boxTransform, and must hide the layer
    /// itself, since it is returned active.
    /// </summary>
    private static Image Overlay(Transform root, string name, Vector2 box, out Transform boxTransform)
    {
        var dim = UiFactory.Image(root, name, Vector2.Zero, Vector2.Zero, Dim);
        // The zero size given above does not matter, because stretching ties the layer to the
        // root's edges.
        dim.RectTransform.Stretch();
        var panel = UiFactory.Image(dim.Transform, "Box", Vector2.Zero, box, BoxColour, UiSprites.Panel);
        boxTransform = panel.Transform;
        return dim;
    }

    /// <summary>
    /// Depends only on the root it is given and not on the screen manager, so it can be called from
    /// outside this class. Such a caller needs localisation ready, as the captions are looked up
    /// here. Two property lists, of three and four rows, are built in the same spot, so showing
    /// both at once would overlap them.
    /// </summary>
    internal static CardDetails BuildDetails(Transform root)
    {
        var dim = Overlay(root, "Card Details", new Vector2(1560, 880), out var box);
        var details = dim.GameObject.AddComponent<CardDetails>();
        var rarity = UiFactory.Image(box, "Rarity Background", new Vector2(-520, 330), new Vector2(440, 70), Color.White, UiSprites.Panel);
        details.rarityBackground = rarity;
        details.rarityName = CardWidgetFactory.Label(rarity.Transform, "Rarity", new Vector2(440, 70), 34, Color.White);
        var card = CardWidgetFactory.Cell(box, "Card", new Vector2(-520, 40), new Vector2(264, 372), withBar: false, withButtons: false);
        // The cell's own button is switched off because DetailTap adds a separate component that
        // answers taps on this card.
        card.Button!.Interactable = false;
        details.card = card.GameObject;
        DetailTap(card);
        details.progressBar = CardWidgetFactory.Bar(box, new Vector2(-520, -180), new Vector2(320, 40), 1.4f).GameObject;
        var level = UiFactory.Image(box, "Level Background", new Vector2(-520, -240), new Vector2(320, 56), Color.White, UiSprites.Panel);
        details.cardLevelBackground = level;
        details.cardLevelText = CardWidgetFactory.Label(level.Transform, "Level", new Vector2(320, 56), 32, Color.White);

        details.cardName = UiFactory.Text(box, "Card Name", "", new Vector2(230, 360), new Vector2(900, 80), 58, TextAnchor.MiddleLeft);
        details.cardName.Color = MenuLayout.TitleColor;
        details.cardDescription = UiFactory.Text(box, "Description", "", new Vector2(230, 270), new Vector2(900, 100), 30, TextAnchor.UpperLeft);
        details.cardDescription.Color = new Color(0.85f, 0.88f, 0.98f);
        (details.verticalLayoutCardPropertyLessThan3, details.cardPropertiesListLessThan3) = PropertyList(box, "Properties Few", new Vector2(230, 80), 3, new Vector2(900, 70));
        (details.verticalLayoutCardPropertyUpTo3, details.cardPropertiesListUpTo3) = PropertyList(box, "Properties Many", new Vector2(230, 80), 4, new Vector2(900, 56));
        details.XPEarned = UiFactory.Text(box, "XP Earned", "", new Vector2(230, -120), new Vector2(900, 50), 32, TextAnchor.MiddleLeft);
        details.XPEarned.Color = new Color(0.6f, 0.85f, 1f);

        // Lies behind the upgrade button, which has the same centre and is 40 narrower and 30
        // lower, so the panel shows as a frame around it.
        var upgradePanel = UiFactory.Image(box, "Upgrade Panel", new Vector2(450, -250), new Vector2(460, 130), new Color(0.1f, 0.12f, 0.2f), UiSprites.Panel);
        details.upgradePanel = upgradePanel.GameObject;
        details.inactifUpgradeCostText = UiFactory.Text(upgradePanel.Transform, "Cost Inactive", "", new Vector2(0, 100), new Vector2(440, 40), 26);
        details.inactifUpgradeCostText.Color = new Color(0.7f, 0.72f, 0.8f);
        details.inactifUpgradeCostText.GameObject.SetActive(false);
        var upgrade = CardWidgetFactory.Button(box, "Upgrade", "", new Vector2(450, -250), new Vector2(420, 100), CardWidgetFactory.ButtonGreen, details.OnClickUpgrade);
        details.upgradeButton = upgrade;
        details.upgradeBackground = upgrade.GetComponent<Image>();
        // Fetched before the caption below is added, so the search through the children cannot
        // pick the caption in place of the button's own label, which is used for the cost.
        var costText = upgrade.GetComponentInChildren<Text>()!;
        costText.FontSize = 40;
        details.upgradeCostText = costText;
        var upgradeLabel = UiFactory.Text(upgrade.Transform, "Caption", T("CARD_BUTTON_UPGRADE"), new Vector2(0, 72), new Vector2(420, 40), 28);
        upgradeLabel.Color = Color.White;
        details.useButton = CardWidgetFactory.Button(box, "Use", "CARD_BUTTON_USE", new Vector2(-10, -250), new Vector2(300, 100), CardWidgetFactory.ButtonOrange, details.OnClickEquip);
        details.buttonBack = CardWidgetFactory.Button(box, "Back", "MENU_BACK", new Vector2(-520, -370), new Vector2(260, 80), MenuLayout.BackColor).GameObject;
        BackKeyTarget.On(details.buttonBack);
        // Hidden only after everything is attached, so the panel does not show until it is opened.
        dim.GameObject.SetActive(false);
        return details;
    }

    /// <summary>The details panel's card answers a tap with a flash (a shake when it cannot be tapped) and shows arrows when it can be upgraded.</summary>
    private static void DetailTap(CardUI card)
    {
        var rect = card.GetComponent<RectTransform>()!;
        var detail = card.GameObject.AddComponent<CardUIDetails>();
        detail.cardImage = card.m_cardVisual;
        // Placed from the card's own size into the lower right corner: for 264 by 372 the centre
        // is at 98 and -146, leaving 8 free at the right and 14 below.
        var arrows = UiFactory.Image(card.Transform, "Upgradable Arrows", new Vector2(rect.SizeDelta.X / 2 - 34, -rect.SizeDelta.Y / 2 + 40), new Vector2(52, 52), CardWidgetFactory.ButtonGreen, CardWidgetFactory.ArrowSprite);
        arrows.RaycastTarget = false;
        arrows.GameObject.SetActive(false);
        detail.cardUpgradableArrows = arrows.GameObject;
        var tap = card.GameObject.AddComponent<CardUIDetailBtnAnimationPlaceholder>();
        tap.Card = rect;
        tap.CardScaleFactor = 1.08f;
        tap.menuTutorialEvent = MenuTutorialEvent.CARD_CLICKED;
    }

    /// <summary>
    /// Builds the panel that shows a card going from its old level to the new one. It has no close
    /// button: a tap on the layer or the back key closes it, both through OnPointerDown.
    /// </summary>
    private static CardUpgrade BuildUpgrade(Transform root)
    {
        var dim = Overlay(root, "Card Upgrade", new Vector2(1100, 860), out var box);
        var upgrade = dim.GameObject.AddComponent<CardUpgrade>();
        // Starts with an alpha of 0 and so cannot be seen until it is animated. It is created
        // before the card, which shares its centre, and therefore lies behind it.
        var sparks = UiFactory.Image(box, "Sparks", new Vector2(0, 160), new Vector2(520), new Color(1f, 0.9f, 0.4f, 0f), CardFaceArt.Icon(CardName.Grenade));
        sparks.RaycastTarget = false;
        upgrade.sparksAnimation = sparks;
        upgrade.cardName = UiFactory.Text(box, "Card Name", "", new Vector2(0, 380), new Vector2(1000, 70), 52);
        upgrade.cardName.Color = MenuLayout.TitleColor;
        var card = CardWidgetFactory.Cell(box, "Card", new Vector2(0, 160), new Vector2(220, 310), withBar: false, withButtons: false);
        card.Button!.Interactable = false;
        upgrade.card = card.GameObject;
        var level = UiFactory.Image(box, "Level Background", new Vector2(0, -40), new Vector2(360, 60), Color.White, UiSprites.Panel);
        upgrade.cardLevelBackground = level;
        upgrade.cardOldLevelText = UiFactory.Text(level.Transform, "Old Level", "", new Vector2(-110, 0), new Vector2(120, 60), 40);
        upgrade.cardOldLevelText.Color = new Color(0.9f, 0.9f, 0.95f);
        var arrow = UiFactory.Image(level.Transform, "Arrow", Vector2.Zero, new Vector2(44), Color.White, CardWidgetFactory.ArrowSprite);
        // A quarter turn clockwise, so that a sprite pointing up points right, from the old level
        // to the new one.
        arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        arrow.RaycastTarget = false;
        upgrade.cardNewLevelText = UiFactory.Text(level.Transform, "New Level", "", new Vector2(110, 0), new Vector2(120, 60), 44);
        upgrade.cardNewLevelText.Color = Color.White;
        upgrade.cardNewLevelText.FontStyle = FontStyle.Bold;
        upgrade.progressBar = CardWidgetFactory.Bar(box, new Vector2(0, -105), new Vector2(360, 40), 1.4f).GameObject;
        (upgrade.verticalLayoutCardPropertyLessThan3, upgrade.cardPropertiesListLessThan3) = PropertyList(box, "Properties Few", new Vector2(0, -250), 3, new Vector2(900, 58));
        (upgrade.verticalLayoutCardPropertyUpTo3, upgrade.cardPropertiesListUpTo3) = PropertyList(box, "Properties Many", new Vector2(0, -250), 4, new Vector2(900, 46));
        // Set on both lists, since either one may be used, depending on how many properties the
        // card has.
        foreach (var row in upgrade.cardPropertiesListLessThan3.Concat(upgrade.cardPropertiesListUpTo3)) row.countsUp = true;
        var close = UiFactory.Text(box, "Tap To Close", T("CARD_UPGRADE_TAP_TO_CLOSE"), new Vector2(0, -395), new Vector2(1000, 50), 28);
        close.Color = new Color(0.7f, 0.72f, 0.8f);
        // The back key takes the same path as a tap but passes an event with nothing filled in, so
        // OnPointerDown must not rely on pointer details.
        BackKeyTarget.On(dim.GameObject, () => upgrade.OnPointerDown(new PointerEventData()));
        dim.GameObject.SetActive(false);
        return upgrade;
    }

    private static void BuildHeroPopup(MenuCardsCollectionManager screen, Transform root)
    {
        var dim = Overlay(root, "Change Hero Card", new Vector2(1000, 700), out var box);
        screen.changeHeroCardPopup = dim.GameObject;
        screen.heroChangeCardPopup = UiFactory.Image(box, "Hero Picture", new Vector2(0, 90), new Vector2(340), new Color(0.3f, 0.35f, 0.55f), UiSprites.Circle);
        screen.heroChangeTitle = UiFactory.Text(box, "Title", "", new Vector2(0, -150), new Vector2(900, 120), 36);
        screen.heroChangeTitle.Color = Color.White;
        screen.buttonConfirm = CardWidgetFactory.Button(box, "Confirm", "CARD_BUTTON_CONFIRM", new Vector2(180, -280), new Vector2(300, 90), CardWidgetFactory.ButtonGreen).GameObject;
        // The back key is tied to the dismissing button, so leaving the popup that way hides it
        // without confirming the change.
        BackKeyTarget.On(CardWidgetFactory.Button(box, "Dismiss", "CARD_BUTTON_CANCEL", new Vector2(-180, -280), new Vector2(300, 90), MenuLayout.BackColor, screen.HideChangeHeroCardPopup).GameObject);
        dim.GameObject.SetActive(false);
    }
}
