using Racer.Platform.Objects;

namespace Racer.Platform.Timing;

/// <summary>Destroys objects at the end of the frame, or after a delay in scaled seconds.</summary>
internal sealed class Destroyer(Engine engine)
{
    private readonly List<EngineObject> _now = [];
    private readonly List<(EngineObject Obj, double Due)> _delayed = [];

    public void Schedule(EngineObject obj, float delay)
    {
        if (delay <= 0f) _now.Add(obj);
        else _delayed.Add((obj, engine.Time.Time + delay));
    }

    public void DestroyNow(EngineObject obj) => engine.Lifecycle.DestroyNow(obj);

    public void Run()
    {
        if (_delayed.Count > 0)
        {
            var now = engine.Time.Time;
            for (var i = 0; i < _delayed.Count; i++)
            {
                if (_delayed[i].Due > now + 1e-6) continue;
                _now.Add(_delayed[i].Obj);
                _delayed.RemoveAt(i--);
            }
        }
        // Destroy callbacks may destroy more; keep going until none are left.
        var guard = 0;
        while (_now.Count > 0 && guard++ < 64)
        {
            var batch = _now.ToArray();
            _now.Clear();
            foreach (var obj in batch)
                if (!obj.IsDestroyed) engine.Lifecycle.DestroyNow(obj);
        }
    }

    public void Clear()
    {
        _now.Clear();
        _delayed.Clear();
    }
}
