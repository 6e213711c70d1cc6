using System.Numerics;
using Racer.Platform.Objects;

namespace Racer.Platform.Rendering;

/// <summary>
/// A distance-and-height fog over the opaque world and the sky of the camera on the same object,
/// laid on by their shaders as they are drawn. Distances are fractions of the camera's far clip;
/// heights are world metres. Changed values show after <see cref="UpdateMaterialProperties"/>.
/// </summary>
public sealed class ScreenFog : Behaviour
{
    private Material? _material;

    /// <summary>Opacity of the fog, 0..1.</summary>
    public float Alpha { get; set; } = 0.6f;

    /// <summary>How much the noise thins the fog, 0..1.</summary>
    public float NoiseStrength { get; set; } = 0.4f;

    /// <summary>Where the fog starts, as a fraction of the far clip.</summary>
    public float Distance { get; set; } = 0.01f;

    /// <summary>Over how much of the far clip it thickens to full.</summary>
    public float DistanceFallOff { get; set; } = 0.04f;

    /// <summary>Where it ends again (1: never), as a fraction of the far clip.</summary>
    public float MaxDistance { get; set; } = 1f;

    public float MaxDistanceFallOff { get; set; }

    /// <summary>World height below which the fog lies.</summary>
    public float Height { get; set; } = 20f;

    /// <summary>0: a sharp top; 1: thinning all the way from the ground to <see cref="Height"/>.</summary>
    public float HeightFallOff { get; set; } = 1f;

    /// <summary>How much the noise swirls.</summary>
    public float Turbulence { get; set; } = 0.4f;

    /// <summary>How fast the noise drifts.</summary>
    public float Speed { get; set; } = 0.005f;

    public Color Color { get; set; } = new(0.89f, 0.89f, 0.89f);

    public Color Color2 { get; set; } = new(0.89f, 0.89f, 0.89f);

    /// <summary>How high the haze climbs up the sky (metres at the far clip).</summary>
    public float SkyHaze { get; set; } = 350f;

    public float SkySpeed { get; set; } = 0.3f;

    public float SkyNoiseStrength { get; set; } = 0.6f;

    /// <summary>Opacity of the haze over the sky, 0..1.</summary>
    public float SkyAlpha { get; set; }

    /// <summary>The fog's material, holding the values last applied.</summary>
    public Material Material => _material ??= CreateMaterial();

    public void ApplyPreset(ScreenFogPreset preset)
    {
        (Alpha, NoiseStrength, Distance, DistanceFallOff, Height, HeightFallOff, Turbulence, Speed, SkyHaze, SkySpeed, SkyNoiseStrength, SkyAlpha) = preset switch
        {
            ScreenFogPreset.Clear => (0f, 0f, 1f, 0.01f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f),
            ScreenFogPreset.Mist => (0.45f, 0.4f, 0.02f, 0.1f, 12f, 1f, 0.4f, 0.005f, 250f, 0.2f, 0.5f, 0f),
            ScreenFogPreset.Fog => (0.7f, 0.3f, 0.01f, 0.06f, 25f, 1f, 0.5f, 0.01f, 350f, 0.3f, 0.6f, 0.5f),
            ScreenFogPreset.HeavyFog => (0.92f, 0.35f, 0.005f, 0.04f, 40f, 0.6f, 1f, 0.02f, 450f, 0.3f, 0.6f, 0.85f),
            ScreenFogPreset.SandStorm => (0.9f, 0.5f, 0.005f, 0.03f, 60f, 0.3f, 8f, 0.15f, 500f, 0.45f, 0.7f, 0.9f),
            _ => (1f, 0.45f, 0f, 0.028f, 83f, 0f, 15f, 0.2f, 350f, 0.49f, 0.72f, 0.97f),
        };
        if (preset == ScreenFogPreset.SandStorm)
        {
            Color = new Color(0.8f, 0.66f, 0.45f);
            Color2 = new Color(0.62f, 0.48f, 0.3f);
        }
        else
        {
            Color = new Color(0.89f, 0.89f, 0.89f);
            Color2 = new Color(0.8f, 0.83f, 0.87f);
        }
    }

    // The values last applied, as the shaders take them (see data/Shaders/screen_fog.glsl).
    internal Vector4 Applied, AppliedEnd, AppliedFlow, AppliedSky, AppliedColor, AppliedColor2;

    /// <summary>Copies the current values into the fog's material and to the drawing.</summary>
    public void UpdateMaterialProperties()
    {
        Applied = new Vector4(Alpha, NoiseStrength, Distance, DistanceFallOff);
        AppliedEnd = new Vector4(MaxDistance, MaxDistanceFallOff, Height, HeightFallOff);
        AppliedFlow = new Vector4(Turbulence, Speed, SkyHaze, SkySpeed);
        AppliedSky = new Vector4(SkyNoiseStrength, SkyAlpha, 0f, 0f);
        AppliedColor = Color.ToVector4();
        AppliedColor2 = Color2.ToVector4();
        var m = Material;
        m.SetFloat("_FogAlpha", Alpha);
        m.SetFloat("_NoiseStrength", NoiseStrength);
        m.SetFloat("_FogDistance", Distance);
        m.SetFloat("_FogDistanceFallOff", DistanceFallOff);
        m.SetFloat("_FogMaxDistance", MaxDistance);
        m.SetFloat("_FogMaxDistanceFallOff", MaxDistanceFallOff);
        m.SetFloat("_FogHeight", Height);
        m.SetFloat("_FogHeightFallOff", HeightFallOff);
        m.SetFloat("_Turbulence", Turbulence);
        m.SetFloat("_FogSpeed", Speed);
        m.SetColor("_FogColor", Color);
        m.SetColor("_FogColor2", Color2);
        m.SetFloat("_SkyHaze", SkyHaze);
        m.SetFloat("_SkySpeed", SkySpeed);
        m.SetFloat("_SkyNoiseStrength", SkyNoiseStrength);
        m.SetFloat("_SkyAlpha", SkyAlpha);
    }

    protected override void Awake() => UpdateMaterialProperties();

    private static Material CreateMaterial() => new(Shader.Unlit) { Name = "Screen fog" };

    protected override void OnCloned()
    {
        base.OnCloned();
        if (_material != null) _material = new Material(_material);
    }
}
