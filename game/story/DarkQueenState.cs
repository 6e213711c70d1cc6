namespace Racer.Game.Story;

/// <summary>What the Dark Queen is doing; the scenes only ever set None and Walk.</summary>
public enum DarkQueenState
{
    None = 0,
    Arrive = 1,
    Leave = 2,
    Hover = 3,
    Walk = 4,
}
