/*
 * Builds the screen shown when a race ends and wires its parts into a CompetitionResultsHandler,
 * which fills them later. Build removes the HUD's plain panel, creates a hidden root on a canvas
 * of its own, lets Stage, Ribbons and Rewards fill it from left to right, and then gives the root
 * to the HUD. Work that depends on the finished race, such as the posed runner and the loot box
 * services, is passed on as delegates and does not run here. Fitted, Edge and Label are the shared
 * helpers for text size, window edges and plain text.
 */
using Racer.Game.Economy;
using Racer.Game.Ui;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>
/// The race scene's results screen, in place of the HUD's plain finish-order panel: the end-of-race stage at
/// the left, the ribbons in the middle (six in one panel, eight smaller ones in the other), the rewards at the
/// right and Continue. The HUD shows it when the results are in; showing it fills and grants it.
/// </summary>
public static class ResultsScreenBuilder
{
    private static readonly Color Dim = new(0.03f, 0.04f, 0.1f, 0.82f);
    private static readonly Color PanelColor = new(0.12f, 0.15f, 0.28f, 0.95f);
    private static readonly Color Gold = new(1f, 0.85f, 0.35f);

    // A reward panel's texts stand between its icon and its right edge; long captions shrink to fit there.
    private static readonly Color CrownBack = new(0.1f, 0.1f, 0.18f, 0.92f);
    private static readonly Vector2 RewardPanelSize = new(380, 116);
    /// <summary>
    /// With these two values the text spans -97 to 173 in a panel that reaches 190 each way. The
    /// widest icon, the loot box at -150 and 90 wide, ends at -105, so 8 stay free on its side and
    /// 17 at the right edge.
    /// </summary>
    private const float RewardTextX = 38f;
    private const float RewardTextWidth = 270f;

    /// <summary>
    /// Takes a HUD that may or may not have a results panel and leaves it with this one, hidden.
    /// Activating hud.resultScreen is what starts the handler's work.
    /// </summary>
    public static CompetitionResultsHandler Build(HUDMultiplayer hud)
    {
        if (hud.resultScreen != null) EngineObject.Destroy(hud.resultScreen);
        // This text was a child of the panel just destroyed, so its reference is cleared along
        // with it.
        hud.resultsText = null;
        // Sorted at 20, above the HUD canvas at 10, so the results cover the HUD.
        var canvas = UiFactory.Canvas("Results Canvas", 20);
        MenuCanvasFit.On(canvas);
        var root = UiFactory.Rect(canvas.Transform, "Results Screen", Vector2.Zero, Vector2.Zero);
        root.Stretch();
        var go = root.GameObject;
        // Switched off before the handler is added. Showing the screen fills and grants the
        // results, so a root that was active here could set that going before the race has been
        // run.
        go.SetActive(false);
        CompetitionResultsHandler results;
        using (GameObject.Construct())
        {
            results = go.AddComponent<CompetitionResultsHandler>();
            results.hud = hud;
            // Passed as a method and not called, so the loot box services are created only if the
            // handler asks for them.
            results.ensureLootBoxServices = LootBoxServices.EnsureCreated;
            // The first child, and so drawn behind the rest of the screen.
            var dim = UiFactory.Image(root.Transform, "Dim", Vector2.Zero, Vector2.Zero, Dim);
            dim.RectTransform.Stretch();
            var title = Label(root.Transform, "Title", MenuLayout.Text("RESULTS_TITLE"), new Vector2(0, 470), new Vector2(1200, 100), 72, Gold);
            title.FontStyle = FontStyle.Bold;

            Stage(results, root.Transform);
            // Two sizes for about the same height: six ribbons at a pitch of 118 take 708, eight
            // at 92 take 736. The gaps between ribbons are 14 and 10. Both panels start hidden,
            // and the handler gets both.
            results._panel_2_6_players = Ribbons(root.Transform, "Ribbons 2-6", 6, 118f, 104f, out results._ribbonList_2_6_players);
            results._panel_7_8_players = Ribbons(root.Transform, "Ribbons 7-8", 8, 92f, 82f, out results._ribbonList_7_8_players);
            Rewards(results, root.Transform);

            results.averageFPS = Label(root.Transform, "Average FPS", "", Vector2.Zero, new Vector2(420, 44), 28, new Color(0.7f, 0.75f, 0.85f));
            Edge(results.averageFPS.RectTransform, 0f, new Vector2(20, -500));
            results.continueButton = UiFactory.Button(root.Transform, "Continue", MenuLayout.Text("RESULTS_CONTINUE"), Vector2.Zero, new Vector2(380, 110), new Color(0.96f, 0.58f, 0.14f));
            Edge(results.continueButton.RectTransform, 1f, new Vector2(-20, -440));
        }
        // Handed over last, when the screen is completely wired.
        hud.resultScreen = go;
        return results;
    }

    /// <summary>The end-of-race stage: the winner's portrait over the 3D picture of the posed runner.</summary>
    private static void Stage(CompetitionResultsHandler results, Transform root)
    {
        var frame = UiFactory.Image(root, "Stage", Vector2.Zero, new Vector2(420, 740), PanelColor, UiSprites.Panel);
        Edge(frame.RectTransform, 0f, new Vector2(20, 20));
        frame.RaycastTarget = false;
        var picture = UiFactory.Rect(frame.Transform, "Character", Vector2.Zero, new Vector2(400, 716)).GameObject.AddComponent<RawImage>();
        picture.RaycastTarget = false;
        // No picture is assigned yet, so the image starts fully transparent instead of covering
        // the frame with a blank rectangle.
        picture.Alpha = 0f;
        // Runs when the handler calls it, and reads the local player's visuals at that moment, not
        // while the scene is being built. If the handler has no HUD by then, null is passed on.
        results.createEndOfRaceScene = () => EndOfRaceStageBuilder.Build(picture, results.hud?.localPlayerVisuals);
        results.heroIllustration = UiFactory.Image(frame.Transform, "Hero Illustration", new Vector2(-140, 300), new Vector2(110, 110), Color.White);
        results.heroIllustration.RaycastTarget = false;
        results.heroIllustration.PreserveAspect = true;
        // Hidden until a portrait is set, since an image without a sprite would show as a white
        // square.
        results.heroIllustration.GameObject.SetActive(false);
        // The winner's streak, also when the winner is another runner: the label says whose it is.
        Fitted(Label(frame.Transform, "Win Streak Label", MenuLayout.Text("RESULTS_WINNER_WIN_STREAK"), new Vector2(0, -300), new Vector2(400, 44), 30, Color.White));
        results.winStreakValue = Label(frame.Transform, "Win Streak", "0", new Vector2(0, -345), new Vector2(400, 50), 44, Gold);
    }

    /// <summary>
    /// Makes a column of count ribbons and returns its panel, with the ribbons in the out array
    /// from top to bottom. The panel and its ribbons are switched off separately, so to show a
    /// result the caller must activate the panel and then just as many ribbons as it needs.
    /// </summary>
    private static GameObject Ribbons(Transform root, string name, int count, float pitch, float height, out PlayerResultsUI[] ribbons)
    {
        var panel = UiFactory.Rect(root, name, new Vector2(-10, 20), new Vector2(800, pitch * count));
        ribbons = new PlayerResultsUI[count];
        for (var i = 0; i < count; i++)
        {
            // Centres the column and counts downwards. Six ribbons at a pitch of 118 run from 295
            // to -295, eight at 92 from 322 to -322.
            var y = pitch * (count - 1) / 2f - pitch * i;
            ribbons[i] = Ribbon(panel.Transform, i, y, height);
            ribbons[i].GameObject.SetActive(false);
        }
        // Narrower than 16:9 the ribbons shrink, so they stay clear of the stage and the rewards.
        panel.GameObject.AddComponent<UIScaleAdapter>();
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>
    /// Lays out one ribbon 800 wide. Parts that follow the height scale with the panel's ribbon
    /// size, while the x positions are fixed. The icon, its glow, the inactive shade and the crown
    /// share x -175 and have to be moved together.
    /// </summary>
    private static PlayerResultsUI Ribbon(Transform parent, int index, float y, float height)
    {
        var rect = UiFactory.Rect(parent, "Ribbon " + (index + 1), new Vector2(0, y), new Vector2(800, height));
        var ribbon = rect.GameObject.AddComponent<PlayerResultsUI>();
        // Larger than the background by 12 at each side and 11 above and below. Made first, it
        // lies behind the background and shows only as a rim.
        var glow = UiFactory.Image(rect.Transform, "Glow Band", Vector2.Zero, new Vector2(824, height + 22), new Color(0.35f, 0.8f, 1f, 0.9f), UiSprites.Panel);
        glow.RaycastTarget = false;
        ribbon._glowBackground = glow.GameObject;
        glow.GameObject.SetActive(false);
        // Starts in the second colour of the component's own list, which must therefore have at
        // least two entries as soon as the component is added.
        ribbon._background = UiFactory.Image(rect.Transform, "Background", Vector2.Zero, new Vector2(800, height), ribbon._backgroundColorList[1], UiSprites.Panel);
        ribbon._background.RaycastTarget = false;
        var speed = UiFactory.Image(rect.Transform, "Speed Line", new Vector2(0, -height / 2 + 8), new Vector2(760, 6), new Color(1f, 1f, 1f, 0.6f));
        speed.RaycastTarget = false;
        ribbon._speedLine = speed.GameObject;
        ribbon._positionText = Label(rect.Transform, "Place", "", new Vector2(-312, 0), new Vector2(160, height), 92, Color.White);
        ribbon._glowIcon = UiFactory.Image(rect.Transform, "Icon Glow", new Vector2(-175, 0), new Vector2(height - 6, height - 6), Color.White, UiSprites.Circle);
        ribbon._glowIcon.RaycastTarget = false;
        // Both fields hold the same circle, so choosing one or the other changes no shape; a
        // visible difference has to come from the colour.
        ribbon._glowIconBlue = UiSprites.Circle;
        ribbon._glowIconWhite = UiSprites.Circle;
        ribbon._glowIconColorOpponent = new Color(0.75f, 0.78f, 0.85f);
        // 16 smaller than the glow behind it, which leaves a ring of 8 around the icon: 82 inside
        // 98 on a ribbon 104 high.
        ribbon._icon = UiFactory.Image(rect.Transform, "Icon", new Vector2(-175, 0), new Vector2(height - 22, height - 22), Color.White, UiSprites.Circle);
        ribbon._icon.RaycastTarget = false;
        // Same place and size as the icon and made after it, so it darkens the icon without
        // replacing it.
        var inactive = UiFactory.Image(rect.Transform, "Inactive", new Vector2(-175, 0), new Vector2(height - 22, height - 22), new Color(0f, 0f, 0f, 0.6f), UiSprites.Circle);
        inactive.RaycastTarget = false;
        ribbon._inactiveBGIcon = inactive.GameObject;
        inactive.GameObject.SetActive(false);
        ribbon._name = Label(rect.Transform, "Name", "", new Vector2(50, 0), new Vector2(340, height), 62, Color.White);
        ribbon._name.Alignment = TextAnchor.MiddleLeft;
        ribbon._name.AutoSize = true;
        ribbon._time = Label(rect.Transform, "Time", "", new Vector2(300, 0), new Vector2(180, height), 40, new Color(0.9f, 0.92f, 1f));
        // On a dark tab above the winner's icon, clear of the ribbon's own gold.
        var crownBack = UiFactory.Image(rect.Transform, "Crown", new Vector2(-175, height / 2 + 12), new Vector2(184, 38), CrownBack, UiSprites.Panel);
        crownBack.RaycastTarget = false;
        var crown = Fitted(Label(crownBack.Transform, "Text", MenuLayout.Text("RESULTS_WINNER"), Vector2.Zero, new Vector2(172, 34), 26, Gold));
        crown.FontStyle = FontStyle.Bold;
        // Stores the tab and not its text, so that one switch shows or hides both.
        ribbon._crown = crownBack.GameObject;
        crownBack.GameObject.SetActive(false);
        // An empty holder centred 40 beyond the ribbon's right edge, so an emote placed in it
        // stands mostly outside the ribbon.
        ribbon._emote = UiFactory.Rect(rect.Transform, "Emote", new Vector2(440, 0), new Vector2(height, height)).GameObject;
        return ribbon;
    }

    /// <summary>The reward column: experience, coins, competitive points and the loot box, each shown only when granted.</summary>
    private static void Rewards(CompetitionResultsHandler results, Transform root)
    {
        // The four panels sit 130 apart and are 116 high, leaving 14 between them. Their places
        // are fixed, so a reward that stays hidden leaves its gap and the others do not move up.
        var rewards = UiFactory.Rect(root, "Rewards", Vector2.Zero, new Vector2(380, 640));
        Edge(rewards, 1f, new Vector2(-20, 80));
        var column = rewards.Transform;
        Label(column, "Rewards Title", MenuLayout.Text("RESULTS_REWARDS"), new Vector2(0, 290), new Vector2(400, 60), 44, Gold);

        // The only reward panel left active here, with "-" standing in its value until the handler
        // writes one; the other three are switched off.
        var cp = Panel(column, "Competitive Points", 190, "RESULTS_CP", out _);
        results.competitionPointBackground = cp.GetComponent<Image>();
        results.competitionPointGlow = UiFactory.Image(cp.Transform, "Glow", new Vector2(-150, 0), new Vector2(70, 70), new Color(1f, 0.8f, 0.3f), UiSprites.Circle);
        results.competitionPointGlow.RaycastTarget = false;
        results.competitionPointValue = Value(cp.Transform, "Value", "-", 48);
        results.uiShiftYellow = new Material(new Color(1f, 0.95f, 0.6f));

        var xp = Panel(column, "Experience", 60, "RESULTS_XP", out _);
        results.xpReward = xp;
        results.totalXPAwarded = Value(xp.Transform, "Value", "", 48);
        xp.SetActive(false);

        var coins = Panel(column, "Coins", -70, "RESULTS_COINS", out _);
        results.softCurrencyReward = coins;
        results.softCurrencyAmount = Value(coins.Transform, "Value", "", 48);
        coins.SetActive(false);

        var box = Panel(column, "Loot Box", -200, "RESULTS_LOOT_BOX", out _);
        results.lootBoxReward = box;
        results.lootBoxIcon = UiFactory.Image(box.Transform, "Icon", new Vector2(-150, 0), new Vector2(90, 90), Color.White);
        results.lootBoxIcon.RaycastTarget = false;
        results.lootBoxName = Value(box.Transform, "Name", "", 34);
        box.SetActive(false);
    }

    /// <summary>
    /// Makes the shared frame and caption of a reward; the icon and value are added by the caller.
    /// The returned object carries the Image, which is why competitive points can fetch it as its
    /// background.
    /// </summary>
    private static GameObject Panel(Transform parent, string name, float y, string key, out Text caption)
    {
        var panel = UiFactory.Image(parent, name, new Vector2(0, y), RewardPanelSize, PanelColor, UiSprites.Panel);
        panel.RaycastTarget = false;
        caption = Fitted(Label(panel.Transform, "Caption", MenuLayout.Text(key), new Vector2(RewardTextX, 28), new Vector2(RewardTextWidth, 44), 30, new Color(0.8f, 0.84f, 0.95f)));
        return panel.GameObject;
    }

    /// <summary>
    /// The value sits below the caption in the same strip: the caption is centred at 28 and the
    /// value at -18, both inside a panel that reaches 58 up and down.
    /// </summary>
    private static Text Value(Transform panel, string name, string value, float fontSize) =>
        Fitted(Label(panel, name, value, new Vector2(RewardTextX, -18), new Vector2(RewardTextWidth, 60), fontSize, Color.White));

    /// <summary>The text at its size when it fits its rectangle, smaller when it would not.</summary>
    internal static Text Fitted(Text text)
    {
        text.AutoSize = true;
        // Takes the size the text has now as the upper limit, so set the font size before calling.
        // A caption of 30 may shrink to 16 but never grows; a size under 16 would put the minimum
        // above the maximum.
        text.MaxFontSize = text.FontSize;
        text.MinFontSize = 16f;
        return text;
    }

    /// <summary>Holds the rect to the window's left (0) or right (1) edge, so a narrower window keeps it whole.</summary>
    internal static void Edge(RectTransform rect, float edge, Vector2 offset)
    {
        // The pivot equals the anchor, so the offset runs from the window's edge to the rect's own
        // edge, and its y from the window's middle. Continue, with edge 1 and offset (-20, -440),
        // ends 20 short of the right side. The rect keeps its present size, so size it before
        // calling.
        var anchor = new Vector2(edge, 0.5f);
        rect.Set(anchor, anchor, new Vector2(edge, 0.5f), offset, rect.SizeDelta);
    }

    /// <summary>
    /// Text that ignores the pointer, so a label lying over a button or panel does not take its
    /// clicks.
    /// </summary>
    internal static Text Label(Transform parent, string name, string value, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var t = UiFactory.Text(parent, name, value, position, size, fontSize);
        t.Color = color;
        t.RaycastTarget = false;
        return t;
    }
}
