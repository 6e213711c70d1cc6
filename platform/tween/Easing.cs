/*
 * Maps linear tween progress to eased progress through one switch, with the longer curves in
 * private helpers. Bounce and Elastic are written once as out curves; their in variants mirror
 * them as 1 - f(1 - t), and their in-out variants play the mirrored curve at half size up to t =
 * 0.5 and the plain one after it. Nothing is stored between calls. The overshoot and period
 * arguments change meaning with the ease: Flash reads them as the number of flashes and the decay.
 */
namespace Racer.Platform.Tween;

/// <summary>
/// The easing functions: progress t from 0 to 1 in, eased progress out (0 at 0 and 1 at 1, except
/// the flashes, which end on 0 after an even number of flashes). Back uses the overshoot (1.70158 by
/// default); elastic uses the overshoot as amplitude (at least 1) and the period (0.3 by default).
/// </summary>
public static class Easing
{
    public const float DefaultOvershoot = 1.70158f;
    /// <summary>
    /// Zero means not given: Elastic then uses 0.3, and Flash takes it as no decay.
    /// </summary>
    public const float DefaultPeriod = 0f;

    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot, float period = DefaultPeriod)
    {
        // The flashes skip this shortcut because an even count has to end on 0. Others rely on it
        // for exact ends: InExpo would give 2^-10, about 0.001, at t = 0.
        if (ease is not (Ease.Flash or Ease.InFlash or Ease.OutFlash or Ease.InOutFlash))
        {
            if (t <= 0f) return 0f;
            if (t >= 1f) return 1f;
        }
        const float halfPi = MathF.PI / 2f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * halfPi);
            case Ease.OutSine: return MathF.Sin(t * halfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return InOut(t, 2);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return InOut(t, 3);
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return InOut(t, 4);
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return InOut(t, 5);
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t)) : 0.5f * (MathF.Sqrt(1f - (2f * t - 2f) * (2f * t - 2f)) + 1f);
            // Dips below 0 before it rises: with the default overshoot the lowest value is about
            // -0.1, near t = 0.42. An overshoot of 0 leaves plain t cubed.
            case Ease.InBack: return t * t * ((overshoot + 1f) * t - overshoot);
            case Ease.OutBack:
            {
                var u = t - 1f;
                return u * u * ((overshoot + 1f) * u + overshoot) + 1f;
            }
            case Ease.InOutBack:
            {
                // Each half is drawn at half size with a larger overshoot, about 2.59 for the
                // default. Both halves give 0.5 where they meet at u = 1.
                var s = overshoot * 1.525f;
                var u = t * 2f;
                if (u < 1f) return 0.5f * (u * u * ((s + 1f) * u - s));
                u -= 2f;
                return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
            }
            case Ease.InBounce: return 1f - Bounce(1f - t);
            case Ease.OutBounce: return Bounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - Bounce(1f - 2f * t)) : 0.5f * Bounce(2f * t - 1f) + 0.5f;
            case Ease.InElastic: return 1f - Elastic(1f - t, overshoot, period);
            case Ease.OutElastic: return Elastic(t, overshoot, period);
            case Ease.InOutElastic:
                return t < 0.5f ? 0.5f * (1f - Elastic(1f - 2f * t, overshoot, period)) : 0.5f * Elastic(2f * t - 1f, overshoot, period) + 0.5f;
            case Ease.Flash: return Flash(t, overshoot, period, Ease.Linear);
            case Ease.InFlash: return Flash(t, overshoot, period, Ease.InQuad);
            case Ease.OutFlash: return Flash(t, overshoot, period, Ease.OutQuad);
            case Ease.InOutFlash: return Flash(t, overshoot, period, Ease.InOutQuad);
            default: return t;
        }
    }

    private static float Pow(float x, int n)
    {
        var r = 1f;
        for (var i = 0; i < n; i++) r *= x;
        return r;
    }

    /// <summary>
    /// The second half is the first mirrored about the point (0.5, 0.5). For n = 3, t = 0.25 gives
    /// 0.0625 and t = 0.75 gives 0.9375.
    /// </summary>
    private static float InOut(float t, int n) => t < 0.5f ? 0.5f * Pow(2f * t, n) : 1f - 0.5f * Pow(2f - 2f * t, n);

    private static float Bounce(float t)
    {
        // n equals d squared, so the first parabola reaches 1 at t = 1 / d. The later ones bottom
        // out at 0.75, 0.9375 and 0.984375 and also meet at 1; changing one constant alone breaks
        // the joins.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    private static float Elastic(float t, float amplitude, float period)
    {
        var p = period > 0f ? period : 0.3f;
        // An amplitude equal to the default overshoot counts as not given and becomes 1. The floor
        // of 1 also keeps 1 / a within the range of Asin.
        var a = MathF.Max(1f, amplitude == DefaultOvershoot ? 1f : amplitude);
        // This shift makes the sine -1 / a at t = 0, so the curve starts on 0. With a = 1 it is a
        // quarter period, 0.075 for p = 0.3.
        var s = p / (2f * MathF.PI) * MathF.Asin(1f / a);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / p) + 1f;
    }

    /// <summary>
    /// <paramref name="flashes"/> ramps: out to 1, back to 0, out again... The decay (0 to 1)
    /// lowers each later flash; 0 keeps them all at full height.
    /// </summary>
    private static float Flash(float t, float flashes, float decay, Ease inner)
    {
        var n = Math.Max(1, (int)MathF.Round(flashes == DefaultOvershoot ? 1f : flashes, MidpointRounding.ToEven));
        t = Math.Clamp(t, 0f, 1f);
        var pairs = (n + 1) / 2;
        // The value the last ramp arrives at: 3 flashes with a decay of 0.5 end on 0.75.
        if (t >= 1f) return n % 2 == 0 ? 0f : 1f - Math.Clamp(decay, 0f, 1f) * (pairs - 1) / pairs;
        var pos = t * n;
        // Rounding can lift t * n to n when t is just below 1, so the index is capped.
        var index = Math.Min(n - 1, (int)pos);
        var u = Evaluate(inner, pos - index);
        // One height per flash out and back, so the curve stays continuous.
        var height = 1f - Math.Clamp(decay, 0f, 1f) * (index / 2) / pairs;
        // Even ramps go out, odd ones come back. With 4 flashes, decay 0.5 and a linear inner
        // ease, t = 0.625 gives index 2, u = 0.5 and height 0.75, so 0.375.
        return (index % 2 == 0 ? u : 1f - u) * height;
    }
}
