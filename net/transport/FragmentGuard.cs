using System.Buffers.Binary;
using System.Net;
using LiteNetLib;
using LiteNetLib.Layers;

namespace Racer.Net.Transport;

/// <summary>
/// Watches the fragments of reliable messages as datagrams arrive, before the library reassembles
/// them: a message that grows past the cap, or a connection holding too many unfinished bytes, is
/// refused there and its sender reported, so a flood of huge messages never sits in memory.
/// Only connections it was told about are tracked, so forged source addresses cost nothing.
/// </summary>
internal sealed class FragmentGuard : PacketLayerBase
{
    // The library's datagram layout: property in the low 5 bits of byte 0, fragmented flag in bit 7;
    // channeled packets carry sequence and channel, fragments then id, part and total.
    private const byte PropertyMask = 0x1F;
    private const byte FragmentedFlag = 0x80;
    private const byte ChanneledProperty = 1;
    private const byte MergedProperty = 13;
    private const int FragmentIdOffset = NetConstants.ChanneledHeaderSize;
    private const int MergeHeaderBytes = 2;

    private readonly PacketLayerBase? _inner;
    private readonly Action<IPEndPoint> _offended;
    private readonly object _gate = new();
    private readonly Dictionary<(IPAddress, int), Tracked> _peers = [];

    public FragmentGuard(int maxMessageBytes, PacketLayerBase? inner, Action<IPEndPoint> offended)
        : base(inner?.ExtraPacketSizeForLayer ?? 0)
    {
        MaxMessageBytes = maxMessageBytes;
        // A sender splits at its MTU (never under 900 bytes of payload); half that leaves room.
        MaxFragments = maxMessageBytes / 512 + 2;
        MaxHeldBytes = 2 * maxMessageBytes + NetConstants.DefaultWindowSize * NetConstants.MaxPacketSize;
        _inner = inner;
        _offended = offended;
    }

    public int MaxMessageBytes { get; }

    /// <summary>The most fragments one message may have; the library is told the same.</summary>
    public int MaxFragments { get; }

    /// <summary>The most unfinished fragment bytes one connection may hold at a time.</summary>
    public int MaxHeldBytes { get; }

    public void Watch(IPEndPoint endPoint)
    {
        lock (_gate) _peers.TryAdd(Key(endPoint), new Tracked());
    }

    public void Forget(IPEndPoint endPoint)
    {
        lock (_gate) _peers.Remove(Key(endPoint));
    }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        _inner?.ProcessInboundPacket(ref endPoint, ref data, ref length);
        if (length <= 0) return;
        lock (_gate)
        {
            if (!_peers.TryGetValue(Key(endPoint), out var tracked)) return;
            if (tracked.Refused || !Admit(tracked, data.AsSpan(0, length), nested: false))
            {
                length = 0;
                if (tracked.Refused) return;
                tracked.Refused = true;
                tracked.Open.Clear();
                tracked.HeldBytes = 0;
                _offended(endPoint);
            }
        }
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length) =>
        _inner?.ProcessOutBoundPacket(ref endPoint, ref data, ref offset, ref length);

    private bool Admit(Tracked tracked, ReadOnlySpan<byte> packet, bool nested)
    {
        var property = packet[0] & PropertyMask;
        if (property == MergedProperty && !nested)
        {
            var pos = NetConstants.HeaderSize;
            while (pos + MergeHeaderBytes <= packet.Length)
            {
                int size = BinaryPrimitives.ReadUInt16LittleEndian(packet[pos..]);
                pos += MergeHeaderBytes;
                if (size == 0 || pos + size > packet.Length) break;
                if (!Admit(tracked, packet.Slice(pos, size), nested: true)) return false;
                pos += size;
            }
            return true;
        }
        if (property != ChanneledProperty || (packet[0] & FragmentedFlag) == 0 || packet.Length < NetConstants.FragmentedHeaderTotalSize)
            return true;

        var id = BinaryPrimitives.ReadUInt16LittleEndian(packet[FragmentIdOffset..]);
        int part = BinaryPrimitives.ReadUInt16LittleEndian(packet[(FragmentIdOffset + 2)..]);
        int total = BinaryPrimitives.ReadUInt16LittleEndian(packet[(FragmentIdOffset + 4)..]);
        var bytes = packet.Length - NetConstants.FragmentedHeaderTotalSize;
        if (total == 0 || total > MaxFragments || part >= total) return false;

        if (!tracked.Open.TryGetValue(id, out var message))
        {
            if (tracked.Open.Count >= 2 * NetConstants.DefaultWindowSize) return false;
            message = new OpenMessage(total);
            tracked.Open[id] = message;
        }
        if (message.Seen.Length != total) return false;
        if (message.Seen[part]) return true;
        message.Seen[part] = true;
        message.Parts++;
        message.Bytes += bytes;
        tracked.HeldBytes += bytes;
        if (message.Bytes > MaxMessageBytes || tracked.HeldBytes > MaxHeldBytes) return false;
        if (message.Parts == total)
        {
            tracked.Open.Remove(id);
            tracked.HeldBytes -= message.Bytes;
        }
        return true;
    }

    private static (IPAddress, int) Key(IPEndPoint endPoint) => (endPoint.Address, endPoint.Port);

    private sealed class Tracked
    {
        public readonly Dictionary<ushort, OpenMessage> Open = [];
        public int HeldBytes;
        public bool Refused;
    }

    private sealed class OpenMessage(int total)
    {
        public readonly bool[] Seen = new bool[total];
        public int Parts;
        public int Bytes;
    }
}
