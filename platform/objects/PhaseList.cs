/*
 * Keeps a sorted call list that can change while it is being run. Add only queues a behaviour and
 * Remove leaves a null hole, so indexes hold still during a pass; the next Run merges both before
 * calling anyone. The behaviour's slot for this phase tells which list holds it, and must change
 * together with the lists.
 */
namespace Racer.Platform.Objects;

/// <summary>
/// The behaviours called in one per-frame phase, kept in (execution order, creation) order.
/// Behaviours that join during a pass are called from the next pass on; those that leave are
/// skipped at once.
/// </summary>
internal sealed class PhaseList(FramePhase phase)
{
    private readonly List<Behaviour?> _items = [];
    private readonly List<Behaviour> _pending = [];
    private bool _hasHoles;

    /// <summary>
    /// Counts holes and leaves out waiting behaviours until the next merge.
    /// </summary>
    public int Count => _items.Count;

    public void Add(Behaviour b)
    {
        if (b.Slots[phase] != -1) return;
        b.Slots[phase] = -2;
        _pending.Add(b);
    }

    public void Remove(Behaviour b)
    {
        var slot = b.Slots[phase];
        if (slot == -1) return;
        if (slot == -2) _pending.Remove(b);
        else
        {
            // Removing the entry here would shift later items, making their stored slots wrong and
            // the running loop skip one.
            _items[slot] = null;
            _hasHoles = true;
        }
        b.Slots[phase] = -1;
    }

    /// <summary>Applies joins and leaves, then calls <paramref name="call"/> on every member.</summary>
    public void Run(Action<Behaviour> call)
    {
        Merge();
        var count = _items.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _items[i];
            if (b == null || b.IsDestroyed) continue;
            // Caught per behaviour, so one failure doesn't stop the rest of the pass.
            try
            {
                call(b);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{b.GetType().Name} on '{b.Name}' ({phase})");
            }
        }
    }

    public void Clear()
    {
        foreach (var b in _items)
            if (b != null) b.Slots[phase] = -1;
        foreach (var b in _pending) b.Slots[phase] = -1;
        _items.Clear();
        _pending.Clear();
        _hasHoles = false;
    }

    private void Merge()
    {
        if (!_hasHoles && _pending.Count == 0) return;
        // Holes go first, since the binary search dereferences the items it probes.
        if (_hasHoles) _items.RemoveAll(b => b is null);
        if (_pending.Count > 0)
        {
            foreach (var b in _pending)
            {
                var index = FindInsertIndex(b);
                _items.Insert(index, b);
            }
            _pending.Clear();
        }
        // Inserts and removals shift positions; this also replaces each newcomer's -2 with its
        // index.
        for (var i = 0; i < _items.Count; i++) _items[i]!.Slots[phase] = i;
        _hasHoles = false;
    }

    private int FindInsertIndex(Behaviour b)
    {
        int lo = 0, hi = _items.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            // With orders 0, 0, 5, a newer behaviour of order 0 lands at index 2.
            if (Compare(_items[mid]!, b) <= 0) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    internal static int Compare(Behaviour a, Behaviour b)
    {
        var c = a.Traits.Order.CompareTo(b.Traits.Order);
        return c != 0 ? c : a.InstanceId.CompareTo(b.InstanceId);
    }
}
