/*
 * Plays scripted runs in a real window and checks one screenshot per step. Each test builds a
 * RaceFixture, places a runner, gives a ScriptedRun its steps and lets ScriptedWindow.Host run the
 * engine until the script asks it to quit. Within a frame, Update performs and judges the current
 * step and sets a pending name; the Draw handler CaptureIfAsked then takes the picture, records a
 * Shot and moves to the next step. The assertions run after the window closes, on the collected
 * Shots and Failure.
 */
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Platform.Hosting;
using Racer.Platform.Input;
using Racer.Platform.Net;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Runner;

/// <summary>
/// A person's runner driven by injected keys through Forest in a real window: two lane changes, a power
/// pick-up, a jump, a slide, the left corner and the zipline after it, with a capture at each (written to $RACER_CAPTURE_DIR,
/// else a "scripted-run" folder in the temp folder). Each capture must show the runner in front of the camera,
/// in the middle of the picture, doing what the script asked.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScriptedRunWindowTests
{
    /// <summary>
    /// A variable that is set but empty counts as unset and falls back to the temp folder.
    /// </summary>
    private static string CaptureDirectory =>
        Environment.GetEnvironmentVariable("RACER_CAPTURE_DIR") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), "scripted-run");

    [WindowFact]
    public void A_scripted_run_changes_lanes_jumps_slides_takes_the_corner_and_the_zipline_with_the_camera_behind_the_runner()
    {
        var f = new RaceFixture(window: true);
        Network.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["Hero"] = 3, ["SkinID"] = 0 });
        var start = f.Tile(10);
        var runner = f.Person(RaceFixture.OnTile(start, 2f), PlayerControl.HeadingOf(start.Transform.Rotation));
        // Lies 24 m ahead of the runner's start and 2 m to the side, so the lane-right step has to
        // come first; the pick-up step presses nothing and relies on the runner passing through.
        var pickUp = Network.Client.InstantiateRoomObject(RunnerTemplates.POWER_BOOST_COLLECTABLE, RaceFixture.OnTile(start, 26f, 2f) + Vector3.UnitY * 0.2f, Quaternion.Identity,
            [(int)PowerBoostType.MEDIUM, -1f])!.GetComponent<PowerBoostCollectable>()!;
        var corner = f.Keeper.worldRoadSegments[13].GetComponent<SegmentInfo>()!;
        // Checks the script's assumption about the map, so that a changed track fails here with a
        // clear cause instead of as a timeout at the corner step.
        Assert.Equal(TileType.Left, corner.tileType);
        Directory.CreateDirectory(CaptureDirectory);
        var script = new GameObject("Scripted run").AddComponent<ScriptedRun>();
        script.Runner = runner;
        script.Folder = CaptureDirectory;
        // The order follows the track, so steps can't be swapped freely. Slide waits for Running,
        // that is until the jump has ended, before it presses its key, and its picture comes 0.3 s
        // after the slide begins. The jump counts only once the runner is more than 0.8 above the
        // start tile, so the picture shows it clearly off the ground.
        script.Steps =
        [
            new("start", r => r.getCharacterState() == PlayerCharacterState.Running, null),
            new("lane-right", r => r.currentLane == Lanes.Right && r.getCharacterState() == PlayerCharacterState.Running, Key.RightArrow),
            new("pick-up", r => !pickUp.isAvailable, null, Delay: 0.1),
            new("jump", r => r.getCharacterState() is PlayerCharacterState.Jumping && r.Transform.Position.Y > start.Transform.Position.Y + 0.8f, Key.UpArrow),
            new("slide", r => r.getCharacterState() == PlayerCharacterState.Sliding, Key.DownArrow, WaitFirst: r => r.getCharacterState() == PlayerCharacterState.Running, Delay: 0.3),
            new("lane-centre", r => r.currentLane == Lanes.Center && r.getCharacterState() == PlayerCharacterState.Running, Key.LeftArrow, WaitFirst: r => r.getCharacterState() == PlayerCharacterState.Running),
            new("corner", r => r.currentTileSegmentInfo == corner && r.getCharacterState() is PlayerCharacterState.Turning, null),
            new("after-corner", r => r.currentTileSegmentInfo != corner && r.tileIndex > 13 && r.getCharacterState() == PlayerCharacterState.Running, null),
            new("zipline", r => r.getCharacterState() == PlayerCharacterState.Ziplining && r.Transform.Parent != null, null, Delay: 0.6),
            new("after-zipline", r => r.tileIndex >= 16 && r.getCharacterState() == PlayerCharacterState.Running, null),
        ];
        // The display and the draw handler must be in place before Host starts the loop, and are
        // released once it returns.
        using (new PrivateDisplay())
        using (f.Engine.AddPhaseHandler(EnginePhase.Draw, 300, script.CaptureIfAsked))
        {
            var code = ScriptedWindow.Host(f.Engine);
            Assert.Equal(0, code);
        }

        // Checked before the names, so a timed-out step reports its own message with state, lane
        // and tile, and not just a shorter list.
        Assert.True(script.Failure == null, script.Failure);
        // Equal sequences prove that each step was captured exactly once and in order.
        Assert.Equal(script.Steps.Select(s => s.Name), script.Shots.Select(s => s.Name));
        foreach (var shot in script.Shots)
        {
            Assert.True(File.Exists(shot.Path), $"{shot.Name}: no capture at {shot.Path}");
            Assert.True(shot.Screen.Z > 0f, $"{shot.Name}: the runner is behind the camera");
            // For a picture of 1280 by 720 this allows x from 320 to 960 and, below, y from 72 to
            // 576.
            Assert.InRange(shot.Screen.X, 1280 * 0.25f, 1280 * 0.75f);
            Assert.InRange(shot.Screen.Y, 720 * 0.1f, 720 * 0.8f);
            Assert.InRange(shot.Distance, 3f, 12f);
        }
    }

    /// <summary>
    /// A death on Forest's tile 1 and its respawn, captured as the rebuild begins, halfway through the view's ride
    /// back and as the runner runs again: the view is always above the track with the runner ahead, and ends behind it.
    /// </summary>
    [WindowFact]
    public void A_respawn_in_a_window_rides_the_view_back_to_the_runner_and_frames_it_from_behind()
    {
        var f = new RaceFixture(window: true);
        Network.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["Hero"] = 3, ["SkinID"] = 0 });
        var tile = f.Tile(1);
        var runner = f.Person(RaceFixture.OnTile(tile, 3f), PlayerControl.HeadingOf(tile.Transform.Rotation));
        var folder = Path.Combine(CaptureDirectory, "respawn");
        Directory.CreateDirectory(folder);
        var script = new GameObject("Scripted respawn").AddComponent<ScriptedRun>();
        script.Runner = runner;
        script.Folder = folder;
        // False while the runner has no visuals or no teleport instance, so it can be polled
        // before the death. It also turns false once the run has resumed.
        bool Rebuilding(PlayerControl r) => r.playerVisuals?.DeathTeleportInstance is { IsRebuilding: true, HasResumed: false };
        // The first step waits until the runner is more than 5 m past the tile's origin along Z,
        // then kills it. Ride-back needs no action: it finds the rebuild still under way and takes
        // its picture half a second later.
        script.Steps =
        [
            new("rebuild-begins", Rebuilding, null, Delay: 0.1, Do: r => r.killPlayer(DeathType.Obstacle), WaitFirst: r => r.Transform.Position.Z > tile.Transform.Position.Z + 5f),
            new("ride-back", Rebuilding, null, Delay: 0.5),
            new("runs-again", r => r.getCharacterState() == PlayerCharacterState.Running, null, Delay: 0.1),
        ];
        using (new PrivateDisplay())
        using (f.Engine.AddPhaseHandler(EnginePhase.Draw, 300, script.CaptureIfAsked))
        {
            var code = ScriptedWindow.Host(f.Engine);
            Assert.Equal(0, code);
        }

        Assert.True(script.Failure == null, script.Failure);
        Assert.Equal(script.Steps.Select(s => s.Name), script.Shots.Select(s => s.Name));
        foreach (var shot in script.Shots)
        {
            Assert.True(File.Exists(shot.Path), $"{shot.Name}: no capture at {shot.Path}");
            Assert.True(shot.Screen.Z > 0f, $"{shot.Name}: the runner is behind the camera");
            // While the view is still riding back only the height is checked; the horizontal
            // position and the distance are held to limits for the last shot alone.
            Assert.InRange(shot.Screen.Y, 0f, 720f);
        }
        var last = script.Shots[^1];
        Assert.InRange(last.Screen.X, 1280 * 0.25f, 1280 * 0.75f);
        Assert.InRange(last.Distance, 3f, 12f);
    }

    /// <summary>
    /// WaitFirst holds back both Press and Do, which happen in the same update. Delay runs from the
    /// moment Done first holds, and a null Press and Do make a step that only watches.
    /// </summary>
    private sealed record Step(string Name, Func<PlayerControl, bool> Done, Key? Press, Func<PlayerControl, bool>? WaitFirst = null, double Delay = 0, Action<PlayerControl>? Do = null);

    private sealed record Shot(string Name, string Path, Vector3 Screen, float Distance, string State);

    /// <summary>Runs the steps in turn: waits for the step's precondition, presses its key, waits until it is done, then asks for a capture.</summary>
    private sealed class ScriptedRun : Behaviour
    {
        /// <summary>
        /// In game seconds, and shared by the whole step: the wait for WaitFirst, the action, Done
        /// and the delay all count towards it.
        /// </summary>
        private const double StepLimit = 12;

        public PlayerControl Runner = null!;
        public string Folder = "";
        public List<Step> Steps = [];
        public readonly List<Shot> Shots = [];
        public string? Failure;

        private int index;
        private bool started;
        private bool pressed;
        private double since;
        /// <summary>
        /// Negative means the step isn't done yet; otherwise the game time at which it was.
        /// </summary>
        private double doneAt = -1;
        /// <summary>
        /// Hands the step from Update to the draw phase: while it is set Update does nothing, so
        /// the step can't move on before its picture is taken.
        /// </summary>
        private string? pending;

        protected override void Start() => since = GameTime.Time;

        protected override void Update()
        {
            if (pending != null || index >= Steps.Count) return;
            if (!started)
            {
                // The countdown reaches 0 once the runner stands on the track.
                RaceSession.Current.RaiseStartRunning();
                // The timer restarts here so that the first step's limit counts from the start
                // signal, not from the scene's loading.
                started = true;
                since = GameTime.Time;
                return;
            }
            var step = Steps[index];
            if (GameTime.Time - since > StepLimit)
            {
                // An exception isn't thrown inside the engine loop; the message is stored, the
                // window is asked to close, and the test asserts on it afterwards.
                Failure = $"step '{step.Name}' did not happen within {StepLimit} s (state {Runner.getCharacterState()}, lane {Runner.currentLane}, tile {Runner.tileIndex})";
                Engine.Current.RequestQuit();
                return;
            }
            if (!pressed)
            {
                if (step.WaitFirst != null && !step.WaitFirst(Runner)) return;
                if (step.Press is { } key) InputSystem.Current.InjectKeyPress(key);
                step.Do?.Invoke(Runner);
                // Returning after the action leaves Done to the next update, so the injected key
                // has a chance to take effect before the step is judged.
                pressed = true;
                return;
            }
            if (doneAt < 0)
            {
                // Done is latched: once true it isn't asked again during the delay. A step done at
                // 10.0 s with a delay of 0.3 s is captured from the first update at or after 10.3
                // s, whatever the runner does meanwhile.
                if (!step.Done(Runner)) return;
                doneAt = GameTime.Time;
            }
            if (GameTime.Time - doneAt < step.Delay) return;
            pending = step.Name;
        }

        /// <summary>In the draw phase, after the scene and the interface: the capture a step asked for.</summary>
        public void CaptureIfAsked()
        {
            if (pending == null) return;
            // Numbered from one with two digits, so files sort in script order: the first step
            // gives 01-start.png.
            var path = System.IO.Path.Combine(Folder, $"{index + 1:00}-{pending}.png");
            var camera = Camera.Main!;
            // A point one unit above the runner's position, so the framing checks aim at the body
            // and not at the ground under it.
            var chest = Runner.Transform.Position + Vector3.UnitY;
            Screenshot.Capture(path);
            // Measured in the same draw as the screenshot, so the numbers the test checks describe
            // the saved picture.
            Shots.Add(new Shot(pending, path, camera.WorldToScreenPoint(chest), Vector3.Distance(camera.Transform.Position, chest), Runner.getCharacterState().ToString()));
            pending = null;
            // Moves on only now that the picture exists, and clears the step's state so the next
            // one starts with a fresh time limit.
            index++;
            pressed = false;
            doneAt = -1;
            since = GameTime.Time;
            if (index >= Steps.Count) Engine.Current.RequestQuit();
        }
    }
}
