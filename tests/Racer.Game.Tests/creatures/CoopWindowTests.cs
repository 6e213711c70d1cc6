using Racer.Game.Core;
using Racer.Game.Creatures;
using Racer.Game.Multiplayer;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Tests.Runner;
using Racer.Platform.Hosting;
using Racer.Platform.Net;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Creatures;

/// <summary>
/// A co-operative race on Cemetery in a real window, with the race HUD: the person and a bot partner run into the
/// first wave from the map's trigger. Captures (in $RACER_CAPTURE_DIR, else a "coop-race" folder in the temp folder)
/// show the wave ahead, a zombie close in front of the runner, and the view after the person went down.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class CoopWindowTests
{
    private static string CaptureDirectory =>
        Environment.GetEnvironmentVariable("RACER_CAPTURE_DIR") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), "coop-race");

    [WindowFact]
    public void A_co_op_wave_in_a_1280x720_window_shows_its_zombies_ahead_of_the_runner() => Run(1280, 720);

    [WindowFact]
    public void A_co_op_wave_in_a_1024x768_window_shows_its_zombies_ahead_of_the_runner() => Run(1024, 768);

    private static void Run(int width, int height)
    {
        var f = new RaceFixture("Cemetery", PlayMode.PlayCoopWithOneBot, window: true, hud: true);
        Network.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["Hero"] = 3, ["SkinID"] = 0 });
        var tile = f.Tile(1);
        var person = f.Person(RaceFixture.OnTile(tile, 3f), PlayerControl.HeadingOf(tile.Transform.Rotation));
        var bot = f.Bot(RaceFixture.OnTile(tile, 3f, 2f), PlayerControl.HeadingOf(tile.Transform.Rotation));
        var folder = Path.Combine(CaptureDirectory, $"{width}x{height}");
        Directory.CreateDirectory(folder);
        var script = new GameObject("Scripted wave").AddComponent<WaveScript>();
        script.Person = person;
        script.Folder = folder;
        script.Steps =
        [
            new("wave-ahead", () => Nearest(person) is { } d && d < 30f, 0.3),
            new("zombie-close", () => Nearest(person) is { } d && d < 9f, 0),
            new("down", () => person.getCharacterState() == PlayerCharacterState.Dying, 2.6, Do: () => { if (person.getCharacterState() != PlayerCharacterState.Dying) person.killPlayer(DeathType.Zombie); }),
        ];
        using (new PrivateDisplay(width, height))
        using (f.Engine.AddPhaseHandler(EnginePhase.Draw, 300, script.CaptureIfAsked))
        {
            var code = new WindowHost(new HostOptions { MaxFrames = ScriptedWindow.FrameGuard, Width = width, Height = height }).Run(f.Engine);
            Assert.Equal(0, code);
        }
        Assert.True(script.Failure == null, script.Failure);
        Assert.Equal(["wave-ahead", "zombie-close", "down"], script.Shots.Select(s => s.Name));
        foreach (var shot in script.Shots)
        {
            Assert.True(File.Exists(shot.Path), $"{shot.Name}: no capture");
            if (shot.Name == "down") continue;
            Assert.True(shot.Screen.Z > 0f, $"{shot.Name}: the zombie is behind the camera");
            Assert.InRange(shot.Screen.X, 0f, width);
            Assert.InRange(shot.Screen.Y, 0f, height);
        }
        Assert.True(CoopWaveGenerator.numberOfWavesTriggered >= 1);
        _ = bot;
    }

    /// <summary>The distance to the nearest standing zombie ahead of the runner, or null.</summary>
    private static float? Nearest(PlayerControl runner) => NearestZombie(runner) is { } z ? Vector3.Distance(z.Transform.Position, runner.Transform.Position) : null;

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

    private sealed record Step(string Name, Func<bool> Done, double Delay, Action? Do = null);

    private sealed record Shot(string Name, string Path, Vector3 Screen);

    private sealed class WaveScript : Behaviour
    {
        private const double StepLimit = 30;

        public PlayerControl Person = null!;
        public string Folder = "";
        public List<Step> Steps = [];
        public readonly List<Shot> Shots = [];
        public string? Failure;

        private int index;
        private bool started;
        private double since;
        private double doneAt = -1;
        private bool acted;
        private string? pending;
        private Vector3 target;

        protected override void Update()
        {
            if (pending != null || index >= Steps.Count) return;
            if (!started)
            {
                RaceSession.Current.StartRace("the window test starts it");
                RaceSession.Current.RaiseStartRunning();
                started = true;
                since = GameTime.Time;
                return;
            }
            var step = Steps[index];
            if (GameTime.Time - since > StepLimit)
            {
                Failure = $"step '{step.Name}' did not happen within {StepLimit} s (waves {CoopWaveGenerator.numberOfWavesTriggered}, tile {Person.tileIndex})";
                Engine.Current.RequestQuit();
                return;
            }
            if (!acted)
            {
                step.Do?.Invoke();
                acted = true;
            }
            if (doneAt < 0)
            {
                if (!step.Done()) return;
                doneAt = GameTime.Time;
            }
            if (GameTime.Time - doneAt < step.Delay) return;
            target = NearestZombie(Person)?.Transform.Position + Vector3.UnitY ?? Person.Transform.Position;
            pending = step.Name;
        }

        public void CaptureIfAsked()
        {
            if (pending == null) return;
            var path = System.IO.Path.Combine(Folder, $"{index + 1:00}-{pending}.png");
            Screenshot.Capture(path);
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
