namespace Racer.Platform.Objects;

/// <summary>Every live game object in creation order, and the construction scopes that hold back waking.</summary>
internal sealed class ObjectWorld
{
    private readonly List<GameObject> _objects = [];
    private readonly List<GameObject> _pendingWake = [];
    private readonly HashSet<GameObject> _pendingSet = new(ReferenceEqualityComparer.Instance);
    private int _constructionDepth;
    private bool _needsCompact;
    private readonly Lifecycle _lifecycle;

    public ObjectWorld(Lifecycle lifecycle)
    {
        _lifecycle = lifecycle;
    }

    public bool Constructing => _constructionDepth > 0;

    public int Count => _objects.Count;

    public void Register(GameObject go)
    {
        _objects.Add(go);
        if (Constructing) MarkPending(go);
    }

    public void MarkPending(GameObject go)
    {
        if (_pendingSet.Add(go)) _pendingWake.Add(go);
    }

    public void MarkRemoved() => _needsCompact = true;

    /// <summary>The live objects in creation order. The list may hold destroyed entries until the end of the frame.</summary>
    public IEnumerable<GameObject> Snapshot()
    {
        for (var i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (!go.IsDestroyed) yield return go;
        }
    }

    public List<GameObject> ToList()
    {
        var list = new List<GameObject>(_objects.Count);
        foreach (var go in _objects)
            if (!go.IsDestroyed) list.Add(go);
        return list;
    }

    public void Compact()
    {
        if (!_needsCompact) return;
        _objects.RemoveAll(go => go.IsDestroyed);
        _needsCompact = false;
    }

    public IDisposable BeginConstruction()
    {
        _constructionDepth++;
        return new Scope(this);
    }

    private void EndConstruction()
    {
        if (--_constructionDepth > 0) return;
        // Objects created while waking are live at once (depth is 0 again).
        var batch = _pendingWake.ToArray();
        _pendingWake.Clear();
        _pendingSet.Clear();
        foreach (var go in batch)
            if (!go.IsDestroyed) _lifecycle.SyncTree(go);
    }

    private sealed class Scope(ObjectWorld world) : IDisposable
    {
        private bool _disposed;

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            world.EndConstruction();
        }
    }
}
