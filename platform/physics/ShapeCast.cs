using System.Numerics;

namespace Racer.Platform.Physics;

/// <summary>Moves a shape along a straight line until it first touches another (conservative advancement).</summary>
internal static class ShapeCast
{
    private const float Tolerance = 1e-4f;

    // How far a motion may lean into a surface it already touches and still pass along it: more than the rounding
    // left after a slide takes the normal's part out of the motion.
    private const float TouchingSlack = 1e-4f;

    /// <summary>
    /// Sweeps <paramref name="cast"/> along the unit direction <paramref name="dir"/> for up to <paramref name="maxDistance"/>.
    /// On a hit: the distance travelled, the target's surface normal there (pointing back toward the cast shape) and the
    /// touched point on the target. When the shapes already overlap at the start, <paramref name="startsInside"/> is set
    /// and the distance is 0. With <paramref name="passTouching"/>, shapes that start touching (a gap within the tolerance
    /// either side of zero) are not an overlap: a motion into the target's surface meets it at distance 0, and one
    /// along or away from it passes (the target being convex, it comes no nearer).
    /// </summary>
    public static bool Sweep(in WorldShape cast, Vector3 dir, float maxDistance, in WorldShape target,
        out float distance, out Vector3 normal, out Vector3 point, out bool startsInside, bool passTouching = false)
    {
        distance = 0f;
        startsInside = false;
        var d = ShapeMath.Distance(cast, target, out normal, out _, out point);
        if (passTouching && MathF.Abs(d) < Tolerance) return Vector3.Dot(normal, dir) < -TouchingSlack;
        if (d <= 0f)
        {
            startsInside = true;
            normal = -dir;
            return true;
        }
        var t = 0f;
        // The distance along a straight line between convex shapes is convex in the travelled length, so a Newton
        // step from the near side never passes the first contact.
        for (var i = 0; i < 48; i++)
        {
            if (d < Tolerance)
            {
                distance = t;
                return true;
            }
            var approach = -Vector3.Dot(dir, normal);
            if (approach <= 1e-6f) return false;
            t += d / approach;
            if (t > maxDistance) return false;
            d = ShapeMath.Distance(cast.Moved(dir * t), target, out normal, out _, out point);
        }
        if (d < Tolerance * 10f)
        {
            distance = t;
            return true;
        }
        return false;
    }
}
