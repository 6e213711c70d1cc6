namespace Racer.Game.Track;

/// <summary>A trigger volume of a co-operative map that starts the next wave of creatures when a runner enters.</summary>
// Minimal: the wave trigger's place on the track, until the co-op wave driver lands and listens to these volumes.
public sealed class WaveTriggerPlace : Behaviour
{
    /// <summary>The wave this volume starts, from 0 in track order.</summary>
    public int waveIndex;
}
