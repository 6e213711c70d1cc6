/*
 * Builds the co-op results screen as an inactive tree under its own canvas and gives it to the HUD
 * in place of the old panel. Build creates the CoopResultsHandler and stores in it the widgets
 * that Partner and Reward return, so the handler can write names, scores and rewards later. The
 * root must stay inactive throughout, because activating it is what fills the screen and grants
 * the rewards. Label, Fitted and Edge pass straight on to ResultsScreenBuilder, so a change there
 * also reaches this screen.
 */
using Racer.Game.Economy;
using Racer.Game.Ui;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>
/// The co-operative race's results screen, in place of the HUD's plain finish-order panel: the waves beaten under
/// the title, the two partners side by side (the player at the left) with their icons, names, scores and emote
/// slots, the experience and coins earned below them, and Continue. The HUD shows it after the co-op game over;
/// showing it fills and grants it.
/// </summary>
public static class CoopResultsScreenBuilder
{
    private static readonly Color Dim = new(0.03f, 0.06f, 0.05f, 0.84f);
    /// <summary>
    /// Shared by the partner's panel and the two reward panels; the player's panel has its own
    /// colour to set it apart.
    /// </summary>
    private static readonly Color PanelColor = new(0.1f, 0.2f, 0.16f, 0.95f);
    private static readonly Color PlayerColor = new(0.16f, 0.34f, 0.24f, 0.97f);
    private static readonly Color Gold = new(1f, 0.85f, 0.35f);
    private static readonly Color Caption = new(0.78f, 0.9f, 0.82f);

    public static CoopResultsHandler Build(HUDMultiplayer hud)
    {
        // The old panel goes before its replacement is stored in the same field, and the text
        // reference is cleared so that the HUD does not keep writing to it.
        if (hud.resultScreen != null) EngineObject.Destroy(hud.resultScreen);
        hud.resultsText = null;
        var canvas = UiFactory.Canvas("Co-op Results Canvas", 20);
        MenuCanvasFit.On(canvas);
        var root = UiFactory.Rect(canvas.Transform, "Co-op Results Screen", Vector2.Zero, Vector2.Zero);
        root.Stretch();
        var go = root.GameObject;
        // Switched off before the handler is added, so that building the screen does not count as
        // showing it.
        go.SetActive(false);
        CoopResultsHandler results;
        using (GameObject.Construct())
        {
            results = go.AddComponent<CoopResultsHandler>();
            results.hud = hud;
            var dim = UiFactory.Image(root.Transform, "Dim", Vector2.Zero, Vector2.Zero, Dim);
            dim.RectTransform.Stretch();
            // Label creates the text and Fitted returns it, so the result can be stored or styled
            // further.
            var title = Fitted(Label(root.Transform, "Title", MenuLayout.Text("COOP_RESULTS_TITLE"), new Vector2(0, 440), new Vector2(1300, 100), 72, Gold));
            title.FontStyle = FontStyle.Bold;
            results.roundsSurvivedText = Fitted(Label(root.Transform, "Waves Beaten", "", new Vector2(0, 335), new Vector2(1300, 90), 64, Color.White));

            // The tuple order is icon, name, score, slot. Name and score are both Text, so
            // swapping them would still compile. At 600 wide and centred on -330 and 330, the
            // panels leave a gap of 60 between them.
            var player = Partner(root.Transform, "Player", -330f, PlayerColor);
            (results.iconPlayer, results.namePlayer, results.scorePlayer, results.emoteSlotPlayer) = player;
            var partner = Partner(root.Transform, "Partner", 330f, PanelColor);
            (results.iconPartner, results.namePartner, results.scorePartner, results.emoteSlotPartner) = partner;

            // The panel is the return value and its amount text comes back through the out
            // argument, so both land in the handler in one call.
            results.xpReward = Reward(root.Transform, "Experience", -200f, "RESULTS_XP", out results.totalXPAwarded);
            results.softCurrencyReward = Reward(root.Transform, "Coins", 200f, "RESULTS_COINS", out results.softCurrencyAmount);

            results.averageFPS = Label(root.Transform, "Average FPS", "", Vector2.Zero, new Vector2(420, 44), 28, new Color(0.7f, 0.75f, 0.85f));
            // Edge does the real placing, which is why the label was created at zero. Edge 0 goes
            // with an inset of +20, and edge 1, used for Continue, with -20.
            Edge(results.averageFPS.RectTransform, 0f, new Vector2(20, -500));
            results.continueButton = UiFactory.Button(root.Transform, "Continue", MenuLayout.Text("RESULTS_CONTINUE"), Vector2.Zero, new Vector2(380, 110), new Color(0.96f, 0.58f, 0.14f));
            Edge(results.continueButton.RectTransform, 1f, new Vector2(-20, -440));
        }
        // Assigned once the tree is complete, so the HUD never holds a half-built screen.
        hud.resultScreen = go;
        return results;
    }

    /// <summary>One partner's panel: icon, name, the score caption and value, and the emote slot at its side.</summary>
    private static (Image Icon, Text Name, Text Score, GameObject Slot) Partner(Transform root, string name, float x, Color color)
    {
        var panel = UiFactory.Image(root, name, new Vector2(x, 95), new Vector2(600, 330), color, UiSprites.Panel);
        panel.RaycastTarget = false;
        var icon = UiFactory.Image(panel.Transform, "Icon", new Vector2(-190, 65), new Vector2(150, 150), Color.White, UiSprites.Circle);
        icon.RaycastTarget = false;
        var userName = Fitted(Label(panel.Transform, "Name", "", new Vector2(70, 65), new Vector2(340, 80), 54, Color.White));
        userName.Alignment = TextAnchor.MiddleLeft;
        Fitted(Label(panel.Transform, "Score Caption", MenuLayout.Text("COOP_RESULTS_SCORE"), new Vector2(0, -55), new Vector2(540, 50), 34, Caption));
        var score = Fitted(Label(panel.Transform, "Score", "0", new Vector2(0, -115), new Vector2(540, 80), 68, Gold));
        // The sign of x picks the outer side: the player at -330 gets -250, the partner at 330
        // gets 250. The slot spans 140 to 250 in height, so it overlaps the panel's top edge at
        // 165 by 25.
        var slot = UiFactory.Rect(panel.Transform, "Emote", new Vector2(x < 0 ? -250 : 250, 195), new Vector2(110, 110)).GameObject;
        return (icon, userName, score, slot);
    }

    /// <summary>A reward panel below the partners and above the race's rematch panel, hidden until the grant shows it.</summary>
    private static GameObject Reward(Transform root, string name, float x, string key, out Text value)
    {
        // Spans -228 to -112 in height, which clears the partner panels' lower edge at -70.
        var panel = UiFactory.Image(root, name, new Vector2(x, -170), new Vector2(380, 116), PanelColor, UiSprites.Panel);
        panel.RaycastTarget = false;
        Fitted(Label(panel.Transform, "Caption", MenuLayout.Text(key), new Vector2(0, 28), new Vector2(340, 44), 30, Caption));
        value = Fitted(Label(panel.Transform, "Value", "", new Vector2(0, -18), new Vector2(340, 60), 48, Color.White));
        // Hiding the panel also hides its caption and value, so showing this one object reveals
        // the whole reward.
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    private static Text Fitted(Text text) => ResultsScreenBuilder.Fitted(text);

    private static void Edge(RectTransform rect, float edge, Vector2 offset) => ResultsScreenBuilder.Edge(rect, edge, offset);

    private static Text Label(Transform parent, string name, string value, Vector2 position, Vector2 size, float fontSize, Color color) =>
        ResultsScreenBuilder.Label(parent, name, value, position, size, fontSize, color);
}
