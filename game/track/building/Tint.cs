using Racer.Platform.Rendering;

namespace Racer.Game.Track.Building;

/// <summary>Colours, plays and stops the visible parts of track machinery: meshes, lights and particle effects.</summary>
internal static class Tint
{
    public static readonly int TintColorId = Shader.PropertyToID("_TintColor");

    /// <summary>Tints every mesh, light and particle effect under <paramref name="target"/>.</summary>
    public static void Set(GameObject? target, Color color)
    {
        if (target == null) return;
        foreach (var r in target.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) SetMaterial(r.Material, color);
        foreach (var l in target.GetComponentsInChildren<Light>(includeInactive: true)) l.Color = color;
        foreach (var p in target.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) p.StartColor = color;
    }

    /// <summary>A glow material's tint: its "_TintColor", shown as its colour.</summary>
    public static void SetMaterial(Material material, Color color)
    {
        material.SetColor(TintColorId, color);
        material.Color = color;
        if (material.HasProperty(Material.EmissionColorId)) material.EmissionColor = (color * 0.3f).WithAlpha(1f);
    }

    /// <summary>A glow material's tint (the standard shader reads "_TintColor" as its colour).</summary>
    public static Color TintOf(Material material) => material.Color;

    /// <summary>Gives every renderer under <paramref name="target"/> its own copy of its material, so tints stay local.</summary>
    public static void MakeOwn(GameObject? target)
    {
        if (target == null) return;
        foreach (var r in target.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Material = r.Material.Copy();
    }

    /// <summary>Plays an effect: its particle systems from the start, or the object shown again.</summary>
    public static void Play(GameObject? effect)
    {
        if (effect == null) return;
        var systems = effect.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        if (!effect.ActiveSelf || systems.Length == 0)
        {
            effect.SetActive(false);
            effect.SetActive(true);
        }
        foreach (var p in systems) p.Play();
    }

    /// <summary>Stops an effect (fire, sparks): its particles stop coming, or the object hides.</summary>
    public static void Stop(GameObject? effect)
    {
        if (effect == null) return;
        var systems = effect.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        if (systems.Length == 0) effect.SetActive(false);
        foreach (var p in systems) p.Stop();
    }

    /// <summary>Switches a light off.</summary>
    public static void LightOff(GameObject? light)
    {
        if (light == null) return;
        var lights = light.GetComponentsInChildren<Light>(includeInactive: true);
        if (lights.Length == 0) light.SetActive(false);
        foreach (var l in lights) l.Enabled = false;
    }

    /// <summary>How many particles a second the emitters of an object give.</summary>
    public static void SetEmissionRate(GameObject? emitter, float rate)
    {
        if (emitter == null) return;
        foreach (var p in emitter.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) p.RateOverTime = rate;
    }
}
