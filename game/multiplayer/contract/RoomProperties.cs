namespace Racer.Game.Multiplayer.Contract;

/// <summary>The keys of the room's custom properties, as every client and the lobby spell them.</summary>
public static class RoomProperties
{
    /// <summary>The map's name (string).</summary>
    public const string Map = "Map";

    /// <summary>The league number (int), visible in the lobby.</summary>
    public const string League = "League";

    /// <summary>The room's random seed (int).</summary>
    public const string Seed = "Seed";

    /// <summary>The play mode (int), visible in the lobby.</summary>
    public const string Mode = "Mode";

    /// <summary>The actor number holding each start place (int[], index 0 is place 1), kept by the master.</summary>
    public const string Places = "Places";
}
