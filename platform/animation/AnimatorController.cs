namespace Racer.Platform.Animation;

/// <summary>
/// An animation state machine asset: parameters, clips, states and the transitions between them.
/// Build it in code or read it from a JSON file (see <see cref="AnimationDataReader"/>); finish building
/// before animators use it. One controller is shared by every animator that plays it.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = [];
    private readonly Dictionary<string, AnimatorParameter> _parametersByName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, AnimatorParameter> _parametersByHash = [];
    private readonly List<AnimationClip> _clips = [];
    private readonly Dictionary<string, AnimationClip> _clipsByName = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> _states = [];
    private readonly Dictionary<string, AnimatorState> _statesByName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, AnimatorState> _statesByHash = [];
    private readonly List<AnimatorTransition> _anyState = [];
    private AnimatorState? _defaultState;

    public AnimatorController(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>The file it was read from, when it came from data.</summary>
    public string? SourcePath { get; internal set; }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimationClip> Clips => _clips;

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>The state an animator starts in; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => _defaultState;
        set
        {
            if (value != null && value.Controller != this) throw new ArgumentException("The state belongs to another controller.", nameof(value));
            _defaultState = value;
        }
    }

    /// <summary>Reads a controller from data by resource path ("Animation/Runner"); the same engine shares one copy.</summary>
    public static AnimatorController Load(string resourcePath) => AnimationSystem.Current.LoadController(resourcePath);

    /// <summary>Reads a controller from JSON text; <paramref name="sourceName"/> names it in error messages.</summary>
    public static AnimatorController FromJson(string json, string sourceName) => AnimationDataReader.ReadController(json, sourceName);

    public AnimatorParameter AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A parameter needs a name.", nameof(name));
        if (_parametersByName.ContainsKey(name)) throw new ArgumentException($"Controller '{Name}' already has a parameter '{name}'.", nameof(name));
        var p = new AnimatorParameter(name, type, defaultValue, _parameters.Count);
        _parameters.Add(p);
        _parametersByName[name] = p;
        _parametersByHash[p.Hash] = p;
        return p;
    }

    public AnimationClip AddClip(AnimationClip clip)
    {
        if (_clipsByName.ContainsKey(clip.Name)) throw new ArgumentException($"Controller '{Name}' already has a clip '{clip.Name}'.", nameof(clip));
        _clips.Add(clip);
        _clipsByName[clip.Name] = clip;
        return clip;
    }

    /// <summary>Adds a state that plays the clip named <paramref name="clipName"/> (added before).</summary>
    public AnimatorState AddState(string name, string clipName)
    {
        var clip = FindClip(clipName) ?? throw new ArgumentException($"State '{name}' of controller '{Name}' names unknown clip '{clipName}'.", nameof(clipName));
        return AddState(name, clip);
    }

    /// <summary>Adds a state that plays <paramref name="clip"/>, adding the clip when the controller lacks it.</summary>
    public AnimatorState AddState(string name, AnimationClip clip)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A state needs a name.", nameof(name));
        if (_statesByName.ContainsKey(name)) throw new ArgumentException($"Controller '{Name}' already has a state '{name}'.", nameof(name));
        if (!_clipsByName.TryGetValue(clip.Name, out var known)) AddClip(clip);
        else if (!ReferenceEquals(known, clip)) throw new ArgumentException($"Controller '{Name}' has another clip named '{clip.Name}'.", nameof(clip));
        var state = new AnimatorState(this, name, clip, _states.Count);
        _states.Add(state);
        _statesByName[name] = state;
        _statesByHash[state.Hash] = state;
        _defaultState ??= state;
        return state;
    }

    public AnimatorTransition AddTransition(string from, string to)
    {
        var source = FindState(from) ?? throw new ArgumentException($"Controller '{Name}' has no state '{from}'.", nameof(from));
        var t = new AnimatorTransition(this, source, RequireState(to));
        source.Transitions.Add(t);
        return t;
    }

    public AnimatorTransition AddAnyStateTransition(string to)
    {
        var t = new AnimatorTransition(this, null, RequireState(to));
        _anyState.Add(t);
        return t;
    }

    public AnimatorParameter? FindParameter(string name) => _parametersByName.GetValueOrDefault(name);

    public AnimatorParameter? FindParameter(int hash) => _parametersByHash.GetValueOrDefault(hash);

    public AnimationClip? FindClip(string name) => _clipsByName.GetValueOrDefault(name);

    public AnimatorState? FindState(string name) => _statesByName.GetValueOrDefault(name);

    public AnimatorState? FindState(int hash) => _statesByHash.GetValueOrDefault(hash);

    /// <summary>Resolves names that are checked only once building is over (speed parameters).</summary>
    internal void Resolve()
    {
        foreach (var s in _states)
        {
            s.SpeedParameterIndex = -1;
            if (s.SpeedParameter == null) continue;
            var p = FindParameter(s.SpeedParameter);
            if (p == null || p.Type != AnimatorParameterType.Float)
                throw new InvalidOperationException($"State '{s.Name}' of controller '{Name}' uses '{s.SpeedParameter}' as its speed, which is not a float parameter.");
            s.SpeedParameterIndex = p.Index;
        }
    }

    private AnimatorState RequireState(string name) =>
        FindState(name) ?? throw new ArgumentException($"Controller '{Name}' has no state '{name}'.", nameof(name));

    public override string ToString() => $"AnimatorController {Name} ({_states.Count} states)";
}
