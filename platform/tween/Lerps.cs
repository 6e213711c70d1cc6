/*
 * Holds the arithmetic for each animatable type as shared delegates: one set blends two values by
 * a progress, the other adds two values part by part. The lambdas are static and capture nothing,
 * so one instance of each serves any number of tweens.
 */
using System.Numerics;
using Racer.Platform.Rendering;

namespace Racer.Platform.Tween;

/// <summary>Unclamped interpolations, so back and elastic eases can overshoot.</summary>
internal static class Lerps
{
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + (b - a) * t;
    /// <summary>
    /// Rounds halves away from zero: 0 to 5 at t = 0.5 gives 3, and 0 to -5 gives -3.
    /// </summary>
    public static readonly Func<int, int, float, int> Int = static (a, b, t) => (int)MathF.Round(a + (b - a) * t, MidpointRounding.AwayFromZero);
    public static readonly Func<Vector2, Vector2, float, Vector2> Vec2 = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector3, Vector3, float, Vector3> Vec3 = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Color, Color, float, Color> Colour = static (a, b, t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    /// <summary>
    /// Slerp takes the shorter arc, so this cannot make a turn of more than 180 degrees between its
    /// ends.
    /// </summary>
    public static readonly Func<Quaternion, Quaternion, float, Quaternion> Rotation = static (a, b, t) => Quaternion.Slerp(a, b, t);

    public static readonly Func<float, float, float> AddFloat = static (a, b) => a + b;
    public static readonly Func<int, int, int> AddInt = static (a, b) => a + b;
    public static readonly Func<Vector2, Vector2, Vector2> AddVec2 = static (a, b) => a + b;
    public static readonly Func<Vector3, Vector3, Vector3> AddVec3 = static (a, b) => a + b;
    public static readonly Func<Color, Color, Color> AddColour = static (a, b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
}
