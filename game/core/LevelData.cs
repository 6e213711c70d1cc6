namespace Racer.Game.Core;

/// <summary>The game's level data: map definitions, story episodes and lighting.</summary>
// Minimal: only the episode list the match context counts and indexes, until the track subsystem's level data lands.
public class LevelData
{
    public List<EpisodeInfo> episodeList = [];
}
