namespace Racer.Net.Protocol;

/// <summary>Sizes every message and value must respect; readers refuse anything larger.</summary>
public static class ProtocolLimits
{
    /// <summary>Bumped whenever the wire format changes; client and server must agree.</summary>
    public const int ProtocolVersion = 1;

    /// <summary>The largest message a client may send.</summary>
    public const int MaxClientMessageBytes = 8 * 1024;

    /// <summary>The largest message a server sends (a room snapshot).</summary>
    public const int MaxServerMessageBytes = 256 * 1024;

    /// <summary>Names: methods, templates, property keys, rooms, nicknames, versions, regions.</summary>
    public const int MaxNameBytes = 64;

    public const int MaxStringBytes = 2048;

    public const int MaxArrayLength = 1024;

    public const int MaxArguments = 32;

    public const int MaxProperties = 64;

    public const int MaxLobbyKeys = 16;

    public const int MaxPlayersPerRoom = 16;

    /// <summary>The encoded size a room's or a player's whole property table may reach, so a room snapshot stays small.</summary>
    public const int MaxTableBytes = 8 * 1024;

    /// <summary>Views below this id are scene views with fixed ids; instantiated views take ids in their creator's block.</summary>
    public const int ViewIdsPerActor = 100_000;

    /// <summary>The largest actor number whose block of view ids still fits in an int.</summary>
    public const int MaxActorNumber = int.MaxValue / ViewIdsPerActor - 1;
}
