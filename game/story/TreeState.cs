namespace Racer.Game.Story;

/// <summary>Whether a roadside tree sleeps or has woken.</summary>
public enum TreeState
{
    Sleeping = 0,
    Awake = 1,
}
