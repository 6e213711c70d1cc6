/*
 * Builds the bounty road's popups in a hidden state and hands them to SagaMapPopupManager through
 * its fields. Build makes a layer with its own canvas, puts the closing shade in first and then
 * calls one method per popup, so later ones lie over the shade. The five detail popups go through
 * Frame, which makes the panel, title band and content area and adds a content component; the
 * calling method then fills that component's fields. The two unlock popups start from Unlock
 * instead, and the notice writes straight into the manager. Line, Picture and CardCell make the
 * parts, many of them left without text or sprite until a reward is shown.
 */
using Racer.Game.BountyRoad;
using Racer.Game.Cards;
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>
/// Lays out the bounty road's popups on a layer of their own over its canvas: the shade, the five detail popups
/// (currency, loot box, hero, card, league), the two full unlock popups and the notice.
/// </summary>
public static class BountyRoadPopupsBuilder
{
    private static readonly Color Ink = new(0.16f, 0.13f, 0.12f);
    private static readonly Color SoftInk = new(0.35f, 0.33f, 0.38f);
    /// <summary>
    /// Shared by the title bands, the hero stand, the rarity chips, the league badge and the
    /// notice's picture back, so a new shade here changes them together; light text has to stay
    /// readable on it.
    /// </summary>
    private static readonly Color Band = new(0.2f, 0.22f, 0.32f);
    private static readonly Color LockedFrame = new(0.8f, 0.83f, 0.9f);

    /// <summary>
    /// Filled by LockedBackground on first use, so the five detail popups share one sprite instead
    /// of making a texture apiece.
    /// </summary>
    private static readonly EngineLocal<Sprite> _locked = new();

    /// <summary>The frame of a detail popup the road cannot reach yet: the panel greyed.</summary>
    private static Sprite LockedBackground => _locked.Value ??= new Sprite(Texture.Solid(4, 4, LockedFrame), name: "bounty popup locked");

    /// <summary>The popups draw over the menu tutorial's layer (even while a step of it shows), so its robot and bubble never hide a reward.</summary>
    public const int SortingOrder = Racer.Game.Tutorial.MenuTutorialManager.TOP_SORTING_ORDER + 10;

    /// <summary>
    /// The manager must already exist: its fields receive the popups, and its close methods become
    /// listeners of the shade and the buttons. A second call on the same manager would overwrite
    /// those fields and leave the first set of popups orphaned on the screen.
    /// </summary>
    public static void Build(Transform screen, SagaMapPopupManager popups)
    {
        var layer = UiFactory.Rect(screen, "Popups", Vector2.Zero, Vector2.Zero);
        layer.Stretch();
        var own = layer.GameObject.AddComponent<Canvas>();
        // A nested canvas sorts along with its parent unless it overrides, so the flag and the
        // order belong together; without the flag the popups would not rise over the tutorial's
        // layer.
        own.OverrideSorting = true;
        own.SortingOrder = SortingOrder;
        var canvas = layer.Transform;
        // Made before the popups, so it lies behind them and still covers the road. The zero size
        // does not matter, because Stretch fits it to the layer.
        var shade = UiFactory.Image(canvas, "Close Popup Panel", Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.55f));
        shade.RectTransform.Stretch();
        // The whole shade is one button: a tap that no popup part catches lands here and closes
        // the popup. This is why the popups' texts and pictures have their raycast target switched
        // off.
        var shadeButton = shade.GameObject.AddComponent<Button>();
        shadeButton.TargetGraphic = shade;
        shadeButton.OnClick.AddListener(popups.ClosePopup);
        popups._closePopupPanel = shade.GameObject;
        shade.GameObject.SetActive(false);

        // The fields are set in drawing order: details, then the notice, then the unlock popups,
        // which end up topmost.
        popups._currencyRewardPopup = Currency(canvas);
        popups._lootboxRewardPopup = LootBox(canvas);
        popups._heroRewardPopup = Hero(canvas);
        popups._cardRewardPopup = Card(canvas);
        popups._leaguePopup = League(canvas);
        BuildNotice(canvas, popups);
        popups.m_heroUnlockPopup = HeroUnlock(canvas, popups);
        popups.m_cardUnlockPopup = CardUnlock(canvas, popups);
        // The back key closes the popup shown, as a tap beside it does.
        foreach (var popup in new[] { popups._currencyRewardPopup!, popups._lootboxRewardPopup!, popups._heroRewardPopup!, popups._cardRewardPopup!, popups._leaguePopup! })
            BackKeyTarget.On(popup.GameObject, popups.ClosePopup);
        // Relies on BuildNotice having set _frame above. The unlock popups are absent here because
        // Unlock registers its own back key target on the Continue button.
        BackKeyTarget.On(popups._frame!, popups.ClosePopup);
    }

    /// <summary>
    /// The common shell of a detail popup. T is the content component added to the same object as
    /// the frame and pointing back at it. The caller gets the content's transform to lay parts on
    /// and the T whose fields it must fill; the object is already inactive by then.
    /// </summary>
    private static (SagaMapPopupGeneric Frame, Transform Content, T Kind) Frame<T>(Transform canvas, string name, Vector2 size) where T : SagaMapPopupContent, new()
    {
        var back = UiFactory.Image(canvas, name, Vector2.Zero, size, Color.White, UiSprites.Panel);
        // Sliced keeps the panel's corners undistorted at the different popup sizes, 620 x 520 up
        // to 1000 x 760.
        back.Type = ImageType.Sliced;
        // A tap on the popup itself goes through to the shade behind it, which closes it.
        back.RaycastTarget = false;
        var frame = back.GameObject.AddComponent<SagaMapPopupGeneric>();
        frame._popupBackground = back;
        frame._unlockedBackground = UiSprites.Panel;
        frame._lockedBackground = LockedBackground;
        // As large as the panel and centred on it, so positions in the popup methods count from
        // the panel's centre. In the 620 x 520 currency popup the top edge is at 260, and a 70
        // high title at y 195 ends at 230.
        var content = UiFactory.Rect(back.Transform, "Content", Vector2.Zero, size);
        frame._popupContent = content.GameObject;
        // Sits just above the panel: at height 520 its centre is at 300 and, being 70 high, it
        // runs from 265 to 335, five units clear of the top edge. It is a child of the panel and
        // not of Content, so hiding the content leaves the title alone.
        var title = UiFactory.Image(back.Transform, "Required Points", new Vector2(0, size.Y / 2 + 40), new Vector2(size.X - 80, 70), Band, UiSprites.Panel);
        title.RaycastTarget = false;
        frame._popupTitleText = Line(title.Transform, "Text", Vector2.Zero, new Vector2(size.X - 100, 60), 34, MenuLayout.TitleColor);
        frame._popupTitle = title.GameObject;
        var kind = back.GameObject.AddComponent<T>();
        kind._sagaMapPopupGeneric = frame;
        back.GameObject.SetActive(false);
        return (frame, content.Transform, kind);
    }

    /// <summary>
    /// The text starts empty. Fixed captions set Value on the returned Text at once; the others are
    /// kept in a field to be filled later. Taps pass through it, so text over a panel does not
    /// block the shade.
    /// </summary>
    private static Text Line(Transform parent, string name, Vector2 position, Vector2 size, float fontSize, Color color, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var t = UiFactory.Text(parent, name, "", position, size, fontSize, anchor);
        t.Color = color;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>
    /// A null sprite marks a picture whose image is chosen later. A null colour becomes white,
    /// which leaves the sprite's own colours unchanged; taps pass through.
    /// </summary>
    private static Image Picture(Transform parent, string name, Vector2 position, Vector2 size, Sprite? sprite, Color? color = null)
    {
        var image = UiFactory.Image(parent, name, position, size, color ?? Color.White, sprite);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// A card for display, without progress bar or buttons, scaled from the factory's cell size.
    /// The ! counts on Cell setting Button even with withButtons false; a null there would throw on
    /// this line.
    /// </summary>
    private static CardUI CardCell(Transform parent, string name, Vector2 position, float scale)
    {
        var card = CardWidgetFactory.Cell(parent, name, position, CardWidgetFactory.CellSize * scale, withBar: false, withButtons: false);
        card.Button!.Interactable = false;
        return card;
    }

    private static SagaMapPopupGeneric Currency(Transform canvas)
    {
        var (frame, t, c) = Frame<SagaMapPopupCurrency>(canvas, "Currency Reward Popup", new Vector2(620, 520));
        c._currencyTitle = Line(t, "Title", new Vector2(0, 195), new Vector2(560, 70), 48, Ink);
        // Coins and gems take the same place and both start active within the popup, so one has to
        // be switched off when a reward is shown, or they overlap.
        c._softCurrencyImage = Picture(t, "Coins", new Vector2(0, 30), new Vector2(200, 200), UiSprites.Coin).GameObject;
        c._hardCurrencyImage = Picture(t, "Gems", new Vector2(0, 30), new Vector2(200, 200), UiSprites.Gem).GameObject;
        c._currencyCountText = Line(t, "Count", new Vector2(0, -150), new Vector2(560, 90), 56, Ink);
        return frame;
    }

    private static SagaMapPopupGeneric Card(Transform canvas)
    {
        var (frame, t, c) = Frame<SagaMapPopupCard>(canvas, "Card Reward Popup", new Vector2(760, 560));
        c._cardName = Line(t, "Card Name", new Vector2(0, 215), new Vector2(700, 70), 46, Ink);
        c._cardUI = CardCell(t, "Card", new Vector2(-170, -10), 1.3f);
        var back = Picture(t, "Rarity Background", new Vector2(150, 60), new Vector2(320, 70), UiSprites.Panel);
        c._cardRarityIconBackground = back;
        // The icon and label are children of the rarity band, so they count from its centre: -125
        // here is 25 from the middle of the popup. Moving the band moves both.
        c._cardRarityIcon = Picture(back.Transform, "Rarity Icon", new Vector2(-125, 0), new Vector2(46, 46), UiSprites.Circle);
        c._cardRarity = Line(back.Transform, "Rarity", new Vector2(25, 0), new Vector2(240, 60), 32, Color.White);
        c._cardQuantity = Line(t, "Quantity", new Vector2(150, -50), new Vector2(320, 80), 56, Ink);
        return frame;
    }

    private static SagaMapPopupGeneric Hero(Transform canvas)
    {
        var (frame, t, c) = Frame<SagaMapPopupHero>(canvas, "Hero Reward Popup", new Vector2(820, 600));
        Line(t, "Caption", new Vector2(0, 240), new Vector2(760, 50), 30, SoftInk).Value = MenuLayout.Text("BOUNTY_REWARD_HERO");
        c._heroName = Line(t, "Hero Name", new Vector2(0, 190), new Vector2(760, 70), 52, Ink);
        var stand = Picture(t, "Hero Back", new Vector2(-170, -40), new Vector2(300, 360), UiSprites.Panel, Band);
        // Sits inside the stand with a margin of 20 on every side (300 x 360 around 260 x 320);
        // its sprite is set when a hero is shown.
        c._heroImage = Picture(stand.Transform, "Hero", Vector2.Zero, new Vector2(260, 320), null);
        c._cardUI = CardCell(t, "Card", new Vector2(190, -10), 1.15f);
        c._cardName = Line(t, "Card Name", new Vector2(190, -190), new Vector2(340, 50), 30, Ink);
        return frame;
    }

    private static SagaMapPopupGeneric LootBox(Transform canvas)
    {
        var (frame, t, c) = Frame<SagaMapPopupLootbox>(canvas, "Loot Box Reward Popup", new Vector2(860, 600));
        c._lootboxName = Line(t, "Name", new Vector2(0, 230), new Vector2(800, 70), 48, Ink);
        c._lootboxImage = Picture(t, "Box", new Vector2(-210, 40), new Vector2(260, 260), null);
        Line(t, "Coins Label", new Vector2(120, 150), new Vector2(220, 40), 28, SoftInk).Value = MenuLayout.Text("STORE_LOOT_BOX_COINS");
        c._currencyCountText = Line(t, "Coins", new Vector2(300, 150), new Vector2(220, 50), 34, Ink);
        Line(t, "Cards Label", new Vector2(120, 100), new Vector2(220, 40), 28, SoftInk).Value = MenuLayout.Text("STORE_LOOT_BOX_CARDS");
        c._cardCountText = Line(t, "Cards", new Vector2(300, 100), new Vector2(220, 50), 34, Ink);
        // The order here is tied to the tuple assignment after the loop, which reads odds by
        // index. Reordering the rows without it would put percentages beside the wrong rarity.
        var rows = new[] { CardRarity.COMMON, CardRarity.RARE, CardRarity.EPIC, CardRarity.LEGENDARY };
        var odds = new Text[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            // Rows step down by 48 from 40: 40, -8, -56 and -104. With chips 42 high, that leaves
            // a gap of 6.
            var y = 40 - i * 48;
            // On a dark chip, so the light colour of the common cards reads too.
            var chip = Picture(t, rows[i] + " Chip", new Vector2(120, y), new Vector2(210, 42), UiSprites.Panel, Band);
            // The text key is built from the enum member's name, for example CARD_RARITY_COMMON,
            // so renaming a member also needs a renamed text entry.
            Line(chip.Transform, "Label", Vector2.Zero, new Vector2(200, 40), 28, CardFaceArt.RarityColour(rows[i])).Value = MenuLayout.Text("CARD_RARITY_" + rows[i]);
            odds[i] = Line(t, rows[i] + " Odds", new Vector2(300, y), new Vector2(200, 44), 30, Ink);
        }
        (c._percentageCommonText, c._percentageRareText, c._percentageEpicText, c._percentageLegendaryText) = (odds[0], odds[1], odds[2], odds[3]);
        c._leagueName = Line(t, "League", new Vector2(0, -200), new Vector2(600, 50), 34, SoftInk);
        var info = UiFactory.Button(t, "Information", "i", new Vector2(-350, -200), new Vector2(70, 70), MenuLayout.ButtonColor);
        info.OnClick.AddListener(c.OpenBubbleInfo);
        // Made after the odds, because it reaches over the lower rarity chips (x from -360 to 100,
        // y from -165 to -55) and must draw on top of them. It stays hidden until the information
        // button's OpenBubbleInfo runs.
        var bubble = Picture(t, "Information Bubble", new Vector2(-130, -110), new Vector2(460, 110), UiSprites.Panel, new Color(0.98f, 0.95f, 0.82f));
        Line(bubble.Transform, "Text", Vector2.Zero, new Vector2(430, 100), 26, Ink).Value = MenuLayout.Text("STORE_LOOT_BOX_INFO");
        c._infoButtonPhylactere = bubble.GameObject;
        bubble.GameObject.SetActive(false);
        return frame;
    }

    private static SagaMapPopupGeneric League(Transform canvas)
    {
        var (frame, t, c) = Frame<SagaMapPopupLeague>(canvas, "League Popup", new Vector2(1000, 760));
        var badge = Picture(t, "League Back", new Vector2(-380, 270), new Vector2(170, 170), UiSprites.Circle, Band);
        c._leagueIcon = Picture(badge.Transform, "League Icon", Vector2.Zero, new Vector2(140, 140), UiSprites.Circle);
        c._leagueName = Line(t, "League Name", new Vector2(90, 290), new Vector2(700, 70), 48, Ink, TextAnchor.MiddleLeft);
        var info = UiFactory.Button(t, "Information", "i", new Vector2(60 + 330, 220), new Vector2(60, 60), MenuLayout.ButtonColor);
        info.OnClick.AddListener(c.OpenBubbleInfo);
        Line(t, "Pay Caption", new Vector2(90, 225), new Vector2(580, 40), 28, SoftInk, TextAnchor.MiddleLeft).Value = MenuLayout.Text("BOUNTY_FIRST_PLACE_PAY");
        var labels = new Text[3];
        var pays = new Text[3];
        for (var i = 0; i < 3; i++)
        {
            // Columns are centred at -300, 0 and 300; at 270 wide they leave gaps of 30 and span
            // -435 to 435 in the 1000 wide popup. Index 0 is first place, matching the tuples
            // below.
            var x = -300 + i * 300;
            var place = Picture(t, "Place " + (i + 1), new Vector2(x, 140), new Vector2(270, 70), UiSprites.Panel, new Color(0.93f, 0.9f, 0.8f));
            labels[i] = Line(place.Transform, "Label", new Vector2(-70, 0), new Vector2(120, 60), 34, Ink);
            pays[i] = Line(place.Transform, "Pay", new Vector2(50, 0), new Vector2(160, 60), 32, Ink);
        }
        (c._firstLabel, c._secondLabel, c._thirdLabel) = (labels[0], labels[1], labels[2]);
        (c._firstPay, c._secondPay, c._thirdPay) = (pays[0], pays[1], pays[2]);
        c._rewardPanelTitle = Line(t, "Reward Title", new Vector2(0, 55), new Vector2(900, 50), 36, Ink);

        // The cards, duplicate, coins and loot box panels share this same rectangle, y from -315
        // to 15, below the reward title. They are alternatives and start active, so the league
        // content has to leave just one showing.
        var cards = UiFactory.Rect(t, "Cards Unlocked", new Vector2(0, -150), new Vector2(940, 330));
        c._cardsUnlockedPanel = cards.GameObject;
        // A row that centres the cards shown, however many the league unlocks.
        var row = cards.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 16;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        // The cells are given no position because the layout group places them. Five is the most
        // this row can show; cells not needed have to be inactive for the rest to be centred.
        c._cardUnlocks = [.. Enumerable.Range(0, 5).Select(i => CardCell(cards.Transform, "Card " + i, Vector2.Zero, 1.15f))];
        var duplicate = UiFactory.Rect(t, "Duplicate Card", new Vector2(0, -150), new Vector2(940, 330));
        c._duplicateCardPanel = duplicate.GameObject;
        c._duplicateCard = CardCell(duplicate.Transform, "Card", new Vector2(-90, 0), 1.15f);
        c._quantityCard = Line(duplicate.Transform, "Quantity", new Vector2(110, 0), new Vector2(200, 80), 56, Ink);
        var coins = UiFactory.Rect(t, "Coins", new Vector2(0, -150), new Vector2(940, 330));
        c._coinsPanel = coins.GameObject;
        Picture(coins.Transform, "Coin", new Vector2(-90, 0), new Vector2(160, 160), UiSprites.Coin);
        c._quantityCoins = Line(coins.Transform, "Quantity", new Vector2(110, 0), new Vector2(240, 80), 56, Ink);
        var box = UiFactory.Rect(t, "Loot Box", new Vector2(0, -150), new Vector2(940, 330));
        c._lootBoxPanel = box.GameObject;
        c._lootBoxImage = Picture(box.Transform, "Box", Vector2.Zero, new Vector2(240, 240), null);

        var bubble = Picture(t, "Information Bubble", new Vector2(120, 120), new Vector2(560, 150), UiSprites.Panel, new Color(0.98f, 0.95f, 0.82f));
        // Kept in a field, unlike the loot box bubble's fixed text, so it stays blank until the
        // league content supplies the wording.
        c._infoButtonText = Line(bubble.Transform, "Text", Vector2.Zero, new Vector2(530, 140), 26, Ink);
        c._infoButtonPhylactere = bubble.GameObject;
        bubble.GameObject.SetActive(false);
        return frame;
    }

    /// <summary>
    /// The notice has no frame or content component: its parts go directly into the manager's
    /// fields, which is why nothing is returned. It has an OK button besides the shade and the back
    /// key.
    /// </summary>
    private static void BuildNotice(Transform canvas, SagaMapPopupManager popups)
    {
        var frame = UiFactory.Image(canvas, "Notice", Vector2.Zero, new Vector2(620, 560), Color.White, UiSprites.Panel);
        frame.Type = ImageType.Sliced;
        popups._frame = frame.GameObject;
        popups._title = Line(frame.Transform, "Title", new Vector2(0, 215), new Vector2(580, 60), 44, Ink);
        var pictureBack = Picture(frame.Transform, "Picture Back", new Vector2(0, 60), new Vector2(210, 210), UiSprites.Panel, Band);
        pictureBack.Type = ImageType.Sliced;
        popups._picture = Picture(pictureBack.Transform, "Picture", Vector2.Zero, new Vector2(170, 170), null);
        popups._count = Line(frame.Transform, "Count", new Vector2(0, -80), new Vector2(580, 50), 40, Ink);
        popups._detailText = Line(frame.Transform, "Detail", new Vector2(0, -140), new Vector2(580, 50), 28, SoftInk);
        var ok = UiFactory.Button(frame.Transform, "OK", MenuLayout.Text("MENU_OK"), new Vector2(0, -220), new Vector2(260, 70), new Color(0.2f, 0.55f, 0.3f));
        ok.OnClick.AddListener(popups.ClosePopup);
        frame.GameObject.SetActive(false);
    }

    /// <summary>
    /// The shared base of the two unlock popups: a dark cover over the layer with a panel in the
    /// middle. The root is returned for the caller's component and for showing or hiding the whole,
    /// the panel for its contents.
    /// </summary>
    private static (GameObject Root, Transform Panel) Unlock(Transform canvas, string name, string captionKey, Action close)
    {
        var dim = UiFactory.Image(canvas, name, Vector2.Zero, Vector2.Zero, new Color(0.02f, 0.03f, 0.08f, 0.85f));
        dim.RectTransform.Stretch();
        var panel = UiFactory.Image(dim.Transform, "Panel", Vector2.Zero, new Vector2(1100, 860), new Color(0.16f, 0.19f, 0.32f), UiSprites.Panel);
        // Taps beside Continue reach the cover, which has no button, so unlike a detail popup this
        // one is not closed by a tap elsewhere.
        panel.RaycastTarget = false;
        Line(panel.Transform, "Caption", new Vector2(0, 370), new Vector2(1000, 70), 50, MenuLayout.TitleColor).Value = MenuLayout.Text(captionKey);
        // On is given the Continue button and no action of its own, where Build passes ClosePopup;
        // closing goes through the button's close action.
        BackKeyTarget.On(MenuLayout.Button(panel.Transform, "Continue", "MENU_OK", new Vector2(0, -360), close, new Color(0.2f, 0.55f, 0.3f), new Vector2(320, 90)).GameObject);
        dim.GameObject.SetActive(false);
        return (dim.GameObject, panel.Transform);
    }

    private static GameObject HeroUnlock(Transform canvas, SagaMapPopupManager popups)
    {
        var (root, t) = Unlock(canvas, "Hero Unlock Popup", "BOUNTY_HERO_UNLOCKED", popups.HideHeroUnlockPopup);
        var hero = root.AddComponent<SagaMapUnlockHeroPopup>();
        // The name is written three times, each copy 2 units up and left of the one before: (4,
        // 276), (2, 278), (0, 280). Created back to front, they give the white name a coloured
        // edge; the three must carry the same text or the layers show.
        hero._heroNameYellow = Line(t, "Name Back", new Vector2(4, 276), new Vector2(1000, 100), 84, new Color(0.6f, 0.4f, 0.05f));
        hero._heroNameYellow2 = Line(t, "Name Glow", new Vector2(2, 278), new Vector2(1000, 100), 84, MenuLayout.TitleColor);
        hero._heroName = Line(t, "Name", new Vector2(0, 280), new Vector2(1000, 100), 84, Color.White);
        // Runs from -302.5 to 222.5, which fits between the name's box, ending at 230, and the
        // Continue button, starting at -315. A taller portrait would touch one of them.
        hero._heroImage = Picture(t, "Portrait", new Vector2(0, -40), new Vector2(420, 525), null);
        return root;
    }

    private static GameObject CardUnlock(Transform canvas, SagaMapPopupManager popups)
    {
        var (root, t) = Unlock(canvas, "Card Unlock Popup", "BOUNTY_CARDS_RECEIVED", popups.HideCardUnlockPopup);
        var cards = root.AddComponent<SagaMapUnlockCardsPopup>();
        cards.rewardTitleText = Line(t, "Card Name", new Vector2(0, 280), new Vector2(1000, 90), 64, Color.White);
        // The card fills the left side; the facts are stacked at x 220 on the right, from the
        // amount at y 150 down to the progress bar at -150, which ends at -172.
        cards.cardUI = CardCell(t, "Card", new Vector2(-200, -10), 1.6f);
        cards.cardAmountText = Line(t, "Amount", new Vector2(220, 150), new Vector2(360, 100), 72, MenuLayout.TitleColor);
        var rarity = Picture(t, "Rarity Background", new Vector2(220, 40), new Vector2(380, 76), UiSprites.Panel);
        cards.rarityBackground = rarity;
        cards.rarityIcon = Picture(rarity.Transform, "Rarity Icon", new Vector2(-150, 0), new Vector2(50, 50), UiSprites.Circle);
        cards.rarityText = Line(rarity.Transform, "Rarity", new Vector2(25, 0), new Vector2(300, 66), 36, Color.White);
        var level = Picture(t, "Level Background", new Vector2(220, -60), new Vector2(380, 66), UiSprites.Panel);
        cards.cardLevelBackground = level;
        cards.cardLevelText = Line(level.Transform, "Level", Vector2.Zero, new Vector2(360, 60), 32, Color.White);
        cards.configureCardProgressBar = CardWidgetFactory.Bar(t, new Vector2(220, -150), new Vector2(380, 44), 1.6f);
        return root;
    }
}
