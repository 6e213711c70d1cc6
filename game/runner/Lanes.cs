namespace Racer.Game.Runner;

/// <summary>The three lanes, 2 units apart across the runner's heading.</summary>
public enum Lanes
{
    Left = -1,
    Center = 0,
    Right = 1,
}
