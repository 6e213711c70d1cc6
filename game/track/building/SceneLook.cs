using Racer.Platform.Rendering;

namespace Racer.Game.Track.Building;

/// <summary>Puts a lighting preset, a sky and the camera fog on the scene.</summary>
internal static class SceneLook
{
    public static readonly int TopColorId = Shader.PropertyToID("_TopColor");
    public static readonly int HorizonColorId = Shader.PropertyToID("_HorizonColor");
    public static readonly int BottomColorId = Shader.PropertyToID("_BottomColor");
    public static readonly int ExponentId = Shader.PropertyToID("_Exponent");

    /// <summary>The sun, the three ambient colours and the linear fog of a preset (the fog only when the preset does not use the gradient fog).</summary>
    public static void ApplyLighting(LightingData preset, GameObject sun, float reflectionIntensity)
    {
        var light = sun.GetComponent<Light>() ?? sun.AddComponent<Light>();
        RenderSettings.Sun = light;
        RenderSettings.AmbientMode = AmbientMode.Trilight;
        RenderSettings.AmbientSkyColor = preset.SkyColor;
        RenderSettings.AmbientEquatorColor = preset.EquatorColor;
        RenderSettings.AmbientGroundColor = preset.GroundColor;
        RenderSettings.ReflectionIntensity = reflectionIntensity;
        RenderSettings.Fog = !preset.useGradientFog;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = preset.FogColor;
        RenderSettings.FogStartDistance = preset.fogStartDistance;
        RenderSettings.FogEndDistance = preset.fogEndDistance;
        light.Type = LightType.Directional;
        light.Color = preset.SunColor;
        light.Shadows = LightShadows.Soft;
        light.Intensity = preset.sunIntensity;
        light.ShadowStrength = preset.sunShadowStrength;
        sun.Transform.EulerAngles = preset.sunRotation;
    }

    /// <summary>A gradient sky in the preset's three colours.</summary>
    public static Material? SkyMaterial(LightingData preset)
    {
        var shader = Shader.Find(Shader.SkyboxName);
        if (shader == null) return null;
        var sky = new Material(shader) { Name = $"Sky {preset.sunType}" };
        sky.SetColor(TopColorId, preset.SkyTopColor);
        sky.SetColor(HorizonColorId, preset.SkyHorizonColor);
        sky.SetColor(BottomColorId, preset.SkyBottomColor);
        sky.SetFloat(ExponentId, 0.6f);
        return sky;
    }

    public static void ApplySky(Material sky) => RenderSettings.Skybox = sky;

    /// <summary>The fog effect of the main camera, added when it has none.</summary>
    public static ScreenFog? CameraFog(Camera? camera) => camera == null ? null : camera.GetComponent<ScreenFog>() ?? camera.GameObject.AddComponent<ScreenFog>();

    public static void SetCameraFogEnabled(Camera? camera, bool enabled)
    {
        if (camera == null) return;
        var fog = camera.GetComponent<ScreenFog>();
        if (fog == null && !enabled) return;
        fog ??= camera.GameObject.AddComponent<ScreenFog>();
        fog.Enabled = enabled;
    }

    /// <summary>The camera fog of the Blizzard sun type.</summary>
    public static void ApplyBlizzardFog(ScreenFog fog)
    {
        fog.Alpha = 0.6f;
        fog.NoiseStrength = 0.4f;
        fog.Distance = 0.01f;
        fog.DistanceFallOff = 0.04f;
        fog.MaxDistance = 1f;
        fog.MaxDistanceFallOff = 0f;
        fog.Height = 20f;
        fog.HeightFallOff = 1f;
        fog.Turbulence = 0.4f;
        fog.Speed = 0.005f;
        fog.Color = new Color(0.89f, 0.89f, 0.89f, 1f);
        fog.Color2 = new Color(0.89f, 0.89f, 0.89f, 1f);
        fog.SkyHaze = 350f;
        fog.SkySpeed = 0.3f;
        fog.SkyNoiseStrength = 0.6f;
        fog.SkyAlpha = 0f;
    }
}
