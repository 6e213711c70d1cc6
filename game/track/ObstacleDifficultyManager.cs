namespace Racer.Game.Track;

/// <summary>A marker of the track's obstacle difficulties; it holds nothing.</summary>
public sealed class ObstacleDifficultyManager : Behaviour
{
}
