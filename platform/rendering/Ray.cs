using System.Numerics;

namespace Racer.Platform.Rendering;

/// <summary>A half-line from an origin along a unit direction (world space).</summary>
public readonly record struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Where the ray crosses a plane, as a distance along the ray; false when parallel or behind the origin.</summary>
    public bool Intersects(Plane plane, out float distance)
    {
        var denom = Vector3.Dot(plane.Normal, Direction);
        distance = 0f;
        if (MathF.Abs(denom) < 1e-7f) return false;
        distance = -(Vector3.Dot(plane.Normal, Origin) + plane.D) / denom;
        return distance >= 0f;
    }
}
