using LiteNetLib;

namespace Racer.Net.Transport;

/// <summary>One connection of a <see cref="TransportHost"/>: the server's view of a client, or the client's link to the server.</summary>
public sealed class TransportPeer
{
    private static long _nextId;
    private int _counted;

    internal TransportPeer(NetPeer peer, byte[] connectData)
    {
        Peer = peer;
        ConnectData = connectData;
        Id = Interlocked.Increment(ref _nextId);
    }

    internal NetPeer Peer { get; }

    /// <summary>A number unique in the process for this connection.</summary>
    public long Id { get; }

    /// <summary>What the client sent with its connection request (empty on the client side).</summary>
    public byte[] ConnectData { get; }

    public string EndPoint => Peer.ToString();

    /// <summary>The transport's own round-trip estimate, in milliseconds.</summary>
    public int RoundTripMs => Peer.RoundTripTime;

    public bool IsConnected => Peer.ConnectionState == ConnectionState.Connected;

    internal void MarkCounted() => Volatile.Write(ref _counted, 1);

    /// <summary>True once, for a connection that was counted as established.</summary>
    internal bool WasCounted() => Interlocked.Exchange(ref _counted, 0) == 1;

    public override string ToString() => $"#{Id} {EndPoint}";
}
