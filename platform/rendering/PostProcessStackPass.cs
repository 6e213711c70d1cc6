namespace Racer.Platform.Rendering;

/// <summary>
/// The post-processing stack over one camera's image: the effects whose settings the camera's volumes hold active
/// (the highest priority's where several hold one kind), each drawn by its renderer, in the order the profiles list
/// them. A renderer lives while its effect applies to the camera, so what it keeps between frames survives.
/// </summary>
internal sealed class PostProcessStackPass : ScreenPass
{
    private readonly PostProcessRenderContext _context = new();
    private readonly List<PostProcessEffectSettings> _active = [];
    private readonly List<(Camera Camera, Type Kind, PostProcessEffectRenderer Renderer)> _renderers = [];
    private Camera? _camera;

    public PostProcessStackPass()
    {
        Event = RenderPassEvent.BeforeRenderingPostProcessing;
    }

    /// <summary>Takes the effects that apply to <paramref name="camera"/> now; releases the renderers of those that stopped. True when any applies.</summary>
    public bool Setup(VolumeStack volumes, Camera camera)
    {
        _camera = camera;
        _active.Clear();
        if (volumes.Count > 0) volumes.CollectEffects(camera.VolumeLayerMask, _active);
        for (var i = _renderers.Count - 1; i >= 0; i--)
        {
            var (c, kind, renderer) = _renderers[i];
            if (c.IsDestroyed || (ReferenceEquals(c, camera) && !_active.Exists(s => s.GetType() == kind)))
            {
                renderer.Release();
                _renderers.RemoveAt(i);
            }
        }
        return _active.Count > 0;
    }

    public override void Execute(ScreenPassContext context)
    {
        _context.Begin(context);
        foreach (var settings in _active)
        {
            var renderer = RendererFor(settings);
            renderer.Use(settings);
            renderer.Render(_context);
        }
    }

    /// <summary>Releases every renderer (the drawing is going away).</summary>
    public void ReleaseAll()
    {
        foreach (var (_, _, renderer) in _renderers) renderer.Release();
        _renderers.Clear();
    }

    internal PostProcessEffectRenderer? RendererOf(Camera camera, Type settings)
    {
        foreach (var (c, k, r) in _renderers)
            if (ReferenceEquals(c, camera) && k == settings) return r;
        return null;
    }

    private PostProcessEffectRenderer RendererFor(PostProcessEffectSettings settings)
    {
        var kind = settings.GetType();
        foreach (var (c, k, r) in _renderers)
            if (ReferenceEquals(c, _camera) && k == kind) return r;
        var made = settings.CreateRenderer();
        made.Init();
        _renderers.Add((_camera!, kind, made));
        return made;
    }
}
