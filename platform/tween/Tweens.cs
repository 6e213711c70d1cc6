/*
 * Wraps getter and setter delegates in tween objects and puts each one in the current engine's
 * TweenSystem, whose pass after Update advances it; creating a tween here moves nothing yet. Value
 * and DelayedCall are built on the float, int and vector forms of To, with a captured local
 * standing in for an animated property. The control methods forward to the same system, which
 * passes over nested tweens.
 */
using System.Numerics;
using Racer.Platform.Rendering;

namespace Racer.Platform.Tween;

/// <summary>
/// Creates and controls the running engine's tweens. Targets of the extension methods
/// (<see cref="TransformTweens"/>, <see cref="UiTweens"/>) are set to the animated object, so
/// <see cref="Kill"/> and <see cref="IsTweening"/> find them by it.
/// </summary>
public static class Tweens
{
    private static TweenSystem Sys => TweenSystem.Current;

    /// <summary>
    /// The end value is absolute until SetRelative, which the add function makes possible: a start
    /// of 5 and an end of 3 then finish at 8. A negative duration becomes 0.
    /// </summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Sys.Add(new Tweener<float>(getter, setter, endValue, duration, Lerps.Float, Lerps.AddFloat));

    public static Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        Sys.Add(new Tweener<int>(getter, setter, endValue, duration, Lerps.Int, Lerps.AddInt));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Sys.Add(new Tweener<Vector2>(getter, setter, endValue, duration, Lerps.Vec2, Lerps.AddVec2));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Sys.Add(new Tweener<Vector3>(getter, setter, endValue, duration, Lerps.Vec3, Lerps.AddVec3));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Sys.Add(new Tweener<Color>(getter, setter, endValue, duration, Lerps.Colour, Lerps.AddColour));

    /// <summary>
    /// No add function is passed, so SetRelative on a rotation tween throws
    /// InvalidOperationException.
    /// </summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Sys.Add(new Tweener<Quaternion>(getter, setter, endValue, duration, Lerps.Rotation));

    /// <summary>A plain value from <paramref name="from"/> to <paramref name="to"/>, reported at every step.</summary>
    public static Tweener<float> Value(float from, float to, float duration, Action<float> onStep)
    {
        // The local holds the last reported value for the getter. From with setNow false fixes the
        // start without calling onStep, so the callback does not run inside this call.
        var v = from;
        var tw = To(() => v, x => { v = x; onStep(x); }, to, duration);
        tw.From(from, setNow: false);
        return tw;
    }

    public static Tweener<int> Value(int from, int to, float duration, Action<int> onStep)
    {
        var v = from;
        var tw = To(() => v, x => { v = x; onStep(x); }, to, duration);
        tw.From(from, setNow: false);
        return tw;
    }

    public static Tweener<Vector3> Value(Vector3 from, Vector3 to, float duration, Action<Vector3> onStep)
    {
        var v = from;
        var tw = To(() => v, x => { v = x; onStep(x); }, to, duration);
        tw.From(from, setNow: false);
        return tw;
    }

    public static PunchTween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration, int vibrato = 10, float elasticity = 1f) =>
        Sys.Add(new PunchTween(getter, setter, strength, duration, vibrato, elasticity));

    /// <summary>
    /// Each shake takes the next number of the system's counter as its seed, so two shakes made
    /// with equal arguments still get different seeds.
    /// </summary>
    public static ShakeTween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Sys.Add(new ShakeTween(getter, setter, duration, strength, vibrato, randomness, fadeOut, Sys.NextSeed()));

    public static Sequence Sequence() => Sys.Add(new Sequence());

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds (a tween of no length).</summary>
    public static Tween DelayedCall(float delay, Action callback)
    {
        // The value goes from 0 to 0 and only the completion matters. No target is set here, so
        // keep the returned tween to cancel this call alone.
        var dummy = 0f;
        var tw = To(() => dummy, x => dummy = x, 0f, 0f);
        tw.SetDelay(delay).OnCompleted(callback);
        return tw;
    }

    public static int Kill(object target, bool complete = false) => Sys.Kill(target, complete);

    public static int Complete(object target) => Sys.Complete(target);

    /// <summary>
    /// Also requires the tween to be playing, so an active one that is not playing gives false
    /// here, yet Kill still finds and counts it.
    /// </summary>
    public static bool IsTweening(object target) => Sys.IsTweening(target);

    public static void KillAll(bool complete = false) => Sys.KillAll(complete);
}
