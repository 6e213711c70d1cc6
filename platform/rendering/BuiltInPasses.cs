using System.Numerics;

namespace Racer.Platform.Rendering;

/// <summary>The vignette and colour adjustments of the live volumes, in one full-screen draw.</summary>
internal sealed class ColorGradePass : ScreenPass
{
    private readonly Material _material = new(Shader.Required(Shader.ColorGradeName)) { Name = "Colour grade" };

    internal Material Material => _material;

    public ColorGradePass()
    {
        Event = RenderPassEvent.BeforeRenderingPostProcessing;
    }

    private bool _vignetteOnly;
    private float _vignette;

    public void Setup(VolumeStack v)
    {
        _vignetteOnly = v.Saturation == 0f && v.Contrast == 0f && v.PostExposure == 0f && v.ColorFilter.R == 1f && v.ColorFilter.G == 1f && v.ColorFilter.B == 1f;
        _vignette = v.VignetteIntensity;
        _material.SetFloat("_Saturation", v.Saturation);
        _material.SetFloat("_Contrast", v.Contrast);
        _material.SetFloat("_PostExposure", v.PostExposure);
        _material.SetColor("_ColorFilter", v.ColorFilter);
        _material.SetFloat("_VignetteIntensity", v.VignetteIntensity);
        _material.SetFloat("_VignetteSmoothness", v.VignetteSmoothness);
        _material.SetColor("_VignetteColor", v.VignetteColor);
        _material.SetVector("_VignetteCenter", new Vector4(v.VignetteCenter, 0f, 0f));
    }

    public override void Execute(ScreenPassContext context) =>
        context.Blit(RenderTargetId.CameraColor, RenderTargetId.CameraColor, _material);

    // A vignette with the colours left as they are is the vignette's colour blended over the image; with no vignette either, nothing.
    internal override bool DrawsInPlace => _vignetteOnly;

    internal override void ExecuteInPlace(CameraRenderer renderer)
    {
        if (_vignette > 0f) renderer.BlendFullScreen(Shader.Required(Shader.VignetteBlendName), _material, renderer.Gpu.VignetteRing);
    }
}
