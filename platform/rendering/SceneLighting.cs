/*
 * Keeps lighting state in plain mutable fields with starting values; a write is neither checked
 * nor signalled, so a new instance already holds a usable setup.
 */
namespace Racer.Platform.Rendering;

/// <summary>The scene-wide light, sky and fog of one engine (read through <see cref="RenderSettings"/>).</summary>
internal sealed class SceneLighting
{
    /// <summary>
    /// Null until assigned, so a reader must cope with having no sun.
    /// </summary>
    public Light? Sun;
    public AmbientMode AmbientMode = AmbientMode.Trilight;
    public Color AmbientLight = new(0.21f, 0.23f, 0.26f);
    public Color AmbientSkyColor = new(0.36f, 0.42f, 0.52f);
    public Color AmbientEquatorColor = new(0.26f, 0.27f, 0.28f);
    public Color AmbientGroundColor = new(0.1f, 0.09f, 0.08f);
    public float AmbientIntensity = 1f;
    public float ReflectionIntensity = 1f;
    public Texture? CustomReflection;
    public bool Fog;
    public FogMode FogMode = FogMode.Linear;
    public Color FogColor = new(0.5f, 0.5f, 0.5f);
    public float FogDensity = 0.01f;
    /// <summary>
    /// Starts at zero, giving a default range of 0 to 300.
    /// </summary>
    public float FogStartDistance;
    public float FogEndDistance = 300f;
    public Material? Skybox;
}
