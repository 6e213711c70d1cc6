namespace Racer.Platform.Objects;

/// <summary>
/// The handlers of an event kept once per engine: a static event whose subscribers of one engine never hear
/// another's raises. Declare it behind the event's own name:
/// <code>
/// private static readonly EngineEvent&lt;Action&gt; _changed = new();
/// public static event Action? changed { add => _changed.Add(value); remove => _changed.Remove(value); }
/// // raise: _changed.Handlers?.Invoke();
/// </code>
/// </summary>
public sealed class EngineEvent<T> where T : Delegate
{
    private readonly EngineLocal<T> _handlers = new();

    /// <summary>The running engine's handlers, or null when none listens.</summary>
    public T? Handlers => _handlers.Value;

    public void Add(T? handler) => _handlers.Value = (T?)Delegate.Combine(_handlers.Value, handler);

    public void Remove(T? handler) => _handlers.Value = (T?)Delegate.Remove(_handlers.Value, handler);

    /// <summary>Drops every handler of the running engine.</summary>
    public void Clear() => _handlers.Value = null;
}
