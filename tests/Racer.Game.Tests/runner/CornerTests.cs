/*
 * Drives a runner from the straight before Forest's first right turn into the corner and checks
 * where, when and whether it turns. Approaching places the runner, confirms the tile type and
 * starts the race; the tests then poll heading, state and isInDeadEnd frame by frame. A person's
 * runner turns without input, while a bot needs a right swipe in time and dies if it comes too
 * late. Distances are taken along Z, the direction of the approach, from the corner's "Dead End"
 * volume.
 */
using Racer.Game.Runner;
using Racer.Game.Track;

namespace Racer.Game.Tests.Runner;

/// <summary>Corners on Forest's first right turn (tile 5): where each lane turns, who turns by itself, and the runner staying in its lane.</summary>
public sealed class CornerTests
{
    private const int Corner = 5;

    /// <summary>
    /// Starts 20 m into the tile before the corner, in the lane given by the lateral offset, and
    /// returns with the race under way.
    /// </summary>
    private static (RaceFixture F, PlayerControl Runner, SegmentInfo Corner) Approaching(float lateral, bool bot = false)
    {
        var f = new RaceFixture();
        var before = f.Tile(Corner - 1);
        var corner = f.Tile(Corner);
        // Stops at once if the track no longer has a right turn here, instead of leaving a later
        // wait to time out.
        Assert.Equal(TileType.Right, corner.tileType);
        var at = RaceFixture.OnTile(before, 20f, lateral);
        var runner = bot ? f.Bot(at, 0f) : f.Person(at, 0f);
        // The test steers a bot itself: its own driver stays off.
        if (bot) runner.playerAI!.Enabled = false;
        f.Frames(1);
        f.Go();
        return (f, runner, corner);
    }

    // A right turn: the right lane is the inside (turns 2 before the volume's centre), the left lane the outside (2 after).
    [Theory]
    [InlineData(2f, Lanes.Right, -2f)]
    [InlineData(0f, Lanes.Center, 0f)]
    [InlineData(-2f, Lanes.Left, 2f)]
    public void A_persons_runner_turns_by_itself_at_its_lanes_turning_point_and_keeps_its_lane(float lateral, Lanes lane, float turnAt)
    {
        var (f, runner, corner) = Approaching(lateral);
        var volume = corner.Transform.Find("Dead End")!.Position;
        f.Until(() => runner.getHeading() == 90, 4, "the turn");
        // Read in the frame where the new heading first shows, before the runner has gone far
        // along the new direction. For the right lane the accepted range is -2 to -1.35 m from the
        // volume's centre.
        var z = runner.Transform.Position.Z;
        // The turn comes in the physics step that reaches the point: up to one step (0.6 m) beyond it.
        Assert.InRange(z - volume.Z, turnAt, turnAt + 0.65f);
        Assert.Equal(lane, runner.currentLane);
        f.Until(() => !runner.isInDeadEnd, 3, "the way out of the corner");
        Assert.Equal(PlayerCharacterState.Running, runner.getCharacterState());
        Assert.Equal(lane, runner.currentLane);
        // The lane's number times the 2 m spacing: Right is 1 and gives 2, Left is -1 and gives
        // -2. The offset is now measured across the new heading.
        Assert.Equal((int)lane * 2f, runner.getLateralOffset(), 1);
        f.Until(() => runner.tileIndex == Corner + 1, 3, "the next tile");
        Assert.Equal(lane, runner.currentLane);
    }

    [Fact]
    public void A_bot_turns_only_when_its_driver_swipes_and_a_swipe_the_wrong_way_does_nothing()
    {
        var (f, bot, _) = Approaching(0f, bot: true);
        f.Until(() => bot.isInDeadEnd, 3, "the dead end");
        // Time inside the corner without a swipe, to show that the bot doesn't start the turn by
        // itself.
        f.Frames(2);
        Assert.Equal(0, bot.getHeading());
        Assert.False(bot.wantToTurn);
        bot.playerInput!.sideSwipe(false, false);
        Assert.False(bot.wantToTurn);
        bot.playerInput.sideSwipe(true, false);
        Assert.True(bot.wantToTurn);
        Assert.Equal(PlayerCharacterState.Turning, bot.getCharacterState());
        f.Until(() => bot.getHeading() == 90, 2, "the turn");
        Assert.Equal(PlayerCharacterState.Running, bot.getCharacterState());
        // With the turn made, the same swipe must not ask for a second one.
        bot.playerInput.sideSwipe(true, false);
        Assert.False(bot.wantToTurn);
    }

    [Fact]
    public void A_runner_sliding_into_a_corner_turns_while_sliding_and_still_slides_after()
    {
        var (f, runner, _) = Approaching(0f);
        f.Until(() => runner.isInDeadEnd, 3, "the dead end");
        // The slide starts between entering the volume and the centre lane's turning point, so the
        // pending turn and the slide have to share one state; after the turn the slide remains.
        runner.playerInput!.startSlide();
        Assert.Equal(PlayerCharacterState.Turning_and_sliding, runner.getCharacterState());
        f.Until(() => runner.getHeading() == 90, 2, "the turn");
        Assert.Equal(PlayerCharacterState.Sliding, runner.getCharacterState());
    }

    [Fact]
    public void A_bot_that_swipes_too_late_in_the_dead_end_dies()
    {
        var (f, bot, corner) = Approaching(0f, bot: true);
        // Lets the bot go too far before swiping. The same swipe two frames after entry makes a
        // good turn; here it kills.
        f.Until(() => bot.isInDeadEnd && bot.getTurnInitiatedPosition() > 2f, 3, "the corner's middle");
        bot.playerInput!.sideSwipe(true, false);
        // The dying state is set within the swipe, whereas the cause and the tile to resurrect on
        // are read two frames later.
        Assert.Equal(PlayerCharacterState.Dying, bot.getCharacterState());
        f.Frames(2);
        Assert.Equal(DeathType.Turned_Too_Late, bot.deathType);
        Assert.Equal(corner.GameObject.Name, bot.resurrectOnThisTile);
    }
}
