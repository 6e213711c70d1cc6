namespace Racer.Platform.Rendering;

/// <summary>
/// The scene's light, sky and fog, for the running engine. They stay as set across scene loads;
/// a scene that wants its own sets them when it starts.
/// </summary>
public static class RenderSettings
{
    private static SceneLighting S => RenderSystem.Current.Lighting;

    /// <summary>
    /// The light that acts as the sun: the one set here while it is live, else the first live
    /// directional light. With none, lit materials get a plain white light from above (add a light
    /// of intensity 0 for a scene lit by ambient light alone).
    /// </summary>
    public static Light? Sun
    {
        get
        {
            var set = S.Sun;
            if (set != null && set.IsActiveAndEnabled) return set;
            return RenderSystem.Current.FirstDirectionalLight();
        }
        set => S.Sun = value;
    }

    public static AmbientMode AmbientMode { get => S.AmbientMode; set => S.AmbientMode = value; }

    /// <summary>The ambient colour of <see cref="Rendering.AmbientMode.Flat"/>.</summary>
    public static Color AmbientLight { get => S.AmbientLight; set => S.AmbientLight = value; }

    public static Color AmbientSkyColor { get => S.AmbientSkyColor; set => S.AmbientSkyColor = value; }

    public static Color AmbientEquatorColor { get => S.AmbientEquatorColor; set => S.AmbientEquatorColor = value; }

    public static Color AmbientGroundColor { get => S.AmbientGroundColor; set => S.AmbientGroundColor = value; }

    public static float AmbientIntensity { get => S.AmbientIntensity; set => S.AmbientIntensity = value; }

    /// <summary>Kept for the game's logic; materials here show no reflections.</summary>
    public static float ReflectionIntensity { get => S.ReflectionIntensity; set => S.ReflectionIntensity = value; }

    /// <summary>Kept for the game's logic (a custom reflection cubemap); not drawn.</summary>
    public static Texture? CustomReflection { get => S.CustomReflection; set => S.CustomReflection = value; }

    /// <summary>The scene's distance fog, applied by every shader that draws the world.</summary>
    public static bool Fog { get => S.Fog; set => S.Fog = value; }

    public static FogMode FogMode { get => S.FogMode; set => S.FogMode = value; }

    public static Color FogColor { get => S.FogColor; set => S.FogColor = value; }

    public static float FogDensity { get => S.FogDensity; set => S.FogDensity = value; }

    public static float FogStartDistance { get => S.FogStartDistance; set => S.FogStartDistance = value; }

    public static float FogEndDistance { get => S.FogEndDistance; set => S.FogEndDistance = value; }

    /// <summary>
    /// The sky drawn behind cameras that clear to the sky: a material of the "Skybox/Gradient" shader
    /// ("_TopColor", "_HorizonColor", "_BottomColor", "_Exponent"). Without one the sky is a gradient
    /// of the ambient colours (towards the fog colour at the horizon when fog is on).
    /// </summary>
    public static Material? Skybox { get => S.Skybox; set => S.Skybox = value; }
}
