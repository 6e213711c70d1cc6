/*
 * Keeps fog settings in plain public fields and counts, in refreshes, how often
 * UpdateMaterialProperties is called.
 */
namespace Racer.Game.Track.Building;

/// <summary>The distance-and-height fog of the main camera, with the values the level data sets.</summary>
public sealed class CameraFog : Behaviour
{
    public float alpha = 0.6f;
    public float noiseStrength = 0.4f;
    public float distance = 0.01f;
    public float distanceFallOff = 0.04f;
    public float maxDistance = 1f;
    public float maxDistanceFallOff;
    public float height = 20f;
    public float heightFallOff = 1f;
    public float turbulence = 0.4f;
    public float speed = 0.005f;
    public int refreshes;

    /// <summary>
    /// Writes the same ten numbers as the field initialisers, so it returns a changed instance to
    /// its starting values but leaves refreshes alone.
    /// </summary>
    public void ApplyBlizzard()
    {
        (alpha, noiseStrength, distance, distanceFallOff, maxDistance, maxDistanceFallOff) = (0.6f, 0.4f, 0.01f, 0.04f, 1f, 0f);
        (height, heightFallOff, turbulence, speed) = (20f, 1f, 0.4f, 0.005f);
    }

    public void UpdateMaterialProperties() => refreshes++;
}
