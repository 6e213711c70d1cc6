namespace Racer.Platform.Objects;

/// <summary>
/// Base of game objects and components. A destroyed object compares equal to null with
/// <c>==</c>, so game code can keep references and test them the usual way; <c>is null</c>
/// still sees the real reference.
/// </summary>
public abstract class EngineObject
{
    private static long _nextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref _nextId);
    }

    /// <summary>A number unique in the process, increasing in creation order.</summary>
    public long InstanceId { get; private set; }

    internal void RenewInstanceId() => InstanceId = Interlocked.Increment(ref _nextId);

    public abstract string Name { get; set; }

    /// <summary>True once the object is destroyed (at the end of the frame of its destroy call).</summary>
    public bool IsDestroyed { get; internal set; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aNull = a is null || a.IsDestroyed;
        var bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => InstanceId.GetHashCode();

    /// <summary>Destroys the object at the end of this frame, or after a delay in scaled seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        Timing.Engine.Current.Destroyer.Schedule(obj, delay);
    }

    /// <summary>Destroys the object at once, calling its disable and destroy callbacks now.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        Timing.Engine.Current.Destroyer.DestroyNow(obj);
    }

    /// <summary>Keeps the object's root, and everything under it, alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go != null) Timing.Engine.Current.Scenes.MarkPersistent(go);
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the scene, in creation order.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in Timing.Engine.Current.World.Snapshot())
        {
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            foreach (var c in go.ComponentList)
                if (c is T t && !c.IsDestroyed && (includeInactive || c is not Behaviour { Enabled: false })) list.Add(t);
        }
        return [.. list];
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in Timing.Engine.Current.World.Snapshot())
        {
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            foreach (var c in go.ComponentList)
                if (c is T t && !c.IsDestroyed && (includeInactive || c is not Behaviour { Enabled: false })) return t;
        }
        return null;
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
