/*
 * Sends a runner over the End tile and checks that crossing the line in mid-air counts and reaches
 * the race driver, and that the main camera then settles on the End Camera's shot. Each test
 * builds the fixture and starts a TestRaceDriver before it places the runner 2 m into the End
 * tile, facing along it; one frame passes before Go starts the run. After that the tests wait
 * mainly on conditions, each with a time limit and a label.
 */
using Racer.Game.Runner;
using Racer.Game.Track;

namespace Racer.Game.Tests.Runner;

/// <summary>The finish line counts a runner that crosses it at any height.</summary>
public sealed class FinishLineTests
{
    [Fact]
    public void A_runner_at_the_top_of_a_double_jump_over_the_line_finishes()
    {
        var f = new RaceFixture();
        var driver = TestRaceDriver.Start();
        var end = f.FirstTile(TileType.End);
        var runner = f.Person(RaceFixture.OnTile(end, 2f), PlayerControl.HeadingOf(end.Transform.Rotation));
        f.Frames(1);
        f.Go();
        var line = TrackServices.Current.FinishLineColliderBounds!.Value.Center;
        var forward = end.Transform.Forward;
        var highest = 0f;
        // Jump and jump again so that the second jump tops out about as the runner reaches the line.
        f.Until(() => Vector3.Dot(line - runner.Transform.Position, forward) < 14f, 10, "the run-up");
        // With the speeds that MovementTests checks (10 up, then 11, against gravity 16), 0.35 s
        // of the first jump gives about 2.5 m and the second adds up to 3.8 m.
        runner.RequestJump();
        f.Seconds(0.35);
        runner.RequestJump();
        Assert.Equal(PlayerCharacterState.DoubleJumping, runner.getCharacterState());
        f.Until(() =>
        {
            highest = MathF.Max(highest, runner.Transform.Position.Y - end.Transform.Position.Y);
            return runner.playerRace!.playerCrossedFinishLine;
        }, 5, "the finish");
        Assert.True(highest > 3f, $"the runner rose only {highest} m");
        f.Frames(2);
        // The list must hold this one race and nothing else, so a finish reported again within the
        // two extra frames would fail.
        Assert.Equal([runner.playerRace!], driver.Finished);
    }

    [Fact]
    public void After_the_finish_the_end_shot_looks_back_at_the_stopped_runner_from_past_the_line()
    {
        var f = new RaceFixture();
        TestRaceDriver.Start();
        var end = f.FirstTile(TileType.End);
        var runner = f.Person(RaceFixture.OnTile(end, 2f), PlayerControl.HeadingOf(end.Transform.Rotation));
        f.Frames(1);
        f.Go();
        f.Until(() => runner.playerRace!.playerCrossedFinishLine, 10, "the finish");
        f.Until(() => !runner.playerMovementEnabled, 5, "the stop");
        f.Seconds(3);
        var shot = end.Transform.Find("End Camera")!.GameObject.GetComponent<Racer.Platform.Rendering.VirtualCamera>()!;
        Assert.True(shot.Enabled);
        var camera = Racer.Platform.Rendering.Camera.Main!;
        Assert.True(Vector3.Distance(camera.Transform.Position, shot.Transform.Position) < 0.5f, $"the camera is at {camera.Transform.Position}");
        // Past the line and below the banner's height, facing the runner: its feet and head are both in view.
        var line = TrackServices.Current.FinishLineColliderBounds!.Value.Center;
        Assert.True(Vector3.Dot(camera.Transform.Position - line, end.Transform.Forward) > 8f);
        // Viewport X and Y run from 0 to 1 across the view; Z must be positive too, because a
        // point behind the camera can also project inside that square.
        foreach (var height in new[] { 0.05f, 1.6f })
        {
            var v = camera.WorldToViewportPoint(runner.Transform.Position + Vector3.UnitY * height);
            Assert.True(v.Z > 0f && v.X is > 0.1f and < 0.9f && v.Y is > 0.05f and < 0.95f, $"the runner's point {height} m up is at {v} in the view");
        }
    }
}
