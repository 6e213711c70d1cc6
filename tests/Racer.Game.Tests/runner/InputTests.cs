/*
 * Feeds touches and keys into InputSystem.Current and checks which move the runner makes of them.
 * Running gives a runner on tile 1 with the race started; a test then injects its input, steps a
 * few frames so that it is read, and asks MoveOf for the result. MoveOf sees only a move still
 * under way, so the check has to come before the jump, slide or lane change ends.
 */
using Racer.Game.Runner;
using Racer.Platform.Input;
using Racer.Platform.Rendering;

namespace Racer.Game.Tests.Runner;

/// <summary>Swipes and keys read by the owner's input, on a 1280×720 screen (the shortest swipe is 36.7 pixels).</summary>
public sealed class InputTests
{
    /// <summary>
    /// The screen's centre, which leaves room for the longest drag used here, 260 pixels to the
    /// right.
    /// </summary>
    private static readonly Vector2 Middle = new(640f, 360f);

    private static (RaceFixture F, PlayerControl Runner) Running()
    {
        var f = new RaceFixture();
        var runner = f.Person(RaceFixture.OnTile(f.Tile(1), 3f), 0f);
        f.Frames(1);
        f.Go();
        return (f, runner);
    }

    /// <summary>
    /// The sign of moveDirection.X tells right from left because these runners head +z on tile 1;
    /// on a tile with another heading it need not.
    /// </summary>
    private static string MoveOf(PlayerControl runner) => runner.getCharacterState() switch
    {
        PlayerCharacterState.Jumping => "jump",
        PlayerCharacterState.Sliding => "slide",
        _ when runner.isChangingLanes => runner.moveDirection.X > 0f ? "right" : "left",
        _ => "none",
    };

    // Screen positions have y up: (0, 100) is a swipe up. Exact diagonals go to the next move clockwise.
    [Theory]
    [InlineData(100f, 0f, "right")]
    [InlineData(-100f, 0f, "left")]
    [InlineData(0f, 100f, "jump")]
    [InlineData(0f, -100f, "slide")]
    [InlineData(70f, 70f, "right")]
    [InlineData(70f, -70f, "slide")]
    [InlineData(-70f, -70f, "left")]
    [InlineData(-70f, 70f, "jump")]
    [InlineData(30f, 20f, "none")]
    public void A_swipe_makes_the_move_of_its_quarter(float dx, float dy, string move)
    {
        // The row (30, 20) is about 36.06 pixels long, just under the shortest swipe, so it moves
        // nothing.
        var (f, runner) = Running();
        InputSystem.Current.InjectSwipe(Middle, Middle + new Vector2(dx, dy));
        f.Frames(4);
        Assert.Equal(move, MoveOf(runner));
    }

    [Fact]
    public void A_touch_ending_exactly_at_the_shortest_distance_moves_nothing_and_one_pixel_more_does()
    {
        var (f, runner) = Running();
        var shortest = SwipeClassifier.MinDistance(Screen.Width, Screen.Height);
        Assert.Equal(shortest * shortest, runner.playerInput!.MinSwipeDistancePixelsSquared, 1);
        var input = InputSystem.Current;
        input.InjectTouchDown(0, Middle);
        // The distance of 36.7 floors to 36, just short, and the second touch ends at 37, just
        // over. Down and up both come before the next frame, with no touch move between them.
        input.InjectTouchUp(0, Middle + new Vector2(MathF.Floor(shortest), 0f));
        f.Frames(3);
        Assert.Equal("none", MoveOf(runner));
        input.InjectTouchDown(0, Middle);
        input.InjectTouchUp(0, Middle + new Vector2(MathF.Floor(shortest) + 1f, 0f));
        f.Frames(3);
        Assert.Equal("right", MoveOf(runner));
    }

    [Fact]
    public void One_long_touch_makes_one_move()
    {
        var (f, runner) = Running();
        var input = InputSystem.Current;
        input.InjectTouchDown(0, Middle);
        f.Frames(1);
        // At 60 pixels the touch is already past the shortest swipe, and each later position lies
        // 100 pixels further on, enough for another swipe if the same touch could make two. A
        // frame after each lets the input see every position.
        input.InjectTouchMove(0, Middle + new Vector2(60f, 0f));
        f.Frames(1);
        input.InjectTouchMove(0, Middle + new Vector2(160f, 0f));
        f.Frames(1);
        input.InjectTouchUp(0, Middle + new Vector2(260f, 0f));
        f.Frames(1);
        f.Until(() => !runner.isChangingLanes, 2, "the lane change");
        Assert.Equal(Lanes.Right, runner.currentLane);
    }

    [Theory]
    [InlineData(Key.LeftArrow, "left")]
    [InlineData(Key.D, "right")]
    [InlineData(Key.Space, "jump")]
    [InlineData(Key.S, "slide")]
    public void The_keys_stand_in_for_the_swipes(Key key, string move)
    {
        var (f, runner) = Running();
        InputSystem.Current.InjectKeyPress(key);
        f.Frames(2);
        Assert.Equal(move, MoveOf(runner));
    }

    [Fact]
    public void No_move_is_read_while_the_controls_are_off()
    {
        var f = new RaceFixture();
        var runner = f.Person(RaceFixture.OnTile(f.Tile(1), 3f), 0f);
        f.Frames(1);
        InputSystem.Current.InjectKeyPress(Key.Space);
        InputSystem.Current.InjectSwipe(Middle, Middle + new Vector2(100f, 0f));
        f.Frames(4);
        Assert.Equal("none", MoveOf(runner));
        // MoveOf also answers "none" for a plain run, so the state is checked as well: without Go
        // the runner is still idle.
        Assert.Equal(PlayerCharacterState.Idle, runner.getCharacterState());
    }
}
