/*
 * Walks the points once, giving each an edge at right angles to both the path and the direction to
 * the camera, and joins each edge to the one before it with a quad added to the batch.
 */
using System.Numerics;

namespace Racer.Platform.Rendering;

/// <summary>Builds a camera-facing ribbon through points (lines and trails); neighbouring segments share their edge points, so joints close.</summary>
internal static class StripBuilder
{
    /// <summary>Width and colour blend from the first point's to the last point's.</summary>
    public static void Build(QuadBatch batch, in ViewInfo view, ReadOnlySpan<Vector3> points, bool loop,
        float startWidth, float endWidth, Color startColor, Color endColor)
    {
        var n = points.Length;
        if (n < 2) return;
        var segments = loop ? n : n - 1;
        var prevL = Vector3.Zero;
        var prevR = Vector3.Zero;
        var prevColor = Color.White;
        // Runs once more than there are segments, as the first edge is only stored. Three open
        // points give t of 0, 0.5 and 1 and two quads; a loop ends on point 0 again at t = 1.
        for (var i = 0; i <= segments; i++)
        {
            var idx = i % n;
            var p = points[idx];
            var before = points[loop ? (idx - 1 + n) % n : Math.Max(idx - 1, 0)];
            var after = points[loop ? (idx + 1) % n : Math.Min(idx + 1, n - 1)];
            var tangent = after - before;
            if (tangent.LengthSquared() < 1e-10f) tangent = view.Forward;
            var toCam = view.Orthographic ? -view.Forward : view.Position - p;
            var side = Vector3.Cross(tangent, toCam);
            // A path running straight at the camera leaves a cross product too short to normalise,
            // so the view's right stands in.
            side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) : view.Right;
            var t = segments == 0 ? 0f : (float)i / segments;
            var half = (startWidth + (endWidth - startWidth) * t) * 0.5f;
            var l = p - side * half;
            var r = p + side * half;
            var c = Color.Lerp(startColor, endColor, t);
            if (i > 0) batch.Add(prevL, l, r, prevR, new Vector4((float)(i - 1) / segments, 0f, t, 1f), prevColor, c);
            prevL = l;
            prevR = r;
            prevColor = c;
        }
    }
}
