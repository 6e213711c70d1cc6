using System.Runtime.CompilerServices;
using Racer.Platform.Timing;

namespace Racer.Platform.Objects;

/// <summary>
/// A value kept once per engine, read and written for <see cref="Engine.Current"/>: what a static field would
/// hold, but two engines in one process (two game clients in a test, tests side by side) each see their own.
/// A new engine starts with the initial value (the type's default when none is given), so nothing needs
/// resetting between launches or tests.
/// </summary>
public sealed class EngineLocal<T>(Func<T>? initial = null)
{
    private readonly ConditionalWeakTable<Engine, Slot> _slots = [];

    // The last engine asked about and its slot, swapped whole: the common case of one engine is a reference compare.
    private Entry? _last;

    public T? Value
    {
        get => SlotOf(Engine.Current).Value;
        set => SlotOf(Engine.Current).Value = value;
    }

    /// <summary>True once the running engine holds a value other than the type's default.</summary>
    public bool HasValue => !EqualityComparer<T>.Default.Equals(SlotOf(Engine.Current).Value, default);

    private Slot SlotOf(Engine engine)
    {
        var last = _last;
        if (last != null && ReferenceEquals(last.Engine, engine)) return last.Slot;
        var slot = _slots.GetValue(engine, _ => new Slot(initial != null ? initial() : default));
        _last = new Entry(engine, slot);
        return slot;
    }

    private sealed class Slot(T? value)
    {
        public T? Value = value;
    }

    private sealed record Entry(Engine Engine, Slot Slot);
}
