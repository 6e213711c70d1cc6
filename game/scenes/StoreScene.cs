/*
 * Builds the whole store screen in code, then fills it once a catalogue is at hand. Build first
 * makes sure that records and services exist, then lays out the scroll view and the hidden
 * overlays, and attaches the server, manager and client components that act on them. Its local
 * function Fill runs at once or when the configuration fetch completes, and passes each visible
 * module to BuildModule, which groups the packs into columns and calls Pack for each tile. Widgets
 * are handed to their components through fields, so each tile is initialised after its fields are
 * set.
 */
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Services;
using Racer.Game.Ui;
using Racer.Platform.Animation;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>
/// Scene 21: the store. The balances and the season pass button on top, the catalogue's modules side by
/// side in a horizontal scroll view, and over them the confirmation, not-enough-currency, message and
/// season pass panels. The catalogue is the remote configuration's; until it arrives the screen says it
/// is loading, and a fetch without a catalogue says the store could not be loaded. Back returns to scene 4.
/// </summary>
public static class StoreScene
{
    public const int SceneIndex = (int)GameScenes.Store;
    /// <summary>
    /// Eight rows are what the season panel can hold: they step down by 62 from y 150, so the last
    /// ends at -311, just above the close button's top at -325. A ninth would run into the button.
    /// </summary>
    public const int SeasonRewardRows = 8;

    private static readonly Vector2 Tall = new(250, 520);
    /// <summary>
    /// Two halves and the 16 gap between them make up one tall pack: 252 + 16 + 252 = 520. Change
    /// one of the heights and the columns no longer line up.
    /// </summary>
    private static readonly Vector2 Half = new(250, 252);
    private static readonly Color ModuleColour = new(0.13f, 0.15f, 0.25f);
    private static readonly Color Dim = new(0f, 0f, 0f, 0.72f);
    private static readonly Color PopupColour = new(0.17f, 0.2f, 0.33f);
    private static readonly Color Gold = new(1f, 0.85f, 0.35f);

    private static string T(string key) => LocalizationManager.Instance.getText(key);

    public static void Build(Scene scene)
    {
        // Comes before the first text lookup, because a direct start has not yet initialised the
        // localisation that T reads.
        EnsureRecords();
        EnsureServices(out var config);
        if (Racer.Game.Cards.CardManager.Instance is { } cards) CardFaceArt.FillMissingIcons(cards);
        // The free box and the boxes bought here open in the loot-box overlay.
        LootBoxServices.EnsureSlotsCanOpen();
        var canvas = MenuLayout.Screen("Store", "STORE_TITLE");
        var root = canvas.Transform;
        var menu = canvas.GameObject.AddComponent<Menu>();
        MenuLayout.Back(root, menu.OnClickReturnToMainMenu);

        var server = canvas.GameObject.AddComponent<StoreServer>();
        // The record loaded here is also given to the manager below, from which Pack passes it to
        // each tile.
        server.dailyDeals = StoreDataDailyDeals.Load();
        server.PurchaseService = new LocalPurchaseService();
        var manager = canvas.GameObject.AddComponent<StoreManager>();
        manager.m_storeDailyDeals = server.dailyDeals;
        var client = canvas.GameObject.AddComponent<StoreClient>();
        client.balanceText = UiFactory.Text(root, "Balance", "", new Vector2(600, 440), new Vector2(560, 70), 40, TextAnchor.MiddleRight);
        client.balanceText.Color = Gold;

        var scroll = UiFactory.ScrollView(root, "Store Scroll", new Vector2(0, -20), new Vector2(1820, 700), new Vector2(1800, 680), new Color(0.1f, 0.12f, 0.2f));
        scroll.Vertical = false;
        var content = scroll.Content!;
        var row = content.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 24;
        row.Padding = new RectOffset(left: 16, right: 16 + 50, top: 10, bottom: 10);
        row.ChildAlignment = TextAnchor.MiddleLeft;
        // The modules stand closer together on squarer screens and further apart on wider ones.
        var spread = content.GameObject.AddComponent<ScaleHorizontalLayoutWithAspectRatio>();
        (spread.TopPaddingAt4_3, spread.SpacingAt4_3) = (10, 16f);
        (spread.TopPaddingAt16_9, spread.SpacingAt16_9) = (10, 24f);
        (spread.TopPaddingAt21_9, spread.SpacingAt21_9) = (10, 40f);
        // The content widens with its modules; without this it would keep its starting width
        // however many modules the catalogue brings.
        content.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        // The scroll reaches 50 past the last module. The canvas fit already shrinks the panel on screens narrower than 16:9.
        var loading = UiFactory.Text(root, "Loading", T("STORE_LOADING"), new Vector2(0, -20), new Vector2(1200, 80), 40);
        loading.Color = Color.White;

        // Declared before the button because the click handler captures the variable, and assigned
        // after it so that the panel is a later sibling and covers the button. The click cannot
        // come before Build has set it. The overlay starts hidden, so the handler activates it and
        // then calls Show.
        SeasonNumber? season = null;
        MenuLayout.Button(root, "Season Pass", "STORE_SEASON_PASS", new Vector2(-620, 440), () =>
        {
            season!.GameObject.SetActive(true);
            season.Show();
        }, new Color(0.55f, 0.35f, 0.75f), new Vector2(420, 90));
        season = BuildSeasonPanel(root);
        // The overlays follow the scroll view among root's children, so they draw over it. Modules
        // that arrive later go into the scroll content and therefore stay underneath.
        BuildConfirmation(root, client);
        var notEnough = BuildNotEnough(root);
        notEnough.converted = client.RefreshBalance;
        BuildMessage(root, client);

        // Judges the outcome by the stored catalogue, not by the fetch result. A missing
        // catalogue, a missing module list and an empty one all fail the pattern and turn the
        // loading line into the error text.
        void Fill()
        {
            if (config.m_shopData is not { m_modules.Count: > 0 } catalogue)
            {
                loading.Value = T("REMOTE_CONFIG_NOT_DOWNLOADED");
                return;
            }
            loading.GameObject.SetActive(false);
            // Rotations run before the modules are built, because BuildModule asks the manager for
            // the current packs of the rotating ones.
            manager.RunRotations(catalogue);
            foreach (var (module, index) in manager.VisibleModules(catalogue)) BuildModule(content.Transform, manager, module, index);
        }
        if (config.m_shopData != null) Fill();
        else
        {
            // The callback is registered before the fetch starts, so a fetch that completes at
            // once still reaches Fill. If another scene's fetch is already under way, the screen
            // waits for that one instead of starting a second.
            config.SetFetchCompletedCallback(_ => Fill());
            if (!config.IsFetching) config.FetchConfigs();
        }
    }

    /// <summary>Reached straight from the command line, the scene reads the stored records itself.</summary>
    private static void EnsureRecords()
    {
        // When another scene has already initialised the player data, nothing is reloaded.
        // Otherwise a player data component that exists but is not initialised is reused, and a
        // new one is made if there is none.
        if (PlayerDataManager.Instance is { IsInitialised: true }) return;
        GameCulture.Fix();
        // A default value means that no start time has been saved; one already saved is kept.
        if (TimeManager.getAppStartTime() == default) TimeManager.SaveAppStartTime();
        PlayerStatsManager.Instance.loadPlayerStats();
        (PlayerDataManager.Instance ?? new GameObject("Player Data").AddComponent<PlayerDataManager>()).initialise();
        LocalizationManager.Instance.initialize();
    }

    /// <summary>The remote configuration and the seasons live for the run; the first scene that needs them makes them.</summary>
    private static void EnsureServices(out RemoteConfigManager config)
    {
        // An existing instance is reused together with the catalogue it may already hold, which
        // lets Build fill the screen without a fetch.
        config = RemoteConfigManager.Instance ?? new GameObject("Remote Config").AddComponent<RemoteConfigManager>();
        SeasonClockBuilder.EnsureSeasonServices();
    }

    private static void BuildModule(Transform parent, StoreManager manager, StoreData.ModuleInfo module, int index)
    {
        // Rotating modules take their packs from the manager's current rotation, whose slots can
        // be null. The others show the catalogue's own list.
        var rotating = module.t is StoreData.ModuleType.Daily_Deal or StoreData.ModuleType.Emotes;
        var packs = rotating ? manager.RotationPacks(module) : [.. module.p];
        // Columns: a tall pack alone; two square packs (or rotating daily-deal slots) share one.
        var columns = new List<(StoreData.PackInfo? Upper, StoreData.PackInfo? Lower, bool Double, int Slot)>();
        for (var i = 0; i < packs.Count; i++)
        {
            var p = packs[i];
            // Daily deals are always square and emotes never are; elsewhere the pack's shape
            // decides. The shape is read for non-rotating modules alone, which keeps the null
            // slots of a rotation away from it.
            var square = module.t == StoreData.ModuleType.Daily_Deal || (!rotating && p!.s == StoreData.PackShape.Square);
            if (square)
            {
                // A square pack takes the next one as its lower half, whatever that one's shape,
                // and the extra step of i skips it. Three daily deals give the columns (0, 1) and
                // (2, null). The null half still becomes a tile, with slot 3.
                columns.Add((p, i + 1 < packs.Count ? packs[i + 1] : null, true, i));
                i++;
            }
            else columns.Add((p, null, false, i));
        }
        // Each column takes 250 plus 16 of gap, and the module adds 24 of margin: 290 for one
        // column, 556 for two.
        var width = columns.Count * (Tall.X + 16) + 24;
        var panel = UiFactory.Image(parent, "Module " + index, Vector2.Zero, new Vector2(width, 660), ModuleColour, UiSprites.Panel);
        panel.RaycastTarget = false;
        var m = panel.GameObject.AddComponent<StoreModule>();
        var t = panel.Transform;
        m.title = UiFactory.Text(t, "Title", "", new Vector2(0, 300), new Vector2(width - 20, 50), 34);
        m.title.Color = Gold;
        m.timerText = UiFactory.Text(t, "Timer", "", new Vector2(0, 262), new Vector2(width - 20, 30), 22);
        m.timerText.Color = new Color(0.75f, 0.85f, 1f);
        // A line longer than the module runs past as a ticker inside its strip.
        var strip = UiFactory.Rect(t, "Information Strip", new Vector2(0, -305), new Vector2(width - 20, 40));
        strip.GameObject.AddComponent<RectMask2D>();
        m.information = UiFactory.Text(strip.Transform, "Information", "", Vector2.Zero, new Vector2(width - 20, 40), 20);
        m.information.Color = new Color(0.7f, 0.72f, 0.8f);
        m.information.Wrap = false;
        m.information.GameObject.AddComponent<ScrollingText>().scrollSpeed = 60f;
        // Called once the title, timer and information texts are in place, so the module has them
        // when it takes its data.
        m.InitializeModule(module);
        var isNew = StoreManager.PacksAreNew(module, index);
        for (var c = 0; c < columns.Count; c++)
        {
            // Centres the columns in the panel. With two columns the width is 556, and x comes to
            // -278 + 12 + 125 + 8 = -133 for the first and 133 for the second.
            var x = -width / 2 + 12 + (Tall.X + 16) * c + Tall.X / 2 + 8;
            var (upper, lower, isDouble, slot) = columns[c];
            if (!isDouble)
            {
                Pack(t, module, upper, slot, new Vector2(x, -30), Tall, isNew, manager, m);
                continue;
            }
            // The upper half is centred at y 104 and the lower at -164, so together they run from
            // 230 to -290, just like a tall pack centred at -30.
            Pack(t, module, upper, slot, new Vector2(x, -30 + Half.Y / 2 + 8), Half, isNew, manager, m);
            Pack(t, module, lower, slot + 1, new Vector2(x, -30 - Half.Y / 2 - 8), Half, isNew, manager, m);
        }
    }

    /// <summary>
    /// Builds one tile and adds it to the module's packs. A null pack still gets the full set of
    /// widgets, and Initialize is told of the empty slot. The card, emote and loot-box fields are
    /// set just for the module types that use them and stay unset otherwise.
    /// </summary>
    private static void Pack(Transform parent, StoreData.ModuleInfo module, StoreData.PackInfo? pack, int slot, Vector2 at, Vector2 size, bool isNew, StoreManager manager, StoreModule m)
    {
        var bg = UiFactory.Image(parent, "Pack " + slot, at, size, StorePack.PackColor(module.t), UiSprites.Panel);
        var p = bg.GameObject.AddComponent<StorePack>();
        p.dailyDeals = manager.m_storeDailyDeals;
        var button = bg.GameObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        button.OnClick.AddListener(p.OnClickPack);
        p.background = bg;
        // Quantity and the purchased band hang on the background instead of this panel, so they do
        // not disappear when topPanel is switched off.
        var top = UiFactory.Rect(bg.Transform, "Top", Vector2.Zero, size);
        p.topPanel = top.GameObject;
        var tt = top.Transform;
        // Separates the two sizes in use, 520 and 252; font sizes, picture size and offsets follow
        // from it.
        var tallish = size.Y > 400;
        p.title = Label(tt, "Title", new Vector2(0, size.Y / 2 - 28), new Vector2(size.X - 16, 44), tallish ? 26 : 22, Color.White);
        var pictureSize = tallish ? 150f : 86f;
        p.picture = UiFactory.Image(tt, "Picture", new Vector2(0, tallish ? 60 : 18), new Vector2(pictureSize, pictureSize), Color.White, UiSprites.Panel);
        p.picture.RaycastTarget = false;
        p.pictureLabel = Label(p.picture.Transform, "Label", Vector2.Zero, new Vector2(pictureSize, pictureSize), pictureSize * 0.45f, new Color(0.1f, 0.1f, 0.15f));
        if (module.t == StoreData.ModuleType.Daily_Deal)
        {
            var cardSize = CardWidgetFactory.CellSize * (tallish ? 1f : 0.62f);
            var card = CardWidgetFactory.Cell(tt, "Card", new Vector2(-size.X / 2 + cardSize.X / 2 + 10, 4), cardSize, withBar: false, withButtons: false);
            // The card cell has a button of its own lying over the tile's, so it needs the same
            // handler for a tap on the card to count as a tap on the pack.
            card.GetComponent<Button>()!.OnClick.AddListener(p.OnClickPack);
            p.card = card;
        }
        if (module.t == StoreData.ModuleType.Emotes)
        {
            var face = UiFactory.Image(tt, "Emote", new Vector2(0, tallish ? 60 : 18), new Vector2(pictureSize + 40, pictureSize + 40), Color.White);
            face.RaycastTarget = false;
            p.emote = face.GameObject.AddComponent<SkeletonAnimation>();
            face.GameObject.AddComponent<EmoteView>();
        }
        if (module.t == StoreData.ModuleType.Free_Rewards) p.lootBoxPanel = LootBoxSlotsPanel.FreeSlot(tt, new Vector2(0, -40));
        // On a small daily deal the text moves 50 to the right, because the card takes up the left
        // side.
        p.quantityText = Label(bg.Transform, "Quantity", new Vector2(module.t == StoreData.ModuleType.Daily_Deal && !tallish ? 50 : 0, tallish ? -90 : -38), new Vector2(size.X - 16, 60), tallish ? 30 : 24, Gold);
        var price = UiFactory.Button(tt, "Price", "", new Vector2(0, -size.Y / 2 + 34), new Vector2(size.X - 30, 52), new Color(0.22f, 0.6f, 0.32f));
        price.OnClick.AddListener(p.OnClickPack);
        p.priceButton = price;
        p.priceText = Label(price.Transform, "Price Text", Vector2.Zero, new Vector2(size.X - 30, 52), 28, Color.White);
        var discount = UiFactory.Image(tt, "Discount", new Vector2(size.X / 2 - 44, size.Y / 2 - 70), new Vector2(80, 56), new Color(0.85f, 0.2f, 0.25f), UiSprites.Panel);
        discount.RaycastTarget = false;
        p.discountObject = discount.GameObject;
        p.discountText = Label(discount.Transform, "Percent", new Vector2(0, 10), new Vector2(80, 28), 22, Color.White);
        p.oldPriceText = Label(discount.Transform, "Old Price", new Vector2(0, -14), new Vector2(80, 24), 16, new Color(1f, 0.85f, 0.85f));
        var tag = UiFactory.Image(tt, "New", new Vector2(-size.X / 2 + 36, size.Y / 2 - 70), new Vector2(64, 32), new Color(1f, 0.75f, 0.1f), UiSprites.Panel);
        tag.RaycastTarget = false;
        Label(tag.Transform, "Text", Vector2.Zero, new Vector2(64, 32), 18, new Color(0.2f, 0.1f, 0f)).Value = T("STORE_NEW");
        p.newTag = tag.GameObject;
        // Has the price button's place and size, and is created after the panel that holds the
        // button, so it covers the price when shown.
        var bought = UiFactory.Image(bg.Transform, "Purchased", new Vector2(0, -size.Y / 2 + 34), new Vector2(size.X - 30, 52), new Color(0.3f, 0.32f, 0.38f), UiSprites.Panel);
        bought.RaycastTarget = false;
        Label(bought.Transform, "Text", Vector2.Zero, new Vector2(size.X - 30, 52), 24, Color.White).Value = T("STORE_PURCHASED");
        p.purchasedPanel = bought.GameObject;
        var unlock = module.t == StoreData.ModuleType.Daily_Deal ? manager.UnlockLevelOfSlot(slot) : 0;
        // Comes last because it works on the widgets assigned above. The null check comes first,
        // so an empty slot is never marked as new and PackShowsNew is not called for it. Outside
        // daily deals the unlock level is 0.
        p.Initialize(pack, module, slot, pack != null && StoreManager.PackShowsNew(pack, isNew), unlock);
        m.packs.Add(p);
    }

    /// <summary>
    /// Labels do not take taps, so a tap on the text reaches the button or tile behind it.
    /// </summary>
    private static Text Label(Transform parent, string name, Vector2 at, Vector2 size, float fontSize, Color colour)
    {
        var t = UiFactory.Text(parent, name, "", at, size, fontSize);
        t.Color = colour;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>
    /// Returns two handles: the root, which callers switch on and off, and the panel's transform,
    /// to which they add content. Hiding the dimmer hides the panel too, since the panel is its
    /// child.
    /// </summary>
    private static (GameObject Root, Transform Panel) Overlay(Transform root, string name, Vector2 size)
    {
        var dim = UiFactory.Image(root, name, Vector2.Zero, Vector2.Zero, Dim);
        dim.RectTransform.Stretch(0, 0, 0, 0);
        var panel = UiFactory.Image(dim.Transform, "Panel", Vector2.Zero, size, PopupColour, UiSprites.Panel);
        dim.GameObject.SetActive(false);
        return (dim.GameObject, panel.Transform);
    }

    /// <summary>
    /// The picture, the card and the emote are all centred at (0, 60), and the loot-box layout
    /// spreads around them. They are alternatives for different kinds of pack, and the client holds
    /// a reference to each.
    /// </summary>
    private static void BuildConfirmation(Transform root, StoreClient client)
    {
        var (o, p) = Overlay(root, "Confirmation", new Vector2(900, 640));
        client.content = o;
        client.title = Label(p, "Title", new Vector2(0, 260), new Vector2(860, 70), 44, Gold);
        client.picture = UiFactory.Image(p, "Picture", new Vector2(0, 60), new Vector2(200, 200), Color.White, UiSprites.Panel);
        client.picture.RaycastTarget = false;
        client.pictureLabel = Label(client.picture.Transform, "Label", Vector2.Zero, new Vector2(200, 200), 90, new Color(0.1f, 0.1f, 0.15f));
        client.card = CardWidgetFactory.Cell(p, "Card", new Vector2(0, 60), CardWidgetFactory.CellSize, withBar: false, withButtons: false);
        client.rarityText = Label(p, "Rarity", new Vector2(300, 60), new Vector2(240, 40), 26, new Color(0.8f, 0.85f, 1f));
        client.quantity = Label(p, "Quantity", new Vector2(0, -110), new Vector2(860, 50), 34, Color.White);
        var face = UiFactory.Image(p, "Emote", new Vector2(0, 60), new Vector2(240, 240), Color.White);
        face.RaycastTarget = false;
        client.emote = face.GameObject.AddComponent<SkeletonAnimation>();
        face.GameObject.AddComponent<EmoteView>();
        BuildBoxOdds(p, client);
        var discount = UiFactory.Rect(p, "Discount", new Vector2(0, -160), new Vector2(400, 40));
        client.discountObject = discount.GameObject;
        client.oldPriceText = Label(discount.Transform, "Old Price", new Vector2(-70, 0), new Vector2(200, 40), 26, new Color(0.8f, 0.7f, 0.7f));
        client.discountText = Label(discount.Transform, "Percent", new Vector2(90, 0), new Vector2(120, 40), 28, new Color(1f, 0.45f, 0.45f));
        client.buyButton = UiFactory.Button(p, "Buy", "", new Vector2(150, -250), new Vector2(360, 90), new Color(0.22f, 0.6f, 0.32f));
        client.priceText = Label(client.buyButton.Transform, "Price", Vector2.Zero, new Vector2(360, 90), 38, Color.White);
        BackKeyTarget.On(MenuLayout.Button(p, "Close", "STORE_CANCEL", new Vector2(-220, -250), client.CloseConfirmationPopUp, MenuLayout.BackColor, new Vector2(300, 90)).GameObject);
    }

    /// <summary>A loot box's odds beside its picture: coins, cards, a percentage per rarity, the league and the information bubble.</summary>
    private static void BuildBoxOdds(Transform popup, StoreClient client)
    {
        var box = UiFactory.Rect(popup, "Loot Box Layout", new Vector2(0, 40), new Vector2(860, 300));
        client.lootBoxLayout = box.GameObject;
        var t = box.Transform;
        Label(t, "Coins Label", new Vector2(-330, 100), new Vector2(180, 36), 24, new Color(0.75f, 0.8f, 0.95f)).Value = T("STORE_LOOT_BOX_COINS");
        client.coinRangeText = Label(t, "Coin Range", new Vector2(-330, 62), new Vector2(200, 44), 32, Gold);
        Label(t, "Cards Label", new Vector2(-330, -10), new Vector2(180, 36), 24, new Color(0.75f, 0.8f, 0.95f)).Value = T("STORE_LOOT_BOX_CARDS");
        client.boxCountText = Label(t, "Card Count", new Vector2(-330, -48), new Vector2(200, 44), 32, Color.White);
        Label(t, "Odds Title", new Vector2(320, 120), new Vector2(260, 34), 22, new Color(0.75f, 0.8f, 0.95f)).Value = T("STORE_LOOT_BOX_ODDS");
        // The order matters: the texts are assigned to the client by index below, so moving a
        // rarity here without changing that assignment would put its odds in another rarity's
        // field.
        var rows = new (string Key, CardRarity Rarity)[]
        {
            ("CARD_RARITY_COMMON", CardRarity.COMMON), ("CARD_RARITY_RARE", CardRarity.RARE),
            ("CARD_RARITY_EPIC", CardRarity.EPIC), ("CARD_RARITY_LEGENDARY", CardRarity.LEGENDARY),
        };
        var texts = new Text[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            // Rows step down by 44 from 78, giving 78, 34, -10 and -54.
            var y = 78 - i * 44;
            var colour = CardFaceArt.RarityColour(rows[i].Rarity);
            Label(t, rows[i].Key, new Vector2(270, y), new Vector2(160, 40), 26, colour).Value = T(rows[i].Key);
            texts[i] = Label(t, rows[i].Key + " Odds", new Vector2(390, y), new Vector2(120, 40), 26, Color.White);
        }
        (client.commonText, client.rareText, client.epicText, client.legendaryText) = (texts[0], texts[1], texts[2], texts[3]);
        client.leagueName = Label(t, "League", new Vector2(0, -130), new Vector2(400, 40), 28, Gold);
        var info = UiFactory.Button(t, "Information", "i", new Vector2(-330, -130), new Vector2(60, 60), new Color(0.3f, 0.4f, 0.7f));
        info.OnClick.AddListener(client.ToggleInfoBubble);
        var bubble = UiFactory.Image(t, "Information Bubble", new Vector2(-180, -60), new Vector2(420, 110), new Color(0.95f, 0.95f, 0.85f), UiSprites.Panel);
        bubble.RaycastTarget = false;
        Label(bubble.Transform, "Text", Vector2.Zero, new Vector2(400, 100), 24, new Color(0.15f, 0.15f, 0.2f)).Value = T("STORE_LOOT_BOX_INFO");
        client.infoBubble = bubble.GameObject;
        box.GameObject.SetActive(false);
    }

    /// <summary>
    /// The component sits on root, not on the overlay it controls, so it stays on an active object
    /// while the popup is hidden. Build uses the returned popup to have the client refresh the
    /// balance after a conversion.
    /// </summary>
    internal static StoreNotEnoughCurrency BuildNotEnough(Transform root)
    {
        var (o, p) = Overlay(root, "Not Enough Currency", new Vector2(820, 480));
        var popup = root.GameObject.AddComponent<StoreNotEnoughCurrency>();
        popup.content = o;
        popup.title = Label(p, "Title", new Vector2(0, 170), new Vector2(780, 90), 38, Gold);
        var coins = UiFactory.Rect(p, "Coins Short", Vector2.Zero, new Vector2(800, 300));
        popup.coinsLayout = coins.GameObject;
        Label(coins.Transform, "Offer", new Vector2(0, 50), new Vector2(760, 50), 30, Color.White).Value = T("STORE_CONVERT_OFFER");
        var convert = UiFactory.Button(coins.Transform, "Convert", "", new Vector2(150, -100), new Vector2(320, 90), new Color(0.22f, 0.6f, 0.32f));
        convert.OnClick.AddListener(popup.OnClickConvertTitanium);
        popup.conversionText = Label(convert.Transform, "Gems", Vector2.Zero, new Vector2(320, 90), 38, Color.White);
        var gems = UiFactory.Rect(p, "Gems Short", Vector2.Zero, new Vector2(800, 300));
        popup.gemsLayout = gems.GameObject;
        Label(gems.Transform, "Hint", new Vector2(0, 40), new Vector2(760, 90), 28, Color.White).Value = T("STORE_GEMS_HINT");
        // Each layout has a close button of its own, so there is one whichever is shown: beside
        // Convert when coins are short, centred when gems are.
        BackKeyTarget.On(MenuLayout.Button(coins.Transform, "Close", "STORE_CANCEL", new Vector2(-190, -100), popup.HideNotEnoughCurrency, MenuLayout.BackColor, new Vector2(280, 90)).GameObject);
        BackKeyTarget.On(MenuLayout.Button(gems.Transform, "Close", "STORE_CANCEL", new Vector2(0, -100), popup.HideNotEnoughCurrency, MenuLayout.BackColor, new Vector2(280, 90)).GameObject);
        return popup;
    }

    private static void BuildMessage(Transform root, StoreClient client)
    {
        var (o, p) = Overlay(root, "Message", new Vector2(820, 360));
        client.messagePanel = o;
        client.messageText = Label(p, "Text", new Vector2(0, 50), new Vector2(780, 180), 36, Color.White);
        BackKeyTarget.On(MenuLayout.Button(p, "Ok", "STORE_OK", new Vector2(0, -110), client.HideMessage, MenuLayout.ButtonColor, new Vector2(300, 90)).GameObject);
    }

    /// <summary>
    /// The component lives on the overlay itself, so it is inactive along with the panel until the
    /// season pass button shows it.
    /// </summary>
    private static SeasonNumber BuildSeasonPanel(Transform root)
    {
        var (o, p) = Overlay(root, "Season Pass", new Vector2(1200, 860));
        var s = o.AddComponent<SeasonNumber>();
        s.seasonNumberText = Label(p, "Season", new Vector2(0, 370), new Vector2(1100, 70), 52, Gold);
        s.timeLeftText = Label(p, "Time Left", new Vector2(0, 315), new Vector2(1100, 40), 28, new Color(0.75f, 0.85f, 1f));
        s.descriptionSeason = Label(p, "Description", new Vector2(0, 260), new Vector2(1100, 50), 26, Color.White);
        s.seasonPopUpLine2 = Label(p, "Line 2", new Vector2(0, 220), new Vector2(1100, 40), 24, new Color(0.8f, 0.8f, 0.9f));
        for (var i = 0; i < SeasonRewardRows; i++)
        {
            var band = UiFactory.Image(p, "Reward " + i, new Vector2(0, 150 - i * 62), new Vector2(1000, 54), new Color(0.12f, 0.14f, 0.24f), UiSprites.Panel);
            band.RaycastTarget = false;
            var text = Label(band.Transform, "Text", Vector2.Zero, new Vector2(980, 54), 28, Color.White);
            // The text and its band are added in the same pass, so index i means the same row in
            // both lists. Bands start hidden, which leaves unused rows out of sight when a season
            // has fewer rewards.
            s.rewardRows.Add(text);
            s.rewardBands.Add(band.GameObject);
            band.GameObject.SetActive(false);
        }
        BackKeyTarget.On(MenuLayout.Button(p, "Close", "STORE_CLOSE", new Vector2(0, -370), () => o.SetActive(false), MenuLayout.BackColor, new Vector2(300, 90)).GameObject);
        return s;
    }
}
