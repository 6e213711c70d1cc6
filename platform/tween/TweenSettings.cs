namespace Racer.Platform.Tween;

/// <summary>The chaining settings of every tween: each returns the tween it was called on.</summary>
public static class TweenSettings
{
    public static T SetTarget<T>(this T t, object? target) where T : Tween { t.SetTargetCore(target); return t; }

    /// <summary>An id that <see cref="Tweens.Kill"/> and <see cref="Tweens.IsTweening"/> also match.</summary>
    public static T SetId<T>(this T t, object? id) where T : Tween { t.SetIdCore(id); return t; }

    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t.SetDelayCore(seconds); return t; }

    /// <summary>Number of loops (-1 for ever) and how each loop starts.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween { t.SetLoopsCore(loops, type); return t; }

    public static T SetEase<T>(this T t, Ease ease, float overshoot = Easing.DefaultOvershoot, float period = Easing.DefaultPeriod) where T : Tween
    {
        t.SetEaseCore(ease, overshoot, period);
        return t;
    }

    /// <summary>Eases by a keyframed curve over 0..1.</summary>
    public static T SetEase<T>(this T t, AnimationCurve curve) where T : Tween { t.SetCurveCore(curve); return t; }

    /// <summary>True runs on unscaled time: the tween goes on while the time scale is 0.</summary>
    public static T SetUpdate<T>(this T t, bool unscaled) where T : Tween { t.SetUpdateCore(unscaled); return t; }

    public static T SetAutoKill<T>(this T t, bool autoKill) where T : Tween { t.SetAutoKillCore(autoKill); return t; }

    public static T OnStarted<T>(this T t, Action a) where T : Tween { t.OnStart += a; return t; }

    public static T OnUpdated<T>(this T t, Action a) where T : Tween { t.OnUpdate += a; return t; }

    public static T OnStepCompleted<T>(this T t, Action a) where T : Tween { t.OnStepComplete += a; return t; }

    public static T OnCompleted<T>(this T t, Action a) where T : Tween { t.OnComplete += a; return t; }

    public static T OnKilled<T>(this T t, Action a) where T : Tween { t.OnKill += a; return t; }
}
