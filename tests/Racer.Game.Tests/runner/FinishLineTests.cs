using Racer.Game.Runner;
using Racer.Game.Track;

namespace Racer.Game.Tests.Runner;

/// <summary>The finish line counts a runner that crosses it at any height.</summary>
[Collection(GameCollection.Name)]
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
        Assert.Equal([runner.playerRace!], driver.Finished);
    }
}
