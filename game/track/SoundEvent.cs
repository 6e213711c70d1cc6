namespace Racer.Game.Track;

/// <summary>What a sound-event trigger asks of the level's music and effects.</summary>
public enum SoundEvent
{
    To_Combat_Music = 1,
    To_Quiet_Music = 2,
    Start_Reverb = 3,
    Stop_Reverb = 4,
    Start_Echo = 5,
    Stop_Echo = 6,
}
