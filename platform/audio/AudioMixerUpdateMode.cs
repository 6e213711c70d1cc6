namespace Racer.Platform.Audio;

public enum AudioMixerUpdateMode
{
    /// <summary>Snapshot transitions run in game time (they stop at time scale 0).</summary>
    Normal,
    /// <summary>Snapshot transitions run in real frame time.</summary>
    UnscaledTime,
}
