/*
 * Assembles the matchmaking screen and hands its parts to the components that drive it. Build
 * makes the canvas first, then one object outside it carrying the network view, MatchmakingManager
 * and MPNetworkLobbyManager, and fills their fields as each widget is created. Waiting
 * placeholders are built at once, one per place, while participant rows are only supplied as a
 * template with a parent to put them under. Creation order matters twice: later widgets draw over
 * earlier ones, and the emote builder reads the emote button from the screen.
 */
using Racer.Game.Multiplayer;
using Racer.Game.Ui;
using Racer.Platform.Net;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>
/// Scene 2, the matchmaking screen: four places side by side (a row per participant over a waiting
/// placeholder), the status line, the region, the map panel, the search timer, and the back and emote buttons.
/// </summary>
public static class MatchmakingScene
{
    /// <summary>The scene view id of the screen's network view.</summary>
    public const int ViewId = 1;

    /// <summary>
    /// Sets both the number of placeholders and the centring in PlacePosition, so a change moves
    /// all of them. The 1800 wide panels do not follow: four places span 1640, a fifth would need
    /// 2060.
    /// </summary>
    public const int Places = 4;
    public static readonly Vector2 PlaceSize = new(380, 470);

    public static void Build(Scene scene)
    {
        var canvas = MenuLayout.Screen("Matchmaking Canvas", "MULTI_MATCHMAKING_TITLE");
        var root = canvas.Transform;

        var go = new GameObject("Matchmaking");
        var view = go.AddComponent<NetworkView>();
        view.SceneViewId = ViewId;
        var screen = go.AddComponent<MatchmakingManager>();
        var lobby = go.AddComponent<MPNetworkLobbyManager>();

        var places = UiFactory.Rect(root, "Places", new Vector2(0, 40), new Vector2(1800, PlaceSize.Y));
        // Added from left to right, so an index in the list is also the place's position on
        // screen; only the object names count from 1.
        for (var i = 0; i < Places; i++)
            screen.matchmakingJoiningUIs.Add(Placeholder(places.Transform, i));
        // Same position and size as the places panel but created after it, so rows draw over the
        // placeholders.
        var rows = UiFactory.Rect(root, "Player Panel", new Vector2(0, 40), new Vector2(1800, PlaceSize.Y));
        screen.playerPanelParent = rows.Transform;
        screen.rowTemplate = RowTemplate();

        var status = UiFactory.Text(root, "Status", "", new Vector2(0, -270), new Vector2(1600, 70), 42);
        status.Color = new Color(0.9f, 0.92f, 1f);
        screen.connectionStatusInfoText = status;

        var region = UiFactory.Text(root, "Region", "-", new Vector2(760, 440), new Vector2(300, 60), 34, TextAnchor.MiddleRight);
        region.Color = new Color(0.7f, 0.75f, 0.85f);
        screen.regionText = region;

        var timer = UiFactory.Text(root, "Timer", "", new Vector2(-760, 440), new Vector2(300, 60), 34, TextAnchor.MiddleLeft);
        timer.Color = new Color(0.7f, 0.75f, 0.85f);
        // The timer text goes to the lobby manager, unlike the other texts here, which belong to
        // the screen.
        lobby.matchmakingTimer = timer;

        // Covers y -355 to -225, which takes in the status line at -305 to -235. Being created
        // later, the panel hides that line while it is shown.
        var beaming = UiFactory.Image(root, "Beaming To", new Vector2(0, -290), new Vector2(900, 130), new Color(0.1f, 0.3f, 0.22f), UiSprites.Panel);
        beaming.RaycastTarget = false;
        var label = UiFactory.Text(beaming.Transform, "Label", MenuLayout.Text("MULTI_NEXT_TRACK"), new Vector2(0, 32), new Vector2(860, 50), 30);
        label.Color = new Color(0.75f, 0.95f, 0.8f);
        var circuit = UiFactory.Text(beaming.Transform, "Circuit Name", "", new Vector2(0, -22), new Vector2(860, 70), 50);
        circuit.Color = Color.White;
        screen.beamingToPanel = beaming.GameObject;
        screen.circuitName = circuit;

        screen.backButton = MenuLayout.Back(root, screen.OnClickReturnToMainMenu);
        // The click action is empty because the emote builder adds the real toggle listener. The
        // field must be set before that call, since the builder skips the wiring when it finds no
        // button.
        screen.emotesButton = MenuLayout.Button(root, "Emotes", "MULTI_EMOTES", new Vector2(700, -440), static () => { },
            new Color(0.55f, 0.4f, 0.15f), new Vector2(300, 100));
        MatchmakingEmoteBuilder.Build(root, screen);

        // Created last so that it covers the whole screen when switched on; it starts inactive.
        var rematch = UiFactory.Image(root, "Rematch Background", Vector2.Zero, Vector2.Zero, MenuLayout.Backdrop);
        rematch.RectTransform.Stretch();
        rematch.GameObject.SetActive(false);
        screen.rematchBackground = rematch.GameObject;
    }

    /// <summary>
    /// Centres the places around x 0 with a pitch of 420, the width plus a gap of 40: indices 0 to
    /// 3 give -630, -210, 210 and 630. The divisor must stay a float, as whole-number division
    /// would turn 1.5 into 1 and shift the row right by 210.
    /// </summary>
    private static Vector2 PlacePosition(int i) => new((i - (Places - 1) / 2f) * (PlaceSize.X + 40), 0);

    private static MatchmakingJoiningUI Placeholder(Transform parent, int i)
    {
        var bg = UiFactory.Image(parent, $"Place {i + 1}", PlacePosition(i), PlaceSize, new Color(0.2f, 0.23f, 0.36f), UiSprites.Panel);
        bg.RaycastTarget = false;
        var ui = bg.GameObject.AddComponent<MatchmakingJoiningUI>();
        var text = UiFactory.Text(bg.Transform, "Joining Text", MenuLayout.Text("MULTI_WAITING_FOR_PLAYER"), new Vector2(0, -120), new Vector2(340, 120), 32);
        text.Color = new Color(0.75f, 0.78f, 0.9f);
        var wheel = UiFactory.Image(bg.Transform, "Joining Animation", new Vector2(0, 50), new Vector2(110, 110), new Color(1f, 0.85f, 0.35f), UiSprites.Panel);
        wheel.RaycastTarget = false;
        wheel.GameObject.AddComponent<UISpinner>();
        // The component sits on the same object it holds as its background, so deactivating that
        // object deactivates the component too.
        ui._background = bg.GameObject;
        ui._joiningText = text.GameObject;
        ui._joiningAnimation = wheel.GameObject;
        return ui;
    }

    private static Prefab RowTemplate() => new("Matchmaking Row", () =>
    {
        var rt = new GameObject("Matchmaking Row").AddComponent<RectTransform>();
        rt.SizeDelta = PlaceSize;
        var row = rt.GameObject.AddComponent<MatchmakingUI>();

        var other = UiFactory.Image(rt.Transform, "Other Player Background", Vector2.Zero, PlaceSize, new Color(0.28f, 0.2f, 0.3f), UiSprites.Panel);
        // Both backgrounds fill the whole row, and this one, created second, hides the other when
        // both are active.
        var local = UiFactory.Image(rt.Transform, "Local Player Background", Vector2.Zero, PlaceSize, new Color(0.16f, 0.3f, 0.5f), UiSprites.Panel);
        // With a height of 470 the centre lands at -229, so the 10 high bar runs from -234 to
        // -224, just inside the row's bottom edge at -235.
        var outline = UiFactory.Image(rt.Transform, "Local Player Outline", new Vector2(0, -PlaceSize.Y / 2 + 6), new Vector2(PlaceSize.X - 20, 10), new Color(1f, 0.85f, 0.35f));
        foreach (var g in new Graphic[] { other, local, outline }) g.RaycastTarget = false;

        var hero = UiFactory.Image(rt.Transform, "Hero", new Vector2(0, 60), new Vector2(300, 280), Color.White, UiSprites.Panel);
        hero.RaycastTarget = false;
        // A child of the hero image, so it moves and hides with it.
        var heroName = UiFactory.Text(hero.Transform, "Hero Name", "", new Vector2(0, -110), new Vector2(300, 50), 30);
        heroName.Color = Color.White;
        var icon = UiFactory.Image(rt.Transform, "Icon", new Vector2(-130, -150), new Vector2(80, 80), new Color(0.9f, 0.9f, 0.95f), UiSprites.Circle);
        icon.RaycastTarget = false;
        // Its left edge, 40 - 130 = -90, meets the icon's right edge, -130 + 40, so widening
        // either one makes them overlap.
        var name = UiFactory.Text(rt.Transform, "Name", "", new Vector2(40, -150), new Vector2(260, 70), 36, TextAnchor.MiddleLeft);
        name.Color = Color.White;

        row.otherPlayerBackground = other.GameObject;
        row.localPlayerBackground = local.GameObject;
        row.localPlayerOutline = outline.GameObject;
        row.playerCharacterImage = hero;
        row.playerCharacterLabel = heroName;
        row.playerIcon = icon;
        row.playerName = name;
        return rt.GameObject;
    });
}
