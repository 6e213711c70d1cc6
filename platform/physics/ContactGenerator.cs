/*
 * Tests pairs of world shapes and builds their contact manifold: a normal, points midway between
 * the surfaces and a separation for each point. Collide picks a routine by shape kind, treating a
 * shape that is not a box as a core segment from P0 to P1 with a radius around it. Core pairs are
 * solved from nearest points. A core against a box uses the nearest points too, or DeepestAxis
 * once the core meets the box, then tries to clip the core to a face. Box pairs go through a
 * separating-axis search, then an edge contact or a clipped face. Nothing is kept between calls.
 */
using System.Numerics;

namespace Racer.Platform.Physics;

/// <summary>
/// Contact points between two world shapes that overlap or lie within a margin of each other. The normal
/// points from B toward A; a separation is negative while the shapes overlap.
/// </summary>
internal static class ContactGenerator
{
    /// <summary>
    /// A cosine: a normal within about 26 degrees of a box axis counts as a face contact. Being
    /// above 0.707, it can be met by one axis at most for a unit normal.
    /// </summary>
    private const float FaceAlignment = 0.9f;

    /// <summary>
    /// Returns false once the gap exceeds the margin, and the manifold is then not to be used. With
    /// margin 0 shapes must touch or overlap; a larger margin also yields points with a positive
    /// separation.
    /// </summary>
    public static bool Collide(in WorldShape a, in WorldShape b, float margin, out Manifold m)
    {
        if (!a.IsBox && !b.IsBox) return CoreCore(a, b, margin, out m);
        if (!a.IsBox) return CoreBox(a, b, margin, out m);
        if (!b.IsBox)
        {
            // CoreBox takes the core first, so the arguments are swapped and its normal points
            // from a toward b. It has to be turned round to keep the rule that normals point from
            // B toward A.
            var hit = CoreBox(b, a, margin, out var flipped);
            m = flipped.Flipped();
            return hit;
        }
        return BoxBox(a, b, margin, out m);
    }

    /// <summary>Whether two shapes overlap (touching counts).</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (!a.IsBox && !b.IsBox)
        {
            ShapeMath.ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out var ca, out var cb);
            var r = a.Radius + b.Radius;
            return Vector3.DistanceSquared(ca, cb) <= r * r;
        }
        if (!a.IsBox) return ShapeMath.SegmentBox(b, a.P0, a.P1, out _, out _) <= a.Radius;
        if (!b.IsBox) return ShapeMath.SegmentBox(a, b.P0, b.P1, out _, out _) <= b.Radius;
        // Zero margin rejects only a gap above 0, so touching boxes count. The manifold is built
        // and dropped.
        return BoxBox(a, b, 0f, out _);
    }

    /// <summary>
    /// Both cores reduce to their nearest points ca and cb; the surfaces are dist - rs apart. With
    /// radii of 0.5 and cores 0.9 apart the separation is -0.1.
    /// </summary>
    private static bool CoreCore(in WorldShape a, in WorldShape b, float margin, out Manifold m)
    {
        m = default;
        ShapeMath.ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out var ca, out var cb);
        var rs = a.Radius + b.Radius;
        var dist = Vector3.Distance(ca, cb);
        if (dist - rs > margin) return false;
        Vector3 n;
        if (dist > ShapeMath.Epsilon)
        {
            n = (ca - cb) / dist;
        }
        else
        {
            // The cores meet, so their nearest points give no direction. The cross product is
            // perpendicular to both, and is turned toward a's side. Parallel or zero-length cores
            // have none, so the line between centres serves, and straight up when the centres
            // coincide too.
            var cross = Vector3.Cross(a.P1 - a.P0, b.P1 - b.P0);
            var centers = a.Center - b.Center;
            if (cross.LengthSquared() > 1e-10f)
            {
                n = Vector3.Normalize(cross);
                if (Vector3.Dot(n, centers) < 0f) n = -n;
            }
            else if (centers.LengthSquared() > 1e-10f)
            {
                n = Vector3.Normalize(centers);
            }
            else
            {
                n = Vector3.UnitY;
            }
        }
        m.Normal = n;
        var da = a.P1 - a.P0;
        var db = b.P1 - b.P0;
        var la = da.Length();
        var lb = db.Length();
        // The length checks guard the divisions. The cross product of the unit directions is the
        // sine of their angle, so 0.05 admits about 2.9 degrees.
        if (la > 1e-4f && lb > 1e-4f && Vector3.Cross(da / la, db / lb).Length() < 0.05f)
        {
            // Nearly parallel capsules: contacts at both ends of the shared span keep them from rolling.
            var t0 = Math.Clamp(Vector3.Dot(b.P0 - a.P0, da) / (la * la), 0f, 1f);
            // t0 and t1 are b's ends projected on a's core, as clamped fractions. With a from x =
            // 0 to 2 and b from 1 to 3 they are 0.5 and 1, so the contacts sit at x = 1 and 2.
            var t1 = Math.Clamp(Vector3.Dot(b.P1 - a.P0, da) / (la * la), 0f, 1f);
            // Capsules lying end to end clamp to nearly the same fraction and get the single point
            // below. The absolute value allows for cores that run in opposite directions.
            if (MathF.Abs(t1 - t0) * la > 1e-3f)
            {
                AddCorePoint(ref m, a.P0 + da * t0, b, a.Radius, margin);
                AddCorePoint(ref m, a.P0 + da * t1, b, a.Radius, margin);
                if (m.Count > 0) return true;
            }
        }
        var s = dist - rs;
        // Halfway between the surfaces: for radius 0.5 and s = -0.1 the point lies 0.45 from ca,
        // between a's surface at 0.5 and b's at 0.4.
        m.Add(ca - n * (a.Radius + s * 0.5f), s);
        return true;
    }

    /// <summary>
    /// Measures separation along the manifold's shared normal, not along the line between the two
    /// points, so m.Normal must be set first. A point beyond the margin is dropped.
    /// </summary>
    private static void AddCorePoint(ref Manifold m, Vector3 onA, in WorldShape b, float radiusA, float margin)
    {
        var onB = ShapeMath.ClosestOnSegment(b.P0, b.P1, onA, out _);
        var s = Vector3.Dot(onA - onB, m.Normal) - radiusA - b.Radius;
        if (s <= margin) m.Add(onA - m.Normal * (radiusA + s * 0.5f), s);
    }

    /// <summary>A sphere or capsule (A) against a box (B).</summary>
    private static bool CoreBox(in WorldShape a, in WorldShape box, float margin, out Manifold m)
    {
        m = default;
        var r = a.Radius;
        var core = ShapeMath.SegmentBox(box, a.P0, a.P1, out var onSeg, out var onBox);
        if (core - r > margin) return false;
        Vector3 nLocal;
        float sep;
        if (core > ShapeMath.Epsilon)
        {
            nLocal = box.DirectionToLocal((onSeg - onBox) / core);
            sep = core - r;
        }
        else
        {
            // The core itself touches or enters the box, so there is no direction between nearest
            // points. The depth returned already includes the radius, and is negated to make a
            // separation.
            sep = -DeepestAxis(box, a, out nLocal);
        }
        // A normal close to a face normal: clip the core against that face so a lying capsule rests on two points.
        var k = -1;
        var best = FaceAlignment;
        for (var i = 0; i < 3; i++)
        {
            var c = MathF.Abs(WorldShape.Component(nLocal, i));
            if (c >= best)
            {
                best = c;
                k = i;
            }
        }
        if (k >= 0)
        {
            var sign = WorldShape.Component(nLocal, k) >= 0f ? 1f : -1f;
            var faceLocal = k == 0 ? new Vector3(sign, 0, 0) : k == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
            var n = box.DirectionToWorld(faceLocal);
            var la = box.ToLocal(a.P0);
            var lb = box.ToLocal(a.P1);
            // Fails when the core lies wholly beside the face; the single-point contact below then
            // applies.
            if (ClipToFace(la, lb, box.Half, k, out var t0, out var t1))
            {
                // The exact face normal replaces the slightly tilted one, since AddFacePoint
                // measures from the face plane and offsets along this normal.
                m.Normal = n;
                var hk = box.HalfOf(k);
                AddFacePoint(ref m, box, Vector3.Lerp(la, lb, t0), k, sign, hk, r, margin);
                if (t1 - t0 > 1e-4f) AddFacePoint(ref m, box, Vector3.Lerp(la, lb, t1), k, sign, hk, r, margin);
                if (m.Count > 0) return true;
            }
        }
        // Reached when no face is aligned, the core misses the face, or its points all lie beyond
        // the margin. The reset clears the face normal before the nearest-point contact is stored.
        m = default;
        m.Normal = box.DirectionToWorld(nLocal);
        m.Add(onSeg - m.Normal * (r + sep * 0.5f), sep);
        return true;
    }

    private static void AddFacePoint(ref Manifold m, in WorldShape box, Vector3 local, int k, float sign, float hk, float r, float margin)
    {
        // Height of the core above the face plane, less the radius. With half extent 1, radius 0.5
        // and the core at 1.4, s is -0.1; sign makes the opposite face work alike.
        var s = sign * WorldShape.Component(local, k) - hk - r;
        if (s > margin) return;
        m.Add(box.ToWorld(local) - m.Normal * (r + s * 0.5f), s);
    }

    /// <summary>Clips the local segment a-b to the box's extent across face axis <paramref name="k"/>.</summary>
    private static bool ClipToFace(Vector3 a, Vector3 b, Vector3 h, int k, out float t0, out float t1)
    {
        // The fractions start as the whole segment and shrink with each axis. From -3 to 1 against
        // a half extent of 1, the part kept is 0.5 to 1.
        t0 = 0f;
        t1 = 1f;
        var d = b - a;
        for (var i = 0; i < 3; i++)
        {
            if (i == k) continue;
            var o = WorldShape.Component(a, i);
            var di = WorldShape.Component(d, i);
            var hi = WorldShape.Component(h, i);
            if (MathF.Abs(di) < 1e-9f)
            {
                // The segment runs parallel to these sides, so it is inside or outside for its
                // whole length, and dividing by di would be meaningless.
                if (o < -hi || o > hi) return false;
                continue;
            }
            var e1 = (-hi - o) / di;
            var e2 = (hi - o) / di;
            if (e1 > e2) (e1, e2) = (e2, e1);
            t0 = MathF.Max(t0, e1);
            t1 = MathF.Min(t1, e2);
            if (t0 > t1) return false;
        }
        return true;
    }

    /// <summary>For a core that meets the box: the local axis along which the shape leaves the box soonest, and how far.</summary>
    private static float DeepestAxis(in WorldShape box, in WorldShape a, out Vector3 nLocal)
    {
        // Works in box space, where the box is centred on the origin. The candidates are the three
        // face axes and the cross products of the core with the three edge directions.
        var la = box.ToLocal(a.P0);
        var lb = box.ToLocal(a.P1);
        var seg = lb - la;
        var h = box.Half;
        var bestDepth = float.PositiveInfinity;
        nLocal = Vector3.UnitY;
        for (var i = 0; i < 6; i++)
        {
            Vector3 axis;
            if (i < 3)
            {
                axis = i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
            }
            else
            {
                var e = i == 3 ? Vector3.UnitX : i == 4 ? Vector3.UnitY : Vector3.UnitZ;
                axis = Vector3.Cross(seg, e);
                var len = axis.Length();
                // A core parallel to this edge, or nearly a point, gives no usable axis; the face
                // axes still supply an answer.
                if (len < 1e-4f) continue;
                axis /= len;
            }
            var boxR = Vector3.Dot(h, Vector3.Abs(axis));
            var s0 = Vector3.Dot(la, axis);
            var s1 = Vector3.Dot(lb, axis);
            var lo = MathF.Min(s0, s1) - a.Radius;
            var hi = MathF.Max(s0, s1) + a.Radius;
            // The two ways out along this axis. For half extent 1, radius 0.5 and a core point at
            // 0.8, leaving upward takes 0.7 and downward 2.3. On a tie the earlier candidate
            // stays.
            var up = boxR - lo;
            var down = hi + boxR;
            if (up < bestDepth)
            {
                bestDepth = up;
                nLocal = axis;
            }
            if (down < bestDepth)
            {
                bestDepth = down;
                nLocal = -axis;
            }
        }
        return bestDepth;
    }

    /// <summary>
    /// The largest separation over the axes is the shallowest overlap. Two cubes of half extent 1,
    /// aligned and 1.9 apart along y, give -0.1 on y and -2 on x and z, so y is chosen.
    /// </summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b, float margin, out Manifold m)
    {
        m = default;
        var t = a.Center - b.Center;
        var bestFace = float.NegativeInfinity;
        var faceAxis = -1;
        var bestEdge = float.NegativeInfinity;
        var edgeAxis = -1;
        var edgeDir = Vector3.Zero;
        for (var i = 0; i < 6; i++)
        {
            var axis = i < 3 ? a.Axis(i) : b.Axis(i - 3);
            var sep = MathF.Abs(Vector3.Dot(t, axis)) - a.Support(axis) - b.Support(axis);
            // One axis with a gap above the margin proves the boxes are that far apart, so the
            // search can stop.
            if (sep > margin) return false;
            // Prefer A's faces, then B's, when nearly equal: keeps the choice stable from step to step.
            if (sep > bestFace + 1e-4f)
            {
                bestFace = sep;
                faceAxis = i;
            }
        }
        for (var i = 0; i < 9; i++)
        {
            var axis = Vector3.Cross(a.Axis(i / 3), b.Axis(i % 3));
            var len = axis.Length();
            // Parallel edges have no cross product to normalise, and the face axes cover that
            // case.
            if (len < 1e-3f) continue;
            axis /= len;
            var sep = MathF.Abs(Vector3.Dot(t, axis)) - a.Support(axis) - b.Support(axis);
            if (sep > margin) return false;
            if (sep > bestEdge)
            {
                bestEdge = sep;
                edgeAxis = i;
                edgeDir = axis;
            }
        }
        // An edge contact has a single point while a face can give several, so the edge must win
        // clearly: against a face at -0.010 it needs more than -0.005.
        if (edgeAxis >= 0 && bestEdge > bestFace + 0.005f)
        {
            var n = Vector3.Dot(t, edgeDir) >= 0f ? edgeDir : -edgeDir;
            m.Normal = n;
            var ia = edgeAxis / 3;
            var ib = edgeAxis % 3;
            // n points toward A, so A's touching edge is the one furthest along -n and B's the one
            // furthest along n.
            EdgeOf(a, ia, -n, out var a0, out var a1);
            EdgeOf(b, ib, n, out var b0, out var b1);
            ShapeMath.ClosestSegmentSegment(a0, a1, b0, b1, out var pa, out var pb);
            m.Add((pa + pb) * 0.5f, bestEdge);
            return true;
        }
        // Axes 0 to 2 belong to A and 3 to 5 to B. The box owning the chosen axis supplies the
        // reference face, and the other box's face is clipped against it.
        var refIsA = faceAxis < 3;
        var k = refIsA ? faceAxis : faceAxis - 3;
        ref readonly var refBox = ref refIsA ? ref a : ref b;
        ref readonly var incBox = ref refIsA ? ref b : ref a;
        var nAB = Vector3.Dot(t, refBox.Axis(k)) >= 0f ? refBox.Axis(k) : -refBox.Axis(k); // from B toward A
        m.Normal = nAB;
        var nr = refIsA ? -nAB : nAB; // outward normal of the reference face, toward the incident box
        var refCenter = refBox.Center + nr * refBox.HalfOf(k);

        // Incident face: the face of the other box most opposed to the reference normal.
        var ki = 0;
        var bestDot = -1f;
        for (var i = 0; i < 3; i++)
        {
            var d = MathF.Abs(Vector3.Dot(incBox.Axis(i), nr));
            if (d > bestDot)
            {
                bestDot = d;
                ki = i;
            }
        }
        var incNormal = Vector3.Dot(incBox.Axis(ki), nr) > 0f ? -incBox.Axis(ki) : incBox.Axis(ki);
        var incCenter = incBox.Center + incNormal * incBox.HalfOf(ki);
        var u = incBox.Axis((ki + 1) % 3) * incBox.HalfOf((ki + 1) % 3);
        var v = incBox.Axis((ki + 2) % 3) * incBox.HalfOf((ki + 2) % 3);
        // Four corners, plus at most one more for each of the four clipping planes, fit in eight.
        // The corners must go round the face in order, because Clip joins neighbours.
        Span<Vector3> poly = stackalloc Vector3[8];
        Span<Vector3> tmp = stackalloc Vector3[8];
        poly[0] = incCenter + u + v;
        poly[1] = incCenter - u + v;
        poly[2] = incCenter - u - v;
        poly[3] = incCenter + u - v;
        var count = 4;
        var ru = refBox.Axis((k + 1) % 3);
        var rv = refBox.Axis((k + 2) % 3);
        var hu = refBox.HalfOf((k + 1) % 3);
        var hv = refBox.HalfOf((k + 2) % 3);
        var ruc = Vector3.Dot(ru, refBox.Center);
        var rvc = Vector3.Dot(rv, refBox.Center);
        // The buffers swap roles at each clip, so an even number of clips is needed for the result
        // to end in poly. With the centre at 5 and half extent 1, the first pair keeps 4 to 6.
        count = Clip(poly, count, tmp, ru, ruc + hu);
        count = Clip(tmp, count, poly, -ru, -ruc + hu);
        count = Clip(poly, count, tmp, rv, rvc + hv);
        count = Clip(tmp, count, poly, -rv, -rvc + hv);
        if (count == 0)
        {
            // Nothing of the incident face lies over the reference face, yet the axis test found
            // contact, so its centre is reported with the separation from that test.
            m.Add(incCenter, bestFace);
            return true;
        }
        // Keep the points below the reference face; with more than four, keep the extremes across the face.
        Span<int> keep = stackalloc int[8];
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var s = Vector3.Dot(poly[i] - refCenter, nr);
            if (s <= margin) keep[kept++] = i;
        }
        if (kept == 0)
        {
            m.Add(incCenter, bestFace);
            return true;
        }
        if (kept <= Manifold.Capacity)
        {
            for (var i = 0; i < kept; i++) AddIncident(ref m, poly[keep[i]], refCenter, nr);
            return true;
        }
        // These hold indices into poly, not positions, so a corner that is extreme in two
        // directions is recognised below and added once.
        int uMin = keep[0], uMax = keep[0], vMin = keep[0], vMax = keep[0];
        for (var i = 1; i < kept; i++)
        {
            var p = poly[keep[i]];
            if (Vector3.Dot(p, ru) < Vector3.Dot(poly[uMin], ru)) uMin = keep[i];
            if (Vector3.Dot(p, ru) > Vector3.Dot(poly[uMax], ru)) uMax = keep[i];
            if (Vector3.Dot(p, rv) < Vector3.Dot(poly[vMin], rv)) vMin = keep[i];
            if (Vector3.Dot(p, rv) > Vector3.Dot(poly[vMax], rv)) vMax = keep[i];
        }
        AddIncident(ref m, poly[uMin], refCenter, nr);
        if (uMax != uMin) AddIncident(ref m, poly[uMax], refCenter, nr);
        if (vMin != uMin && vMin != uMax) AddIncident(ref m, poly[vMin], refCenter, nr);
        if (vMax != uMin && vMax != uMax && vMax != vMin) AddIncident(ref m, poly[vMax], refCenter, nr);
        return true;
    }

    private static void AddIncident(ref Manifold m, Vector3 p, Vector3 refCenter, Vector3 nr)
    {
        var s = Vector3.Dot(p - refCenter, nr);
        // Moves the corner halfway to the reference plane: at s = -0.1 it shifts 0.05 outward
        // along nr.
        m.Add(p - nr * (s * 0.5f), s);
    }

    /// <summary>Sutherland-Hodgman: keeps the part of the polygon where dot(n, p) &lt;= d.</summary>
    private static int Clip(ReadOnlySpan<Vector3> input, int count, Span<Vector3> output, Vector3 n, float d)
    {
        var outCount = 0;
        if (count == 0) return 0;
        // Starting from the last corner makes the closing edge part of the walk.
        var prev = input[count - 1];
        var prevDist = Vector3.Dot(n, prev) - d;
        for (var i = 0; i < count; i++)
        {
            var cur = input[i];
            var curDist = Vector3.Dot(n, cur) - d;
            if (curDist <= 0f)
            {
                // Coming back inside, the crossing point goes in before the corner to keep the
                // order. Distances 1 and -3 put it a quarter of the way along; the signs differ,
                // so the divisor is not zero.
                if (prevDist > 0f && outCount < output.Length)
                    output[outCount++] = prev + (cur - prev) * (prevDist / (prevDist - curDist));
                if (outCount < output.Length) output[outCount++] = cur;
            }
            else if (prevDist <= 0f && outCount < output.Length)
            {
                output[outCount++] = prev + (cur - prev) * (prevDist / (prevDist - curDist));
            }
            prev = cur;
            prevDist = curDist;
        }
        return outCount;
    }

    /// <summary>The edge of a box along axis <paramref name="i"/> that lies furthest toward <paramref name="toward"/>.</summary>
    private static void EdgeOf(in WorldShape box, int i, Vector3 toward, out Vector3 e0, out Vector3 e1)
    {
        var p = box.Center;
        for (var k = 0; k < 3; k++)
        {
            // The edge runs along axis i, so only the other two axes choose a side. An axis square
            // to the wanted direction takes its positive side.
            if (k == i) continue;
            var axis = box.Axis(k);
            p += axis * (box.HalfOf(k) * (Vector3.Dot(axis, toward) >= 0f ? 1f : -1f));
        }
        var along = box.Axis(i) * box.HalfOf(i);
        e0 = p - along;
        e1 = p + along;
    }
}
