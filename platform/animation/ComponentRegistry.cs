namespace Racer.Platform.Animation;

/// <summary>The live components of one kind, iterated through a snapshot so the list may change during a pass.</summary>
internal sealed class ComponentRegistry<T> where T : class
{
    private readonly List<T> _items = [];
    private T[] _snapshot = [];
    private bool _dirty;

    public int Count => _items.Count;

    public void Add(T item)
    {
        if (_items.Contains(item)) return;
        _items.Add(item);
        _dirty = true;
    }

    public void Remove(T item)
    {
        if (_items.Remove(item)) _dirty = true;
    }

    /// <summary>The items as they were when this pass began.</summary>
    public ReadOnlySpan<T> Snapshot()
    {
        if (_dirty)
        {
            _snapshot = [.. _items];
            _dirty = false;
        }
        return _snapshot;
    }
}
