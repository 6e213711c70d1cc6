using System.Runtime.CompilerServices;
using Racer.Platform.Timing;

namespace Racer.Platform.Objects;

/// <summary>
/// A value kept once per engine, read and written for <see cref="Engine.Current"/>: what a static field would
/// hold, but two engines in one process (two game clients in a test) each see their own. A new engine starts
/// with no value, so the reset registry has nothing to clear (clearing would wipe the other engine's values).
/// </summary>
public sealed class EngineLocal<T> where T : class
{
    private readonly ConditionalWeakTable<Engine, T> _values = [];

    // The last engine asked about and its value, swapped whole: the common case of one engine is a reference compare.
    private Entry? _last;

    public T? Value
    {
        get
        {
            var engine = Engine.Current;
            var last = _last;
            if (last != null && ReferenceEquals(last.Engine, engine)) return last.Value;
            var value = _values.TryGetValue(engine, out var v) ? v : null;
            _last = new Entry(engine, value);
            return value;
        }
        set
        {
            var engine = Engine.Current;
            if (value == null) _values.Remove(engine);
            else _values.AddOrUpdate(engine, value);
            _last = new Entry(engine, value);
        }
    }

    private sealed record Entry(Engine Engine, T? Value);
}
