/*
 * Turns a view-projection matrix into six inward-facing planes, then tests boxes against them one
 * plane at a time. A box is rejected only when it lies wholly behind one plane, so one near a
 * corner may pass while out of view.
 */
using System.Numerics;

namespace Racer.Platform.Rendering;

/// <summary>The six planes of a view volume in world space, for culling boxes.</summary>
internal struct Frustum
{
    private Vector4 _p0, _p1, _p2, _p3, _p4, _p5;

    /// <summary>From a world-to-clip matrix (row vectors; OpenGL clip depth -w..w).</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // With row vectors, each clip coordinate is the point's dot product with a column, so -w
        // <= x becomes dot(c4 + c1, point) >= 0.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _p0 = Normalize(c4 + c1),
            _p1 = Normalize(c4 - c1),
            _p2 = Normalize(c4 + c2),
            _p3 = Normalize(c4 - c2),
            _p4 = Normalize(c4 + c3),
            _p5 = Normalize(c4 - c3),
        };
    }

    public readonly bool Intersects(in Bounds b) =>
        Inside(_p0, b) && Inside(_p1, b) && Inside(_p2, b) && Inside(_p3, b) && Inside(_p4, b) && Inside(_p5, b);

    private static bool Inside(Vector4 p, in Bounds b)
    {
        var n = new Vector3(p.X, p.Y, p.Z);
        var r = Vector3.Dot(Vector3.Abs(n), b.Extents);
        // The box's reach along the normal is r: with r = 2, a centre 1.5 behind the plane still
        // passes.
        return Vector3.Dot(n, b.Center) + p.W >= -r;
    }

    private static Vector4 Normalize(Vector4 p)
    {
        var len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 0f ? p / len : p;
    }
}
