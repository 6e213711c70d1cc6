using Racer.Platform.Objects;

namespace Racer.Platform.Animation;

/// <summary>
/// Plays clips by name, without a state machine (the zombies' animations). <see cref="Play(string)"/>
/// starts a clip from its beginning and stops the others; <see cref="CrossFade"/> fades it in and the
/// others out over seconds; both drop anything queued. Queued clips start when every clip playing has
/// finished (a clip that does not loop ends at its length, a looping clip at the end of its current
/// pass); a queued cross-fade starts its fade length before a clip that does not loop ends. A clip that does not loop stops when it ends and its last pose stays. Events are sent like the
/// animator's. Disabling the component freezes the clips where they are.
/// </summary>
public sealed class AnimationPlayer : Behaviour, IPoseSource
{
    private Dictionary<string, AnimationState> _states = new(StringComparer.Ordinal);
    private List<AnimationState> _playing = [];
    private List<Queued> _queue = [];
    private List<(AnimationClipEvent Definition, AnimationClip Clip)> _pending = [];
    private List<(AnimationClipEvent Definition, AnimationClip Clip)> _dispatching = [];
    private List<AnimationClipEvent> _scratch = [];
    private HashSet<string>? _warned;
    private HashSet<string>? _unanswered;
    private bool _startedAutomatically;

    /// <summary>Plays <see cref="DefaultClip"/> when first enabled.</summary>
    public bool PlayAutomatically { get; set; } = true;

    public string? DefaultClip { get; set; }

    public bool UnscaledTime { get; set; }

    /// <summary>Adds every clip of the set (a clip of the same name already here stays).</summary>
    public AnimationClipSet? ClipSet
    {
        get;
        set
        {
            field = value;
            if (value == null) return;
            foreach (var c in value.Clips)
                if (!_states.ContainsKey(c.Name)) AddClip(c);
        }
    }

    public IEnumerable<AnimationState> States => _states.Values;

    /// <summary>The template state of a clip, or null.</summary>
    public AnimationState? this[string name] => _states.GetValueOrDefault(name);

    public void AddClip(AnimationClip clip, string? name = null)
    {
        var key = name ?? clip.Name;
        _states[key] = new AnimationState(clip, key, false);
    }

    public void RemoveClip(string name)
    {
        Stop(name);
        _states.Remove(name);
    }

    public bool HasClip(string name) => _states.ContainsKey(name);

    public int ClipCount => _states.Count;

    /// <summary>Seconds of one pass of the clip, or 0 when there is no such clip.</summary>
    public float GetClipLength(string name) => StateOrWarn(name)?.Length ?? 0f;

    public bool IsPlaying(string name)
    {
        foreach (var s in _playing)
            if (s.Name == name) return true;
        return false;
    }

    public bool IsPlayingAny => _playing.Count > 0;

    /// <summary>The clips playing now, the most recently started last.</summary>
    public IReadOnlyList<AnimationState> Playing => _playing;

    public int QueuedCount => _queue.Count;

    public bool Play() => DefaultClip != null && Play(DefaultClip);

    /// <summary>Starts the clip from the beginning at full weight and stops every other clip and the queue.</summary>
    public bool Play(string name)
    {
        var state = StateOrWarn(name);
        if (state == null) return false;
        _queue.Clear();
        StartNow(state, 0f);
        return true;
    }

    /// <summary>Fades the clip in over <paramref name="fadeLength"/> seconds (from where it is when it already plays) and the others out; drops the queue.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        var state = StateOrWarn(name);
        if (state == null) return;
        _queue.Clear();
        StartNow(state, fadeLength);
    }

    /// <summary>Plays the clip after the others (see <see cref="QueueMode"/>); returns the copy that will play.</summary>
    public AnimationState? PlayQueued(string name, QueueMode mode = QueueMode.CompleteOthers) => Enqueue(name, 0f, mode);

    public AnimationState? CrossFadeQueued(string name, float fadeLength = 0.3f, QueueMode mode = QueueMode.CompleteOthers) => Enqueue(name, fadeLength, mode);

    public void Stop()
    {
        foreach (var s in _playing) s.IsPlaying = false;
        _playing.Clear();
        _queue.Clear();
    }

    public void Stop(string name)
    {
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            if (_playing[i].Name != name) continue;
            _playing[i].IsPlaying = false;
            _playing.RemoveAt(i);
        }
        _queue.RemoveAll(q => q.State.Name == name);
    }

    /// <summary>Steps the clips by <paramref name="deltaTime"/> seconds now (the animation system calls it every frame).</summary>
    public void Step(float deltaTime)
    {
        if (!(deltaTime > 0f)) return;
        foreach (var s in _playing)
        {
            var length = s.Clip.Length;
            var from = (double)s.Time / length;
            s.Time += deltaTime * s.Speed;
            var to = (double)s.Time / length;
            s.PassCompleted = s.Clip.Loop && Math.Floor(to) > Math.Floor(from);
            if (to > from && s.Clip.Events.Count > 0)
            {
                _scratch.Clear();
                ClipEvents.Collect(s.Clip, from, to, s.Fresh, _scratch);
                foreach (var e in _scratch) _pending.Add((e, s.Clip));
            }
            if (to > from) s.Fresh = false;
            if (s.FadeRate > 0f)
            {
                s.Weight = s.TargetWeight > s.Weight
                    ? Math.Min(s.TargetWeight, s.Weight + s.FadeRate * deltaTime)
                    : Math.Max(s.TargetWeight, s.Weight - s.FadeRate * deltaTime);
                if (s.Weight == s.TargetWeight) s.FadeRate = 0f;
            }
        }
        StartQueuedWhenReady();
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            var s = _playing[i];
            if ((s.TargetWeight <= 0f && s.Weight <= 0f) || s.Finished)
            {
                s.IsPlaying = false;
                _playing.RemoveAt(i);
            }
        }
        Dispatch();
    }

    void IPoseSource.CollectPose(List<PoseSample> into)
    {
        foreach (var s in _playing)
        {
            if (s.Weight <= 0f) continue;
            var t = s.Time / s.Clip.Length;
            var phase = s.Clip.Loop ? t - MathF.Floor(t) : Math.Clamp(t, 0f, 1f);
            into.Add(new PoseSample(s.Clip, phase, s.Weight));
        }
    }

    float IPoseSource.GetPoseParameter(string name) => 0f;

    internal float DeltaFor(Timing.EngineClock clock) => UnscaledTime ? clock.UnscaledDeltaTime : clock.FrameDeltaTime;

    internal override void LiveEnable()
    {
        AnimationSystem.Current.Add(this);
        if (PlayAutomatically && !_startedAutomatically && DefaultClip != null)
        {
            _startedAutomatically = true;
            Play(DefaultClip);
        }
    }

    internal override void LiveDisable() => AnimationSystem.Current.Remove(this);

    protected override void OnCloned()
    {
        var states = new Dictionary<string, AnimationState>(StringComparer.Ordinal);
        foreach (var (k, v) in _states) states[k] = new AnimationState(v.Clip, k, false);
        _states = states;
        _playing = [];
        _queue = [];
        _pending = [];
        _dispatching = [];
        _scratch = [];
        _warned = null;
        _startedAutomatically = false;
    }

    private AnimationState? Enqueue(string name, float fadeLength, QueueMode mode)
    {
        var template = StateOrWarn(name);
        if (template == null) return null;
        var copy = new AnimationState(template.Clip, template.Name, true) { Speed = template.Speed };
        if (mode == QueueMode.PlayNow || (_playing.Count == 0 && _queue.Count == 0))
        {
            StartNow(copy, fadeLength);
            return copy;
        }
        _queue.Add(new Queued(copy, fadeLength));
        return copy;
    }

    private void StartQueuedWhenReady()
    {
        if (_queue.Count == 0) return;
        var next = _queue[0];
        foreach (var s in _playing)
        {
            if (s.TargetWeight <= 0f) continue;
            // A queued cross-fade starts its length before the end, so the fade ends with the clip.
            var endsSoon = !s.Clip.Loop && s.Time >= s.Clip.Length - next.FadeLength;
            if (!(endsSoon || s.PassCompleted)) return;
        }
        _queue.RemoveAt(0);
        StartNow(next.State, next.FadeLength);
    }

    private void StartNow(AnimationState state, float fadeLength)
    {
        var playing = _playing.Contains(state);
        if (fadeLength <= 0f)
        {
            foreach (var s in _playing)
                if (s != state) s.IsPlaying = false;
            _playing.Clear();
            state.Restart(1f);
            _playing.Add(state);
        }
        else
        {
            foreach (var s in _playing)
            {
                if (s == state) continue;
                s.TargetWeight = 0f;
                s.FadeRate = Math.Max(s.Weight, 1e-3f) / fadeLength;
            }
            if (!playing)
            {
                state.Restart(0f);
                _playing.Add(state);
            }
            state.TargetWeight = 1f;
            state.FadeRate = 1f / fadeLength;
        }
    }

    private void Dispatch()
    {
        if (_pending.Count == 0) return;
        (_pending, _dispatching) = (_dispatching, _pending);
        _pending.Clear();
        var go = GameObject;
        foreach (var (definition, clip) in _dispatching)
        {
            if (go.IsDestroyed) break;
            if (!ClipEvents.Send(go, definition, clip, null, this) && (_unanswered ??= []).Add(definition.Function))
                Log.Warn($"Animation event '{definition.Function}' of clip '{clip.Name}' on '{go.Name}' has no receiver.");
        }
        _dispatching.Clear();
    }

    private AnimationState? StateOrWarn(string name)
    {
        if (_states.TryGetValue(name, out var s)) return s;
        if ((_warned ??= []).Add(name)) Log.Warn($"Clip player on '{(HasGameObject ? GameObject.Name : "?")}' has no clip '{name}'.");
        return null;
    }

    private readonly record struct Queued(AnimationState State, float FadeLength);
}
