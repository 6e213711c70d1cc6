namespace Racer.Game.Track;

/// <summary>A trigger volume of a co-operative map; in a co-operative race it asks for the next wave of creatures when a runner enters.</summary>
public sealed class WaveTriggerPlace : Behaviour
{
    /// <summary>The wave this volume starts, from 0 in track order.</summary>
    public int waveIndex;
}
