/*
 * Plays a co-op race on Cemetery inside a hosted window and checks the screenshots taken from it.
 * Run prepares the room, registers the scene and attaches a WaveScript, then hands control to the
 * window host until the script asks to quit. Inside that call the script's Update decides when a
 * step is due and sets a pending name, and a draw-phase handler takes the capture, stores a Shot
 * and moves to the next step. Back in Run, the assertions read Failure and Shots. The second test
 * works without a script: its own draw handler places the creatures, counts frames, captures and
 * quits.
 */
using Racer.Game.Core;
using Racer.Game.Creatures;
using Racer.Game.Multiplayer;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Scenes;
using Racer.Game.Tests.Runner;
using Racer.Game.Track;
using Racer.Platform.Hosting;
using Racer.Platform.Net;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Storage;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Creatures;

/// <summary>
/// A co-operative race on Cemetery in a real window, with the race HUD: the person and a bot partner run into the
/// first wave from the map's trigger. Captures (in $RACER_CAPTURE_DIR, else a "coop-race" folder in the temp folder)
/// show the wave ahead, a zombie close in front of the runner, and the view after the person went down.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CoopWindowTests
{
    /// <summary>
    /// An empty variable counts as unset, so the length pattern sends it to the temp folder as
    /// well.
    /// </summary>
    private static string CaptureDirectory =>
        Environment.GetEnvironmentVariable("RACER_CAPTURE_DIR") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), "coop-race");

    [WindowFact]
    public void A_co_op_wave_in_a_1280x720_window_brings_its_zombies_close_ahead_of_the_runner() => Run(1280, 720);

    [WindowFact]
    public void A_co_op_wave_in_a_1024x768_window_brings_its_zombies_close_ahead_of_the_runner() => Run(1024, 768);

    /// <summary>
    /// Both window tests share this body; only the size differs, and the size also bounds the
    /// projected zombie position at the end.
    /// </summary>
    private static void Run(int width, int height)
    {
        // The scene is built in the window's first frame, once the window is up (drawing resources need it).
        var f = new RaceFixture("Cemetery", PlayMode.PlayCoopWithOneBot, joinOffline: false, window: true);
        // The fixture is told not to join a room, so the test makes one itself, with the hero, map
        // and seed already set when the scene is built.
        var client = Network.Client;
        client.OfflineMode = true;
        client.NickName = "Tester";
        client.LocalPlayer.SetCustomProperties(new PropertyTable { ["Hero"] = 3, ["SkinID"] = 0 });
        Assert.True(client.CreateRoom(null, new RoomOptions { MaxPlayers = 2, CustomRoomProperties = new PropertyTable { ["Map"] = "Cemetery", ["Seed"] = 4242 } }));
        f.Engine.Scenes.Register(RaceScenes.FirstMapScene, "Cemetery", _ =>
        {
            RaceScenes.Build("Cemetery");
            RaceSessionBuilder.Build();
        });
        f.Engine.Scenes.Boot(RaceScenes.FirstMapScene);
        // Each size has its own folder, so the two tests do not overwrite each other's equally
        // named captures.
        var folder = Path.Combine(CaptureDirectory, $"{width}x{height}");
        Directory.CreateDirectory(folder);
        var driver = new GameObject("Scripted wave");
        // The driver is made before the window's first frame builds the scene, so it has to
        // outlive that load; otherwise no script would be left to run the steps.
        EngineObject.DontDestroyOnLoad(driver);
        var script = driver.AddComponent<WaveScript>();
        script.Fixture = f;
        script.Folder = folder;
        // The steps run strictly in this order. The first is met once a zombie is nearer than 30
        // and is captured 0.3 s later; the second is captured as soon as one is nearer than 9. The
        // last kills the person unless a zombie already did, then waits 2.6 s before its capture.
        script.Steps =
        [
            new("wave-ahead", p => Nearest(p) is { } d && d < 30f, 0.3),
            new("zombie-close", p => Nearest(p) is { } d && d < 9f, 0),
            new("down", p => p.getCharacterState() == PlayerCharacterState.Dying, 2.6, Do: p => { if (p.getCharacterState() != PlayerCharacterState.Dying) p.killPlayer(DeathType.Zombie); }),
        ];
        using (new PrivateDisplay(width, height))
        using (f.Engine.AddPhaseHandler(EnginePhase.Draw, 300, script.CaptureIfAsked))
        {
            // This call returns only after the engine is asked to quit, which the script does
            // after its last capture or on a step that ran out of time.
            var code = ScriptedWindow.Host(f.Engine, width, height);
            Assert.Equal(0, code);
        }
        // Checked before the list of shots, so a step that timed out is reported with its wave,
        // tile and state rather than as a missing name.
        Assert.True(script.Failure == null, script.Failure);
        Assert.Equal(["wave-ahead", "zombie-close", "down"], script.Shots.Select(s => s.Name));
        foreach (var shot in script.Shots)
        {
            Assert.True(File.Exists(shot.Path), $"{shot.Name}: no capture");
            if (shot.Name == "down") continue;
            // Depth is tested along with X and Y because a point behind the camera can still
            // project to coordinates inside the window.
            Assert.True(shot.Screen.Z > 0f, $"{shot.Name}: the zombie is behind the camera");
            Assert.InRange(shot.Screen.X, 0f, width);
            Assert.InRange(shot.Screen.Y, 0f, height);
        }
    }

    /// <summary>Every creature in a row on Cemetery's start before the scene's camera (the dragon flying behind them), captured as "creatures.png".</summary>
    [WindowFact]
    public void Every_creature_stands_readable_in_a_window()
    {
        var f = new RaceFixture("Cemetery", PlayMode.PlayCoopWithOneBot, joinOffline: false, window: true);
        var client = Network.Client;
        client.OfflineMode = true;
        Assert.True(client.CreateRoom(null, new RoomOptions { MaxPlayers = 2, CustomRoomProperties = new PropertyTable { ["Map"] = "Cemetery", ["Seed"] = 4242 } }));
        // Only the map is built here, without the race session that Run adds, since no runner
        // takes part.
        f.Engine.Scenes.Register(RaceScenes.FirstMapScene, "Cemetery", _ => RaceScenes.Build("Cemetery"));
        f.Engine.Scenes.Boot(RaceScenes.FirstMapScene);
        Directory.CreateDirectory(CaptureDirectory);
        var path = Path.Combine(CaptureDirectory, "creatures.png");
        var frame = 0;
        var placed = false;
        using (new PrivateDisplay())
        using (f.Engine.AddPhaseHandler(EnginePhase.Draw, 300, () =>
        {
            // The handler already runs while the scene may be unbuilt, so placing waits for both
            // the wave generator and a camera, and the flag makes it happen once.
            if (!placed && CoopWaveGenerator.Instance != null && Camera.Main != null)
            {
                placed = true;
                RaceFixture.ClearObstacles();
                var back = EulerMath.FromEuler(0f, 180f, 0f);
                var row = new (string Template, float X)[]
                {
                    (PlacedCreatureTemplates.SKELETON, -5f), (PlacedCreatureTemplates.GOBLIN, -3f), (CreatureTemplates.ZOMBIE_BOY, -1f),
                    (CreatureTemplates.ZOMBIE_GIRL, 1f), (PlacedCreatureTemplates.WRAITH, 3f), (PlacedCreatureTemplates.DEMON, 5.5f),
                };
                foreach (var (template, x) in row) Templates.Instantiate(template, new Vector3(x, 0f, 6f), back);
                Templates.Instantiate(PlacedCreatureTemplates.DRONE, new Vector3(0f, 2.2f, 10f), back);
                var dragon = Templates.Instantiate(PlacedCreatureTemplates.DRAGON, new Vector3(0f, 1.5f, 16f), Quaternion.Identity)!;
                dragon.GetComponent<Dragon>()!.speed = 8f;
            }
            // The counter moves only after placing, because && stops at a false left side. The
            // placing frame counts as 1, so the capture falls 149 frames later, and the equality
            // lets it happen once.
            if (placed && ++frame == 150)
            {
                Screenshot.Capture(path);
                Engine.Current.RequestQuit();
            }
        }))
        {
            var code = ScriptedWindow.Host(f.Engine);
            Assert.Equal(0, code);
        }
        Assert.True(File.Exists(path));
    }

    /// <summary>The distance to the nearest standing zombie ahead of the runner, or null.</summary>
    private static float? Nearest(PlayerControl runner) => NearestZombie(runner) is { } z ? Vector3.Distance(z.Transform.Position, runner.Transform.Position) : null;

    /// <summary>
    /// Picks by straight-line distance among zombies at least 1 ahead along the runner's heading.
    /// One that is 10 to the side but only 0.5 ahead is skipped, as is a dying one; null means none
    /// is left.
    /// </summary>
    private static ZombieController? NearestZombie(PlayerControl runner)
    {
        ZombieController? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var z in EngineObject.FindObjectsOfType<ZombieController>())
        {
            var to = z.Transform.Position - runner.Transform.Position;
            if (Vector3.Dot(to, runner.Transform.Forward) < 1f || z.getCreatureState() == CreatureState.Dying) continue;
            var d = to.Length();
            if (d < bestDistance)
            {
                bestDistance = d;
                best = z;
            }
        }
        return best;
    }

    /// <summary>
    /// Do runs once, before Done is first asked. Done is then asked on each update until it holds,
    /// and Delay counts game seconds from that moment.
    /// </summary>
    private sealed record Step(string Name, Func<PlayerControl, bool> Done, double Delay, Action<PlayerControl>? Do = null);

    private sealed record Shot(string Name, string Path, Vector3 Screen);

    /// <summary>
    /// Splits each step over two phases: Update sets pending and then stands still, and
    /// CaptureIfAsked clears it at draw time. The fields index, acted, doneAt and since describe
    /// the current step and must be reset together.
    /// </summary>
    private sealed class WaveScript : Behaviour
    {
        /// <summary>
        /// Game seconds allowed for a whole step, its delay included: a condition met at 28 s with
        /// a delay of 2.6 s still fails.
        /// </summary>
        private const double StepLimit = 30;

        public RaceFixture Fixture = null!;
        public PlayerControl? Person;
        public string Folder = "";
        public List<Step> Steps = [];
        public readonly List<Shot> Shots = [];
        public string? Failure;

        private int index;
        private bool started;
        private double since;
        /// <summary>
        /// Game time at which the condition first held; a negative value means it has not held yet.
        /// </summary>
        private double doneAt = -1;
        private bool acted;
        private string? pending;
        private Vector3 target;

        protected override void Update()
        {
            if (pending != null || index >= Steps.Count) return;
            if (Person == null)
            {
                // The runners are placed on the tile with index 1, so the track must have been
                // laid out first.
                if (GenerateLevel.Instance is not { } keeper || keeper.worldRoadSegments.Count < 3 || CoopWaveGenerator.Instance == null) return;
                Person = WindowRunners.PersonAndBot(Fixture, Fixture.Tile(1), 3f);
                return;
            }
            if (!started)
            {
                // The race's own countdown starts the runners.
                if (Person.getCharacterState() != PlayerCharacterState.Running) return;
                started = true;
                // The first step's limit counts from here, so the countdown does not use it up.
                since = GameTime.Time;
                return;
            }
            var step = Steps[index];
            if (GameTime.Time - since > StepLimit)
            {
                Failure = $"step '{step.Name}' did not happen within {StepLimit} s (waves {CoopWaveGenerator.numberOfWavesTriggered}, tile {Person.tileIndex}, state {Person.getCharacterState()})";
                Engine.Current.RequestQuit();
                return;
            }
            if (!acted)
            {
                step.Do?.Invoke(Person);
                acted = true;
            }
            if (doneAt < 0)
            {
                // Once met, the condition is not asked again, so a zombie that moves off during
                // the delay does not undo the step.
                if (!step.Done(Person)) return;
                doneAt = GameTime.Time;
            }
            if (GameTime.Time - doneAt < step.Delay) return;
            // The addition binds tighter than ??, and a null position stays null through it. With
            // a zombie ahead the target is one unit above its position; without one it is the
            // person's own position, not raised.
            target = NearestZombie(Person)?.Transform.Position + Vector3.UnitY ?? Person.Transform.Position;
            pending = step.Name;
        }

        public void CaptureIfAsked()
        {
            if (pending == null) return;
            // Numbered from one in step order, for example "01-wave-ahead.png".
            var path = System.IO.Path.Combine(Folder, $"{index + 1:00}-{pending}.png");
            Screenshot.Capture(path);
            // The target is projected with the camera as it stands at the capture, so the stored
            // point belongs to the picture.
            Shots.Add(new Shot(pending, path, Camera.Main!.WorldToScreenPoint(target)));
            pending = null;
            index++;
            acted = false;
            doneAt = -1;
            since = GameTime.Time;
            if (index >= Steps.Count) Engine.Current.RequestQuit();
        }
    }
}
