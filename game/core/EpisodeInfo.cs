namespace Racer.Game.Core;

/// <summary>One episode of the story mode.</summary>
// Minimal: an empty type for the level data's episode list, until the story subsystem lands.
public class EpisodeInfo
{
}
