namespace Racer.Game.Core;

/// <summary>The level data as the match context sees it: the story's episodes and a pick of race map.</summary>
public interface ILevelData
{
    IReadOnlyList<EpisodeInfo> EpisodeList { get; }

    /// <summary>A random race map for a quick bot-against-bot run, or null when none is playable.</summary>
    IRaceMap? pickRandomMap();
}
