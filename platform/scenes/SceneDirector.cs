using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Platform.Scenes;

/// <summary>
/// The scenes of one engine: builders by build index, the active scene and the persistent one,
/// and the pending load, applied at the end of the frame, one at a time.
/// </summary>
public sealed class SceneDirector
{
    private const float AsyncProgressPerFrame = 0.3f;

    private readonly Engine _engine;
    private readonly Dictionary<int, (string Name, Action<Scene> Build)> _builders = [];
    private int? _pendingIndex;
    private SceneLoadOperation? _pendingAsync;

    internal SceneDirector(Engine engine)
    {
        _engine = engine;
        ActiveScene = new Scene(-1, "Untitled");
        Persistent = new Scene(-1, "DontDestroyOnLoad");
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Where objects that survive scene loads live.</summary>
    public Scene Persistent { get; }

    /// <summary>Raised after a scene is built, before its behaviours start.</summary>
    public event Action<Scene>? Loaded;

    public bool IsLoading => _pendingIndex.HasValue || _pendingAsync != null;

    public void Register(int buildIndex, string name, Action<Scene> build) => _builders[buildIndex] = (name, build);

    public bool IsRegistered(int buildIndex) => _builders.ContainsKey(buildIndex);

    public int? IndexOf(string name)
    {
        foreach (var (index, entry) in _builders)
            if (entry.Name == name) return index;
        return null;
    }

    public string? NameOf(int buildIndex) => _builders.TryGetValue(buildIndex, out var e) ? e.Name : null;

    /// <summary>Asks for a scene to replace the current one at the end of this frame. A second request while one is pending is refused.</summary>
    public bool Load(int buildIndex)
    {
        if (!CanLoad(buildIndex)) return false;
        _pendingIndex = buildIndex;
        return true;
    }

    /// <summary>Builds a scene now, outside the frame loop: the first scene of a launch.</summary>
    public void Boot(int buildIndex)
    {
        if (!_builders.ContainsKey(buildIndex)) throw new ArgumentException($"Scene {buildIndex} is not registered.", nameof(buildIndex));
        Apply(buildIndex);
    }

    /// <summary>
    /// Builds a scene over a few frames; <paramref name="additive"/> builds its objects on top of the
    /// open scene (they leave with it) instead of replacing it.
    /// </summary>
    public SceneLoadOperation? LoadAsync(int buildIndex, bool additive = false)
    {
        if (!CanLoad(buildIndex)) return null;
        _pendingAsync = new SceneLoadOperation(buildIndex) { Additive = additive };
        return _pendingAsync;
    }

    private bool CanLoad(int buildIndex)
    {
        if (!_builders.ContainsKey(buildIndex))
        {
            Log.Error($"Scene {buildIndex} is not registered.");
            return false;
        }
        if (IsLoading)
        {
            Log.Warn($"Scene {buildIndex} not loaded: another load is pending.");
            return false;
        }
        return true;
    }

    public void MarkPersistent(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        root.SetSceneRecursive(Persistent);
    }

    /// <summary>Called at the end of each frame.</summary>
    internal void ApplyPending()
    {
        if (_pendingIndex is { } index)
        {
            _pendingIndex = null;
            Apply(index);
            return;
        }
        if (_pendingAsync is { } op)
        {
            if (op.Progress < 0.9f)
            {
                op.Progress = MathF.Min(0.9f, op.Progress + AsyncProgressPerFrame);
                return;
            }
            if (!op.AllowSceneActivation) return;
            _pendingAsync = null;
            if (op.Additive) BuildOnTop(op.BuildIndex);
            else Apply(op.BuildIndex);
            op.Complete();
        }
    }

    private void BuildOnTop(int buildIndex)
    {
        var (name, build) = _builders[buildIndex];
        var scene = new Scene(buildIndex, name);
        Log.Info($"Loading scene {scene} on top of {ActiveScene}.");
        Build(scene, build, announce: false);
    }

    private void Apply(int buildIndex)
    {
        var (name, build) = _builders[buildIndex];
        var old = ActiveScene;
        foreach (var go in _engine.World.ToList())
        {
            if (go.IsDestroyed || go.Transform.Parent != null || go.Scene == Persistent) continue;
            _engine.Lifecycle.DestroyNow(go);
        }
        old.IsLoaded = false;
        _engine.World.Compact();
        var scene = new Scene(buildIndex, name);
        ActiveScene = scene;
        Log.Info($"Loading scene {scene}.");
        Build(scene, build, announce: true);
    }

    private void Build(Scene scene, Action<Scene> build, bool announce)
    {
        using (GameObject.Construct())
        {
            try
            {
                build(scene);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"building scene {scene}");
            }
        }
        if (announce) Loaded?.Invoke(scene);
    }
}
