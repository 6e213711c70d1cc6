/*
 * Checks the geometry behind swipes, with positive dy pointing up: the direction a move falls in,
 * its clockwise angle and the length it must exceed.
 */
using Racer.Platform.Input;

namespace Racer.Platform.Tests.InputTests;

public sealed class SwipeClassifierTests
{
    /// <summary>
    /// Each quadrant keeps its lower edge and leaves its upper edge to the next: Right runs from 45
    /// degrees up to, but not including, 135, so (50, 50) is Right and (50, -50) is Down.
    /// </summary>
    [Theory]
    // Straight moves.
    [InlineData(0, 100, SwipeDirection.Up)]
    [InlineData(100, 0, SwipeDirection.Right)]
    [InlineData(0, -100, SwipeDirection.Down)]
    [InlineData(-100, 0, SwipeDirection.Left)]
    // Exact diagonals go to the next move clockwise.
    [InlineData(50, 50, SwipeDirection.Right)]
    [InlineData(50, -50, SwipeDirection.Down)]
    [InlineData(-50, -50, SwipeDirection.Left)]
    [InlineData(-50, 50, SwipeDirection.Up)]
    // Just either side of a diagonal.
    [InlineData(49, 50, SwipeDirection.Up)]
    [InlineData(51, 50, SwipeDirection.Right)]
    [InlineData(-49, 50, SwipeDirection.Up)]
    [InlineData(-51, 50, SwipeDirection.Left)]
    [InlineData(50, -49, SwipeDirection.Right)]
    [InlineData(49, -50, SwipeDirection.Down)]
    public void Directions_follow_the_clockwise_quadrants(float dx, float dy, SwipeDirection expected)
    {
        Assert.Equal(expected, SwipeClassifier.Classify(dx, dy));
    }

    /// <summary>
    /// Results lie from 0 up to 360, so a move to the left is 270 and not -90.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(1, 1, 45)]
    [InlineData(1, 0, 90)]
    [InlineData(0, -1, 180)]
    [InlineData(-1, 0, 270)]
    [InlineData(-1, 1, 315)]
    public void Angles_run_clockwise_from_screen_up(float dx, float dy, double degrees)
    {
        Assert.Equal(degrees, SwipeClassifier.AngleFromUp(dx, dy), 6);
    }

    [Fact]
    public void The_shortest_swipe_is_a_fortieth_of_the_diagonal_and_must_be_exceeded()
    {
        var min = SwipeClassifier.MinDistance(300, 400);
        Assert.Equal(12.5f, min, 4);
        Assert.False(SwipeClassifier.IsLongEnough(12.5, 0, min));
        // The length is Euclidean: 7.5 and 10 make exactly 12.5, which is still too short.
        Assert.False(SwipeClassifier.IsLongEnough(7.5, 10, min));
        Assert.True(SwipeClassifier.IsLongEnough(13.5, 0, min));
    }
}
