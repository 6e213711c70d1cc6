using System.Net;
using LiteNetLib;

namespace Racer.Bench;

/// <summary>
/// The floor of the room-server benchmark: a bare LiteNetLib relay with no protocol. A peer joins a room with
/// <c>[2, room (4 bytes)]</c>; when a room is full each member gets <c>[0, slot]</c>; a datagram
/// <c>[1, toAll, ...]</c> goes unchanged to the room's other members, and back to its sender too when toAll is 1.
/// It runs in its own process (<c>server-load --bare-relay PORT</c>) so its CPU can be read like the server's.
/// </summary>
public sealed class BareRelay
{
    public const byte RoomFull = 0;
    public const byte Relayed = 1;
    public const byte Join = 2;
    public const int HeaderBytes = 2;

    private readonly Dictionary<int, NetPeer[]> _rooms = [];
    private readonly Dictionary<int, int> _roomOf = [];
    private readonly int _roomSize;

    private BareRelay(int roomSize) => _roomSize = roomSize;

    /// <summary>Relays on 127.0.0.1:<paramref name="port"/> until standard input closes.</summary>
    public static int Run(int port, int roomSize)
    {
        var relay = new BareRelay(roomSize);
        var listener = new EventBasedNetListener();
        var manager = new NetManager(listener) { UnsyncedEvents = true, AutoRecycle = true, IPv6Enabled = false, DisconnectTimeout = 5000, ChannelsCount = 1 };
        listener.ConnectionRequestEvent += r => r.Accept();
        listener.NetworkReceiveEvent += (peer, reader, _, _) =>
        {
            relay.Relay(peer, reader.GetRemainingBytesSegment());
            // As the room server does: on the wire now, not at the library's next tick.
            manager.TriggerUpdate();
        };
        if (!manager.Start(IPAddress.Loopback, IPAddress.IPv6Any, port))
        {
            Console.Error.WriteLine($"bare relay: port {port} is taken");
            return 1;
        }
        Console.Error.WriteLine($"bare relay listening on 127.0.0.1:{port}");
        while (Console.In.Read() >= 0)
        {
        }
        manager.Stop();
        return 0;
    }

    private void Enter(NetPeer peer, int room)
    {
        NetPeer[]? full = null;
        lock (_rooms)
        {
            if (_roomOf.ContainsKey(peer.Id)) return;
            if (!_rooms.TryGetValue(room, out var members)) _rooms[room] = members = new NetPeer[_roomSize];
            var slot = Array.IndexOf(members, null);
            if (slot < 0) return;
            members[slot] = peer;
            _roomOf[peer.Id] = room;
            if (slot == _roomSize - 1) full = members;
        }
        if (full == null) return;
        for (var i = 0; i < full.Length; i++) full[i].Send([RoomFull, (byte)(i + 1)], DeliveryMethod.ReliableOrdered);
    }

    private void Relay(NetPeer from, ArraySegment<byte> data)
    {
        if (data.Count >= 5 && data[0] == Join)
        {
            Enter(from, BitConverter.ToInt32(data.AsSpan(1, 4)));
            return;
        }
        if (data.Count < HeaderBytes || data[0] != Relayed) return;
        NetPeer[]? members;
        lock (_rooms)
            members = _roomOf.TryGetValue(from.Id, out var room) ? _rooms[room] : null;
        if (members == null) return;
        var toAll = data[1] == 1;
        foreach (var m in members)
            if (m != null && (toAll || m != from)) m.Send(data.Array!, data.Offset, data.Count, DeliveryMethod.ReliableOrdered);
    }
}
