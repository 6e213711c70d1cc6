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

    public T? Value
    {
        get => _values.TryGetValue(Engine.Current, out var v) ? v : null;
        set
        {
            if (value == null) _values.Remove(Engine.Current);
            else _values.AddOrUpdate(Engine.Current, value);
        }
    }
}
