using Racer.Net;

namespace Racer.Game.Multiplayer.Contract;

/// <summary>The keys of the room's custom properties, each with the type of its value, as every client and the lobby spell them.</summary>
public static class RoomProperties
{
    /// <summary>The map's name.</summary>
    public static readonly PropertyKey<string> Map = new("Map");

    /// <summary>The league number, visible in the lobby.</summary>
    public static readonly PropertyKey<int> League = new("League");

    /// <summary>The room's random seed.</summary>
    public static readonly PropertyKey<int> Seed = new("Seed");

    /// <summary>The play mode, visible in the lobby.</summary>
    public static readonly PropertyKey<int> Mode = new("Mode");

    /// <summary>The actor number holding each start place (index 0 is place 1), kept by the master.</summary>
    public static readonly PropertyKey<int[]> Places = new("Places");
}
