namespace Racer.Net.Transport;

public enum TransportEventKind
{
    Connected,
    Data,
    Disconnected,
}
