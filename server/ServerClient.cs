using Racer.Net.Transport;

namespace Racer.RoomServer;

/// <summary>One connected client as the server sees it.</summary>
internal sealed class ServerClient(TransportPeer peer, string nickName, string region, RateLimiter limiter)
{
    public TransportPeer Peer { get; } = peer;

    public string NickName { get; set; } = nickName;

    public string Region { get; } = region;

    public RateLimiter Limiter { get; } = limiter;

    public ServerRoom? Room { get; set; }

    /// <summary>The actor number in the current room; 0 outside a room.</summary>
    public int Actor { get; set; }

    public PropertyTable Properties { get; set; } = new();

    public int Strikes { get; set; }

    /// <summary>
    /// Messages the master may send beyond its own rate: each call another player sends to it brings some, paid by
    /// that player, so a master answering a flood of calls is not cut off for it.
    /// </summary>
    public double AnswerCredit { get; set; }

    public double LastFloodLog { get; set; } = double.NegativeInfinity;

    public bool Closing { get; set; }

    public override string ToString() => Actor > 0 ? $"'{NickName}' (actor {Actor} in {Room?.Name})" : $"'{NickName}' {Peer}";
}
