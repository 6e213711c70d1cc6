/*
 * Gathers tweens and callbacks as entries with start times, then plays them from the base class's
 * ApplyAt, which turns loop progress into a time and seeks each child to its own local time.
 * Children begin only when their time is first reached, so each captures its start value then. Set
 * a child's delay, loops and duration before adding it, because the sequence's length is worked
 * out at that moment.
 */
namespace Racer.Platform.Tween;

/// <summary>
/// Tweens and callbacks on one timeline: <see cref="Append"/> puts a tween after everything so far,
/// <see cref="Join"/> starts it with the last appended one, <see cref="Insert"/> at a given time.
/// The sequence owns its tweens: they leave the engine's list and run only through it.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = [];
    private double _lastInsertTime;
    /// <summary>
    /// -1 means that no time has been applied in this loop, which lets a callback at time 0 fire.
    /// </summary>
    private double _lastTime = -1;
    private int _lastLoop;

    internal Sequence()
    {
    }

    public Sequence Append(Tween tween)
    {
        Add(Duration, tween);
        return this;
    }

    public Sequence Join(Tween tween)
    {
        Add(_lastInsertTime, tween);
        return this;
    }

    public Sequence Insert(float atTime, Tween tween)
    {
        Add(atTime, tween);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        // A Join after the interval starts where the interval starts, not where it ends.
        _lastInsertTime = Duration;
        Duration += Math.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float atTime, Action callback)
    {
        _entries.Add(new Entry(atTime, null, callback));
        Duration = Math.Max(Duration, atTime);
        return this;
    }

    private void Add(double at, Tween tween)
    {
        // An endless tween has an infinite FullDuration, which would make the sequence's length
        // infinite.
        if (tween.Loops < 0) throw new ArgumentException("An endless tween cannot go into a sequence.", nameof(tween));
        if (tween.IsNested) throw new ArgumentException("The tween already belongs to a sequence.", nameof(tween));
        tween.IsNested = true;
        _entries.Add(new Entry(at, tween, null));
        _lastInsertTime = at;
        Duration = (float)Math.Max(Duration, at + tween.FullDuration);
    }

    protected override void Capture()
    {
    }

    protected override void ApplyAt(int loop, float t)
    {
        var time = Directed(loop, t) * (double)Duration;
        // Starting over lets callbacks fire in each loop. Yoyo keeps the time, as it runs back
        // from there.
        if (loop != _lastLoop && LoopType != LoopType.Yoyo) _lastTime = -1;
        // Entries run in the order they were added, not by time.
        foreach (var e in _entries)
        {
            // A callback or a child's handler may have killed the sequence.
            if (!IsActive) return;
            if (e.Tween == null)
            {
                if (time >= e.At && (_lastTime < e.At || _lastTime < 0)) Invoke(e.Callback);
                continue;
            }
            var tw = e.Tween;
            if (!tw.IsActive) continue;
            var local = time - e.At - tw.Delay;
            if (local < 0)
            {
                if (e.Applied > 0)
                {
                    tw.Seek(0);
                    e.Applied = 0;
                }
                continue;
            }
            var span = (double)tw.Duration * tw.Loops;
            var clamped = Math.Min(local, span);
            // A finished child is not written again, which leaves its property free for later
            // tweens.
            if (clamped == e.Applied && tw.IsStarted) continue;
            tw.Seek(clamped);
            e.Applied = clamped;
            if (clamped >= span) tw.MarkCompleteFromSequence();
        }
        _lastTime = time;
        _lastLoop = loop;
    }

    private sealed class Entry(double at, Tween? tween, Action? callback)
    {
        public double At { get; } = at;
        public Tween? Tween { get; } = tween;
        public Action? Callback { get; } = callback;
        public double Applied { get; set; } = -1;
    }
}
