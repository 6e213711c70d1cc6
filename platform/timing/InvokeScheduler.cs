using Racer.Platform.Objects;

namespace Racer.Platform.Timing;

/// <summary>
/// Delayed and repeating calls by method name, in scaled time. They keep running while their
/// behaviour is disabled or its object inactive, and end when it is destroyed or they are cancelled.
/// </summary>
internal sealed class InvokeScheduler(Engine engine)
{
    // Comparisons forgive float rounding of summed frame times.
    private const double Epsilon = 1e-6;

    private sealed class Entry
    {
        public required Behaviour Owner;
        public required string Method;
        public double Due;
        public float Rate;
        public bool Cancelled;
    }

    private readonly List<Entry> _entries = [];
    private readonly List<Entry> _scratch = [];

    public void Schedule(Behaviour owner, string method, float delay, float rate)
    {
        if (!MethodCache.Has(owner, method))
        {
            Log.Warn($"Delayed call '{method}' not found on {owner.GetType().Name}.");
            return;
        }
        _entries.Add(new Entry { Owner = owner, Method = method, Due = engine.Time.Time + Math.Max(0f, delay), Rate = rate });
    }

    public void Cancel(Behaviour owner, string? method)
    {
        foreach (var e in _entries)
            if (ReferenceEquals(e.Owner, owner) && (method == null || e.Method == method)) e.Cancelled = true;
    }

    public bool IsInvoking(Behaviour owner, string? method)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && (method == null || e.Method == method)) return true;
        return false;
    }

    public void Run()
    {
        if (_entries.Count == 0) return;
        _scratch.Clear();
        _scratch.AddRange(_entries);
        var now = engine.Time.Time;
        foreach (var e in _scratch)
        {
            if (e.Cancelled || e.Due > now + Epsilon) continue;
            if (e.Owner.IsDestroyed)
            {
                e.Cancelled = true;
                continue;
            }
            // At most one call a frame; periods missed by a long frame are skipped, keeping the phase.
            if (e.Rate < 0f) e.Cancelled = true;
            else
            {
                var rate = Math.Max(e.Rate, 1e-3f);
                while (e.Due <= now + Epsilon) e.Due += rate;
            }
            MethodCache.TryCall(e.Owner, e.Method, null);
        }
        _scratch.Clear();
        _entries.RemoveAll(static e => e.Cancelled);
    }

    public void Clear() => _entries.Clear();
}
