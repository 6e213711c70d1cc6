namespace Racer.Platform.Input;

/// <summary>
/// The swipe rules: a swipe needs to move strictly farther than a fraction of the screen diagonal,
/// and its direction comes from the angle measured clockwise from screen-up, turned back by 45
/// degrees, so an exact diagonal belongs to the next move clockwise (up-right is right).
/// </summary>
public static class SwipeClassifier
{
    public const float DefaultMinDistanceFraction = 0.025f;

    /// <summary>The shortest swipe in pixels: the diagonal times <paramref name="fraction"/>.</summary>
    public static float MinDistance(float screenWidth, float screenHeight, float fraction = DefaultMinDistanceFraction) =>
        MathF.Sqrt(screenWidth * screenWidth + screenHeight * screenHeight) * fraction;

    /// <summary>The angle of (dx, dy) clockwise from screen-up in degrees, 0 to 360 (y up).</summary>
    public static double AngleFromUp(double dx, double dy)
    {
        var a = Math.Atan2(dx, dy) * (180.0 / Math.PI);
        // Rounding keeps exact diagonals on their boundary instead of a hair either side.
        a = Math.Round(a, 6, MidpointRounding.ToEven);
        a %= 360.0;
        return a < 0 ? a + 360.0 : a;
    }

    public static SwipeDirection Classify(double dx, double dy)
    {
        var a = (AngleFromUp(dx, dy) + 360.0 - 45.0) % 360.0;
        if (a < 90.0) return SwipeDirection.Right;
        if (a < 180.0) return SwipeDirection.Down;
        if (a < 270.0) return SwipeDirection.Left;
        return SwipeDirection.Up;
    }

    /// <summary>True when a movement of (dx, dy) is long enough to be a swipe.</summary>
    public static bool IsLongEnough(double dx, double dy, float minDistance) =>
        dx * dx + dy * dy > (double)minDistance * minDistance;
}
