/*
 * Compares the state each component should be in with its flags, and makes the calls that close
 * the gap. Sync and SyncTree lead to SyncComponent, which wakes, enables or disables; a newly
 * enabled behaviour waits in the start queue until RunStarts, and then joins the phase lists that
 * the per-frame Run methods walk. While the world is constructing, objects are only marked
 * pending. The awoken, live and started flags are set before their callbacks, so a callback that
 * leads back here does not trigger the same step twice.
 */
using Racer.Platform.Timing;

namespace Racer.Platform.Objects;

/// <summary>Drives the waking, enabling, starting, per-frame calls, disabling and destruction of components.</summary>
internal sealed class Lifecycle
{
    private readonly Engine _engine;
    private readonly List<Behaviour> _startQueue = [];
    private readonly PhaseList _fixed = new(FramePhase.FixedUpdate);
    private readonly PhaseList _update = new(FramePhase.Update);
    private readonly PhaseList _late = new(FramePhase.LateUpdate);
    private readonly PhaseList _gui = new(FramePhase.Gui);

    public Lifecycle(Engine engine)
    {
        _engine = engine;
    }

    private ObjectWorld World => _engine.World;

    public void Sync(Component c)
    {
        var go = c.GameObjectOrNull;
        if (go is null) return;
        if (World.Constructing)
        {
            World.MarkPending(go);
            return;
        }
        SyncComponent(c);
    }

    /// <summary>
    /// Relies on the parent's ActiveInHierarchy being current. A root counts as having an active
    /// parent.
    /// </summary>
    public void SyncTree(GameObject go)
    {
        var parent = go.Transform.Parent;
        SyncNode(go, parent is null || parent.GameObject.ActiveInHierarchy);
    }

    private void SyncNode(GameObject go, bool parentActive)
    {
        if (go.IsDestroyed) return;
        var active = go.ActiveSelf && parentActive;
        var wasActive = go.ActiveInHierarchy;
        go.ActiveInHierarchy = active;
        if (World.Constructing)
        {
            World.MarkPending(go);
        }
        else
        {
            var components = go.ComponentList;
            // Callbacks may add or remove components, so the loop goes by index and reads the
            // count each time.
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                // Routines stop when the object goes inactive. Disabling only the behaviour does
                // not stop them, as SyncComponent leaves them alone.
                if (!active && wasActive && c is Behaviour b) _engine.Routines.StopAll(b);
                SyncComponent(c);
                if (go.IsDestroyed) return;
            }
        }
        var children = go.Transform.Children;
        if (children.Count == 0) return;
        // The flag is read again from the object, since a callback above may have switched it. The
        // children are copied because callbacks can change the list.
        foreach (var child in children.ToArray())
            SyncNode(child.GameObject, go.ActiveInHierarchy);
    }

    private void SyncComponent(Component c)
    {
        var go = c.GameObjectOrNull;
        if (go is null || c.IsDestroyed) return;
        var b = c as Behaviour;
        // Waking needs only an active object; WantsLive is tested further down, so it does not
        // hold Awake back.
        if (go.ActiveInHierarchy && !c.IsAwoken)
        {
            c.IsAwoken = true;
            _engine.OnComponentAwoken(c);
            c.LiveAwake();
            if (b != null) Call(b, static x => x.CallAwake(), "Awake");
            if (c.IsDestroyed) return;
        }
        // Worked out after Awake, which may have deactivated the object or changed what the
        // component wants.
        var want = go.ActiveInHierarchy && c.IsAwoken && c.WantsLive && !c.IsDestroyed;
        if (want && !c.IsLive)
        {
            c.IsLive = true;
            c.LiveEnable();
            if (b != null)
            {
                Call(b, static x => x.CallOnEnable(), "OnEnable");
                // OnEnable may have disabled the behaviour again, and then it must not join.
                if (b.IsLive) Join(b);
            }
        }
        else if (!want && c.IsLive)
        {
            c.IsLive = false;
            if (b != null)
            {
                // Leaves the phase lists before OnDisable. LiveDisable comes after the callback,
                // mirroring LiveEnable, which comes before OnEnable.
                Leave(b);
                Call(b, static x => x.CallOnDisable(), "OnDisable");
            }
            c.LiveDisable();
        }
    }

    private void Join(Behaviour b)
    {
        // A behaviour gets no frame calls before its Start. StartQueued keeps it from entering the
        // queue twice when it is disabled and enabled again while waiting.
        if (!b.Started)
        {
            if (!b.StartQueued)
            {
                b.StartQueued = true;
                _startQueue.Add(b);
            }
            return;
        }
        if (b.Traits.HasFixedUpdate) _fixed.Add(b);
        if (b.Traits.HasUpdate) _update.Add(b);
        if (b.Traits.HasLateUpdate) _late.Add(b);
        if (b.Traits.HasGui) _gui.Add(b);
    }

    private void Leave(Behaviour b)
    {
        _fixed.Remove(b);
        _update.Remove(b);
        _late.Remove(b);
        _gui.Remove(b);
    }

    /// <summary>Calls <c>Start</c> on every behaviour waiting for it, in execution order, then lets them join the frame.</summary>
    public void RunStarts()
    {
        // A Start can enable further behaviours. They land in the emptied queue and are started by
        // the next pass of this same call, so execution order holds within a batch.
        while (_startQueue.Count > 0)
        {
            var batch = _startQueue.ToArray();
            _startQueue.Clear();
            Array.Sort(batch, PhaseList.Compare);
            foreach (var b in batch)
            {
                b.StartQueued = false;
                // It may have been disabled or destroyed while waiting. StartQueued is already
                // cleared, so enabling it later queues it again.
                if (b.Started || !b.IsLive || b.IsDestroyed) continue;
                b.Started = true;
                Call(b, static x => x.CallStart(), "Start");
                if (b.IsLive && !b.IsDestroyed) Join(b);
            }
        }
    }

    public void RunFixedUpdate() => _fixed.Run(static b => b.CallFixedUpdate());

    public void RunUpdate() => _update.Run(static b => b.CallUpdate());

    public void RunLateUpdate() => _late.Run(static b => b.CallLateUpdate());

    public void RunGui() => _gui.Run(static b => b.CallOnGui());

    public void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go:
                DestroyObject(go);
                break;
            // Destroying a Transform destroys its whole object. This case must stand before
            // Component, which would match it too.
            case Transform t:
                DestroyObject(t.GameObject);
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    private void DestroyObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        var subtree = new List<GameObject>();
        Collect(go, subtree);
        // The whole subtree is disabled before the first OnDestroy runs, and the components are
        // copied because callbacks can change the lists.
        foreach (var node in subtree)
            foreach (var c in node.ComponentList.ToArray())
                Disable(c);
        foreach (var node in subtree)
        {
            foreach (var c in node.ComponentList.ToArray())
                FinishComponent(c);
            node.IsDestroyed = true;
        }
        // Only the top is detached; the nodes below keep their links within the destroyed subtree.
        go.Transform.DetachFromParentForDestroy();
        World.MarkRemoved();
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        Disable(c);
        FinishComponent(c);
        c.GameObjectOrNull?.RemoveComponent(c);
    }

    private void Disable(Component c)
    {
        // Runs even for a behaviour that is not live, as it may still have routines or invokes
        // pending.
        if (c is Behaviour b)
        {
            _engine.Routines.StopAll(b);
            _engine.Invokes.Cancel(b, null);
        }
        if (!c.IsLive) return;
        c.IsLive = false;
        if (c is Behaviour behaviour)
        {
            Leave(behaviour);
            Call(behaviour, static x => x.CallOnDisable(), "OnDisable");
        }
        c.LiveDisable();
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        // A component that never woke gets no OnDestroy.
        if (c.IsAwoken && c is Behaviour b) Call(b, static x => x.CallOnDestroy(), "OnDestroy");
        // Repeated because OnDestroy may have started new routines or invokes.
        if (c is Behaviour again)
        {
            _engine.Routines.StopAll(again);
            _engine.Invokes.Cancel(again, null);
        }
        c.LiveDestroy();
        // Set last, so the component does not yet compare equal to null inside its own OnDestroy.
        c.IsDestroyed = true;
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var child in go.Transform.Children) Collect(child.GameObject, into);
    }

    /// <summary>Every live behaviour, in creation order (pause and quit notices).</summary>
    public List<Behaviour> LiveBehaviours()
    {
        var list = new List<Behaviour>();
        foreach (var go in World.ToList())
            foreach (var c in go.ComponentList)
                if (c is Behaviour { IsLive: true } b) list.Add(b);
        return list;
    }

    /// <summary>
    /// Empties the queue and lists without any callback.
    /// </summary>
    public void Clear()
    {
        _startQueue.Clear();
        _fixed.Clear();
        _update.Clear();
        _late.Clear();
        _gui.Clear();
    }

    /// <summary>
    /// An exception is logged and goes no further, so one failing behaviour does not stop the
    /// others or the steps that follow its callback.
    /// </summary>
    internal static void Call(Behaviour b, Action<Behaviour> call, string what)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{b.GetType().Name}.{what} on '{b.Name}'");
        }
    }
}
