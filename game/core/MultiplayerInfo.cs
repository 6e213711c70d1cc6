namespace Racer.Game.Core;

/// <summary>The definition of one race map.</summary>
// Minimal: only the map's name, until the map definitions land with the track subsystem.
public class MultiplayerInfo
{
    /// <summary>The name written into the room's "Map" property.</summary>
    public string mapName = "";
}
