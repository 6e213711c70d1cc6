namespace Racer.Platform.Ui;

/// <summary>
/// A widget's event (a click, a changed value). Listeners bound when a scene is built
/// (<see cref="AddPersistentListener"/>) stay when code removes its own
/// (<see cref="RemoveAllListeners"/>). Listeners run in the order added, scene-bound ones first.
/// </summary>
public class UiEvent<T>
{
    // Not readonly: a clone gets lists of its own.
#pragma warning disable IDE0044
    private List<Action<T>> _persistent = [];
    private List<Action<T>> _runtime = [];
#pragma warning restore IDE0044

    public int PersistentCount => _persistent.Count;

    public int ListenerCount => _persistent.Count + _runtime.Count;

    public void AddListener(Action<T> listener) => _runtime.Add(listener);

    public void RemoveListener(Action<T> listener) => _runtime.Remove(listener);

    /// <summary>Removes the listeners added by code; scene-bound ones stay.</summary>
    public void RemoveAllListeners() => _runtime.Clear();

    public void AddPersistentListener(Action<T> listener) => _persistent.Add(listener);

    public void RemovePersistentListener(Action<T> listener) => _persistent.Remove(listener);

    public void Invoke(T value)
    {
        foreach (var l in _persistent.ToArray()) Call(l, value);
        foreach (var l in _runtime.ToArray()) Call(l, value);
    }

    /// <summary>A copy with the same listeners (for copies of widgets).</summary>
    public UiEvent<T> Clone()
    {
        var c = (UiEvent<T>)MemberwiseClone();
        c._persistent = [.. _persistent];
        c._runtime = [.. _runtime];
        return c;
    }

    private static void Call(Action<T> l, T value)
    {
        try
        {
            l(value);
        }
        catch (Exception e)
        {
            Log.Exception(e, "UI event listener");
        }
    }
}
