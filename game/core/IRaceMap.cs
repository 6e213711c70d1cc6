namespace Racer.Game.Core;

/// <summary>A race map, held by the match context for the track to read back.</summary>
public interface IRaceMap;
