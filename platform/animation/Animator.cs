using System.Collections.Concurrent;
using System.Reflection;
using System.Numerics;
using Racer.Platform.Objects;

namespace Racer.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object. The animation system steps every live
/// animator once a frame after <c>Update</c> and before <c>LateUpdate</c>: the playing states advance
/// by delta time × <see cref="Speed"/> × state speed, the events they passed are sent (in time order,
/// once per pass, also across skipped frames and loop wraps), transitions are checked (any-state
/// transitions first, then the current state's, in the order they were added; while a cross-fade runs
/// only any-state transitions may interrupt it), and then <c>OnAnimatorIK(int layer)</c> is called on
/// the object's components that have it. <see cref="Play(string, float)"/> and
/// <see cref="CrossFade(string, float, float)"/> take effect at once. Cross-fade lengths are in seconds.
/// </summary>
public sealed class Animator : Behaviour, IPoseSource
{
    private AnimatorController? _controller;
    private float[] _values = [];
    private Playback _current;
    private Playback _next;
    private bool _inTransition;
    private float _transitionElapsed;
    private float _transitionDuration;
    private bool _resetOnEnable;
    private bool _initialized;
    private List<PendingEvent> _pending = [];
    private List<PendingEvent> _dispatching = [];
    private List<AnimationClipEvent> _scratch = [];
    private HashSet<string>? _warned;
    private HashSet<string>? _unanswered;

    /// <summary>The state machine played; assigning one (even the same asset again through <see cref="Rebind"/>) restarts from its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value) && _initialized) return;
            _controller = value;
            Initialize();
        }
    }

    /// <summary>The body description the poses are bound to (a skin's model root); the pose driver rebinds on <see cref="Rebind"/>.</summary>
    public object? Avatar { get; set; }

    /// <summary>Overall playback speed; 0 freezes time, events and transitions.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>Root motion is not simulated; the flag is kept for the game's own movement code.</summary>
    public bool ApplyRootMotion { get; set; }

    /// <summary>When false (the default) an animator whose object is deactivated starts over from its default state when it comes back.</summary>
    public bool KeepStateOnDisable { get; set; }

    public bool FireEvents { get; set; } = true;

    public bool HasController => _controller != null;

    /// <summary>A stable 32-bit id of a parameter or state name (FNV-1a over the UTF-16 code units).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            var h = 2166136261u;
            foreach (var ch in name)
            {
                h = (h ^ (byte)ch) * 16777619u;
                h = (h ^ (byte)(ch >> 8)) * 16777619u;
            }
            return (int)h;
        }
    }

    public void SetTrigger(string name) => SetValue(name, AnimatorParameterType.Trigger, 1f);

    public void SetTrigger(int id) => SetValue(id, AnimatorParameterType.Trigger, 1f);

    public void ResetTrigger(string name) => SetValue(name, AnimatorParameterType.Trigger, 0f);

    public void ResetTrigger(int id) => SetValue(id, AnimatorParameterType.Trigger, 0f);

    public void SetBool(string name, bool value) => SetValue(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    public void SetBool(int id, bool value) => SetValue(id, AnimatorParameterType.Bool, value ? 1f : 0f);

    public void SetFloat(string name, float value) => SetValue(name, AnimatorParameterType.Float, value);

    public void SetFloat(int id, float value) => SetValue(id, AnimatorParameterType.Float, value);

    public void SetInteger(string name, int value) => SetValue(name, AnimatorParameterType.Int, value);

    public void SetInteger(int id, int value) => SetValue(id, AnimatorParameterType.Int, value);

    public bool GetBool(string name) => GetValue(name, AnimatorParameterType.Bool) != 0f;

    /// <summary>Whether a trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => GetValue(name, AnimatorParameterType.Trigger) != 0f;

    public float GetFloat(string name) => GetValue(name, AnimatorParameterType.Float);

    public float GetFloat(int id) => GetValue(id, AnimatorParameterType.Float);

    public int GetInteger(string name) => (int)GetValue(name, AnimatorParameterType.Int);

    public bool HasParameter(string name) => _controller?.FindParameter(name) != null;

    public bool HasState(string stateName) => _controller?.FindState(stateName) != null;

    public bool HasState(int layer, int stateHash) => layer == 0 && _controller?.FindState(stateHash) != null;

    /// <summary>Switches to the state at once, at the given normalized time, cancelling any cross-fade.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var state = FindStateOrWarn(stateName);
        if (state != null) Enter(state, normalizedTime, 0f);
    }

    public void Play(int stateHash, float normalizedTime = 0f)
    {
        var state = _controller?.FindState(stateHash);
        if (state != null) Enter(state, normalizedTime, 0f);
        else Warn($"state #{stateHash}");
    }

    /// <summary>Cross-fades from what plays now to the state over <paramref name="seconds"/>, starting it at <paramref name="normalizedTimeOffset"/>.</summary>
    public void CrossFade(string stateName, float seconds, float normalizedTimeOffset = 0f)
    {
        var state = FindStateOrWarn(stateName);
        if (state != null) Enter(state, normalizedTimeOffset, seconds);
    }

    public void CrossFade(int stateHash, float seconds, float normalizedTimeOffset = 0f)
    {
        var state = _controller?.FindState(stateHash);
        if (state != null) Enter(state, normalizedTimeOffset, seconds);
        else Warn($"state #{stateHash}");
    }

    /// <summary>The state playing (the source while a cross-fade runs).</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0) =>
        layer == 0 && _current.State != null ? new AnimatorStateInfo(_current.State, _current.Time, SpeedMultiplier(_current.State)) : default;

    /// <summary>The destination of the running cross-fade, or an invalid info.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer = 0) =>
        layer == 0 && _inTransition && _next.State != null ? new AnimatorStateInfo(_next.State, _next.Time, SpeedMultiplier(_next.State)) : default;

    public bool IsInTransition(int layer = 0) => layer == 0 && _inTransition;

    /// <summary>How far the running cross-fade is, 0 to 1 (0 without one).</summary>
    public float TransitionProgress => _inTransition && _transitionDuration > 0f ? Math.Clamp(_transitionElapsed / _transitionDuration, 0f, 1f) : 0f;

    /// <summary>Back to the default state with default parameters; the pose driver binds the model's parts again.</summary>
    public void Rebind()
    {
        Initialize();
        _lookBound = false;
        _lookHead = default;
        _lookBody = default;
        GetComponent<ProceduralPose>()?.Rebind();
    }

    /// <summary>Sets where the head looks this frame; call it from <c>OnAnimatorIK</c>.</summary>
    public void SetLookAtPosition(Vector3 worldPosition)
    {
        LookAt.Position = worldPosition;
        LookAt.HasPosition = true;
    }

    /// <summary>Sets the look-at weights for this frame (overall, body, head, eyes, clamp; see <see cref="HeadLookAt"/>).</summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        LookAt.Weight = Math.Clamp(weight, 0f, 1f);
        LookAt.BodyWeight = Math.Clamp(bodyWeight, 0f, 1f);
        LookAt.HeadWeight = Math.Clamp(headWeight, 0f, 1f);
        LookAt.EyesWeight = Math.Clamp(eyesWeight, 0f, 1f);
        LookAt.ClampWeight = Math.Clamp(clampWeight, 0f, 1f);
    }

    /// <summary>Steps the animator by <paramref name="deltaTime"/> seconds now (the animation system calls it every frame).</summary>
    public void Step(float deltaTime)
    {
        if (_controller == null || _current.State == null) return;
        var dt = deltaTime * Speed;
        if (!(dt > 0f)) return;
        _pending.Clear();
        var (from, to) = Advance(ref _current, dt);
        if (_inTransition)
        {
            var (nextFrom, nextTo) = Advance(ref _next, dt);
            _transitionElapsed += dt;
            if (_transitionElapsed >= _transitionDuration)
            {
                _current = _next;
                _next = default;
                _inTransition = false;
                (from, to) = (nextFrom, nextTo);
            }
        }
        CheckTransitions(from, to);
        DispatchEvents();
    }

    void IPoseSource.CollectPose(List<PoseSample> into)
    {
        if (_current.State == null) return;
        var w = _inTransition ? TransitionProgress : 0f;
        if (w < 1f) into.Add(new PoseSample(_current.State.Clip, Phase(_current), 1f - w));
        if (_inTransition && w > 0f && _next.State != null) into.Add(new PoseSample(_next.State.Clip, Phase(_next), w));
    }

    float IPoseSource.GetPoseParameter(string name)
    {
        var p = _controller?.FindParameter(name);
        return p is { Type: AnimatorParameterType.Float } && p.Index < _values.Length ? _values[p.Index] : 0f;
    }

    internal LookAtRequest LookAt;

    private LookAtSolver.Joint _lookHead;
    private LookAtSolver.Joint _lookBody;
    private bool _lookBound;

    /// <summary>Turns the head toward this frame's look-at point, after the pose is written.</summary>
    internal void ApplyLookAt()
    {
        if (!_lookBound)
        {
            if (LookAt.Weight <= 0f) return;
            _lookBound = true;
            var pose = GetComponent<ProceduralPose>();
            var root = PartFinder.RootFor(this, Avatar);
            _lookHead = new LookAtSolver.Joint { Part = pose?.GetPart(BodyPart.Head) ?? PartFinder.Find(root, "Head") };
            _lookBody = new LookAtSolver.Joint { Part = pose?.GetPart(BodyPart.Torso) ?? PartFinder.Find(root, "Torso") };
        }
        if (LookAt.Weight <= 0f || !LookAt.HasPosition)
        {
            if (_lookHead.Part is { IsDestroyed: false }) _lookHead.Release();
            if (_lookBody.Part is { IsDestroyed: false }) _lookBody.Release();
            return;
        }
        if (_lookHead.Part is { IsDestroyed: true } || _lookBody.Part is { IsDestroyed: true }) return;
        var w = new LookAtSolver.Weights(LookAt.Weight, LookAt.BodyWeight, LookAt.HeadWeight, LookAt.ClampWeight, 70f, 35f);
        LookAtSolver.Apply(ref _lookBody, ref _lookHead, LookAt.Position, w);
    }

    internal float DeltaFor(Timing.EngineClock clock) =>
        UpdateMode == AnimatorUpdateMode.UnscaledTime ? clock.UnscaledDeltaTime : clock.FrameDeltaTime;

    /// <summary>Clears last frame's look-at and lets the object's components set this frame's.</summary>
    internal void RunIkPass()
    {
        LookAt = default;
        var components = GameObject.Components;
        if (_ikTargets.Length != components.Count)
        {
            _ikTargets = new Component[components.Count];
            _ikCalls = new Action<int>?[components.Count];
        }
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!ReferenceEquals(_ikTargets[i], c))
            {
                _ikTargets[i] = c;
                _ikCalls[i] = IkCall(c);
            }
            if (_ikCalls[i] is not { } call || c.IsDestroyed || c is Behaviour { Enabled: false }) continue;
            try
            {
                call(0);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{c.GetType().Name}.OnAnimatorIK");
            }
        }
    }

    private Component?[] _ikTargets = [];
    private Action<int>?[] _ikCalls = [];
    private static readonly ConcurrentDictionary<Type, (MethodInfo? Method, bool TakesLayer, bool ExactInt)> IkMethods = new();

    /// <summary>A component's <c>OnAnimatorIK(int layer)</c> or <c>OnAnimatorIK()</c>, bound once to it; null without one.</summary>
    private static Action<int>? IkCall(Component c)
    {
        var (method, takesLayer, exactInt) = IkMethods.GetOrAdd(c.GetType(), static t =>
        {
            var methods = MethodCache.Find(t, "OnAnimatorIK");
            var withLayer = Array.Find(methods, m => m.GetParameters() is [{ ParameterType: var p }] && p.IsAssignableFrom(typeof(int)));
            if (withLayer != null) return (withLayer, true, withLayer.GetParameters()[0].ParameterType == typeof(int));
            return (Array.Find(methods, m => m.GetParameters().Length == 0), false, false);
        });
        if (method == null) return null;
        if (takesLayer) return exactInt ? method.CreateDelegate<Action<int>>(c) : l => method.Invoke(c, [l]);
        var plain = method.CreateDelegate<Action>(c);
        return _ => plain();
    }

    internal override void LiveAwake()
    {
        if (!_initialized) Initialize();
    }

    internal override void LiveEnable()
    {
        if (_resetOnEnable)
        {
            _resetOnEnable = false;
            Initialize();
        }
        AnimationSystem.Current.Add(this);
    }

    internal override void LiveDisable()
    {
        AnimationSystem.Current.Remove(this);
        // Still enabled means the object itself went inactive.
        if (Enabled && !KeepStateOnDisable) _resetOnEnable = true;
    }

    protected override void OnCloned()
    {
        _pending = [];
        _dispatching = [];
        _scratch = [];
        _warned = null;
        _lookBound = false;
        _lookHead = default;
        _lookBody = default;
    }

    private void Initialize()
    {
        _initialized = true;
        _inTransition = false;
        _next = default;
        _pending.Clear();
        LookAt = default;
        if (_controller == null)
        {
            _current = default;
            _values = [];
            return;
        }
        _controller.Resolve();
        var ps = _controller.Parameters;
        if (_values.Length != ps.Count) _values = new float[ps.Count];
        for (var i = 0; i < ps.Count; i++) _values[i] = ps[i].Type == AnimatorParameterType.Trigger ? 0f : ps[i].DefaultValue;
        var start = _controller.DefaultState;
        _current = start == null ? default : new Playback(start, 0.0);
    }

    private void Enter(AnimatorState state, float normalizedTime, float seconds)
    {
        if (seconds <= 0f || _current.State == null)
        {
            _current = new Playback(state, normalizedTime);
            _next = default;
            _inTransition = false;
            return;
        }
        // A cross-fade that interrupts another starts from the state that was fading in.
        if (_inTransition) _current = _next;
        _next = new Playback(state, normalizedTime);
        _inTransition = true;
        _transitionElapsed = 0f;
        _transitionDuration = seconds;
    }

    private (double From, double To) Advance(ref Playback p, float dt)
    {
        var state = p.State!;
        var delta = dt * state.Speed * SpeedMultiplier(state) / state.Clip.Length;
        var from = p.Time;
        if (!(delta > 0f)) return (from, from);
        var to = from + delta;
        if (FireEvents && state.Clip.Events.Count > 0)
        {
            _scratch.Clear();
            ClipEvents.Collect(state.Clip, from, to, p.Fresh, _scratch);
            foreach (var e in _scratch) _pending.Add(new PendingEvent(e, state));
        }
        p.Fresh = false;
        p.Time = to;
        return (from, to);
    }

    private void CheckTransitions(double from, double to)
    {
        var any = _controller!.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.CanTransitionToSelf && (t.Destination == _current.State || (_inTransition && t.Destination == _next.State))) continue;
            if (!ConditionsHold(t)) continue;
            Take(t);
            return;
        }
        if (_inTransition || _current.State == null) return;
        foreach (var t in _current.State.Transitions)
        {
            if (t.ExitTime is { } exit && !ExitTimeReached(_current.State, exit, from, to)) continue;
            if (!ConditionsHold(t)) continue;
            Take(t);
            return;
        }
    }

    private static bool ExitTimeReached(AnimatorState state, float exit, double from, double to)
    {
        if (state.Clip.Loop && exit < 1f)
        {
            // Met once per pass: the last k + exit at or before 'to' must lie after 'from'.
            var k = Math.Floor(to - exit);
            return k >= 0 && k + exit > from;
        }
        return to >= exit;
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (var n = 0; n < conditions.Count; n++)
        {
            var c = conditions[n];
            var i = c.Parameter.Index;
            var v = i < _values.Length ? _values[i] : 0f;
            var ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => (int)v == (int)c.Threshold,
                _ => (int)v != (int)c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Take(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (var n = 0; n < conditions.Count; n++)
        {
            var p = conditions[n].Parameter;
            if (p.Type == AnimatorParameterType.Trigger && p.Index < _values.Length) _values[p.Index] = 0f;
        }
        Enter(t.Destination, t.Offset, t.Duration);
    }

    private void DispatchEvents()
    {
        if (_pending.Count == 0) return;
        var go = GameObject;
        // Handlers may change this animator; send what this step collected, in order.
        (_pending, _dispatching) = (_dispatching, _pending);
        _pending.Clear();
        foreach (var p in _dispatching)
        {
            if (go.IsDestroyed) break;
            if (!ClipEvents.Send(go, p.Definition, p.State.Clip, p.State.Name, this) && (_unanswered ??= []).Add(p.Definition.Function))
                Log.Warn($"Animation event '{p.Definition.Function}' of clip '{p.State.Clip.Name}' on '{go.Name}' has no receiver.");
        }
        _dispatching.Clear();
    }

    private float SpeedMultiplier(AnimatorState state) =>
        state.SpeedParameterIndex >= 0 && state.SpeedParameterIndex < _values.Length ? _values[state.SpeedParameterIndex] : 1f;

    private static float Phase(in Playback p)
    {
        var t = p.Time;
        if (p.State!.Clip.Loop) return (float)(t - Math.Floor(t));
        return (float)Math.Clamp(t, 0.0, 1.0);
    }

    private AnimatorState? FindStateOrWarn(string name)
    {
        var s = _controller?.FindState(name);
        if (s == null) Warn($"state '{name}'");
        return s;
    }

    private void SetValue(string name, AnimatorParameterType type, float value)
    {
        var p = Find(_controller?.FindParameter(name), type, name);
        if (p != null) Store(p, value);
    }

    private void SetValue(int id, AnimatorParameterType type, float value)
    {
        var p = Find(_controller?.FindParameter(id), type, $"#{id}");
        if (p != null) Store(p, value);
    }

    private void Store(AnimatorParameter p, float value)
    {
        if (p.Index >= _values.Length) Array.Resize(ref _values, _controller!.Parameters.Count);
        _values[p.Index] = value;
    }

    private float GetValue(string name, AnimatorParameterType type) => Read(Find(_controller?.FindParameter(name), type, name));

    private float GetValue(int id, AnimatorParameterType type) => Read(Find(_controller?.FindParameter(id), type, $"#{id}"));

    private float Read(AnimatorParameter? p) => p != null && p.Index < _values.Length ? _values[p.Index] : 0f;

    private AnimatorParameter? Find(AnimatorParameter? p, AnimatorParameterType type, string name)
    {
        if (p != null && p.Type == type) return p;
        if (_controller != null) Warn(p == null ? $"parameter '{name}'" : $"{type} parameter '{name}' (it is a {p.Type})");
        return null;
    }

    private void Warn(string what)
    {
        if ((_warned ??= []).Add(what))
            Log.Warn($"Animator on '{(HasGameObject ? GameObject.Name : "?")}': controller '{_controller?.Name ?? "(none)"}' has no {what}.");
    }

    private struct Playback(AnimatorState state, double time)
    {
        public AnimatorState? State = state;
        public double Time = time;
        /// <summary>Not stepped yet since it was entered: an event exactly at its start time still fires.</summary>
        public bool Fresh = true;
    }

    private readonly record struct PendingEvent(AnimationClipEvent Definition, AnimatorState State);

    internal struct LookAtRequest
    {
        public Vector3 Position;
        public bool HasPosition;
        public float Weight;
        public float BodyWeight;
        public float HeadWeight;
        public float EyesWeight;
        public float ClampWeight;
    }
}
