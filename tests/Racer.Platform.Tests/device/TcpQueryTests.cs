using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Racer.Platform.Device;

namespace Racer.Platform.Tests.Device;

public sealed class TcpQueryTests
{
    /// <summary>A one-connection loopback server that answers as told, on a thread of its own.</summary>
    private sealed class OneShotServer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly Thread _thread;

        public OneShotServer(Action<Socket> answer)
        {
            _listener.Start();
            _thread = new Thread(() =>
            {
                try
                {
                    using var client = _listener.AcceptSocket();
                    answer(client);
                }
                catch (SocketException)
                {
                }
            })
            { IsBackground = true };
            _thread.Start();
        }

        public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

        public void Dispose()
        {
            _listener.Stop();
            _thread.Join(TimeSpan.FromSeconds(5));
        }
    }

    private const string Daytime = "\n60376 24-02-29 23:59:58 50 0 0  12.3 UTC(NIST) * \n";

    [Fact]
    public void The_whole_answer_is_read_until_the_server_closes()
    {
        using var server = new OneShotServer(s => s.Send(Encoding.ASCII.GetBytes(Daytime)));
        var result = TcpQuery.ReadAll("127.0.0.1", server.Port);
        Assert.True(result.Succeeded, result.Error);
        Assert.False(result.Truncated);
        Assert.Equal(Daytime, result.Text);
        Assert.True(DateText.TryReadNetworkClock(result.Text.Substring(7, 17), out var utc));
        Assert.Equal(new DateTime(2024, 2, 29, 23, 59, 58, DateTimeKind.Utc), utc);
    }

    [Fact]
    public void A_request_is_sent_and_reading_stops_at_the_byte_cap()
    {
        string? asked = null;
        using var server = new OneShotServer(s =>
        {
            var buffer = new byte[16];
            asked = Encoding.ASCII.GetString(buffer, 0, s.Receive(buffer));
            s.Send(new byte[10_000]);
        });
        var result = TcpQuery.ReadAll("localhost", server.Port, maxBytes: 100, request: Encoding.ASCII.GetBytes("time?"));
        Assert.True(result.Succeeded, result.Error);
        Assert.True(result.Truncated);
        Assert.Equal(100, result.Data.Length);
        Assert.Equal("time?", asked);
    }

    [Fact]
    public void A_server_that_stays_silent_fails_after_the_read_timeout()
    {
        using var release = new ManualResetEventSlim();
        using var server = new OneShotServer(s =>
        {
            s.Send("par"u8.ToArray());
            release.Wait(TimeSpan.FromSeconds(10));
        });
        var watch = Stopwatch.StartNew();
        var result = TcpQuery.ReadAll("127.0.0.1", server.Port, readTimeout: TimeSpan.FromMilliseconds(200));
        release.Set();
        Assert.False(result.Succeeded);
        Assert.Contains("sent nothing", result.Error);
        Assert.Equal("par", result.Text);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5));
    }

    [Fact]
    public void No_listener_or_no_route_fails_within_the_connect_timeout()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var closedPort = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var refused = TcpQuery.ReadAll("127.0.0.1", closedPort);
        Assert.False(refused.Succeeded);
        Assert.NotNull(refused.Error);

        // A documentation-only address: either unreachable at once or silent until the time-out.
        var watch = Stopwatch.StartNew();
        var unroutable = TcpQuery.ReadAll("192.0.2.1", 13, connectTimeout: TimeSpan.FromMilliseconds(300));
        Assert.False(unroutable.Succeeded);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"took {watch.Elapsed}");
    }

    [Fact]
    public void A_server_that_never_accepts_fails_at_the_connect_timeout()
    {
        // A listener whose accept queue is full drops new connection attempts, so they hang.
        var listener = new Socket(SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(0);
        var port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        var fillers = new List<Socket>();
        try
        {
            for (var i = 0; i < 4; i++)
            {
                var filler = new Socket(SocketType.Stream, ProtocolType.Tcp) { Blocking = false };
                try
                {
                    filler.Connect(IPAddress.Loopback, port);
                }
                catch (SocketException)
                {
                }
                fillers.Add(filler);
            }
            Thread.Sleep(50);
            var watch = Stopwatch.StartNew();
            var result = TcpQuery.ReadAll("127.0.0.1", port, connectTimeout: TimeSpan.FromMilliseconds(300));
            Assert.False(result.Succeeded);
            Assert.Contains("no connection", result.Error);
            Assert.InRange(watch.Elapsed, TimeSpan.FromMilliseconds(250), TimeSpan.FromSeconds(5));
        }
        finally
        {
            foreach (var f in fillers) f.Dispose();
            listener.Dispose();
        }
    }
}
