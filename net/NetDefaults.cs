namespace Racer.Net;

/// <summary>What the game and the room server agree on when nothing else is set.</summary>
public static class NetDefaults
{
    public const string Host = "127.0.0.1";
    public const int Port = 7777;
    public const string Region = "local";

    /// <summary>The network version the game connects with.</summary>
    public const string GameVersion = "1.0";
}
