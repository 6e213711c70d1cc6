using System.Net.Sockets;

namespace Racer.Platform.Device;

/// <summary>
/// A blocking TCP exchange: connect (within a time-out), optionally send a request, then read until
/// the server closes the connection, each wait for data bounded by the read time-out and the whole
/// answer by a byte cap (reading stops there; the result is marked truncated). Never throws for
/// network faults: they come back as a failed result.
/// </summary>
public static class TcpQuery
{
    public static readonly TimeSpan DefaultConnectTimeout = TimeSpan.FromSeconds(3);
    public static readonly TimeSpan DefaultReadTimeout = TimeSpan.FromSeconds(3);
    public const int DefaultMaxBytes = 64 * 1024;

    public static TcpQueryResult ReadAll(string host, int port, TimeSpan? connectTimeout = null, TimeSpan? readTimeout = null,
        int maxBytes = DefaultMaxBytes, byte[]? request = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(host);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        var connectLimit = connectTimeout ?? DefaultConnectTimeout;
        var readLimit = readTimeout ?? DefaultReadTimeout;
        var received = new MemoryStream();
        using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        try
        {
            using (var cts = new CancellationTokenSource(connectLimit))
            {
                try
                {
                    socket.ConnectAsync(host, port, cts.Token).AsTask().GetAwaiter().GetResult();
                }
                catch (OperationCanceledException)
                {
                    return Failed(received, $"no connection to {host}:{port} within {connectLimit.TotalSeconds:0.###} s");
                }
            }
            socket.ReceiveTimeout = (int)Math.Max(1, readLimit.TotalMilliseconds);
            socket.SendTimeout = (int)Math.Max(1, readLimit.TotalMilliseconds);
            if (request is { Length: > 0 }) socket.Send(request);
            var buffer = new byte[Math.Min(maxBytes, 8192)];
            while (received.Length < maxBytes)
            {
                var want = (int)Math.Min(buffer.Length, maxBytes - received.Length);
                var n = socket.Receive(buffer, 0, want, SocketFlags.None);
                if (n == 0) return new TcpQueryResult(true, received.ToArray(), false, null);
                received.Write(buffer, 0, n);
            }
            return new TcpQueryResult(true, received.ToArray(), true, null);
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.TimedOut)
        {
            return Failed(received, $"{host}:{port} sent nothing for {readLimit.TotalSeconds:0.###} s");
        }
        catch (SocketException e)
        {
            return Failed(received, $"{host}:{port}: {e.Message}");
        }
        catch (IOException e)
        {
            return Failed(received, $"{host}:{port}: {e.Message}");
        }
    }

    private static TcpQueryResult Failed(MemoryStream received, string error) => new(false, received.ToArray(), false, error);
}
