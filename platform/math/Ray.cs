using System.Numerics;

namespace Racer.Platform.Mathematics;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        var len = direction.Length();
        Direction = len > 1e-12f ? direction / len : Vector3.Zero;
    }

    public Vector3 Origin { get; }

    /// <summary>The unit direction (zero when the ray was made with a zero direction).</summary>
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>
    /// Where the ray meets a plane (System.Numerics form: normal · p + d = 0). True with the distance
    /// along the ray when it meets it ahead of the origin; false when it is parallel or the plane lies behind,
    /// with <paramref name="enter"/> then the (negative) distance behind, or 0 when parallel.
    /// </summary>
    public bool Intersects(Plane plane, out float enter)
    {
        var denom = Vector3.Dot(plane.Normal, Direction);
        if (MathF.Abs(denom) < 1e-9f)
        {
            enter = 0f;
            return false;
        }
        enter = -(Vector3.Dot(plane.Normal, Origin) + plane.D) / denom;
        return enter > 0f;
    }

    /// <summary>The plane with the given normal through the given point, for <see cref="Intersects"/>.</summary>
    public static Plane PlaneThrough(Vector3 normal, Vector3 point)
    {
        var n = Vector3.Normalize(normal);
        return new Plane(n, -Vector3.Dot(n, point));
    }

    public override string ToString() => $"Ray(origin {Origin}, direction {Direction})";
}
