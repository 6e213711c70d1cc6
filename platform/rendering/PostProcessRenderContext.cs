namespace Racer.Platform.Rendering;

/// <summary>
/// What an effect of the post-processing stack draws with: the camera's image as its source and destination, their size,
/// a property sheet (a material) per shader, and full-screen draws from one image into another.
/// </summary>
public sealed class PostProcessRenderContext
{
    private readonly Dictionary<Shader, Material> _sheets = [];
    private ScreenPassContext _pass = null!;

    public RenderTargetId Source { get; private set; }

    public RenderTargetId Destination { get; private set; }

    public int Width => _pass.Width;

    public int Height => _pass.Height;

    public Camera Camera => _pass.Camera;

    internal void Begin(ScreenPassContext pass)
    {
        _pass = pass;
        Source = RenderTargetId.CameraColor;
        Destination = RenderTargetId.CameraColor;
    }

    /// <summary>The context's property sheet for a shader: one material a shader, kept while the context lives.</summary>
    public Material PropertySheetFor(Shader shader)
    {
        if (!_sheets.TryGetValue(shader, out var sheet)) _sheets[shader] = sheet = new Material(shader) { Name = shader.Name };
        return sheet;
    }

    /// <summary>
    /// A full-screen triangle drawing <paramref name="source"/> over <paramref name="destination"/> through the sheet's
    /// shader (the source as "_MainTex"), or a plain copy without a sheet. Source and destination may be the same image.
    /// </summary>
    public void BlitFullscreenTriangle(RenderTargetId source, RenderTargetId destination, Material? sheet = null, int pass = 0) =>
        _pass.Blit(source, destination, sheet, pass);

    public void Copy(RenderTargetId source, RenderTargetId destination) => _pass.Blit(source, destination);
}
