namespace Racer.Net.Transport;

public enum TransportEventKind
{
    Connected,
    Data,
    Disconnected,

    /// <summary>A message over the host's cap was refused while arriving; the connection should be closed.</summary>
    Oversized,
}
