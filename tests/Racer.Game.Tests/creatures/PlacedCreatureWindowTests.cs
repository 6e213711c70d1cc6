/*
 * Runs races in a real window and saves a picture when a chosen creature, missile or flash comes
 * into view. A test names a map, a way to recognise the right tile and a list of shots; Both plays
 * that at two window sizes, and Run builds the race, hosts the window and checks the results.
 * Inside the window RunScript takes the shots in order: Update finds the subject and asks for a
 * capture, and the draw phase handler takes it and moves on. The script ends the window by
 * requesting quit, after the last shot or on a failure, and Run reads its fields only then.
 */
using Racer.Game.Core;
using Racer.Game.Creatures;
using Racer.Game.Runner;
using Racer.Game.Scenes;
using Racer.Game.Tests.Runner;
using Racer.Game.Track;
using Racer.Platform.Hosting;
using Racer.Platform.Net;
using Racer.Platform.Objects;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Creatures;

/// <summary>
/// The creatures the race maps place, met in a real window with the race HUD and the chase camera: the person starts
/// on the tile of a creature and runs at it. Captures (in $RACER_CAPTURE_DIR, else a "placed-creatures" folder in
/// the temp folder, by map and window size) show each creature ahead of the runner and its missile or flash.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PlacedCreatureWindowTests
{
    /// <summary>
    /// An unset and an empty variable both fall back to the temp folder. A picture ends up at, for
    /// example, Castle/1280x720/01-skeleton-ahead.png below this directory.
    /// </summary>
    private static string CaptureDirectory =>
        Environment.GetEnvironmentVariable("RACER_CAPTURE_DIR") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), "placed-creatures");

    /// <summary>One capture: taken once <see cref="Target"/> finds its subject (a point to see on screen), after <see cref="Delay"/>.</summary>
    private sealed record Shot(string Name, Func<PlayerControl, Vector3?> Target, double Delay = 0, Func<PlayerControl, bool>? Hold = null);

    [WindowFact]
    public void Forests_goblins_and_their_bolts_show_ahead_of_the_runner() => Both("Forest", typeof(GoblinController),
        new Shot("goblin-ahead", p => Ahead<GoblinController>(p, 16f)), new Shot("bolt", Missile, 0.2));

    /// <summary>
    /// Two separate races, since the skeleton and the demon are looked for on their own tiles. Both
    /// write to the same folders and number from 01, so the shot names must differ to keep one from
    /// overwriting the other.
    /// </summary>
    [WindowFact]
    public void Castles_skeletons_their_arrows_and_the_dragon_show_ahead_of_the_runner()
    {
        Both("Castle", typeof(SkeletonController), new Shot("skeleton-ahead", p => Ahead<SkeletonController>(p, 16f)), new Shot("arrow", Missile, 0.2));
        Both("Castle", typeof(DemonController), new Shot("demon-ahead", p => Ahead<DemonController>(p, 16f)));
    }

    [WindowFact]
    public void Glaciers_wraiths_and_the_dragon_show_ahead_of_the_runner()
    {
        Both("Glacier", typeof(WraithController), new Shot("wraith-ahead", p => Ahead<WraithController>(p, 16f)));
        // The runner waits short of the dragon's line for the dragon to come out of its portal.
        Both("Glacier", Holds<Dragon>, new Shot("dragon", Flying, Hold: p => Ahead<Dragon>(p, 30f) != null));
    }

    [WindowFact]
    public void Neopolis_drones_their_shots_and_the_lightning_show_ahead_of_the_runner()
    {
        // Drones are accepted from further off than the walking creatures, up to 24 m instead of
        // 16.
        Both("Neopolis", typeof(DroneHandler), new Shot("drone-ahead", p => Ahead<DroneHandler>(p, 24f)), new Shot("drone-shot", DroneShot));
        Both("Neopolis", t => t.Transform.Find("Weather Lightning/Lightning Start") != null, new Shot("lightning", p => EngineObject.FindObjectsOfType<Lightning>().Any(l => l.isFlashing) ? p.Transform.Position + p.Transform.Forward * 10f : null));
    }

    [WindowFact]
    public void Cemeterys_wraith_stands_ahead_of_the_runner_in_co_op() => Both("Cemetery", typeof(WraithController),
        new Shot("wraith-ahead", p => Ahead<WraithController>(p, 16f)));

    /// <summary>Whether a tile holds a <typeparamref name="T"/>.</summary>
    private static bool Holds<T>(GameObject tile) where T : class => tile.GetComponentInChildren<T>(includeInactive: true) != null;

    /// <summary>
    /// Compares the exact type, so a tile holding only a subclass of the subject does not match.
    /// Inactive components count, as a creature may not be switched on yet.
    /// </summary>
    private static void Both(string map, Type subject, params Shot[] shots) =>
        Both(map, t => t.GetComponentsInChildren<Component>(includeInactive: true).Any(c => c.GetType() == subject), shots);

    /// <summary>
    /// Plays the whole race once in a 16:9 and once in a 4:3 window, as a subject visible in the
    /// wide one could fall outside the narrower one.
    /// </summary>
    private static void Both(string map, Func<GameObject, bool> holds, params Shot[] shots)
    {
        Run(map, holds, 1280, 720, shots);
        Run(map, holds, 1024, 768, shots);
    }

    /// <summary>
    /// Finds a subject more than 4 m and less than the given distance ahead, and returns a point 1
    /// m above its origin. With a limit of 16, one at 10 m is taken, while one at 3 m or already
    /// passed is not. Null means look again next frame.
    /// </summary>
    private static Vector3? Ahead<T>(PlayerControl runner, float within) where T : Component
    {
        foreach (var c in EngineObject.FindObjectsOfType<T>())
        {
            var to = c.Transform.Position - runner.Transform.Position;
            var along = Vector3.Dot(to, runner.Transform.Forward);
            if (along > 4f && along < within) return c.Transform.Position + Vector3.UnitY;
        }
        return null;
    }

    /// <summary>
    /// A missile still in the hand has a kinematic body and is skipped; one closer than 3 m is too
    /// near to be shown well before it hits or passes.
    /// </summary>
    private static Vector3? Missile(PlayerControl runner) =>
        EngineObject.FindObjectsOfType<CreatureMissile>().FirstOrDefault(m => m.GetComponent<Rigidbody>() is { IsKinematic: false }
            && Vector3.Dot(m.Transform.Position - runner.Transform.Position, runner.Transform.Forward) > 3f)?.Transform.Position;

    private static Vector3? DroneShot(PlayerControl runner) =>
        EngineObject.FindObjectsOfType<DroneProjectile>().FirstOrDefault(m => Vector3.Dot(m.Transform.Position - runner.Transform.Position, runner.Transform.Forward) > 3f)?.Transform.Position;

    /// <summary>The dragon's head flying across the runner's lane, ahead of it.</summary>
    private static Vector3? Flying(PlayerControl runner)
    {
        foreach (var d in EngineObject.FindObjectsOfType<Dragon>())
        {
            // Measured to the head and not to the object's origin, because the head is the point
            // that must be on screen.
            var to = d.dragonHeadPosition - runner.Transform.Position;
            if (d.Phase is "growing" or "flying" && Vector3.Dot(to, runner.Transform.Forward) is > 6f and < 40f && MathF.Abs(Vector3.Dot(to, runner.Transform.Right)) < 3f) return d.dragonHeadPosition;
        }
        return null;
    }

    private static void Run(string map, Func<GameObject, bool> holds, int width, int height, Shot[] shots)
    {
        // Cemetery is the map played in co-op; the others are raced against the bot.
        var mode = map == "Cemetery" ? PlayMode.PlayCoopWithOneBot : PlayMode.PlayAgainstOneBot;
        // The fixture does not join a room itself, because the room made below has to carry the
        // map and the seed.
        var f = new RaceFixture(map, mode, joinOffline: false, window: true);
        // The cosmetic draws (when the lightning flashes, which creature turns when) come out the same every run.
        Racer.Platform.Mathematics.LocalRandom.Seed(4242);
        var client = Network.Client;
        // Set before CreateRoom, so the room is made locally without a server.
        client.OfflineMode = true;
        client.NickName = "Tester";
        Assert.True(client.CreateRoom(null, new RoomOptions { MaxPlayers = 2, CustomRoomProperties = new PropertyTable { ["Map"] = map, ["Seed"] = 4242 } }));
        // Whatever the map, it is registered under the first map scene, and the builder uses the
        // map passed in. Registration has to precede Boot.
        f.Engine.Scenes.Register(RaceScenes.FirstMapScene, map, _ =>
        {
            RaceScenes.Build(map);
            RaceSessionBuilder.Build();
        });
        f.Engine.Scenes.Boot(RaceScenes.FirstMapScene);
        var folder = Path.Combine(CaptureDirectory, map, $"{width}x{height}");
        Directory.CreateDirectory(folder);
        var driver = new GameObject("Scripted run");
        // Keeps the script alive through scene loads, which would otherwise destroy it along with
        // the scene's objects.
        EngineObject.DontDestroyOnLoad(driver);
        var script = driver.AddComponent<RunScript>();
        // Filled in before the window starts stepping frames. Until Shots is set the list is empty
        // and Update returns at once, so the null fields are not touched.
        script.Fixture = f;
        script.Holds = holds;
        script.Folder = folder;
        script.Shots = [.. shots];
        // The display and the draw handler last exactly as long as the hosted window.
        using (new PrivateDisplay(width, height))
        using (f.Engine.AddPhaseHandler(EnginePhase.Draw, 300, script.CaptureIfAsked))
        {
            var code = ScriptedWindow.Host(f.Engine, width, height);
            Assert.Equal(0, code);
        }
        // Checked first, because its message explains why shots are missing from the list compared
        // next.
        Assert.True(script.Failure == null, $"{map} {width}x{height}: {script.Failure}");
        Assert.Equal(shots.Select(s => s.Name), script.Taken.Select(t => t.Name));
        foreach (var (name, path, screen) in script.Taken)
        {
            Assert.True(File.Exists(path), $"{name}: no capture");
            // Depth is checked before the screen position, since a point behind the camera can
            // still project to coordinates inside the window.
            Assert.True(screen.Z > 0f, $"{map} {name}: the subject is behind the camera");
            Assert.InRange(screen.X, 0f, width);
            Assert.InRange(screen.Y, 0f, height);
        }
    }

    /// <summary>
    /// Advances by at most one stage per frame: wait for the track and place the runners, wait for
    /// the start, then find, delay and capture one shot after another.
    /// </summary>
    private sealed class RunScript : Behaviour
    {
        /// <summary>
        /// Seconds of game time allowed for one shot, counted from the start of the run or from the
        /// previous capture.
        /// </summary>
        private const double ShotLimit = 20;

        public RaceFixture Fixture = null!;
        public Func<GameObject, bool> Holds = null!;
        public string Folder = "";
        public List<Shot> Shots = [];
        public readonly List<(string Name, string Path, Vector3 Screen)> Taken = [];
        public string? Failure;

        private PlayerControl? person;
        private bool started;
        private int index;
        private double since;
        /// <summary>
        /// Game time at which the current subject was first seen; negative while it is still being
        /// looked for.
        /// </summary>
        private double foundAt = -1;
        private Vector3 target;
        /// <summary>
        /// Passes a request from Update to the draw phase. While it is set Update does nothing, so
        /// the index and target stay as they were for the capture.
        /// </summary>
        private string? pending;
        private bool held;

        protected override void Update()
        {
            if (pending != null || index >= Shots.Count) return;
            if (person == null)
            {
                // The track and the camera appear only some frames after the window opens, so this
                // retries until they are there.
                if (GenerateLevel.Instance is not { } keeper || keeper.worldRoadSegments.Count < 3 || Camera.Main == null) return;
                var holder = keeper.worldRoadSegments.FindIndex(t => Holds(t));
                if (holder < 0)
                {
                    Failure = "no tile holds the subject";
                    Engine.Current.RequestQuit();
                    return;
                }
                person = WindowRunners.PersonAndBot(Fixture, Fixture.Tile(holder), 1f);
                return;
            }
            if (!started)
            {
                // The time limit starts only when the runner does, so the wait before the start
                // does not use it up.
                if (person.getCharacterState() != PlayerCharacterState.Running) return;
                started = true;
                since = GameTime.Time;
                return;
            }
            var shot = Shots[index];
            if (GameTime.Time - since > ShotLimit)
            {
                Failure = $"'{shot.Name}' did not show within {ShotLimit} s (tile {person.tileIndex}, state {person.getCharacterState()})";
                Engine.Current.RequestQuit();
                return;
            }
            // Pauses the runner once, when the hold condition is first met; it stays paused until
            // the capture is taken.
            if (!held && shot.Hold?.Invoke(person) == true)
            {
                held = true;
                person.pausePlayer(true, false);
            }
            if (foundAt < 0)
            {
                if (shot.Target(person) is not { } at) return;
                foundAt = GameTime.Time;
                target = at;
            }
            if (GameTime.Time - foundAt < shot.Delay) return;
            // A missile moves on during the delay, so its position is read again. If it has gone
            // by now, the last known point is kept.
            if (shot.Delay > 0 && shot.Target(person) is { } now) target = now;
            pending = shot.Name;
        }

        /// <summary>
        /// Runs in the draw phase, and projects the target with the camera as it stands at the
        /// moment of the capture.
        /// </summary>
        public void CaptureIfAsked()
        {
            if (pending == null) return;
            var path = Path.Combine(Folder, $"{index + 1:00}-{pending}.png");
            Screenshot.Capture(path);
            Taken.Add((pending, path, Camera.Main!.WorldToScreenPoint(target)));
            pending = null;
            index++;
            // Clears the sighting and restarts the clock, so the next shot gets its own search and
            // its full 20 seconds.
            foundAt = -1;
            since = GameTime.Time;
            if (held) person?.pausePlayer(false, false);
            held = false;
            if (index >= Shots.Count) Engine.Current.RequestQuit();
        }
    }
}
