using Racer.Platform.Timing;

namespace Racer.Platform.Rendering;

/// <summary>
/// The rendering of one engine: the live cameras, lights and renderers, the scene lighting, the
/// global shader inputs and the screen-pass features. Each frame, after the late updates, it moves
/// particles and trails (and the camera rig, see <see cref="CameraRigSystem"/>); with a window it
/// draws every live camera in depth order, then the immediate-mode pass, then takes the screen
/// captures asked for.
/// </summary>
public sealed class RenderSystem : IEngineService, IDisposable
{
    public const int SceneOrder = 0;
    public const int GuiOrder = 200;
    public const int CaptureOrder = 1000;

    /// <summary>Order of the particle and trail step in the after-late-update phase (the camera rig runs before it).</summary>
    public const int EffectsOrder = 100;

    private readonly List<Renderer> _renderers = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<Light> _lights = [];
    private readonly List<IFrameSimulated> _simulated = [];
    private readonly List<Camera> _renderRequests = [];
    private readonly List<ScreenPassFeature> _features = [];
    private readonly List<CaptureRequest> _captures = [];
    private readonly List<Shader> _warmUps = [];
    private Camera[] _drawOrder = new Camera[4];
    private Engine? _engine;
    private CameraRenderer? _cameraRenderer;
    private long _registrations;

    public static RenderSystem Current => Engine.Current.GetService<RenderSystem>();

    public IReadOnlyList<Renderer> Renderers => _renderers;

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>The screen-pass features run for every camera, in the order added.</summary>
    public IReadOnlyList<ScreenPassFeature> Features => _features;

    public RenderStats Stats { get; } = new();

    internal ShaderProperties Globals { get; } = new();

    internal SceneLighting Lighting { get; } = new();

    internal GraphicsQueue Queue { get; } = new();

    internal VolumeStack Volumes { get; } = new();

    /// <summary>Number of the frame being or last drawn (0 before the first).</summary>
    internal long DrawnFrame { get; private set; }

    /// <summary>
    /// False when nothing will draw (a headless run): effects then keep only what logic can see (particle counts and
    /// ages, play state) and skip motion, colour, size and the meshes they would queue.
    /// </summary>
    public bool SimulateLooks { get; set; } = true;

    internal Engine Engine => _engine ?? Engine.Current;

    public void Attach(Engine engine)
    {
        _engine = engine;
        engine.AddPhaseHandler(EnginePhase.AfterLateUpdate, EffectsOrder, SimulateEffects);
        engine.AddPhaseHandler(EnginePhase.Draw, SceneOrder, DrawScene);
        engine.AddPhaseHandler(EnginePhase.Draw, GuiOrder, DrawGui);
        engine.AddPhaseHandler(EnginePhase.Draw, CaptureOrder, TakeCaptures);
        engine.AddPhaseHandler(EnginePhase.EndOfFrame, 0, EndFrame);
    }

    /// <summary>Adds a screen-pass feature (its <see cref="ScreenPassFeature.Create"/> runs now). Features stay across scene loads.</summary>
    public void AddFeature(ScreenPassFeature feature)
    {
        if (_features.Contains(feature)) return;
        _features.Add(feature);
        feature.Create();
    }

    public void RemoveFeature(ScreenPassFeature feature) => _features.Remove(feature);

    internal void Register(Renderer r)
    {
        if (r.RegistryIndex >= 0) return;
        r.RegistryIndex = _renderers.Count;
        _renderers.Add(r);
        if (r is IFrameSimulated s) _simulated.Add(s);
    }

    internal void Unregister(Renderer r)
    {
        var i = r.RegistryIndex;
        if (i < 0 || i >= _renderers.Count || !ReferenceEquals(_renderers[i], r)) return;
        var last = _renderers[^1];
        _renderers[i] = last;
        last.RegistryIndex = i;
        _renderers.RemoveAt(_renderers.Count - 1);
        r.RegistryIndex = -1;
        if (r is IFrameSimulated s) _simulated.Remove(s);
    }

    internal void Register(Camera c)
    {
        if (c.RegistryIndex >= 0) return;
        c.RegistryIndex = _cameras.Count;
        c.RegistrationOrder = ++_registrations;
        _cameras.Add(c);
    }

    internal void Unregister(Camera c)
    {
        if (c.RegistryIndex < 0) return;
        _cameras.Remove(c);
        for (var i = 0; i < _cameras.Count; i++) _cameras[i].RegistryIndex = i;
        c.RegistryIndex = -1;
    }

    internal void Register(Light l)
    {
        if (l.RegistryIndex >= 0) return;
        l.RegistryIndex = _lights.Count;
        _lights.Add(l);
    }

    internal void Unregister(Light l)
    {
        if (l.RegistryIndex < 0) return;
        _lights.Remove(l);
        for (var i = 0; i < _lights.Count; i++) _lights[i].RegistryIndex = i;
        l.RegistryIndex = -1;
    }

    /// <summary>The first live camera tagged "MainCamera", else the first live camera.</summary>
    internal Camera? MainCamera()
    {
        foreach (var c in _cameras)
            if (c.CompareTag(Camera.MainCameraTag)) return c;
        return _cameras.Count > 0 ? _cameras[0] : null;
    }

    internal Light? FirstDirectionalLight()
    {
        foreach (var l in _lights)
            if (l.Type == LightType.Directional) return l;
        return null;
    }

    internal void RequestRender(Camera camera)
    {
        if (!_renderRequests.Contains(camera)) _renderRequests.Add(camera);
    }

    internal void RequestCapture(CaptureRequest request) => _captures.Add(request);

    // A race's world is drawn under its linear fog and its screen fog, mostly without textures; its sky under the screen fog.
    private static readonly int[] RaceSurfaceVariants =
    [
        Shader.ScreenFogVariant | Shader.LinearFogVariant | Shader.UntexturedVariant, Shader.ScreenFogVariant | Shader.LinearFogVariant,
        Shader.LinearFogVariant | Shader.UntexturedVariant, Shader.LinearFogVariant,
    ];

    private static readonly int[] SkyVariants = [0, Shader.ScreenFogVariant];

    internal void RequestWarmUp(Shader shader)
    {
        if (!_warmUps.Contains(shader)) _warmUps.Add(shader);
    }

    /// <summary>The GPU side of drawing, made on the first drawn frame (null before, and without a window).</summary>
    internal GpuResources? Gpu => _cameraRenderer?.Gpu;

    /// <summary>The post-processing stack's renderer of an effect kind for a camera, while it lives (for tests).</summary>
    internal PostProcessEffectRenderer? StackRenderer(Camera camera, Type settings) => _cameraRenderer?.Stack.RendererOf(camera, settings);

    private void SimulateEffects()
    {
        var time = Engine.Time;
        for (var i = 0; i < _simulated.Count; i++) _simulated[i].Simulate(time.DeltaTime, time.UnscaledDeltaTime, SimulateLooks);
    }

    private void DrawScene()
    {
        if (!Screen.HasLiveWindow) return;
        if (_cameraRenderer == null)
        {
            GpuContext.Begin();
            _cameraRenderer = new CameraRenderer(this);
        }
        DrawnFrame = Engine.Time.FrameCount;
        Stats.Reset();
        GpuGarbage.Collect();
        if (_warmUps.Count > 0)
        {
            foreach (var s in _warmUps)
            {
                foreach (var variant in s.HasVariants && s.SupportsInstancing ? RaceSurfaceVariants : s.HasVariants ? SkyVariants : [0])
                {
                    _cameraRenderer.Gpu.Program(s, false, variant);
                    if (s.SupportsInstancing) _cameraRenderer.Gpu.Program(s, true, variant);
                }
            }
            _warmUps.Clear();
        }

        var count = 0;
        foreach (var c in _cameras) Add(ref count, c);
        foreach (var c in _renderRequests)
            if (c != null && Array.IndexOf(_drawOrder, c, 0, count) < 0) Add(ref count, c);
        _renderRequests.Clear();
        // Insertion sort: stable, by depth, allocation-free.
        for (var i = 1; i < count; i++)
        {
            var c = _drawOrder[i];
            var j = i - 1;
            while (j >= 0 && _drawOrder[j].Depth > c.Depth)
            {
                _drawOrder[j + 1] = _drawOrder[j];
                j--;
            }
            _drawOrder[j + 1] = c;
        }
        for (var i = 0; i < count; i++)
        {
            var cam = _drawOrder[i];
            try
            {
                _cameraRenderer.Render(cam, _features);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"drawing camera '{cam.Name}'");
                _cameraRenderer.Recover();
            }
            Stats.Cameras++;
        }
        Array.Clear(_drawOrder, 0, count);
    }

    private void Add(ref int count, Camera c)
    {
        if (count == _drawOrder.Length) Array.Resize(ref _drawOrder, count * 2);
        _drawOrder[count++] = c;
    }

    private void DrawGui()
    {
        Gui.InPass = true;
        try
        {
            Engine.RunGuiPass();
        }
        finally
        {
            Gui.InPass = false;
        }
    }

    private void TakeCaptures()
    {
        if (_captures.Count == 0) return;
        foreach (var c in _captures) c.Take();
        _captures.Clear();
    }

    private void EndFrame()
    {
        Queue.Clear();
        if (!Engine.HasWindow && _captures.Count > 0)
        {
            foreach (var c in _captures) c.Fail("there is no window to capture");
            _captures.Clear();
        }
    }

    public void Dispose()
    {
        _cameraRenderer?.Dispose();
        _cameraRenderer = null;
    }
}
