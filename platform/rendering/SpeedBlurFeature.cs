namespace Racer.Platform.Rendering;

/// <summary>
/// A speed blur: each frame is mixed with the previous output frame ("_PreviousFrame"), so moving
/// edges smear. The pass runs only while <see cref="SpeedBlurSettings.IsActive"/> and a current
/// material exists (<see cref="InstantiateMaterial"/> makes a private copy of the blit material).
/// The history image follows the camera's size, and is dropped while the pass is off, so a blur switched on
/// again starts from the current image instead of a frame left from its last run.
/// </summary>
public sealed class SpeedBlurFeature : ScreenPassFeature
{
    public static readonly int PreviousFrameId = Shader.PropertyToID("_PreviousFrame");
    public static readonly int BlurIntensityId = Shader.PropertyToID("_BlurIntensity");
    internal static readonly int DebugMaskId = Shader.PropertyToID("_DebugMask");

    public SpeedBlurSettings Settings { get; } = new();

    internal SpeedBlurPass? Pass { get; private set; }

    /// <summary>The current material becomes a new copy of the blit material, then the pass is rebuilt.</summary>
    public void InstantiateMaterial()
    {
        Settings.CurrentMaterial = Settings.BlitMaterial == null ? null : new Material(Settings.BlitMaterial);
        Create();
    }

    public override void Create()
    {
        var s = Settings;
        var max = s.CurrentMaterial != null ? s.CurrentMaterial.PassCount - 1 : 1;
        s.BlitMaterialPassIndex = Math.Clamp(s.BlitMaterialPassIndex, -1, max);
        Pass?.ReleaseHistory();
        Pass = new SpeedBlurPass(s.Event, s.CurrentMaterial, s.BlitMaterialPassIndex, Name);
    }

    public override void AddRenderPasses(ScreenPassQueue queue, in CameraFrame frame)
    {
        var s = Settings;
        if (Pass == null) return;
        if (!s.IsActive)
        {
            if (Pass.PreviousFrame != null) Pass.ReleaseHistory();
            return;
        }
        var destination = s.Destination == BlitDestination.Color ? RenderTargetId.CameraColor : RenderTargetId.Named(s.TextureId);
        if (s.CurrentMaterial == null) return;
        Pass.Setup(destination, s.BlurIntensity);
        queue.Enqueue(Pass);
    }

    public sealed class SpeedBlurSettings
    {
        public bool IsActive { get; set; } = true;

        public RenderPassEvent Event { get; set; } = RenderPassEvent.AfterRenderingOpaques;

        /// <summary>The shared material (a "PostProcessing/CheapSpeedBlur" material unless replaced).</summary>
        public Material? BlitMaterial { get; set; } = new(Shader.Required(Shader.SpeedBlurName)) { Name = "Speed blur" };

        public Material? CurrentMaterial { get; set; }

        public int BlitMaterialPassIndex { get; set; } = -1;

        public BlitDestination Destination { get; set; } = BlitDestination.Color;

        public string TextureId { get; set; } = "_BlitPassTexture";

        public float BlurIntensity { get; set; } = 1f;
    }
}

/// <summary>The speed blur's pass: the output of each frame becomes the next frame's "_PreviousFrame".</summary>
internal sealed class SpeedBlurPass : ScreenPass
{
    private readonly Material? _material;
    private RenderTargetId _destination = RenderTargetId.CameraColor;
    private float _intensity;

    public SpeedBlurPass(RenderPassEvent evt, Material? material, int passIndex, string tag)
    {
        Event = evt;
        _material = material;
        PassIndex = passIndex;
        Tag = tag;
    }

    public int PassIndex { get; }

    public string Tag { get; }

    /// <summary>The last output frame; made on the first frame that runs the pass.</summary>
    public RenderTexture? PreviousFrame { get; internal set; }

    // The image this frame's output goes into beside the camera's, read as the previous frame next time.
    private RenderTexture? _nextFrame;

    public void Setup(RenderTargetId destination, float intensity)
    {
        _destination = destination;
        _intensity = intensity;
    }

    public override void Execute(ScreenPassContext context)
    {
        if (_material == null) return;
        if (PreviousFrame != null && (PreviousFrame.Width != context.Width || PreviousFrame.Height != context.Height)) ReleaseHistory();
        if (PreviousFrame == null)
        {
            PreviousFrame = new RenderTexture(context.Width, context.Height) { Name = "Previous frame" };
            context.Copy(RenderTargetId.CameraColor, RenderTargetId.Of(PreviousFrame));
        }
        // Made beside the previous frame and released with it, so always of its size.
        _nextFrame ??= new RenderTexture(context.Width, context.Height) { Name = "Previous frame" };
        _material.SetTexture(SpeedBlurFeature.PreviousFrameId, PreviousFrame);
        _material.SetFloat(SpeedBlurFeature.BlurIntensityId, _intensity);
        // The output goes into the destination and, as the shader's second output, into the next frame's history.
        if (!_destination.IsCameraColor) context.GetTemporary(_destination);
        context.Blit(RenderTargetId.CameraColor, _destination, _material, _nextFrame);
        (PreviousFrame, _nextFrame) = (_nextFrame, PreviousFrame);
    }

    // The game's blur with its mask hidden is the last frame blended over the image, then the image copied as the next one's history.
    internal override bool DrawsInPlace =>
        _material != null && _destination.IsCameraColor && ReferenceEquals(_material.Shader, Shader.Required(Shader.SpeedBlurName))
        && _material.GetFloat(SpeedBlurFeature.DebugMaskId) <= 0.5f;

    internal override void ExecuteInPlace(CameraRenderer renderer)
    {
        var (w, h) = renderer.TargetSize;
        if (PreviousFrame != null && (PreviousFrame.Width != w || PreviousFrame.Height != h)) ReleaseHistory();
        if (PreviousFrame == null)
        {
            PreviousFrame = new RenderTexture(w, h) { Name = "Previous frame" };
            renderer.CopyTargetInto(PreviousFrame);
        }
        _nextFrame ??= new RenderTexture(w, h) { Name = "Previous frame" };
        _material!.SetTexture(SpeedBlurFeature.PreviousFrameId, PreviousFrame);
        _material.SetFloat(SpeedBlurFeature.BlurIntensityId, _intensity);
        renderer.BlendFullScreen(Shader.Required(Shader.SpeedBlurBlendName), _material);
        renderer.CopyTargetInto(_nextFrame);
        (PreviousFrame, _nextFrame) = (_nextFrame, PreviousFrame);
    }

    public void ReleaseHistory()
    {
        PreviousFrame?.Dispose();
        PreviousFrame = null;
        _nextFrame?.Dispose();
        _nextFrame = null;
    }
}
