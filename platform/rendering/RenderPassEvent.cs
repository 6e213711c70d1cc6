namespace Racer.Platform.Rendering;

/// <summary>
/// When a screen pass runs in a camera's frame. Passes before <see cref="BeforeRenderingTransparents"/>
/// run once the opaque world and the sky are drawn; passes up to <see cref="BeforeRenderingPostProcessing"/>
/// once the transparent world is drawn; later ones after the volume effects (vignette, saturation).
/// </summary>
public enum RenderPassEvent
{
    BeforeRenderingOpaques = 250,
    AfterRenderingOpaques = 300,
    AfterRenderingSkybox = 400,
    BeforeRenderingTransparents = 450,
    AfterRenderingTransparents = 500,
    BeforeRenderingPostProcessing = 550,
    AfterRenderingPostProcessing = 600,
    AfterRendering = 1000,
}
