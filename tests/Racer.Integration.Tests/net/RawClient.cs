/*
 * Talks to the server through the transport layer without NetClient, so that a test can send
 * messages which NetClient would hold back. Nothing is received on its own: Poll fills Received
 * and sets Closed and CloseCode, and NetHarness.Step calls it along with the other clients.
 */
using Racer.Platform.Net;
using Racer.Net.Protocol;
using Racer.Net.Transport;

namespace Racer.Integration.Tests.Net;

/// <summary>A hostile client: speaks the wire format by hand and sends whatever a test wants.</summary>
public sealed class RawClient : IDisposable
{
    private readonly TransportHost _link;

    public RawClient(int port, string nick = "raw", string version = NetSettings.DefaultGameVersion)
    {
        _link = TransportHost.Connect("127.0.0.1", port, new ClientHello(ProtocolLimits.ProtocolVersion, version, nick, "").ToBytes());
    }

    public List<ServerMessage> Received { get; } = [];

    public bool Closed { get; private set; }

    public DisconnectCode CloseCode { get; private set; }

    public bool Welcomed => Received.Any(m => m is ServerMessage.Welcome);

    /// <summary>
    /// Taken from the latest Joined message; 0 as long as none has come, so a test can wait for its
    /// number.
    /// </summary>
    public int Actor => Received.OfType<ServerMessage.Joined>().LastOrDefault()?.Room.LocalActor ?? 0;

    /// <summary>
    /// Needs the server peer to be present; NewRawClient waits for the welcome before it hands out
    /// the client.
    /// </summary>
    public void Send(byte[] data) => _link.Send(_link.ServerPeer!, data);

    public void Send(ClientMessage message) => Send(message.ToBytes());

    public void Poll()
    {
        _link.Poll(e =>
        {
            switch (e.Kind)
            {
                case TransportEventKind.Data:
                    Received.Add(ServerMessage.Read(e.Data));
                    break;
                case TransportEventKind.Disconnected:
                    Closed = true;
                    // The first byte of the closing data is the reason; with no data the code is
                    // None.
                    CloseCode = e.Data.Length > 0 ? (DisconnectCode)e.Data[0] : DisconnectCode.None;
                    break;
            }
        });
        _link.Flush();
    }

    public void Dispose() => _link.Dispose();
}
