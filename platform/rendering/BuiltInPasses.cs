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

    public void Setup(VolumeStack v)
    {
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
}
