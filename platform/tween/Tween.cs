using Racer.Platform.Objects;

namespace Racer.Platform.Tween;

/// <summary>
/// A running animation of a value. It waits its delay, captures its start value (the property's
/// value at that moment unless <c>From</c> set one), runs its loops and, unless told otherwise,
/// kills itself when complete. Tweens advance in the engine's after-update phase, in scaled time
/// or, with <see cref="TweenSettings.SetUpdate{T}"/>, in unscaled time. A tween whose target (an engine object) is
/// destroyed stops silently. Settings are the chaining extension methods of <see cref="TweenSettings"/>.
/// </summary>
public abstract class Tween
{
    private Ease _ease = TweenSystem.DefaultEase;
    private AnimationCurve? _curve;
    private float _overshoot = Easing.DefaultOvershoot;
    private float _period = Easing.DefaultPeriod;
    private double _delayLeft;
    private double _elapsed;

    public object? Target { get; private set; }

    public object? Id { get; private set; }

    public float Duration { get; protected set; }

    public float Delay { get; private set; }

    /// <summary>Number of loops; -1 repeats for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public bool IsUnscaled { get; private set; }

    public bool AutoKill { get; private set; } = true;

    public bool IsActive { get; internal set; } = true;

    public bool IsPlaying { get; private set; } = true;

    public bool IsStarted { get; private set; }

    public bool IsComplete { get; private set; }

    public int CompletedLoops { get; private set; }

    /// <summary>Seconds played since the delay ended, all loops together.</summary>
    public double Elapsed => _elapsed;

    /// <summary>True for tweens run by a sequence rather than by the engine.</summary>
    public bool IsNested { get; internal set; }

    public Action? OnStart { get; set; }
    public Action? OnUpdate { get; set; }
    public Action? OnStepComplete { get; set; }
    public Action? OnComplete { get; set; }
    public Action? OnKill { get; set; }

    /// <summary>Total length with delay and loops; infinite for endless loops.</summary>
    public double FullDuration => Loops < 0 ? double.PositiveInfinity : Delay + (double)Duration * Loops;

    internal void SetTargetCore(object? target) => Target = target;
    internal void SetIdCore(object? id) => Id = id;
    internal void SetDelayCore(float seconds) { Delay = Math.Max(0f, seconds); _delayLeft = Delay; }

    internal void SetLoopsCore(int loops, LoopType type)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
    }

    internal void SetEaseCore(Ease ease, float overshoot, float period)
    {
        _ease = ease;
        _curve = null;
        _overshoot = overshoot;
        _period = period;
    }

    internal void SetCurveCore(AnimationCurve curve) => _curve = curve;

    internal void SetUpdateCore(bool unscaled) => IsUnscaled = unscaled;

    internal void SetAutoKillCore(bool autoKill) => AutoKill = autoKill;

    public void Pause() => IsPlaying = false;

    public void Play() => IsPlaying = true;

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && !IsComplete) Complete();
        if (!IsActive) return;
        IsActive = false;
        Invoke(OnKill);
    }

    /// <summary>Jumps to the end value (of the last loop; of the current loop when endless) and completes.</summary>
    public void Complete()
    {
        if (!IsActive || IsComplete) return;
        if (!IsStarted) Begin();
        if (Loops < 0)
        {
            var loop = Duration > 0 ? Math.Floor(_elapsed / Duration) : 0;
            _elapsed = (loop + 1) * Duration;
        }
        else
        {
            _elapsed = (double)Duration * Loops;
        }
        Finish();
    }

    /// <summary>Back to the start, delay included, and playing.</summary>
    public void Restart()
    {
        if (!IsActive) return;
        _elapsed = 0;
        _delayLeft = Delay;
        IsComplete = false;
        CompletedLoops = 0;
        IsPlaying = true;
        if (IsStarted) ApplyAt(0, 0f);
    }

    /// <summary>The eased progress of one loop at <paramref name="t"/> (0 to 1).</summary>
    protected float EaseProgress(float t) => _curve != null ? _curve.Evaluate(t) : Easing.Evaluate(_ease, t, _overshoot, _period);

    /// <summary>Captures the start value (at the end of the delay).</summary>
    protected abstract void Capture();

    /// <summary>Sets the animated value for loop number <paramref name="loop"/> at loop progress <paramref name="t"/>.</summary>
    protected abstract void ApplyAt(int loop, float t);

    /// <summary>True when the animated target is gone (a destroyed engine object).</summary>
    protected virtual bool TargetLost => Target is EngineObject eo && eo.IsDestroyed;

    /// <summary>Advances by <paramref name="dt"/> seconds; returns false once the tween is no longer active.</summary>
    internal bool Advance(double dt)
    {
        if (!IsActive) return false;
        if (TargetLost)
        {
            IsActive = false;
            return false;
        }
        if (!IsPlaying || IsComplete) return true;
        if (!IsStarted)
        {
            _delayLeft -= dt;
            if (_delayLeft > 1e-9) return true;
            dt = -_delayLeft;
            Begin();
            if (!IsActive) return false;
        }
        _elapsed += dt;
        var total = Loops < 0 ? double.PositiveInfinity : (double)Duration * Loops;
        if (_elapsed + 1e-9 >= total) return Finish();

        var loop = Duration > 0 ? (int)Math.Floor(_elapsed / Duration) : 0;
        while (CompletedLoops < loop)
        {
            CompletedLoops++;
            ApplyAt(CompletedLoops - 1, 1f);
            Invoke(OnStepComplete);
            if (!IsActive) return false;
        }
        var t = Duration > 0 ? (float)((_elapsed - loop * (double)Duration) / Duration) : 1f;
        ApplyAt(loop, t);
        Invoke(OnUpdate);
        return IsActive;
    }

    /// <summary>Puts the tween at a time (delay excluded) without callbacks; used by sequences.</summary>
    internal void Seek(double time)
    {
        if (!IsStarted) Begin(callback: true);
        var total = Loops < 0 ? double.PositiveInfinity : (double)Duration * Loops;
        _elapsed = Math.Clamp(time, 0, total);
        var loop = Duration > 0 ? (int)Math.Floor(_elapsed / Duration) : 0;
        var t = Duration > 0 ? (float)((_elapsed - loop * (double)Duration) / Duration) : 1f;
        if (Loops > 0 && loop >= Loops)
        {
            loop = Loops - 1;
            t = 1f;
        }
        ApplyAt(loop, t);
        Invoke(OnUpdate);
    }

    internal void MarkCompleteFromSequence()
    {
        if (IsComplete) return;
        IsComplete = true;
        Invoke(OnComplete);
    }

    private void Begin(bool callback = true)
    {
        IsStarted = true;
        _delayLeft = 0;
        try
        {
            Capture();
        }
        catch (Exception e)
        {
            Log.Exception(e, "tween start");
            IsActive = false;
            return;
        }
        if (callback) Invoke(OnStart);
    }

    private bool Finish()
    {
        var total = Loops < 0 ? _elapsed : (double)Duration * Loops;
        _elapsed = total;
        var lastLoop = Loops < 0 ? Math.Max(0, (int)Math.Round(total / Math.Max(Duration, 1e-9), MidpointRounding.ToEven) - 1) : Loops - 1;
        ApplyAt(lastLoop, 1f);
        Invoke(OnUpdate);
        CompletedLoops = lastLoop + 1;
        Invoke(OnStepComplete);
        IsComplete = true;
        Invoke(OnComplete);
        if (AutoKill && !IsNested) Kill();
        return IsActive;
    }

    protected void Invoke(Action? a)
    {
        if (a == null) return;
        try
        {
            a();
        }
        catch (Exception e)
        {
            Log.Exception(e, "tween callback");
        }
    }

    /// <summary>Loop progress after the loop type: yoyo runs odd loops backwards.</summary>
    protected float Directed(int loop, float t) => LoopType == LoopType.Yoyo && loop % 2 == 1 ? 1f - t : t;
}
