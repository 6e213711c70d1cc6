/*
 * Checks segment-to-box distance and shape sweeps by comparing them with slow sampling along the
 * same path. Both tests draw shapes from a Random with a fixed seed, so a failing case comes back
 * on the next run. Sampling has a limited resolution, and the tolerances follow from the spacing
 * of the samples: changing a sample count means revisiting them.
 */
using Racer.Platform.Objects;
using Racer.Platform.Physics;

namespace Racer.Platform.Tests.Physics;

/// <summary>The closed-form geometry checked against brute force on random shapes.</summary>
public sealed class ShapeMathTests
{
    [Fact]
    public void SegmentToBoxDistanceMatchesDenseSampling()
    {
        var rng = new Random(11);
        for (var n = 0; n < 400; n++)
        {
            // The added 0.2 keeps every side from shrinking to nothing.
            var box = WorldShape.Box(RandomPoint(rng, 2f), RandomRotation(rng), new Vector3(0.2f) + Abs(RandomPoint(rng, 1.5f)));
            var a = RandomPoint(rng, 4f);
            // About one segment in five has zero length, which covers the case of a single point.
            var b = rng.Next(5) == 0 ? a : RandomPoint(rng, 4f);
            var d = ShapeMath.SegmentBox(box, a, b, out var onSeg, out var onBox);

            var best = float.PositiveInfinity;
            for (var i = 0; i <= 2000; i++)
            {
                var p = Vector3.Lerp(a, b, i / 2000f);
                best = MathF.Min(best, Vector3.Distance(p, ShapeMath.ClosestOnBox(box, p, out _)));
            }
            // A sample can never be closer than the true minimum, so the exact distance may exceed
            // the best sample only by rounding.
            Assert.True(d <= best + 1e-4f, $"case {n}: {d} against sampled {best}");
            // Samples lie |ab| / 2000 apart, so the best one overshoots by at most half of that;
            // the margin of 0.005 * |ab| is far wider.
            Assert.True(d >= best - 5e-3f * Vector3.Distance(a, b) - 1e-4f, $"case {n}: {d} below sampled {best}");
            Assert.Equal(d, Vector3.Distance(onSeg, onBox), 3);
            Assert.True(Vector3.Distance(onBox, ShapeMath.ClosestOnBox(box, onBox, out _)) < 1e-4f, "the box point lies on the box");
        }
    }

    [Fact]
    public void SweepStopsWhereTheShapesFirstTouch()
    {
        var rng = new Random(5);
        for (var n = 0; n < 200; n++)
        {
            // Three targets against two cast shapes: all six pairings come round every six cases.
            var target = (n % 3) switch
            {
                0 => WorldShape.Box(Vector3.Zero, RandomRotation(rng), new Vector3(0.5f, 1f, 0.7f)),
                1 => WorldShape.Sphere(Vector3.Zero, 0.8f),
                _ => WorldShape.Capsule(new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, 0.6f, 0.2f), 0.4f),
            };
            var start = Vector3.Normalize(RandomPoint(rng, 1f) + new Vector3(0.01f)) * 5f;
            // Aims near the target's middle with some scatter, from 5 units away, so the cast
            // starts outside.
            var dir = Vector3.Normalize(-start + RandomPoint(rng, 1.5f));
            var cast = n % 2 == 0 ? WorldShape.Sphere(start, 0.3f) : WorldShape.Capsule(start, start + new Vector3(0, 0.5f, 0), 0.3f);
            var hit = ShapeCast.Sweep(cast, dir, 20f, target, out var t, out var normal, out _, out var inside);
            Assert.False(inside);

            // Brute force: the first sampled distance along the way at which the shapes overlap.
            var first = float.PositiveInfinity;
            for (var i = 0; i <= 4000; i++)
            {
                var s = i * 20f / 4000f;
                if (ContactGenerator.Overlap(cast.Moved(dir * s), target))
                {
                    first = s;
                    break;
                }
            }
            Assert.Equal(float.IsFinite(first), hit);
            if (!hit) continue;
            // Samples are 20 / 4000 = 0.005 apart, so the first overlapping one can lie that far
            // behind the true touch; the rest of the 0.006 is for rounding.
            Assert.InRange(t, first - 0.006f, first + 1e-3f);
            Assert.True(Vector3.Dot(normal, dir) < 0f, "the normal faces the cast");
        }
    }

    private static Vector3 RandomPoint(Random rng, float range) =>
        new((float)(rng.NextDouble() * 2 - 1) * range, (float)(rng.NextDouble() * 2 - 1) * range, (float)(rng.NextDouble() * 2 - 1) * range);

    private static Quaternion RandomRotation(Random rng) =>
        EulerMath.FromEuler((float)rng.NextDouble() * 360f, (float)rng.NextDouble() * 360f, (float)rng.NextDouble() * 360f);

    private static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
}
