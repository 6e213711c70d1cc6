namespace Racer.Platform.Rendering;

/// <summary>The passes queued for one camera's frame; they run in <see cref="ScreenPass.Event"/> order, then in queue order.</summary>
public sealed class ScreenPassQueue
{
    private readonly List<ScreenPass> _passes = [];

    public int Count => _passes.Count;

    public void Enqueue(ScreenPass pass) => _passes.Add(pass);

    internal ScreenPass this[int i] => _passes[i];

    internal void Clear() => _passes.Clear();

    /// <summary>Stable sort by event (insertion sort: few passes, no allocation).</summary>
    internal void Sort()
    {
        for (var i = 1; i < _passes.Count; i++)
        {
            var p = _passes[i];
            var j = i - 1;
            while (j >= 0 && _passes[j].Event > p.Event)
            {
                _passes[j + 1] = _passes[j];
                j--;
            }
            _passes[j + 1] = p;
        }
    }
}
