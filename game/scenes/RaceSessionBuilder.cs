using Racer.Game.Multiplayer;
using Racer.Game.Race;
using Racer.Game.Ui;
using Racer.Platform.Net;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>
/// The race scene's session, referee and HUD: a new race on the engine's race session, the referee's object with its network view, and the HUD's canvas with
/// the waiting text, the countdown and GO, the race position at the top left, the distance left at the top
/// right, the end-of-race countdown at the top, the user message, the debug line and the finish order.
/// </summary>
public static class RaceSessionBuilder
{
    private static readonly Color Shadow = new(0f, 0f, 0f, 0.45f);
    private static readonly Color Accent = MenuLayout.TitleColor;

    public static (LevelNetworkingManager Referee, HUDMultiplayer Hud) Build()
    {
        RaceSession.Current.Begin("a race scene is built");
        var hud = BuildHud();
        var go = new GameObject("Level Networking Manager");
        go.AddComponent<NetworkView>().SceneViewId = LevelNetworkingManager.SceneViewId;
        var referee = go.AddComponent<LevelNetworkingManager>();
        referee.hudMultiplayer = hud;
        return (referee, hud);
    }

    private static HUDMultiplayer BuildHud()
    {
        var canvas = UiFactory.Canvas("HUD Canvas", 10);
        var root = canvas.Transform;
        var go = new GameObject("HUD");
        go.AddComponent<NetworkView>().SceneViewId = HUDMultiplayer.SceneViewId;
        using (GameObject.Construct())
        {
            var hud = go.AddComponent<HUDMultiplayer>();
            var level = UiFactory.Rect(root, "Level UI", Vector2.Zero, new Vector2(1920, 1080)).GameObject;
            hud.levelUI = level;
            var ui = level.Transform;

            var place = UiFactory.Image(ui, "Race Position", new Vector2(-760, 430), new Vector2(340, 170), Shadow, UiSprites.Panel);
            place.RaycastTarget = false;
            hud.racePosition = place.GameObject;
            hud.racePositionText = Label(place.Transform, "Text", "", Vector2.Zero, new Vector2(320, 160), 84, Accent);

            var distance = UiFactory.Image(ui, "Distance", new Vector2(760, 450), new Vector2(340, 110), Shadow, UiSprites.Panel);
            distance.RaycastTarget = false;
            hud.distanceRemainingText = Label(distance.Transform, "Text", "", Vector2.Zero, new Vector2(320, 100), 64, Color.White);

            hud.waitingForPlayersMessage = Label(ui, "Waiting", MenuLayout.Text("RACE_WAITING_FOR_PLAYERS"), new Vector2(0, -300), new Vector2(1400, 90), 56, Color.White);
            hud.goMessageText = Label(ui, "Go", "", new Vector2(0, 290), new Vector2(1200, 320), 240, Accent);
            hud.topMessageText = Label(ui, "Top Message", "", new Vector2(0, 330), new Vector2(1400, 90), 60, Color.White);
            hud.userMessageText = Label(ui, "User Message", "", new Vector2(0, 220), new Vector2(1600, 110), 72, Color.White);
            hud.debugInfo = Label(ui, "Debug Info", "", new Vector2(0, -500), new Vector2(1880, 60), 26, Color.White);
            hud.debugInfo.Alignment = TextAnchor.MiddleLeft;

            var results = UiFactory.Image(root, "Finish Order", new Vector2(0, 40), new Vector2(1000, 520), new Color(0.1f, 0.12f, 0.22f, 0.9f), UiSprites.Panel);
            results.RaycastTarget = false;
            Label(results.Transform, "Title", MenuLayout.Text("RACE_FINISH_ORDER"), new Vector2(0, 200), new Vector2(900, 90), 64, Accent);
            hud.resultsText = Label(results.Transform, "Order", "", new Vector2(0, -50), new Vector2(860, 360), 52, Color.White);
            hud.resultsText.Alignment = TextAnchor.UpperLeft;
            hud.resultScreen = results.GameObject;

            // The co-operative modes show neither the place nor the distance left.
            var disabler = go.AddComponent<HUDElementDisabler>();
            disabler.coopDisabledElements.AddRange([place.GameObject, distance.GameObject]);
            hud.hudElementDisabler = disabler;
            return hud;
        }
    }

    private static Text Label(Transform parent, string name, string value, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var t = UiFactory.Text(parent, name, value, position, size, fontSize);
        t.Color = color;
        return t;
    }
}
