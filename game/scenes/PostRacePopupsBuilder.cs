/*
 * Builds the popups shown after a race and hands them to one PopupManager. The three handlers are
 * components of a single host object, while each popup is a separate canvas that starts inactive.
 * Leagues, LevelUp and RateThisApp each create their handler, get a canvas and panel from Popup,
 * and store the widgets in the handler's fields. The texts that depend on the race start empty,
 * since this code only does the layout.
 */
using Racer.Game.Economy;
using Racer.Game.Ui;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>
/// The main menu's post-race popups, each on a canvas of its own so its sorting order stacks it: the promotion
/// and demotion popups, the level-up popup with its second screen, the rate-this-app panel, and the popup
/// manager that decides which of them to show.
/// </summary>
public static class PostRacePopupsBuilder
{
    private static readonly Color Dim = new(0.02f, 0.03f, 0.08f, 0.75f);
    private static readonly Color PanelColor = new(0.13f, 0.16f, 0.3f, 1f);
    private static readonly Color Gold = new(1f, 0.85f, 0.35f);
    private static readonly Color Metal = new(0.55f, 0.58f, 0.66f, 1f);
    /// <summary>
    /// Shared by the panels and the layouts laid over them, so child offsets are measured in a box
    /// reaching 490 to each side and 350 up and down. A button at y -290 and 100 high ends at -340,
    /// just inside; shrinking the panel means moving such children.
    /// </summary>
    private static readonly Vector2 PanelSize = new(980, 700);

    public static PopupManager Build()
    {
        var go = new GameObject("Post-Race Popups");
        PopupManager manager;
        // The three handlers are created and assigned inside this scope, so the manager has its
        // references before the scope is disposed.
        using (GameObject.Construct())
        {
            manager = go.AddComponent<PopupManager>();
            manager.promotionAndDemotionDisplayer = Leagues(go);
            manager.levelUpManager = LevelUp(go);
            manager.rateThisAppHandler = RateThisApp(go);
        }
        return manager;
    }

    /// <summary>
    /// The promotion popup holds three alternative layouts (empty, reward, cards) on one panel with
    /// a common close button. Demotion has its own canvas, but the same displayer drives both.
    /// </summary>
    private static PromotionAndDemotionDisplayer Leagues(GameObject host)
    {
        var d = host.AddComponent<PromotionAndDemotionDisplayer>();
        var (promotion, panel) = Popup("Promotion Popup", "LEAGUE_PROMOTION_TITLE");
        d.popUpPromotion = promotion;
        d.panelRewardEmpty = LeagueLayout(panel, "Empty", out d.iconLeague, out d.leagueName, out d.currentCP);
        d.rewardPanel = LeagueLayout(panel, "Reward", out d.iconLeagueReward, out d.leagueNameReward, out d.currentCPReward);
        var r = d.rewardPanel.Transform;
        Label(r, "Reward Caption", MenuLayout.Text("LEAGUE_PROMOTION_REWARD"), new Vector2(0, -95), new Vector2(800, 50), 34, Color.White);
        // The three reward pictures share one spot left of the quantity, so they are alternatives
        // and only one should be visible at a time.
        d.rewardLootBox = Picture(r, "Loot Box", LootBoxArt.Medium);
        d.rewardCurrency = Picture(r, "Coins", UiSprites.Coin);
        d.rewardCard = Picture(r, "Card", UiSprites.Panel);
        d.quantity = Label(r, "Quantity", "", new Vector2(120, -185), new Vector2(200, 70), 52, Gold);
        d.cardPanel = LeagueLayout(panel, "Cards", out d.iconLeagueCard, out d.leagueNameCard, out d.currentCPCard);
        var c = d.cardPanel.Transform;
        Label(c, "Cards Caption", MenuLayout.Text("LEAGUE_PROMOTION_CARDS"), new Vector2(0, -95), new Vector2(800, 50), 34, Color.White);
        // The boxes of the cards a promotion unlocks stand centred in a row; the boxes of cards it does not have are hidden.
        var row = UiFactory.Rect(c, "Card Row", new Vector2(0, -185), new Vector2(780, 90));
        var rowLayout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        rowLayout.Spacing = 20;
        rowLayout.ChildAlignment = TextAnchor.MiddleCenter;
        // Four boxes of 180 with three gaps of 20 make 780, exactly the row's width, so a fifth
        // would need a wider row or smaller boxes. The list keeps the names in left-to-right
        // order.
        for (var i = 0; i < 4; i++)
        {
            var card = UiFactory.Image(row.Transform, "Card " + (i + 1), Vector2.Zero, new Vector2(180, 90), new Color(0.25f, 0.4f, 0.75f), UiSprites.Panel);
            card.RaycastTarget = false;
            d.cardUIList.Add(Label(card.Transform, "Name", "", Vector2.Zero, new Vector2(170, 80), 28, Color.White));
        }
        // The layouts overlap completely, so all three start hidden, and one has to be switched on
        // for the popup to show its league.
        foreach (var layout in (GameObject[])[d.panelRewardEmpty, d.rewardPanel, d.cardPanel]) layout.SetActive(false);
        d.closeButtonPanel = UiFactory.Button(panel, "Close", MenuLayout.Text("MENU_OK"), new Vector2(0, -290), new Vector2(360, 100), MenuLayout.ButtonColor);
        BackKeyTarget.On(d.closeButtonPanel.GameObject);

        var (demotion, down) = Popup("Demotion Popup", "LEAGUE_DEMOTION_TITLE");
        d.popUpDemotion = demotion;
        d.CPToBeDemotedText = Label(down, "Demoted Below", "", new Vector2(0, 170), new Vector2(900, 70), 38, Color.White);
        d.iconLeagueDemotion = UiFactory.Image(down, "League Icon", new Vector2(0, 40), new Vector2(160, 160), Color.White, UiSprites.Circle);
        d.leagueNameDemotion = Label(down, "League", "", new Vector2(0, -80), new Vector2(800, 70), 50, Gold);
        d.CPAfterDemotion = Label(down, "Points", "", new Vector2(0, -160), new Vector2(800, 60), 44, Color.White);
        var ok = UiFactory.Button(down, "Close", MenuLayout.Text("MENU_OK"), new Vector2(0, -270), new Vector2(360, 100), MenuLayout.ButtonColor);
        BackKeyTarget.On(ok.GameObject);
        // The handler passes the demotion canvas explicitly because the displayer owns two popups
        // and must be told which to close.
        ok.OnClick.AddListener(() => d.closePopUp(demotion));
        return d;
    }

    /// <summary>
    /// Puts two screens in one popup: first the level digits and health change, then a daily-slots
    /// panel laid over them. Both use the same Continue button.
    /// </summary>
    private static LevelUpManager LevelUp(GameObject host)
    {
        var m = host.AddComponent<LevelUpManager>();
        var (popup, panel) = Popup("Level Up Popup", "LEVEL_UP_TITLE");
        m.panel = popup;
        var glow = UiFactory.Image(panel, "Glow", new Vector2(0, 120), new Vector2(520, 240), new Color(1f, 0.8f, 0.3f, 0.25f), UiSprites.Circle);
        glow.RaycastTarget = false;
        // Pulses the glow's alpha between 0.15 and 0.55, so the 0.25 in the image's colour is only
        // its value at creation.
        var bounce = glow.GameObject.AddComponent<ImageAlphaBouncing>();
        bounce.m_image = glow;
        bounce.m_startAlpha = 0.15f;
        bounce.m_endAlpha = 0.55f;
        bounce.m_startToEndDuration = 0.6f;
        m.animatorLvLUpEffect = bounce;
        var row = UiFactory.Rect(panel, "Level Digits", new Vector2(0, 120), new Vector2(500, 220));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 12;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        m.horizontalLayoutLevel = row.Transform;
        m.levelUpPopUpData = LevelUpPopupData.Digits(UiSprites.Panel);
        // Makes the plate for one digit on request. Being static, it can capture nothing from this
        // method and uses only its arguments and the class's colours. The position is zero because
        // the row's layout group places the plates: three take 3 x 150 + 2 x 12 = 474 of the row's
        // 500, while four would need 636.
        m.digitTemplate = static (parent, digit) =>
        {
            var plate = UiFactory.Image(parent, "Digit " + digit, Vector2.Zero, new Vector2(150, 210), Metal, UiSprites.Panel);
            plate.RaycastTarget = false;
            var text = Label(plate.Transform, "Value", digit, Vector2.Zero, new Vector2(150, 210), 170, Gold);
            text.FontStyle = FontStyle.Bold;
            return plate;
        };
        Label(panel, "Health Caption", MenuLayout.Text("LEVEL_UP_HEALTH"), new Vector2(0, -50), new Vector2(800, 50), 34, Color.White);
        m.previousHPText = Label(panel, "Previous Health", "", new Vector2(-120, -120), new Vector2(200, 70), 52, Color.White);
        Label(panel, "Arrow", ">", new Vector2(0, -120), new Vector2(80, 70), 52, Gold);
        m.newHPText = Label(panel, "New Health", "", new Vector2(120, -120), new Vector2(200, 70), 52, Gold);
        // Same size, place and opaque colour as the main panel, so once active it covers the whole
        // first screen, title included. It must be created after that content to be drawn over it.
        var slots = UiFactory.Image(panel, "Daily Slots", Vector2.Zero, PanelSize, PanelColor, UiSprites.Panel);
        Label(slots.Transform, "Slots Caption", MenuLayout.Text("LEVEL_UP_DAILY_SLOTS"), new Vector2(0, 160), new Vector2(900, 60), 40, Color.White);
        m.previousDailyDealSlotsPText = Label(slots.Transform, "Previous Slots", "", new Vector2(-120, 20), new Vector2(200, 90), 72, Color.White);
        Label(slots.Transform, "Arrow", ">", new Vector2(0, 20), new Vector2(80, 90), 72, Gold);
        m.newDailyDealSlotsText = Label(slots.Transform, "New Slots", "", new Vector2(120, 20), new Vector2(200, 90), 72, Gold);
        m.dailySlots = slots.GameObject;
        slots.GameObject.SetActive(false);
        m.button = UiFactory.Button(panel, "Continue", MenuLayout.Text("MENU_OK"), new Vector2(0, -270), new Vector2(360, 100), MenuLayout.ButtonColor);
        BackKeyTarget.On(m.button.GameObject);
        // Keeps the button above the daily-slots panel, which would otherwise cover it. Anything
        // added to the panel later should leave it last.
        m.button.Transform.SetAsLastSibling();
        // The daily deals are optional here: if their data fails to load with a
        // DataAssetException, a warning is logged, the field is left unassigned and the rest of
        // the popup still works. Other exceptions pass through and stop the build.
        try
        {
            m.dailyDeals = StoreDataDailyDeals.Load();
        }
        catch (DataAssetException e)
        {
            Log.Warn($"The level-up popup shows no daily-deal slots: {e.Message}");
        }
        return m;
    }

    private static RateThisAppHandler RateThisApp(GameObject host)
    {
        var h = host.AddComponent<RateThisAppHandler>();
        var (popup, panel) = Popup("Rate This App", "RATE_THIS_APP_TITLE");
        h.rateThisAppPanel = popup;
        Label(panel, "Question", MenuLayout.Text("RATE_THIS_APP_TEXT"), new Vector2(0, 60), new Vector2(880, 240), 40, Color.White);
        var rate = UiFactory.Button(panel, "Rate", MenuLayout.Text("RATE_THIS_APP_RATE"), new Vector2(-200, -240), new Vector2(360, 100), new Color(0.96f, 0.58f, 0.14f));
        rate.OnClick.AddListener(h.OnClickRateThisApp);
        var later = UiFactory.Button(panel, "Later", MenuLayout.Text("RATE_THIS_APP_LATER"), new Vector2(200, -240), new Vector2(360, 100), MenuLayout.BackColor);
        later.OnClick.AddListener(h.OnClickRateThisAppLater);
        // The back key is tied to Later, so leaving the popup that way does not count as agreeing
        // to rate.
        BackKeyTarget.On(later.GameObject);
        return h;
    }

    /// <summary>A hidden popup on its own canvas: the dimmed screen, the panel and its title; returns the popup and the panel.</summary>
    private static (GameObject Popup, Transform Panel) Popup(string name, string titleKey)
    {
        // Every popup gets the same order, 15, well under the menu tutorial's 120. The number
        // therefore does not rank these popups against each other.
        var canvas = UiFactory.Canvas(name, 15);
        MenuCanvasFit.On(canvas);
        var dim = UiFactory.Image(canvas.Transform, "Dim", Vector2.Zero, Vector2.Zero, Dim);
        dim.RectTransform.Stretch();
        var panel = UiFactory.Image(canvas.Transform, "Panel", new Vector2(0, 0), PanelSize, PanelColor, UiSprites.Panel);
        Label(panel.Transform, "Title", MenuLayout.Text(titleKey), new Vector2(0, 290), new Vector2(900, 90), 60, Gold);
        // Hidden at once, but callers can still add children to the returned panel while the
        // canvas is inactive.
        canvas.GameObject.SetActive(false);
        return (canvas.GameObject, panel.Transform);
    }

    /// <summary>
    /// Builds the part common to the three promotion layouts and returns its widgets through the
    /// out parameters. The rectangle matches the panel, so offsets mean the same in both. The
    /// points text ends at y -50, which leaves the space below free for the caller's caption and
    /// reward row.
    /// </summary>
    private static GameObject LeagueLayout(Transform panel, string name, out Image icon, out Text league, out Text points)
    {
        var layout = UiFactory.Rect(panel, name + " Layout", Vector2.Zero, PanelSize);
        icon = UiFactory.Image(layout.Transform, "League Icon", new Vector2(0, 150), new Vector2(150, 150), Color.White, UiSprites.Circle);
        icon.RaycastTarget = false;
        league = Label(layout.Transform, "League", "", new Vector2(0, 40), new Vector2(800, 70), 54, Gold);
        points = Label(layout.Transform, "Points", "", new Vector2(0, -25), new Vector2(800, 50), 38, Color.White);
        return layout.GameObject;
    }

    private static Image Picture(Transform parent, string name, Sprite? sprite)
    {
        var image = UiFactory.Image(parent, name, new Vector2(-80, -185), new Vector2(110, 110), Color.White, sprite);
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        return image;
    }

    /// <summary>
    /// Labels ignore touches, so text lying over a button or panel does not take the press meant
    /// for it.
    /// </summary>
    private static Text Label(Transform parent, string name, string value, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var t = UiFactory.Text(parent, name, value, position, size, fontSize);
        t.Color = color;
        t.RaycastTarget = false;
        return t;
    }
}
