using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Racer.Game.Tests.Core;

/// <summary>A loopback daytime server for one connection: it answers a text and closes, or keeps silent until its client hangs up.</summary>
internal sealed class DaytimeServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Thread _thread;

    /// <summary>How long a silent server waits for its client to hang up before it gives up itself.</summary>
    private static readonly TimeSpan SilentFor = TimeSpan.FromSeconds(60);

    /// <param name="answer">The text to send before closing; null to accept and say nothing.</param>
    public DaytimeServer(string? answer)
    {
        _listener.Start();
        _thread = new Thread(() =>
        {
            try
            {
                using var client = _listener.AcceptSocket();
                if (answer != null)
                {
                    client.Send(Encoding.ASCII.GetBytes(answer));
                    return;
                }
                // Silent: wait for the client to give up and close its end.
                client.ReceiveTimeout = (int)SilentFor.TotalMilliseconds;
                ClientHungUp = client.Receive(new byte[16]) == 0;
            }
            catch (SocketException e)
            {
                ClientHungUp = e.SocketErrorCode == SocketError.ConnectionReset;
            }
            catch (ObjectDisposedException)
            {
            }
        })
        { IsBackground = true };
        _thread.Start();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>True once a silent server's client closed the connection by itself.</summary>
    public bool ClientHungUp { get; private set; }

    /// <summary>Waits for the connection to end: true when the client hung up on the silent server.</summary>
    public bool WaitForHangUp() => _thread.Join(SilentFor + TimeSpan.FromSeconds(5)) && ClientHungUp;

    /// <summary>A loopback port on which nothing listens: connections are refused.</summary>
    public static int RefusingPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        _listener.Stop();
        _thread.Join(TimeSpan.FromSeconds(5));
    }
}
