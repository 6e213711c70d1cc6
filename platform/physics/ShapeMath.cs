/*
 * Solves the geometry behind contacts, sweeps and ray queries for spheres, capsules and boxes. A
 * sphere or capsule is treated as a core segment P0-P1 with a radius around it: the solvers work
 * on the core and take the radius off afterwards. A box is solved in its own frame, where it spans
 * -Half to Half, and the result is turned back to world space. Distance chooses a solver by which
 * of its two shapes are boxes, Raycast by the shape's kind. Nothing here keeps state, so calls may
 * come in any order, but ray directions must have unit length.
 */
using System.Numerics;

namespace Racer.Platform.Physics;

/// <summary>Closest points, distances and ray tests on the world primitives.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Lengths up to this are too short to yield a direction; normals then come from a fallback.
    /// </summary>
    public const float Epsilon = 1e-6f;

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p, out float t)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        // A segment of almost no length counts as the point a, which avoids dividing by zero.
        // Clamping keeps the result on the segment: for a = 0, b = 4 and p = 6 on one axis, 24 /
        // 16 = 1.5 becomes 1, the end b.
        t = len2 < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points between segments p0-p1 and q0-q1.</summary>
    public static void ClosestSegmentSegment(Vector3 p0, Vector3 p1, Vector3 q0, Vector3 q1, out Vector3 onP, out Vector3 onQ)
    {
        // Minimises the distance between p0 + d1 * s and q0 + d2 * t, with s and t each held to
        // 0..1. Segments of almost no length are handled first because a and e are divisors below.
        var d1 = p1 - p0;
        var d2 = q1 - q0;
        var r = p0 - q0;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f)
        {
            onP = p0;
            onQ = q0;
            return;
        }
        if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // The divisor is a * e times the squared sine of the angle between the segments,
                // so the limit scales with their lengths. Parallel segments have no single best
                // pair; s = 0 is a start that the steps below correct.
                s = denom > 1e-12f * a * e ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                // The best t for this s. If it falls off the second segment, t is pinned to that
                // end and s is solved again for it. With p from x = 0 to 4 and q from x = 6 to 8,
                // s = 0 gives t = -3, so t becomes 0 and s goes from 1.5 to 1: the facing ends.
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        onP = p0 + d1 * s;
        onQ = q0 + d2 * t;
    }

    /// <summary>The point of a box nearest to <paramref name="p"/>; the point itself when inside.</summary>
    public static Vector3 ClosestOnBox(in WorldShape box, Vector3 p, out bool inside)
    {
        var l = box.ToLocal(p);
        var c = Vector3.Clamp(l, -box.Half, box.Half);
        // Exact comparison works because clamping leaves components within range unchanged. A
        // point on a face counts as inside.
        inside = c == l;
        return box.ToWorld(c);
    }

    /// <summary>Closest points between a segment and a box (the segment point and the box point; equal when they meet).</summary>
    public static float SegmentBox(in WorldShape box, Vector3 a, Vector3 b, out Vector3 onSegment, out Vector3 onBox)
    {
        var la = box.ToLocal(a);
        var lb = box.ToLocal(b);
        var h = box.Half;
        // A segment that meets the box ends here, so the search below only deals with segments
        // wholly outside it.
        if (ClipSegmentToBox(la, lb, h, out var tEnter))
        {
            var l = Vector3.Lerp(la, lb, tEnter);
            onSegment = box.ToWorld(l);
            onBox = onSegment;
            return 0f;
        }
        // Along the segment the squared distance to the box is a convex piecewise quadratic: its pieces change where
        // the segment crosses a face plane, and each piece has its minimum in closed form.
        var d = lb - la;
        // Room for the two ends and two face planes on each of three axes.
        Span<float> cuts = stackalloc float[8];
        var n = 0;
        cuts[n++] = 0f;
        cuts[n++] = 1f;
        for (var i = 0; i < 3; i++)
        {
            var di = WorldShape.Component(d, i);
            if (MathF.Abs(di) < 1e-12f) continue;
            var ai = WorldShape.Component(la, i);
            var hi = WorldShape.Component(h, i);
            var t1 = (hi - ai) / di;
            var t2 = (-hi - ai) / di;
            if (t1 > 0f && t1 < 1f) cuts[n++] = t1;
            if (t2 > 0f && t2 < 1f) cuts[n++] = t2;
        }
        cuts[..n].Sort();
        var bestT = 0f;
        var bestF = float.PositiveInfinity;
        for (var k = 0; k + 1 < n; k++)
        {
            var lo = cuts[k];
            var hi = cuts[k + 1];
            // No face plane is crossed within a piece, so its midpoint tells for the whole piece
            // which axes lie outside the box, and on which side.
            var mid = Vector3.Lerp(la, lb, (lo + hi) * 0.5f);
            float num = 0f, den = 0f;
            for (var i = 0; i < 3; i++)
            {
                var x = WorldShape.Component(mid, i);
                var hh = WorldShape.Component(h, i);
                if (x >= -hh && x <= hh) continue;
                var side = x > hh ? hh : -hh;
                var di = WorldShape.Component(d, i);
                // Only outside axes add to the squared distance, the sum of (la + d * t - side)²,
                // which is least at t = -num / den. For half size 1 and a segment from (2, 3, 0)
                // to (5, 0, 0), the first piece has num = 3 - 6 = -3 and den = 18, so t = 1/6: the
                // point (2.5, 2.5, 0), nearest to the edge at (1, 1, 0).
                num += (WorldShape.Component(la, i) - side) * di;
                den += di * di;
            }
            // With den near zero the distance does not change along the piece, so its start serves
            // as well as any point.
            var t = den > 1e-12f ? Math.Clamp(-num / den, lo, hi) : lo;
            var f = LocalBoxDistSq(Vector3.Lerp(la, lb, t), h);
            if (f < bestF)
            {
                bestF = f;
                bestT = t;
            }
        }
        var ls = Vector3.Lerp(la, lb, bestT);
        var lc = Vector3.Clamp(ls, -h, h);
        onSegment = box.ToWorld(ls);
        onBox = box.ToWorld(lc);
        // Measured in the box's frame, so it is a world distance only while that frame rotates and
        // shifts without scaling.
        return Vector3.Distance(ls, lc);
    }

    private static float LocalBoxDistSq(Vector3 p, Vector3 h) => Vector3.DistanceSquared(p, Vector3.Clamp(p, -h, h));

    /// <summary>Whether the local segment a-b meets the box of half size h, and where it first does.</summary>
    private static bool ClipSegmentToBox(Vector3 a, Vector3 b, Vector3 h, out float tEnter)
    {
        // Narrows the range 0..1 to the part between each pair of faces in turn; the segment meets
        // the box if something is left after three axes. From x = -3 to 3 with half size 1 the
        // range becomes 1/3..2/3. Starting at 0 makes a segment that begins inside report 0, and a
        // mere touch (tEnter equal to tExit) counts as meeting.
        tEnter = 0f;
        var tExit = 1f;
        var d = b - a;
        for (var i = 0; i < 3; i++)
        {
            var o = WorldShape.Component(a, i);
            var di = WorldShape.Component(d, i);
            var hi = WorldShape.Component(h, i);
            if (MathF.Abs(di) < 1e-12f)
            {
                if (o < -hi || o > hi) return false;
                continue;
            }
            var t1 = (-hi - o) / di;
            var t2 = (hi - o) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tEnter) tEnter = t1;
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        return true;
    }

    /// <summary>The point of the shape (surface or inside) nearest to <paramref name="p"/>; the point itself when inside.</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.IsBox) return ClosestOnBox(s, p, out _);
        var c = ClosestOnSegment(s.P0, s.P1, p, out _);
        var d = p - c;
        var len = d.Length();
        // The inside test also covers a point on the core itself, where len is 0 and could not be
        // divided by.
        return len <= s.Radius ? p : c + d * (s.Radius / len);
    }

    /// <summary>
    /// Distance between the surfaces of two shapes while they are apart, with the unit direction from B toward A
    /// and the nearest point of each. For two boxes the distance is a lower bound (the widest separating axis).
    /// Zero or less means they touch or overlap; the normal is then only a hint.
    /// </summary>
    public static float Distance(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 onA, out Vector3 onB)
    {
        if (a.IsBox && b.IsBox) return BoxBoxSeparation(a, b, out normal, out onA, out onB);
        float core;
        Vector3 ca, cb;
        if (b.IsBox)
        {
            core = SegmentBox(b, a.P0, a.P1, out ca, out cb);
        }
        else if (a.IsBox)
        {
            core = SegmentBox(a, b.P0, b.P1, out cb, out ca);
        }
        else
        {
            ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out ca, out cb);
            core = Vector3.Distance(ca, cb);
        }
        var rA = a.IsBox ? 0f : a.Radius;
        var rB = b.IsBox ? 0f : b.Radius;
        // When the cores meet, their nearest points give no direction, so the line between the
        // centres stands in, or straight up if those coincide too.
        if (core > Epsilon)
        {
            normal = (ca - cb) / core;
        }
        else
        {
            var d = a.Center - b.Center;
            normal = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitY;
        }
        // The normal points from B to A, so A's surface point lies against it and B's along it.
        // Spheres of radius 1 at x = 5 (A) and x = 0 (B) give points at 4 and 1 and a distance of
        // 3.
        onA = ca - normal * rA;
        onB = cb + normal * rB;
        return core - rA - rB;
    }

    private static float BoxBoxSeparation(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 onA, out Vector3 onB)
    {
        // Tries the 15 axes that can separate two boxes: three face normals of each and the nine
        // cross products of their edges. The widest gap wins. Boxes of half size 1, aligned and
        // offset by (5, 5, 0), give 5 - 1 - 1 = 3, although their edges are about 4.24 apart; a
        // sweep that steps by this value stops short rather than overshooting.
        var t = a.Center - b.Center;
        var best = float.NegativeInfinity;
        normal = Vector3.UnitY;
        for (var i = 0; i < 15; i++)
        {
            Vector3 axis;
            if (i < 3) axis = a.Axis(i);
            else if (i < 6) axis = b.Axis(i - 3);
            else
            {
                axis = Vector3.Cross(a.Axis((i - 6) / 3), b.Axis((i - 6) % 3));
                var len = axis.Length();
                // Nearly parallel edges give a cross product too short to normalise reliably, and
                // the face normals already cover that case.
                if (len < 1e-4f) continue;
                axis /= len;
            }
            var proj = Vector3.Dot(t, axis);
            var sep = MathF.Abs(proj) - a.Support(axis) - b.Support(axis);
            // On a tie the earlier axis stays, so face normals are preferred to edge pairs.
            if (sep > best)
            {
                best = sep;
                normal = proj >= 0f ? axis : -axis;
            }
        }
        onA = a.Center - normal * a.Support(normal);
        onB = b.Center + normal * b.Support(normal);
        return best;
    }

    // ---- rays ----

    /// <summary>A ray against a shape. A ray that starts inside the shape does not hit it.</summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        // The distance and normal have meaning only when the result is true; some misses leave
        // values in them.
        return s.Kind switch
        {
            ShapeKind.Sphere => RaySphere(origin, dir, s.Center, s.Radius, maxDistance, out t, out normal),
            ShapeKind.Capsule => RayCapsule(origin, dir, s.P0, s.P1, s.Radius, maxDistance, out t, out normal),
            _ => RayBox(s, origin, dir, maxDistance, out t, out normal),
        };
    }

    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxT, out float t, out Vector3 n)
    {
        t = 0f;
        n = default;
        var m = o - c;
        // Solves t² + 2bt + cc = 0, which assumes a unit d. From x = -5 toward a unit sphere at 0:
        // b = -5, cc = 24, disc = 1 and t = 4. A negative cc means the ray starts inside; a
        // positive b means it heads away.
        var cc = m.LengthSquared() - r * r;
        if (cc < 0f) return false;
        var b = Vector3.Dot(m, d);
        if (b > 0f) return false;
        var disc = b * b - cc;
        if (disc < 0f) return false;
        // Rounding can push the root just below zero when the ray starts on the surface.
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        if (t > maxT) return false;
        n = o + d * t - c;
        var len = n.Length();
        n = len > Epsilon ? n / len : -d;
        return true;
    }

    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, float maxT, out float t, out Vector3 n)
    {
        t = 0f;
        n = default;
        // Tested against the whole capsule: a ray starting inside its middle may be outside both
        // end spheres and would otherwise hit one from within.
        if (Vector3.DistanceSquared(ClosestOnSegment(a, b, o, out _), o) < r * r) return false;
        var best = float.PositiveInfinity;
        var ab = b - a;
        var len = ab.Length();
        if (len > Epsilon)
        {
            var u = ab / len;
            var m = o - a;
            // Removing the parts along the axis reduces the side to a circle in a plane. A ray
            // parallel to the axis leaves nothing here and can only meet the ends.
            var dp = d - u * Vector3.Dot(d, u);
            var mp = m - u * Vector3.Dot(m, u);
            var qa = dp.LengthSquared();
            if (qa > 1e-12f)
            {
                var qb = 2f * Vector3.Dot(mp, dp);
                var qc = mp.LengthSquared() - r * r;
                var disc = qb * qb - 4f * qa * qc;
                if (disc >= 0f)
                {
                    var tc = (-qb - MathF.Sqrt(disc)) / (2f * qa);
                    if (tc >= 0f)
                    {
                        var axial = Vector3.Dot(m + d * tc, u);
                        // The quadratic describes an endless cylinder; an entry beyond either end
                        // is left to the spheres.
                        if (axial >= 0f && axial <= len)
                        {
                            best = tc;
                            var p = o + d * tc;
                            n = Vector3.Normalize(p - (a + u * axial));
                        }
                    }
                }
            }
        }
        // Whole spheres can serve as the ends: from outside, a ray reaches the half hidden in the
        // capsule only after crossing its outer surface, and the nearest hit wins.
        if (RaySphere(o, d, a, r, maxT, out var ta, out var na) && ta < best)
        {
            best = ta;
            n = na;
        }
        if (RaySphere(o, d, b, r, maxT, out var tb, out var nb) && tb < best)
        {
            best = tb;
            n = nb;
        }
        // The side hit has not been held against maxT until here.
        if (best > maxT) return false;
        t = best;
        return true;
    }

    public static bool RayBox(in WorldShape box, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 n)
    {
        t = 0f;
        n = default;
        var lo = box.ToLocal(o);
        var ld = box.DirectionToLocal(d);
        var h = box.Half;
        // Strict comparisons let a ray that starts exactly on a face go on and hit at distance 0.
        if (MathF.Abs(lo.X) < h.X && MathF.Abs(lo.Y) < h.Y && MathF.Abs(lo.Z) < h.Z) return false;
        var tEnter = 0f;
        var tExit = float.PositiveInfinity;
        var enterAxis = -1;
        var enterSign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = WorldShape.Component(lo, i);
            var di = WorldShape.Component(ld, i);
            var hi = WorldShape.Component(h, i);
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            // The entry face is the one at -h, with its normal along the negative axis, unless the
            // ray runs the other way and the swap below makes it +h.
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            // Equality matters: a ray starting on a face and heading inward has t1 = 0, and its
            // axis must be recorded to give a normal.
            if (t1 >= tEnter)
            {
                tEnter = t1;
                enterAxis = i;
                enterSign = sign;
            }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        // No recorded axis means no face is entered from the origin onward, as when a ray leaves
        // from the face it starts on: at x = 1 heading +X with half size 1, t1 is -2 and t2 is 0.
        if (enterAxis < 0 || tEnter > maxT) return false;
        t = tEnter;
        n = box.Axis(enterAxis) * enterSign;
        return true;
    }
}
