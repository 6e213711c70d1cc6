namespace Racer.Game.Track;

/// <summary>A marker of an obstacle's difficulty; it holds nothing.</summary>
public sealed class ObstacleDifficulty : Behaviour
{
}
