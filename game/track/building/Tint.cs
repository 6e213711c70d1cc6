using Racer.Platform.Rendering;

namespace Racer.Game.Track.Building;

/// <summary>Colours the visible parts of track machinery (glows, lights, auras) whatever they are drawn with.</summary>
internal static class Tint
{
    public static void Set(GameObject? target, Color color)
    {
        if (target == null) return;
        foreach (var r in target.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            r.Material.Color = color;
    }

    public static Color? Get(GameObject? target)
    {
        if (target == null) return null;
        var r = target.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        return r?.Material.Color;
    }

    /// <summary>Gives every renderer under <paramref name="target"/> its own copy of its material, so tints stay local.</summary>
    public static void MakeOwn(GameObject? target)
    {
        if (target == null) return;
        foreach (var r in target.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            r.Material = r.Material.Copy();
    }

    /// <summary>Plays an effect object: shown again from its start.</summary>
    public static void Play(GameObject? effect)
    {
        if (effect == null) return;
        effect.SetActive(false);
        effect.SetActive(true);
    }

    /// <summary>Stops an effect object (fire, sparks).</summary>
    public static void Stop(GameObject? effect)
    {
        if (effect != null) effect.SetActive(false);
    }

    /// <summary>Switches a light object off.</summary>
    public static void LightOff(GameObject? light)
    {
        if (light != null) light.SetActive(false);
    }

    /// <summary>How many particles a second an emitter object gives.</summary>
    public static void SetEmissionRate(GameObject? emitter, float rate)
    {
        if (emitter == null) return;
        foreach (var rain in emitter.GetComponentsInChildren<RainFall>(includeInactive: true)) rain.rate = rate;
    }
}
