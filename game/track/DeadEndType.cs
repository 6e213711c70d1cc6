namespace Racer.Game.Track;

/// <summary>Which way a dead-end volume turns.</summary>
public enum DeadEndType
{
    Left = 0,
    Right = 1,
    None = 3,
    Zipline = 4,
}
