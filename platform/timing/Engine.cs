using Racer.Platform.Objects;
using Racer.Platform.Scenes;

namespace Racer.Platform.Timing;

/// <summary>
/// Steps the game one frame at a time. A frame runs, in order:
/// <list type="number">
/// <item>frame start handlers (input);</item>
/// <item>pending <c>Start</c> calls;</item>
/// <item>zero or more fixed steps from the accumulator: <c>Start</c>s, <c>FixedUpdate</c>, the physics step, fixed-step routines;</item>
/// <item><c>Start</c>s, <c>Update</c>, delayed calls, frame routines;</item>
/// <item>after-update handlers (tweens, animation), <c>LateUpdate</c>, after-late-update handlers (cameras, audio);</item>
/// <item>drawing (only with a window; <c>OnGui</c> runs inside it);</item>
/// <item>end-of-frame routines and handlers, then destruction and the pending scene load.</item>
/// </list>
/// The host measures real time and calls <see cref="Step"/>; tests call it with a manual clock.
/// </summary>
public sealed class Engine
{
    // The running engine of this flow of control: parallel tests each see their own, and a thread or task
    // started while an engine runs sees that engine.
    private static readonly AsyncLocal<Engine?> _current = new();

    private readonly Dictionary<EnginePhase, List<(int Order, long Seq, Action Handler)>> _handlers = [];
    private readonly Dictionary<EnginePhase, Action[]> _handlerSnapshots = [];
    private readonly Dictionary<Type, IEngineService> _services = [];
    private long _handlerSeq;
    private bool _shutDown;

    public Engine(bool hasWindow = false)
    {
        HasWindow = hasWindow;
        Lifecycle = new Lifecycle(this);
        World = new ObjectWorld(Lifecycle);
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Destroyer = new Destroyer(this);
        Scenes = new SceneDirector(this);
        _current.Value = this;
    }

    /// <summary>The running engine; asking for it when none was started is a fault of the caller.</summary>
    public static Engine Current => _current.Value ?? throw new InvalidOperationException(
        "No engine is running: make one (new Engine()) before reaching per-engine state.");

    public static bool HasCurrent => _current.Value != null;

    /// <summary>
    /// Makes this engine the running one. Several engines can live in one process (two game clients in a
    /// test); each is made current while it steps, and a caller that reaches into one between frames makes it current first.
    /// </summary>
    public Engine MakeCurrent()
    {
        _current.Value = this;
        return this;
    }

    /// <summary>No engine runs in this flow of control any more (the next reach for per-engine state fails).</summary>
    public static void Leave() => _current.Value = null;

    /// <summary>
    /// Starts a new engine: a clean slate for a launch or a test, since all game state is per engine. The engine it
    /// replaces in this flow of control lets go of its connections. A windowed start also drops the process-wide
    /// caches (a process has one window, and its resources go with it); a headless one leaves them to the engines
    /// running beside it.
    /// </summary>
    public static Engine StartFresh(bool hasWindow = false)
    {
        if (hasWindow) StaticState.ResetAll();
        else StaticState.ReleaseReplacedEngine();
        return new Engine(hasWindow);
    }

    public bool HasWindow { get; }

    public EngineClock Time { get; } = new();

    public SceneDirector Scenes { get; }

    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Asked when the window's close button is pressed: a handler that returns true keeps the window open (it
    /// asks the player instead); without one, or when it returns false, the window closes.
    /// </summary>
    public Func<bool>? CloseRequested { get; set; }

    /// <summary>The window's close was pressed: true when the game quits, false when a handler kept it open.</summary>
    public bool ShouldCloseOnRequest() => CloseRequested?.Invoke() != true;

    public bool IsPaused { get; private set; }

    internal Lifecycle Lifecycle { get; }
    internal ObjectWorld World { get; }
    internal RoutineScheduler Routines { get; }
    internal InvokeScheduler Invokes { get; }
    internal Destroyer Destroyer { get; }

    public int ObjectCount => World.Count;

    /// <summary>Told of every component of this engine as it wakes (a census of what a scene brings to life).</summary>
    public event Action<Component>? ComponentAwoken;

    internal void OnComponentAwoken(Component c) => ComponentAwoken?.Invoke(c);

    /// <summary>Adds a handler to a phase of every frame; lower orders run first. Dispose the result to remove it.</summary>
    public IDisposable AddPhaseHandler(EnginePhase phase, int order, Action handler)
    {
        if (!_handlers.TryGetValue(phase, out var list)) _handlers[phase] = list = [];
        var entry = (order, ++_handlerSeq, handler);
        list.Add(entry);
        list.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq));
        _handlerSnapshots[phase] = [.. list.Select(static e => e.Handler)];
        return new Removal(() =>
        {
            list.Remove(entry);
            _handlerSnapshots[phase] = [.. list.Select(static e => e.Handler)];
        });
    }

    /// <summary>The service of type <typeparamref name="T"/> for this engine, created and attached on first use.</summary>
    public T GetService<T>() where T : class, IEngineService, new()
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        _services[typeof(T)] = created;
        created.Attach(this);
        return created;
    }

    public bool TryGetService<T>(out T? service) where T : class, IEngineService
    {
        if (_services.TryGetValue(typeof(T), out var s))
        {
            service = (T)s;
            return true;
        }
        service = null;
        return false;
    }

    /// <summary>Runs one frame that took <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Step(double realDeltaSeconds)
    {
        if (_shutDown) return;
        _current.Value = this;
        var t = Time;
        t.FrameCount++;
        t.RealtimeSinceStartup += Math.Max(0.0, realDeltaSeconds);
        var unscaled = (float)Math.Clamp(realDeltaSeconds, 0.0, t.MaximumDeltaTime);
        t.UnscaledDeltaTime = unscaled;
        t.UnscaledTime += unscaled;
        t.FrameDeltaTime = unscaled * t.TimeScale;
        t.FrameTime += t.FrameDeltaTime;

        RunHandlers(EnginePhase.FrameStart);
        Lifecycle.RunStarts();

        t.Accumulator += t.FrameDeltaTime;
        var maxSteps = Math.Max(1, (int)Math.Ceiling(t.MaximumDeltaTime / t.FixedDeltaTime));
        var steps = 0;
        while (t.Accumulator + 1e-9 >= t.FixedDeltaTime && t.TimeScale > 0f)
        {
            if (steps++ >= maxSteps)
            {
                t.Accumulator = 0;
                break;
            }
            t.Accumulator -= t.FixedDeltaTime;
            t.FixedTime += t.FixedDeltaTime;
            t.InFixedStep = true;
            try
            {
                Lifecycle.RunStarts();
                Lifecycle.RunFixedUpdate();
                RunHandlers(EnginePhase.PhysicsStep);
                Routines.ResumeFixed();
            }
            finally
            {
                t.InFixedStep = false;
            }
        }

        Lifecycle.RunStarts();
        Lifecycle.RunUpdate();
        Invokes.Run();
        Routines.ResumeFrame();
        RunHandlers(EnginePhase.AfterUpdate);
        Lifecycle.RunLateUpdate();
        RunHandlers(EnginePhase.AfterLateUpdate);
        if (HasWindow) RunHandlers(EnginePhase.Draw);
        Routines.ResumeEndOfFrame();
        RunHandlers(EnginePhase.EndOfFrame);
        Destroyer.Run();
        Scenes.ApplyPending();
        World.Compact();
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="deltaSeconds"/> each (tests).</summary>
    public void RunFrames(int frames, double deltaSeconds)
    {
        for (var i = 0; i < frames && !_shutDown; i++) Step(deltaSeconds);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of real time have passed (tests).</summary>
    public void RunSeconds(double seconds, double deltaSeconds)
    {
        var frames = (int)Math.Round(seconds / deltaSeconds, MidpointRounding.AwayFromZero);
        RunFrames(frames, deltaSeconds);
    }

    /// <summary>Calls <c>OnGui</c> on the behaviours that have it; the drawing system calls this inside its pass.</summary>
    public void RunGuiPass() => Lifecycle.RunGui();

    /// <summary>Asks the host to end the run after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Tells every live behaviour that the application was paused or resumed.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        foreach (var b in Lifecycle.LiveBehaviours())
            Lifecycle.Call(b, x => x.CallOnApplicationPause(paused), "OnApplicationPause");
    }

    /// <summary>Ends the run: quit notices to every live behaviour, then every object is destroyed.</summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        foreach (var b in Lifecycle.LiveBehaviours())
            Lifecycle.Call(b, static x => x.CallOnApplicationQuit(), "OnApplicationQuit");
        foreach (var go in World.ToList())
            if (!go.IsDestroyed && go.Transform.Parent == null) Lifecycle.DestroyNow(go);
        World.Compact();
        Routines.Clear();
        Invokes.Clear();
        Destroyer.Clear();
        Lifecycle.Clear();
        _shutDown = true;
        foreach (var service in _services.Values)
            (service as IDisposable)?.Dispose();
    }

    public bool IsShutDown => _shutDown;

    private void RunHandlers(EnginePhase phase)
    {
        if (!_handlerSnapshots.TryGetValue(phase, out var handlers)) return;
        foreach (var handler in handlers)
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"engine {phase} handler");
            }
        }
    }

    private sealed class Removal(Action remove) : IDisposable
    {
        private Action? _remove = remove;

        public void Dispose()
        {
            _remove?.Invoke();
            _remove = null;
        }
    }
}
