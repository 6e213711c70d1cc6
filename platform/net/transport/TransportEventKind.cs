/*
 * Tells a connection's opening and its end apart from data.
 */
namespace Racer.Platform.Net.Transport;

public enum TransportEventKind
{
    Connected,
    Data,
    Disconnected,
}
