using Racer.Platform.Rendering;

namespace Racer.Game.Track.Building;

/// <summary>Puts a lighting preset, a sky and the camera fog on the scene with what the renderer offers.</summary>
internal static class SceneLook
{
    public static void ApplyLighting(LightingData preset, GameObject sun, float reflectionIntensity)
    {
        sun.Transform.EulerAngles = preset.sunRotation;
        var look = sun.GetComponent<SunLook>() ?? sun.AddComponent<SunLook>();
        look.preset = preset;
        look.reflectionIntensity = reflectionIntensity;
    }

    public static Material SkyMaterial(LightingData preset) => new(preset.SkyHorizonColor) { };

    public static void ApplySky(Material sky, Camera? camera)
    {
        if (camera != null) camera.BackgroundColor = sky.Color;
    }

    public static CameraFog? CameraFog(Camera? camera) => camera == null ? null : camera.GetComponent<CameraFog>() ?? camera.GameObject.AddComponent<CameraFog>();

    public static void SetCameraFogEnabled(Camera? camera, bool enabled)
    {
        var fog = CameraFog(camera);
        if (fog != null) fog.Enabled = enabled;
    }
}
