using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Racer.Game.Tests.Core;

/// <summary>A loopback daytime server for one connection: it answers a text and closes, or keeps silent until disposed.</summary>
internal sealed class DaytimeServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly ManualResetEventSlim _stop = new();
    private readonly Thread _thread;

    /// <param name="answer">The text to send before closing; null to accept and say nothing.</param>
    public DaytimeServer(string? answer)
    {
        _listener.Start();
        _thread = new Thread(() =>
        {
            try
            {
                using var client = _listener.AcceptSocket();
                if (answer == null) _stop.Wait(TimeSpan.FromSeconds(10));
                else client.Send(Encoding.ASCII.GetBytes(answer));
            }
            catch (SocketException)
            {
            }
        }) { IsBackground = true };
        _thread.Start();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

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
        _stop.Set();
        _listener.Stop();
        _thread.Join(TimeSpan.FromSeconds(5));
        _stop.Dispose();
    }
}
