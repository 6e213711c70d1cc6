/*
 * Queues a full-screen pass that draws the camera colour through a fog material. Create builds the
 * pass from the settings, and InstantiateMaterial first makes a private material copy and then
 * calls Create. Each frame AddRenderPasses writes the ramp, distance and intensity to the active
 * material, hands it to the pass with the destination, and enqueues the pass. Execute later
 * performs the blit.
 */
namespace Racer.Platform.Rendering;

/// <summary>
/// A fog that tints the image by depth through a colour ramp ("_ColorRamp", sampled left to right
/// from near to "_FogAmount" metres), "_FogIntensity" strong. Off in a new feature.
/// </summary>
public sealed class ColorFogFeature : ScreenPassFeature
{
    public static readonly int ColorRampId = Shader.PropertyToID("_ColorRamp");
    public static readonly int FogAmountId = Shader.PropertyToID("_FogAmount");
    public static readonly int FogIntensityId = Shader.PropertyToID("_FogIntensity");

    private ColorFogPass? _pass;

    public ColorFogSettings Settings { get; } = new();

    public void InstantiateMaterial()
    {
        // The copy is taken from the shared material at this moment and takes precedence in
        // ActiveMaterial, so a BlitMaterial assigned later is not drawn until this runs again.
        // With no shared material the copy is cleared too.
        Settings.CurrentMaterial = Settings.BlitMaterial == null ? null : new Material(Settings.BlitMaterial);
        Create();
    }

    /// <summary>The material drawn: the private copy when there is one, else the shared blit material.</summary>
    public Material? ActiveMaterial => Settings.CurrentMaterial ?? Settings.BlitMaterial;

    public override void Create()
    {
        var s = Settings;
        var m = ActiveMaterial;
        var max = m != null ? m.PassCount - 1 : 1;
        // The clamped index is written back to the settings. A material with three passes allows
        // -1 to 2; without a material the upper limit is 1.
        s.BlitMaterialPassIndex = Math.Clamp(s.BlitMaterialPassIndex, -1, max);
        // The pass takes its event and pass index here, so later changes to those two settings
        // need another Create call.
        _pass = new ColorFogPass(s.Event, m, s.BlitMaterialPassIndex);
    }

    public override void AddRenderPasses(ScreenPassQueue queue, in CameraFrame frame)
    {
        var s = Settings;
        // Nothing is queued until Create has built the pass, even when the settings are active.
        if (!s.IsActive || _pass == null) return;
        var destination = s.Destination == BlitDestination.Color ? RenderTargetId.CameraColor : RenderTargetId.Named(s.TextureId);
        var m = ActiveMaterial;
        if (m == null) return;
        // Without a private copy these values land on the shared material, and so reach whatever
        // else draws with it.
        m.SetTexture(ColorRampId, s.ColorRamp);
        m.SetFloat(FogAmountId, s.Distance);
        m.SetFloat(FogIntensityId, s.Intensity);
        // Material and destination are refreshed per frame, so changing them needs no Create call.
        _pass.Setup(m, destination);
        queue.Enqueue(_pass);
    }

    public sealed class ColorFogSettings
    {
        public RenderPassEvent Event { get; set; } = RenderPassEvent.AfterRenderingOpaques;

        /// <summary>The shared material (a "PostProcessing/ColorFog" material unless replaced).</summary>
        public Material? BlitMaterial { get; set; } = new(Shader.Required(Shader.ColorFogName)) { Name = "Colour fog" };

        public Material? CurrentMaterial { get; set; }

        public int BlitMaterialPassIndex { get; set; } = -1;

        public BlitDestination Destination { get; set; } = BlitDestination.Color;

        public string TextureId { get; set; } = "_BlitPassTexture";

        public Texture? ColorRamp { get; set; }

        /// <summary>Metres over which the ramp runs.</summary>
        public float Distance { get; set; } = 100f;

        public float Intensity { get; set; } = 1f;

        public bool IsActive { get; set; }
    }
}

/// <summary>The colour fog's pass.</summary>
internal sealed class ColorFogPass : ScreenPass
{
    private Material? _material;
    private RenderTargetId _destination = RenderTargetId.CameraColor;

    public ColorFogPass(RenderPassEvent evt, Material? material, int passIndex)
    {
        Event = evt;
        _material = material;
        PassIndex = passIndex;
    }

    public int PassIndex { get; }

    public void Setup(Material material, RenderTargetId destination)
    {
        _material = material;
        _destination = destination;
    }

    public override void Execute(ScreenPassContext context)
    {
        if (_material == null) return;
        if (_destination.IsCameraColor)
        {
            context.Blit(RenderTargetId.CameraColor, RenderTargetId.CameraColor, _material, PassIndex);
        }
        else
        {
            // A named destination is requested before the blit that writes to it; the camera
            // colour is then only read.
            context.GetTemporary(_destination);
            context.Blit(RenderTargetId.CameraColor, _destination, _material, PassIndex);
        }
    }

}
