using System.Net;

namespace Racer.RoomServer;

/// <summary>How a room server listens and what it tolerates from clients.</summary>
public sealed record ServerOptions
{
    public IPAddress BindAddress { get; init; } = IPAddress.Loopback;

    /// <summary>0 picks a free port (tests).</summary>
    public int Port { get; init; } = NetDefaults.Port;

    /// <summary>The server's clock in seconds (time stamps, pongs, rate limits); a real stopwatch when null. Tests give a manual one.</summary>
    public Func<double>? Clock { get; init; }

    /// <summary>The region name the server reports to clients.</summary>
    public string Region { get; init; } = NetDefaults.Region;

    /// <summary>Clients with another game version are refused.</summary>
    public string GameVersion { get; init; } = NetDefaults.GameVersion;

    public int MaxConnections { get; init; } = 2000;

    public int MaxRooms { get; init; } = 1000;

    /// <summary>Messages a client may send per second on average, and in one burst.</summary>
    public int MessagesPerSecond { get; init; } = 120;

    public int MessageBurst { get; init; } = 240;

    /// <summary>
    /// Messages a call to the master costs its sender on top of its own, which the master may then send beyond its rate
    /// (its answers: effects, objects, messages to all).
    /// </summary>
    public int AnswersPerMasterCall { get; init; } = 4;

    /// <summary>Malformed messages (or floods) a client may send before it is disconnected.</summary>
    public int MaxStrikes { get; init; } = 10;

    /// <summary>Buffered calls and creations a room keeps for late joiners, by count and by bytes.</summary>
    public int MaxBufferedEvents { get; init; } = 4000;

    public int MaxBufferedBytes { get; init; } = 512 * 1024;

    /// <summary>Live networked objects in one room.</summary>
    public int MaxViewsPerRoom { get; init; } = 4000;

    /// <summary>Templates a player has at most one live object of, its own (a person's runner).</summary>
    public string[] OneEachTemplates { get; init; } = [TemplateNames.PersonRunner];

    /// <summary>Templates (or template folders, ending in '/') only the master creates: bots and the runners' skins.</summary>
    public string[] MasterOnlyTemplates { get; init; } = [TemplateNames.BotRunner, TemplateNames.SkinFolder];
}
