namespace Racer.Game.Runner;

/// <summary>The screen look of the local runner's camera.</summary>
public enum PostProcessingProfileType
{
    Blank = 0,
    Cloak = 1,
}
