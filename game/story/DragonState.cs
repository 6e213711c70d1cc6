namespace Racer.Game.Story;

/// <summary>What the story's dragon is doing.</summary>
public enum DragonState
{
    None = 0,
    Fly = 1,
    Arrive = 2,
    Leave = 3,
    FireBreathing = 4,
}
