namespace Racer.Platform.Animation;

public enum QueueMode
{
    /// <summary>Starts once every clip playing now has finished (a looping clip at the end of its current pass).</summary>
    CompleteOthers,
    /// <summary>Starts at once.</summary>
    PlayNow,
}
