namespace Racer.Platform.Rendering;

/// <summary>
/// Draws the post-processing stack's speed blur: each frame mixed with the last output frame ("_PreviousFrame"), which it
/// keeps in a temporary image of the camera's size from the first blurred frame until released. At a strength of 0 the
/// image is copied through and no history is taken.
/// </summary>
public sealed class PostProcessingCheapSpeedBlurPPSRenderer : PostProcessEffectRenderer<PostProcessingCheapSpeedBlurPPSSettings>
{
    private static readonly int RadialStrId = Shader.PropertyToID("_RadialStr");
    private static readonly int DebugMaskId = Shader.PropertyToID("_DebugMask");

    private RenderTexture? _previousFrame;
    private Shader? _shader;

    /// <summary>The last output frame; none before the first blurred frame and after <see cref="Release"/>.</summary>
    public RenderTexture? PreviousFrame => _previousFrame;

    public override void Init() => _previousFrame = null;

    public override void Render(PostProcessRenderContext context)
    {
        if (Settings._BlurIntensity.Value == 0f)
        {
            context.BlitFullscreenTriangle(context.Source, context.Destination);
            return;
        }
        _shader ??= Shader.Find(Shader.SpeedBlurName);
        if (_shader == null) return;
        var sheet = context.PropertySheetFor(_shader);
        // The history follows the camera's size: taken again, from the current image, when the size changed.
        if (_previousFrame != null && (_previousFrame.Width != context.Width || _previousFrame.Height != context.Height)) Release();
        if (_previousFrame == null)
        {
            _previousFrame = RenderTexture.GetTemporary(context.Width, context.Height);
            context.Copy(context.Source, RenderTargetId.Of(_previousFrame));
        }
        sheet.SetTexture(SpeedBlurFeature.PreviousFrameId, _previousFrame);
        sheet.SetFloat(RadialStrId, Settings._RadialStr.Value);
        sheet.SetFloat(DebugMaskId, Settings._DebugMask.Value ? 1f : 0f);
        sheet.SetFloat(SpeedBlurFeature.BlurIntensityId, Settings._BlurIntensity.Value);
        context.BlitFullscreenTriangle(context.Source, context.Destination, sheet, 0);
        context.Copy(context.Destination, RenderTargetId.Of(_previousFrame));
    }

    public override void Release()
    {
        RenderTexture.ReleaseTemporary(_previousFrame);
        _previousFrame = null;
    }
}
