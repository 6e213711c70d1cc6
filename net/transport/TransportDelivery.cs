namespace Racer.Net.Transport;

public enum TransportDelivery
{
    /// <summary>Reliable and ordered, on the one channel every room event travels on.</summary>
    ReliableOrdered,

    /// <summary>May be lost or arrive out of order (clock pings).</summary>
    Unreliable,
}
