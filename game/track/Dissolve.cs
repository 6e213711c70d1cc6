using Racer.Platform.Rendering;

namespace Racer.Game.Track;

/// <summary>A dissolve that runs over the first four seconds of the game.</summary>
public sealed class Dissolve : Behaviour
{
    public float noiseStrength;
    public Material? material;

    protected override void Awake() => material = GetComponent<MeshRenderer>()?.Material;

    protected override void Update()
    {
        if (material == null) return;
        var t = Math.Clamp(GameTime.Time * 0.25f, 0f, 1f);
        material.SetFloat("_CutoffHeight", t);
        material.SetFloat("_NoiseStrength", noiseStrength);
    }
}
