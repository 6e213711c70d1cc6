/*
 * Gives the query and contact code one value type for every primitive, so it can be copied and
 * moved without touching the collider. The factory methods fill only the fields their kind uses
 * and leave the rest zero; Kind tells which set applies. Support and Bounds branch on it, while
 * the axis conversions are meaningful for boxes only.
 */
using System.Numerics;

namespace Racer.Platform.Physics;

/// <summary>
/// A collider's primitive placed in world space. Spheres and capsules are a core (a point, or the segment
/// from <see cref="P0"/> to <see cref="P1"/>) grown by <see cref="Radius"/>; boxes are oriented boxes.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    /// <summary>
    /// For spheres and boxes both ends equal Center, so a sphere can be treated as a capsule of no
    /// length.
    /// </summary>
    public Vector3 P0;
    public Vector3 P1;
    public float Radius;
    /// <summary>
    /// Box axes are unit length and perpendicular when the rotation is a unit quaternion; the
    /// conversions below rely on that.
    /// </summary>
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    /// <summary>
    /// Half sizes along the box axes, made non-negative by Box so that extents do not come out
    /// negative.
    /// </summary>
    public Vector3 Half;

    public static WorldShape Sphere(Vector3 center, float radius) => new()
    {
        Kind = ShapeKind.Sphere, Center = center, P0 = center, P1 = center, Radius = radius,
    };

    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius) => new()
    {
        Kind = ShapeKind.Capsule, Center = (p0 + p1) * 0.5f, P0 = p0, P1 = p1, Radius = radius,
    };

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        // System.Numerics multiplies row vectors, so the matrix rows are the rotated X, Y and Z
        // axes.
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        return new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            P0 = center,
            P1 = center,
            AxisX = new Vector3(m.M11, m.M12, m.M13),
            AxisY = new Vector3(m.M21, m.M22, m.M23),
            AxisZ = new Vector3(m.M31, m.M32, m.M33),
            Half = Vector3.Abs(half),
        };
    }

    public readonly bool IsBox => Kind == ShapeKind.Box;

    /// <summary>
    /// Any index other than 0 or 1 gives Z.
    /// </summary>
    public readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    public static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    public readonly float HalfOf(int i) => Component(Half, i);

    /// <summary>The same shape moved by <paramref name="offset"/>.</summary>
    public readonly WorldShape Moved(Vector3 offset)
    {
        // Copies the struct, so the original stays put; axes, radius and half sizes do not depend
        // on position.
        var s = this;
        s.Center += offset;
        s.P0 += offset;
        s.P1 += offset;
        return s;
    }

    public readonly Vector3 ToLocal(Vector3 world)
    {
        // Dot products with perpendicular unit axes undo the rotation, so no inverse matrix is
        // needed.
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 ToWorld(Vector3 local) => Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    public readonly Vector3 DirectionToLocal(Vector3 dir) =>
        new(Vector3.Dot(dir, AxisX), Vector3.Dot(dir, AxisY), Vector3.Dot(dir, AxisZ));

    public readonly Vector3 DirectionToWorld(Vector3 local) => AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    /// <summary>The largest extent of the shape along a unit direction, from its centre.</summary>
    public readonly float Support(Vector3 dir)
    {
        // Center is the middle of the segment, so one end and an absolute value cover both
        // directions.
        if (Kind != ShapeKind.Box)
            return MathF.Abs(Vector3.Dot(P1 - Center, dir)) + Radius;
        return Half.X * MathF.Abs(Vector3.Dot(AxisX, dir))
               + Half.Y * MathF.Abs(Vector3.Dot(AxisY, dir))
               + Half.Z * MathF.Abs(Vector3.Dot(AxisZ, dir));
    }

    public readonly Bounds Bounds
    {
        get
        {
            if (Kind != ShapeKind.Box)
            {
                var r = new Vector3(Radius);
                return Bounds.FromMinMax(Vector3.Min(P0, P1) - r, Vector3.Max(P0, P1) + r);
            }
            // Adds up each axis's share of the world extents: a box with halves of 1 turned 45
            // degrees about Z reaches 0.707 + 0.707 = 1.414 along X.
            var e = Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z;
            return new Bounds(Center, e * 2f);
        }
    }

    /// <summary>Radius of a sphere about <see cref="Center"/> that holds the whole shape.</summary>
    public readonly float BoundingRadius => Kind == ShapeKind.Box ? Half.Length() : (P1 - Center).Length() + Radius;
}
