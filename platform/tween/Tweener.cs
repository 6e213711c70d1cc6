namespace Racer.Platform.Tween;

/// <summary>
/// A tween of one value of type <typeparamref name="T"/> through a getter and a setter, from the
/// value at its start (or <see cref="From"/>) to an end value, or by an end offset when relative.
/// </summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T, T>? _add;
    private T _start = default!;
    private T _end;
    private T _to;
    private bool _hasFrom;
    private T _from = default!;
    private bool _relative;

    public Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp, Func<T, T, T>? add = null)
    {
        _get = getter;
        _set = setter;
        _end = endValue;
        _to = endValue;
        _lerp = lerp;
        _add = add;
        Duration = Math.Max(0f, duration);
    }

    public T StartValue => _start;

    public T EndValue => _to;

    /// <summary>Starts from <paramref name="value"/> instead of the current value (set at once when <paramref name="setNow"/>).</summary>
    public Tweener<T> From(T value, bool setNow = true)
    {
        _hasFrom = true;
        _from = value;
        if (setNow) _set(value);
        return this;
    }

    /// <summary>The end value is an offset added to the start value.</summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        if (_add == null) throw new InvalidOperationException($"Values of {typeof(T).Name} cannot be relative.");
        _relative = relative;
        return this;
    }

    /// <summary>Changes the target value; a started tween keeps its start value.</summary>
    public Tweener<T> ChangeEndValue(T endValue)
    {
        _end = endValue;
        _to = _relative && IsStarted ? _add!(_start, endValue) : endValue;
        return this;
    }

    protected override void Capture()
    {
        _start = _hasFrom ? _from : _get();
        _to = _relative ? _add!(_start, _end) : _end;
    }

    protected override void ApplyAt(int loop, float t)
    {
        // Incremental loops extrapolate: loop n runs from start + n·(end − start).
        var progress = LoopType == LoopType.Incremental ? loop + EaseProgress(t) : EaseProgress(Directed(loop, t));
        _set(_lerp(_start, _to, progress));
    }
}
