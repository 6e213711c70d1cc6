namespace Racer.Game.Track.Building;

/// <summary>The lighting preset last applied to the scene's sun.</summary>
public sealed class SunLook : Behaviour
{
    public LightingData? preset;
    public float reflectionIntensity;
}
