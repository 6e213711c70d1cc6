namespace Racer.Game.Story;

/// <summary>Where the graveyard ghost is in its flight.</summary>
public enum GhostState
{
    None = 0,
    Arrive = 1,
    Leave = 2,
    Hover = 3,
    Attack = 4,
}
