namespace Racer.RoomServer;

/// <summary>Counters a running server keeps; safe to read from any thread.</summary>
public sealed class ServerStats
{
    private long _received;
    private long _sent;
    private long _dropped;
    private long _malformed;
    private int _connections;
    private int _rooms;

    /// <summary>Messages taken from clients.</summary>
    public long Received => Interlocked.Read(ref _received);

    /// <summary>Messages sent to clients (a relayed call counts once per recipient).</summary>
    public long Sent => Interlocked.Read(ref _sent);

    /// <summary>Messages refused: rate, permissions, stale scenes, unknown views.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    /// <summary>Messages that did not parse or were too large.</summary>
    public long Malformed => Interlocked.Read(ref _malformed);

    public int Connections => Volatile.Read(ref _connections);

    public int Rooms => Volatile.Read(ref _rooms);

    internal void CountReceived() => Interlocked.Increment(ref _received);

    internal void CountSent(int n = 1) => Interlocked.Add(ref _sent, n);

    internal void CountDropped() => Interlocked.Increment(ref _dropped);

    internal void CountMalformed() => Interlocked.Increment(ref _malformed);

    internal void SetConnections(int n) => Volatile.Write(ref _connections, n);

    internal void SetRooms(int n) => Volatile.Write(ref _rooms, n);
}
