/*
 * Assembles card widgets in code and wires them by assigning the created objects to fields of the
 * components that later drive them. Cell is the main path: it makes the clickable root, stacks the
 * card's layers under a Content child, then calls Bar for the copies bar and Buttons for the menu
 * controls, and returns the CardUI. Pixel offsets are multiplied by a scale s taken from the
 * cell's width, so Bar and Buttons need the same s as the cell they belong to. Fill and arrow
 * sprites are drawn once and shared through EngineLocal caches.
 */
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Collection;

/// <summary>Builds card cells (the widget, its copies bar and its buttons) and property rows, for every screen that shows cards.</summary>
public static class CardWidgetFactory
{
    /// <summary>
    /// The size at which the offsets in Cell, Bar and Buttons apply unscaled. Changing X rescales
    /// the inner parts of each cell, even one built with an explicit size.
    /// </summary>
    public static readonly Vector2 CellSize = new(176, 248);
    public static readonly Color ButtonBlue = new(0.2f, 0.45f, 0.85f);
    public static readonly Color ButtonGreen = new(0.2f, 0.62f, 0.3f);
    public static readonly Color ButtonOrange = new(0.9f, 0.5f, 0.15f);
    public static readonly Color BarBack = new(0.08f, 0.09f, 0.14f);
    /// <summary>
    /// The three fill colours reach the bar as sprites made by Tinted, because
    /// ConfigureCardProgressBar changes its look by swapping sprites and leaves the fill image's
    /// own colour white.
    /// </summary>
    public static readonly Color BarFill = new(0.2f, 0.8f, 0.95f);
    public static readonly Color BarUpgradable = new(0.35f, 0.9f, 0.35f);
    public static readonly Color BarMax = new(1f, 0.7f, 0.2f);

    /// <summary>
    /// The text is looked up while a widget is being built, and nothing in this class refreshes it
    /// afterwards.
    /// </summary>
    private static string T(string key) => CardUI.Text(key);

    /// <summary>
    /// A card cell of <paramref name="size"/>: a <see cref="CardUI"/> with a <see cref="CardMenu"/> and,
    /// when <paramref name="withBar"/>, a copies bar. <paramref name="withButtons"/> adds the cell's
    /// details, upgrade, equip and swap buttons, its drop zone and its speech bubble.
    /// </summary>
    public static CardUI Cell(Transform parent, string name, Vector2 position, Vector2 size, bool withBar = true, bool withButtons = true)
    {
        // Only the width sets the scale: a cell 88 wide gives s = 0.5, which halves the 42 power
        // badge to 21. Height enters only through edge offsets such as size.Y / 2, so a cell of
        // other proportions moves its top and bottom parts but not the picture.
        var s = size.X / CellSize.X;
        // The transparent root image gives the Button a target graphic as large as the cell, while
        // the visible art lies in children.
        var rootImage = UiFactory.Image(parent, name, position, size, Color.Clear);
        var root = rootImage.GameObject;
        var button = root.AddComponent<Button>();
        button.TargetGraphic = rootImage;
        var ui = root.AddComponent<CardUI>();
        var menu = root.AddComponent<CardMenu>();

        // A sibling of Content rather than a child, so either can be hidden without the other.
        var inactive = UiFactory.Image(root.Transform, "Inactive Background", Vector2.Zero, size, Color.White, CardFaceArt.Inactive);
        inactive.RaycastTarget = false;
        ui._inactifBackground = inactive.GameObject;

        var content = UiFactory.Rect(root.Transform, "Content", Vector2.Zero, size);
        ui._content = content.GameObject;
        var ct = content.Transform;
        // The hero glow is 14 * s larger than the cell and the background 6 * s smaller. At full
        // size the glow sticks out 7 on each side and the background stops 3 short of the edge.
        var hero = UiFactory.Image(ct, "Hero Background", Vector2.Zero, size + new Vector2(14 * s), new Color(1f, 0.85f, 0.3f, 0.9f), UiSprites.Panel);
        ui._heroBackgroundContent = hero.GameObject;
        var background = UiFactory.Image(ct, "Background", Vector2.Zero, size - new Vector2(6 * s), new Color(0.1f, 0.11f, 0.18f), UiSprites.Panel);
        ui._background = background.GameObject;
        // The three frames lie on the same spot at the same size. Each starts with the common
        // sprite, and the sprites assigned below let CardUI pick by rarity.
        ui._stackInteractive = Frame(ct, "Stack Interactive", size, CardFaceArt.FrameKind.Interactive);
        ui._stack = Frame(ct, "Stack", size, CardFaceArt.FrameKind.Stack);
        ui._single = Frame(ct, "Single", size, CardFaceArt.FrameKind.Single);
        // One sprite per rarity for each of the three frame kinds. A new rarity needs its own
        // field and line in each group, as nothing here loops over the enum.
        ui._stackInteractiveCommon = CardFaceArt.Frame(CardRarity.COMMON, CardFaceArt.FrameKind.Interactive);
        ui._stackInteractiveRare = CardFaceArt.Frame(CardRarity.RARE, CardFaceArt.FrameKind.Interactive);
        ui._stackInteractiveEpic = CardFaceArt.Frame(CardRarity.EPIC, CardFaceArt.FrameKind.Interactive);
        ui._stackInteractiveLegendary = CardFaceArt.Frame(CardRarity.LEGENDARY, CardFaceArt.FrameKind.Interactive);
        ui._stackCommon = CardFaceArt.Frame(CardRarity.COMMON, CardFaceArt.FrameKind.Stack);
        ui._stackRare = CardFaceArt.Frame(CardRarity.RARE, CardFaceArt.FrameKind.Stack);
        ui._stackEpic = CardFaceArt.Frame(CardRarity.EPIC, CardFaceArt.FrameKind.Stack);
        ui._stackLegendary = CardFaceArt.Frame(CardRarity.LEGENDARY, CardFaceArt.FrameKind.Stack);
        ui._singleCommon = CardFaceArt.Frame(CardRarity.COMMON, CardFaceArt.FrameKind.Single);
        ui._singleRare = CardFaceArt.Frame(CardRarity.RARE, CardFaceArt.FrameKind.Single);
        ui._singleEpic = CardFaceArt.Frame(CardRarity.EPIC, CardFaceArt.FrameKind.Single);
        ui._singleLegendary = CardFaceArt.Frame(CardRarity.LEGENDARY, CardFaceArt.FrameKind.Single);
        ui._stackInactive = ui._stackInteractiveInactive = ui._singleInactive = CardFaceArt.Inactive;

        var visual = UiFactory.Image(ct, "Card Visual", new Vector2(0, 22 * s), new Vector2(126 * s), Color.White);
        visual.RaycastTarget = false;
        ui.m_cardVisual = visual;

        // At 176 x 248 the centre is (-88 + 24, 124 - 24) = (-64, 100), so the 42 wide badge stays
        // 3 inside the left and top edges.
        var power = UiFactory.Image(ct, "Power", new Vector2(-size.X / 2 + 24 * s, size.Y / 2 - 24 * s), new Vector2(42 * s), new Color(0.25f, 0.55f, 1f), UiSprites.Circle);
        power.RaycastTarget = false;
        var powerText = UiFactory.Text(power.Transform, "Power Cost", "", Vector2.Zero, new Vector2(42 * s), 28 * s);
        powerText.FontStyle = FontStyle.Bold;
        powerText.Color = Color.White;
        ui._power = power.GameObject;

        // At full size this panel spans y -67 to -37 and the name panel below it -99 to -69, which
        // leaves a gap of 2. A taller panel needs its neighbour moved too.
        var level = UiFactory.Image(ct, "Level", new Vector2(0, -52 * s), new Vector2(130 * s, 30 * s), Color.White, UiSprites.Panel);
        level.RaycastTarget = false;
        ui._level = level.GameObject;
        ui._levelBackground = level;
        ui._levelValue = Label(level.Transform, "Level Value", new Vector2(130 * s, 30 * s), 22 * s, Color.White);

        var nameBack = UiFactory.Image(ct, "Card Name", new Vector2(0, -84 * s), new Vector2(size.X - 14 * s, 30 * s), Color.White, UiSprites.Panel);
        nameBack.RaycastTarget = false;
        ui._cardName = nameBack.GameObject;
        ui._cardNameBackground = nameBack;
        ui._cardNameText = Label(nameBack.Transform, "Card Name Text", new Vector2(size.X - 18 * s, 30 * s), 19 * s, Color.White);

        var newLabel = UiFactory.Image(ct, "New Label", new Vector2(size.X / 2 - 30 * s, size.Y / 2 - 20 * s), new Vector2(58 * s, 28 * s), new Color(0.95f, 0.2f, 0.3f), UiSprites.Panel);
        Label(newLabel.Transform, "Text", new Vector2(58 * s, 28 * s), 18 * s, Color.White).Value = T("CARD_NEW");
        ui.m_newLabel = newLabel.GameObject;

        // Takes the same corner as New Label (x 22 to 86 against 29 to 87 at full size), so the
        // two cover each other when both are shown.
        var heroLabel = UiFactory.Image(ct, "Hero Label", new Vector2(size.X / 2 - 34 * s, size.Y / 2 - 20 * s), new Vector2(64 * s, 28 * s), new Color(1f, 0.75f, 0.2f), UiSprites.Panel);
        Label(heroLabel.Transform, "Text", new Vector2(64 * s, 28 * s), 18 * s, new Color(0.2f, 0.12f, 0f)).Value = T("CARD_HERO");
        ui.m_heroLabel = heroLabel.GameObject;
        var heroName = Label(ct, "Hero Name", new Vector2(size.X, 24 * s), 18 * s, new Color(1f, 0.85f, 0.4f));
        // Label puts its text at the parent's centre, so the position is set afterwards: 124 - 52
        // = 72 at full size.
        heroName.RectTransform.AnchoredPosition = new Vector2(0, size.Y / 2 - 52 * s);
        ui._heroName = heroName.GameObject;
        ui._heroNameText = heroName;

        // Without a bar the field is left unassigned, so code that reads m_progressBar has to
        // allow for that.
        if (withBar) ui.m_progressBar = Bar(ct, new Vector2(0, -size.Y / 2 + 18 * s), new Vector2(size.X - 18 * s, 26 * s), s).GameObject;

        // Same centre and size as Card Visual, so the half-transparent disc darkens the picture
        // instead of hiding it. Move or resize the two together.
        var lockIcon = UiFactory.Image(ct, "Lock", new Vector2(0, 22 * s), new Vector2(126 * s), new Color(0.05f, 0.05f, 0.1f, 0.55f), UiSprites.Circle);
        lockIcon.RaycastTarget = false;
        ui._iconLock = lockIcon.GameObject;

        var selected = UiFactory.Image(ct, "Card Selected", Vector2.Zero, size + new Vector2(10 * s), new Color(0.4f, 1f, 0.9f, 0.9f), CardFaceArt.Inactive);
        selected.RaycastTarget = false;
        ui._cardSelected = selected.GameObject;

        // The buttons hang on the root, not on Content, so hiding the content does not take them
        // along. Without them the CardMenu still exists, but its button, drop zone and bubble
        // fields are not filled here.
        if (withButtons) Buttons(root.Transform, menu, size, s);
        ui._heroBackgroundContent.SetActive(false);
        inactive.GameObject.SetActive(false);
        return ui;
    }

    /// <summary>A copies bar: the back, a fill sized between empty and full, the count, the maximum mark and the upgradable arrow.</summary>
    public static ConfigureCardProgressBar Bar(Transform parent, Vector2 position, Vector2 size, float s)
    {
        var back = UiFactory.Image(parent, "Progress Bar", position, size, BarBack, UiSprites.Panel);
        back.RaycastTarget = false;
        var bar = back.GameObject.AddComponent<ConfigureCardProgressBar>();
        var fill = UiFactory.Image(back.Transform, "Fill", new Vector2(3 * s, 0), new Vector2(size.X - 6 * s, size.Y - 6 * s), Color.White, UiSprites.Panel);
        // The repeated (0, 0.5) ties the fill to the middle of the bar's left edge, so a change of
        // width moves only its right end. With a centred pivot it would grow both ways.
        fill.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(3 * s, 0), new Vector2(size.X - 6 * s, size.Y - 6 * s));
        fill.RaycastTarget = false;
        bar.progressBarFill = fill;
        // Despite their names these hold sizes, the fill's width and height when empty and when
        // full. A 158 x 26 bar at s = 1 gets (0, 20) and (152, 20), so a half share is 76 wide.
        bar.startFillPosition = new Vector2(0, size.Y - 6 * s);
        bar.endFillPosition = new Vector2(size.X - 6 * s, size.Y - 6 * s);
        bar.progressBarFillInProgress = Tinted(BarFill);
        bar.progressBarFillUpgradable = Tinted(BarUpgradable);
        bar.progressBarFillMax = Tinted(BarMax);
        // 4 * s larger than the bar on each side, so a rim shows around it.
        // ConfigureCardProgressBar turns it on only in the upgradable look.
        var glow = UiFactory.Image(back.Transform, "Noise Progress Bar", Vector2.Zero, size + new Vector2(8 * s), BarUpgradable.WithAlpha(0.35f), UiSprites.Panel);
        glow.RaycastTarget = false;
        bar.noiseProgressBar = glow;
        var text = Label(back.Transform, "Count", size, size.Y * 0.75f, Color.White);
        text.FontStyle = FontStyle.Bold;
        bar.progressBarText = text;
        // Covers the same area as Count; the bar's looks show one and hide the other.
        var max = Label(back.Transform, "Max Level", size, size.Y * 0.7f, new Color(0.25f, 0.15f, 0f));
        max.Value = T("CARD_MAX_LEVEL");
        bar.progressBarMaxLevel = max.GameObject;
        var arrow = UiFactory.Image(back.Transform, "Arrow Upgradable", new Vector2(size.X / 2 + 2 * s, 0), new Vector2(size.Y * 1.1f), BarUpgradable, ArrowSprite);
        arrow.RaycastTarget = false;
        bar.arrowUpgradable = arrow.GameObject;
        // The children are created active, so this call hides the glow, the arrow and the maximum
        // mark. It has to follow the assignments above: the look skips fields that are still null.
        bar.ConfigureProgressBarInProgress();
        return bar;
    }

    /// <summary>A property row: icon, title, value and the increase an upgrade brings.</summary>
    public static CardProperty PropertyRow(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var back = UiFactory.Image(parent, name, position, size, Color.White, UiSprites.Panel);
        back.RaycastTarget = false;
        var row = back.GameObject.AddComponent<CardProperty>();
        row.background = back;
        // Centred half a row height from the left end, so it sits in a square there. In a row 40
        // high the icon is 32 across with a margin of 4.
        var icon = UiFactory.Image(back.Transform, "Icon", new Vector2(-size.X / 2 + size.Y / 2, 0), new Vector2(size.Y * 0.8f), Color.White, UiSprites.Circle);
        row.propertyIcon = icon;
        row.propertyTitle = UiFactory.Text(back.Transform, "Title", "", new Vector2(-size.X * 0.1f, 0), new Vector2(size.X * 0.5f, size.Y), size.Y * 0.42f, TextAnchor.MiddleLeft);
        row.propertyTitle.Color = new Color(0.8f, 0.84f, 0.95f);
        // The value is right-aligned and its box ends at 0.22 + 0.13 = 0.35 of the width from the
        // centre, exactly where the left-aligned upgrade box starts (0.42 - 0.07). The increase
        // therefore reads directly after the value; change one box and the other has to follow.
        row.propertyValue = UiFactory.Text(back.Transform, "Value", "", new Vector2(size.X * 0.22f, 0), new Vector2(size.X * 0.26f, size.Y), size.Y * 0.46f, TextAnchor.MiddleRight);
        row.propertyValue.Color = Color.White;
        row.propertyValue.FontStyle = FontStyle.Bold;
        row.propertyValueUpgrade = UiFactory.Text(back.Transform, "Value Upgrade", "", new Vector2(size.X * 0.42f, 0), new Vector2(size.X * 0.14f, size.Y), size.Y * 0.42f, TextAnchor.MiddleLeft);
        row.propertyValueUpgrade.Color = new Color(0.45f, 1f, 0.45f);
        return row;
    }

    /// <summary>A plain menu button bound to <paramref name="action"/>.</summary>
    public static Button Button(Transform parent, string name, string labelKey, Vector2 position, Vector2 size, Color colour, Action? action = null)
    {
        var b = UiFactory.Button(parent, name, T(labelKey), position, size, colour);
        // Without an action the button gets no listener here, as with the cell's buttons, which
        // are handed to CardMenu instead.
        if (action != null) b.OnClick.AddListener(action);
        return b;
    }

    /// <summary>
    /// Starts empty at the parent's centre. The caller sets the value, or passes the text to a
    /// component that fills it.
    /// </summary>
    public static Text Label(Transform parent, string name, Vector2 size, float fontSize, Color colour)
    {
        var t = UiFactory.Text(parent, name, "", Vector2.Zero, size, fontSize);
        t.Color = colour;
        return t;
    }

    private static void Buttons(Transform cell, CardMenu menu, Vector2 size, float s)
    {
        // Two slots, 50 * s apart for buttons 44 * s high, so a gap of 6 * s remains. Only the
        // equip button uses the high one; the info, upgrade and swap buttons share the low one and
        // cover each other when several are active.
        var wide = new Vector2(size.X - 16 * s, 44 * s);
        var low = new Vector2(0, -size.Y / 2 + 26 * s);
        var high = new Vector2(0, -size.Y / 2 + 76 * s);
        menu.infosButtonCollection = Button(cell, "Info", "CARD_BUTTON_INFO", low, wide, ButtonBlue).GameObject;
        menu.infosButtonDeck = Button(cell, "Info Deck", "CARD_BUTTON_INFO", low, wide, ButtonBlue).GameObject;
        var upgrade = Button(cell, "Upgrade", "", low, wide, ButtonGreen);
        menu.upgradeButtonCollection = upgrade.GameObject;
        // The button's own label serves as the cost text and is found among its children, so the
        // button must keep a Text child.
        menu.upgradeButtonCollectionCost = upgrade.GetComponentInChildren<Text>();
        var upgradeDeck = Button(cell, "Upgrade Deck", "", low, wide, ButtonGreen);
        menu.upgradeButtonDeck = upgradeDeck.GameObject;
        menu.upgradeButtonDeckCost = upgradeDeck.GetComponentInChildren<Text>();
        menu.equipButtonCollection = Button(cell, "Equip", "CARD_BUTTON_USE", high, wide, ButtonOrange).GameObject;
        menu.swapButtonDeck = Button(cell, "Swap", "CARD_BUTTON_SWAP", low, wide, ButtonOrange).GameObject;
        // Runs once the button fields are set but before dropZone and the bubble fields are, so it
        // cannot count on those.
        menu.InitializeButtons();

        var holder = UiFactory.Rect(cell, "Drop Holder", Vector2.Zero, size);
        var zone = UiFactory.Image(holder.Transform, "Drop Zone", Vector2.Zero, size, new Color(0.3f, 1f, 0.6f, 0.35f), CardFaceArt.Inactive);
        zone.GameObject.AddComponent<DropCard>();
        // The DropCard sits on the zone itself, which starts switched off, so the cell offers no
        // drop target until menu.dropZone is activated.
        zone.GameObject.SetActive(false);
        menu.dropZone = zone.GameObject;

        // At full size the bubble is 281.6 wide over a 176 cell and reaches from 5 below the
        // cell's top edge to 85 above it, so it overhangs the cells around it.
        var bubble = UiFactory.Image(cell, "Bubble", new Vector2(0, size.Y / 2 + 40 * s), new Vector2(size.X * 1.6f, 90 * s), new Color(0.96f, 0.96f, 0.9f), UiSprites.Panel);
        bubble.RaycastTarget = false;
        var bubbleText = Label(bubble.Transform, "Text", new Vector2(size.X * 1.5f, 84 * s), 20 * s, new Color(0.12f, 0.13f, 0.2f));
        // Above the neighbouring cells.
        var layer = bubble.GameObject.AddComponent<Canvas>();
        // Needed for SortingOrder to count, since a nested canvas otherwise follows its parent's
        // order.
        layer.OverrideSorting = true;
        layer.SortingOrder = 5;
        bubble.GameObject.SetActive(false);
        menu.cardNotFoundPhylactere = bubble.GameObject;
        menu.cardNotFoundPhylactereText = bubbleText;
    }

    private static GameObject Frame(Transform parent, string name, Vector2 size, CardFaceArt.FrameKind kind)
    {
        // The common sprite is only a starting value. Slicing keeps the corners undistorted at any
        // cell size, and with RaycastTarget off a click passes through to what lies beneath.
        var img = UiFactory.Image(parent, name, Vector2.Zero, size, Color.White, CardFaceArt.Frame(CardRarity.COMMON, kind));
        img.Type = ImageType.Sliced;
        img.RaycastTarget = false;
        return img.GameObject;
    }

    /// <summary>
    /// Keyed by colour, so bars share their fill sprites and the cache grows only with the number
    /// of different colours asked for; Bar uses three.
    /// </summary>
    private static readonly EngineLocal<Dictionary<Color, Sprite>> _tintedSprites = new(static () => []);
    private static Dictionary<Color, Sprite> TintedSprites => _tintedSprites.Value!;
    /// <summary>
    /// Has no initial value, so it reads null until Arrow has drawn the sprite and stored it.
    /// </summary>
    private static readonly EngineLocal<Sprite> _arrow = new();

    // A fill sprite of one colour (the bar's looks differ by sprite).
    private static Sprite Tinted(Color colour)
    {
        if (TintedSprites.TryGetValue(colour, out var s)) return s;
        s = new Sprite(Texture.Solid(8, 8, colour), name: "bar " + colour.ToHex());
        TintedSprites[colour] = s;
        return s;
    }

    /// <summary>A white arrow pointing up.</summary>
    public static Sprite ArrowSprite => _arrow.Value ?? Arrow();

    private static Sprite Arrow()
    {
        if (_arrow.Value is { } made) return made;
        const int n = 32;
        var px = new Color[n * n];
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                // fy falls from about 0.98 in row 0 to about 0.02 in row 31, and fx is the
                // distance from the middle column, so the shape comes out symmetric with its tip
                // in the first rows.
                var fy = 1f - (y + 0.5f) / n;
                var fx = MathF.Abs((x + 0.5f) / n - 0.5f);
                // The head widens linearly downwards: row 1 (fy 0.953) allows fx below 0.042,
                // which is two pixels, while row 17 (fy 0.453) allows 0.492, the full 32.
                var head = fy > 0.45f && fx < (1f - fy) * 0.9f;
                // The shaft takes over where the head ends, at fy 0.45. It fills rows 18 to 29,
                // eight pixels wide, and leaves the last two rows clear.
                var shaft = fy <= 0.45f && fy > 0.05f && fx < 0.14f;
                px[y * n + x] = head || shaft ? Color.White : Color.Clear;
            }
        }
        return _arrow.Value = new Sprite(new Texture(n, n, px), name: "arrow up");
    }
}
