namespace Racer.Game.Track;

/// <summary>The identity of a race map.</summary>
public sealed class CircuitInfo
{
    /// <summary>The value of the room property "Map".</summary>
    public string mapName = "";

    /// <summary>The resource path of the map's picture in the menus.</summary>
    public string circuitImage = "";

    /// <summary>The map's number; its localized name is "MAP_" followed by it.</summary>
    public int mapNumber;

    /// <summary>The height of the start places.</summary>
    public float spawnHeight;
}
