using System.Collections;
using Racer.Platform.Physics;
using Racer.Platform.Timing;

namespace Racer.Platform.Objects;

/// <summary>
/// A component with behaviour. The engine calls, in this order:
/// <c>Awake</c> once, when its object is first active; <c>OnEnable</c> each time it becomes active and enabled;
/// <c>Start</c> once, before its first fixed step or frame; then each frame <c>FixedUpdate</c> (zero or more
/// times, each followed by the physics step and its trigger and collision messages), <c>Update</c>, its
/// routines and delayed calls, <c>LateUpdate</c> and <c>OnGui</c>; <c>OnDisable</c> when it stops being active and
/// enabled; <c>OnDestroy</c> once, when destroyed (if it was awoken). Application pause and quit reach
/// every live behaviour. Objects created during a frame join the frame loop at its next pass;
/// destroyed ones leave at the end of the frame.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal PhaseSlots Slots = new();
    internal bool Started;
    internal bool StartQueued;
    internal List<Routine>? Routines;

    protected Behaviour()
    {
        Traits = BehaviourTraits.Of(GetType());
    }

    internal BehaviourTraits Traits { get; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            HierarchyChanges.Mark();
            if (!IsDestroyed && HasGameObject) CurrentEngine.Lifecycle.Sync(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && HasGameObject && GameObject.ActiveInHierarchy && !IsDestroyed;

    internal override bool WantsLive => _enabled;

    internal bool HasGameObject => !ReferenceEquals(GameObjectOrNull, null);

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnGui() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionStay(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }
    protected virtual void OnControllerColliderHit(ControllerColliderHit hit) { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnGui() => OnGui();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationQuit() => OnApplicationQuit();

    /// <summary>Delivers a trigger message (physics).</summary>
    internal void CallTrigger(TriggerPhase phase, Collider other)
    {
        switch (phase)
        {
            case TriggerPhase.Enter: OnTriggerEnter(other); break;
            case TriggerPhase.Stay: OnTriggerStay(other); break;
            default: OnTriggerExit(other); break;
        }
    }

    /// <summary>Delivers a collision message (physics).</summary>
    internal void CallCollision(TriggerPhase phase, Collision collision)
    {
        switch (phase)
        {
            case TriggerPhase.Enter: OnCollisionEnter(collision); break;
            case TriggerPhase.Stay: OnCollisionStay(collision); break;
            default: OnCollisionExit(collision); break;
        }
    }

    internal void CallControllerColliderHit(ControllerColliderHit hit) => OnControllerColliderHit(hit);

    /// <summary>Starts a routine. It runs at once up to its first wait and stops when its object is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => CurrentEngine.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null) CurrentEngine.Routines.Stop(routine);
    }

    public void StopAllRoutines() => CurrentEngine.Routines.StopAll(this);

    /// <summary>Calls a method of this behaviour by name after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => CurrentEngine.Invokes.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls a method by name after a delay, then every <paramref name="rate"/> seconds until cancelled.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate) =>
        CurrentEngine.Invokes.Schedule(this, methodName, delay, rate);

    public void CancelInvoke(string methodName) => CurrentEngine.Invokes.Cancel(this, methodName);

    public void CancelInvoke() => CurrentEngine.Invokes.Cancel(this, null);

    public bool IsInvoking(string methodName) => CurrentEngine.Invokes.IsInvoking(this, methodName);

    public bool IsInvoking() => CurrentEngine.Invokes.IsInvoking(this, null);

    internal override void ResetEngineState()
    {
        Slots = new PhaseSlots();
        Started = false;
        StartQueued = false;
        Routines = null;
    }
}
