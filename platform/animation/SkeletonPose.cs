/*
 * Turns a clip and a time into the scale, turn, move and colour factor that stand for its drawing,
 * and blends such poses. Evaluate reduces the time to a fraction t of the clip and picks a formula
 * by the clip's motion; SkeletonAnimationState then combines the results across mixes and tracks
 * with Lerp, starting from Setup. Both methods work from their arguments alone and keep no state.
 */
using System.Numerics;
using Racer.Platform.Rendering;

namespace Racer.Platform.Animation;

/// <summary>What the 2D skeletal stand-in does to its object at one moment: scale factors, a turn, a move and a colour factor.</summary>
public readonly record struct SkeletonPose(Vector3 Scale, float Rotation, Vector3 Offset, Color Tint)
{
    public static readonly SkeletonPose Setup = new(Vector3.One, 0f, Vector3.Zero, Color.White);

    public static SkeletonPose Lerp(in SkeletonPose a, in SkeletonPose b, float t)
    {
        // Outside 0 to 1 the nearer pose is returned whole, so a blend never runs past either end.
        if (t <= 0f) return a;
        if (t >= 1f) return b;
        // The turn is blended as plain degrees, not by the shortest way: halfway from 0 to 360 is
        // 180.
        return new SkeletonPose(Vector3.Lerp(a.Scale, b.Scale, t), a.Rotation + (b.Rotation - a.Rotation) * t,
            Vector3.Lerp(a.Offset, b.Offset, t), Color.Lerp(a.Tint, b.Tint, t));
    }

    /// <summary>The pose of a clip <paramref name="seconds"/> into it (looping clips wrap; others hold their end).</summary>
    public static SkeletonPose Evaluate(SkeletonClip clip, float seconds, bool loop)
    {
        var d = clip.Duration;
        float t;
        // A clip of no length shows its end, which also avoids dividing by zero.
        if (d <= 0f) t = 1f;
        else if (loop) t = seconds % d / d;
        else t = Math.Clamp(seconds / d, 0f, 1f);
        var a = clip.Amplitude;
        // One full circle per pass, so sines of whole multiples of p end where they began and loop
        // without a jump.
        var p = t * MathF.PI * 2f;
        // Rises from 0 to 1 at half time and falls back to 0.
        var once = MathF.Sin(MathF.PI * t);
        var scale = Vector3.One;
        var rotation = 0f;
        var offset = Vector3.Zero;
        var flush = 0f;
        var tint = Color.White;
        switch (clip.Motion)
        {
            case SkeletonMotion.Pulse:
                scale = Uniform(1f + 0.06f * a * MathF.Sin(p));
                break;
            case SkeletonMotion.Bounce:
            {
                // The absolute value makes two hops per pass; the squash is strongest at the
                // bottom, where hop is 0.
                var hop = MathF.Abs(MathF.Sin(p));
                offset = new Vector3(0f, 0.15f * a * hop, 0f);
                scale = new Vector3(1f + 0.05f * a * (1f - hop), 1f - 0.05f * a * (1f - hop), 1f);
                break;
            }
            case SkeletonMotion.Pop:
            {
                // Overshoots to about 1.15 at two thirds, settles at 1.
                var k = 1f - MathF.Pow(1f - t, 3f);
                // The added sine term vanishes at both ends, so the clip finishes at exactly full
                // size.
                var s = k + 0.45f * a * MathF.Sin(MathF.PI * k) * (1f - t);
                scale = Uniform(Math.Max(0.001f, s));
                break;
            }
            case SkeletonMotion.Spin:
                rotation = 360f * t;
                break;
            case SkeletonMotion.Wobble:
                rotation = 8f * a * MathF.Sin(p);
                scale = Uniform(1f + 0.03f * a * MathF.Sin(2f * p));
                break;
            case SkeletonMotion.Shake:
                offset = new Vector3(0.04f * a * MathF.Sin(8f * p), 0f, 0f);
                rotation = 4f * a * MathF.Sin(8f * p + 1f);
                // Applied after the switch: at its peak of 0.35, green and blue drop to 0.65.
                flush = 0.35f * once;
                break;
            case SkeletonMotion.Droop:
                offset = new Vector3(0f, -0.06f * a * once, 0f);
                scale = new Vector3(1f, 1f - 0.08f * a * once, 1f);
                tint = new Color(1f - 0.25f * once, 1f - 0.25f * once, 1f - 0.15f * once);
                break;
            case SkeletonMotion.Flash:
                tint = new Color(1f + 0.6f * once, 1f + 0.6f * once, 1f + 0.6f * once);
                scale = Uniform(1f + 0.1f * a * once);
                break;
            case SkeletonMotion.FadeIn:
                tint = Color.White.WithAlpha(t);
                break;
            case SkeletonMotion.FadeOut:
                tint = Color.White.WithAlpha(1f - t);
                break;
            case SkeletonMotion.Rise:
                offset = new Vector3(0f, 0.5f * a * t, 0f);
                scale = Uniform(1f + 0.2f * a * t);
                // Squaring t delays the fade: at half time the alpha is still 0.75.
                tint = Color.White.WithAlpha(1f - t * t);
                break;
            case SkeletonMotion.Open:
            {
                // The squash fills the time up to 0.3 and the burst runs from 0.3 to 0.7. Both are
                // 0 where they meet, so the scale does not jump, and the rest of the clip stays at
                // the setup pose.
                var squash = t < 0.3f ? MathF.Sin(MathF.PI * t / 0.3f) : 0f;
                var burst = t >= 0.3f ? MathF.Sin(MathF.PI * Math.Min(1f, (t - 0.3f) / 0.4f)) : 0f;
                scale = new Vector3(1f + 0.12f * a * squash + 0.2f * a * burst, 1f - 0.15f * a * squash + 0.25f * a * burst, 1f);
                rotation = 6f * a * MathF.Sin(10f * p) * squash;
                tint = new Color(1f + 0.5f * burst, 1f + 0.5f * burst, 1f + 0.5f * burst);
                break;
            }
        }
        if (flush > 0f) tint = new Color(1f, 1f - flush, 1f - flush);
        // The clip's tint multiplies the motion's colour and is strongest at half time, so it is
        // absent at both ends of a pass.
        if (clip.Tint is { } peak) tint *= Color.Lerp(Color.White, peak, once);
        return new SkeletonPose(scale, rotation, offset, tint);
    }

    private static Vector3 Uniform(float s) => new(s, s, 1f);
}
