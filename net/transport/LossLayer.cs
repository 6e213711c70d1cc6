/*
 * Rolls one seeded random number per datagram, in either direction, and marks a loss by setting
 * its length to zero.
 */
using System.Net;
using LiteNetLib.Layers;

namespace Racer.Net.Transport;

/// <summary>Drops UDP datagrams at random below the transport's reliability layer, which then resends.</summary>
internal sealed class LossLayer(double lossPercent, int seed) : PacketLayerBase(0)
{
    private readonly Random _random = new(seed);
    private readonly object _gate = new();

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        if (Drop()) length = 0;
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
        if (Drop()) length = 0;
    }

    private bool Drop()
    {
        // NextDouble is below 1, so 0 percent drops nothing and 100 everything; Random needs the
        // lock across threads.
        lock (_gate) return _random.NextDouble() * 100.0 < lossPercent;
    }
}
