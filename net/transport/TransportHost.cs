using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Layers;

namespace Racer.Net.Transport;

/// <summary>
/// Our wrapper over LiteNetLib: a listening server or a client with one connection. The library's
/// threads only queue events; <see cref="Poll"/> hands them out on the caller's thread, in order.
/// Sends go out at once (the library is told to flush), or after the simulated delay of
/// <see cref="LinkConditions"/>, which also delays what is received.
/// </summary>
public sealed class TransportHost : IDisposable
{
    private readonly NetManager _manager;
    private readonly Listener _listener;
    private readonly LinkConditions _conditions;
    private readonly Random _jitter;
    private readonly object _gate = new();
    private readonly Queue<(long Due, TransportEvent Event)> _incoming = new();
    private readonly Queue<(long Due, TransportPeer Peer, byte[] Data, TransportDelivery Delivery)> _outgoing = new();
    // Blocks without spinning: a spinning wait costs the relay thread more than relaying at a race's message rates.
    private readonly ManualResetEventSlim _signal = new(false, spinCount: 0);
    private readonly System.Collections.Concurrent.ConcurrentDictionary<IPEndPoint, byte[]> _requestData = new();
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(IPAddress, int), TransportPeer> _watched = new();
    private readonly FragmentGuard? _guard;
    private long _lastIncomingDue;
    private long _lastOutgoingDue;
    private int _connected;
    private bool _disposed;

    private TransportHost(Func<byte[], byte[]?>? acceptor, LinkConditions? conditions, int maxMessageBytes = 0)
    {
        _conditions = conditions ?? LinkConditions.None;
        _jitter = new Random(_conditions.Seed);
        _listener = new Listener(this, acceptor);
        PacketLayerBase? layer = _conditions.LossPercent > 0 ? new LossLayer(_conditions.LossPercent, _conditions.Seed) : null;
        if (maxMessageBytes > 0)
        {
            _guard = new FragmentGuard(maxMessageBytes, layer, OnOversized);
            layer = _guard;
        }
        _manager = new NetManager(_listener, layer)
        {
            UnsyncedEvents = true,
            AutoRecycle = true,
            IPv6Enabled = false,
            DisconnectTimeout = 5000,
            ChannelsCount = 1,
        };
        if (_guard != null) _manager.MaxFragmentsCount = (ushort)_guard.MaxFragments;
    }

    /// <summary>Listens on <paramref name="address"/>:<paramref name="port"/> (0 picks a free port). The acceptor runs on a transport
    /// thread with each request's data and returns null to accept or the data to refuse with. With a
    /// <paramref name="maxMessageBytes"/>, a larger message is refused while it arrives and reported as
    /// <see cref="TransportEventKind.Oversized"/>; the caller then closes that connection.</summary>
    public static TransportHost Listen(IPAddress address, int port, Func<byte[], byte[]?> acceptor, LinkConditions? conditions = null, int maxMessageBytes = 0)
    {
        var host = new TransportHost(acceptor, conditions, maxMessageBytes);
        if (!host._manager.Start(address, IPAddress.IPv6Any, port))
        {
            host.Dispose();
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        }
        return host;
    }

    /// <summary>Starts a client and asks <paramref name="host"/>:<paramref name="port"/> for a connection, sending <paramref name="requestData"/>.</summary>
    public static TransportHost Connect(string host, int port, byte[] requestData, LinkConditions? conditions = null)
    {
        var t = new TransportHost(null, conditions);
        t._manager.Start();
        var address = Resolve(host);
        var peer = t._manager.Connect(new IPEndPoint(address, port), requestData);
        t.ServerPeer = peer == null ? null : t.Wrap(peer);
        return t;
    }

    /// <summary>On a client: its connection to the server (also before it is established).</summary>
    public TransportPeer? ServerPeer { get; private set; }

    public int LocalPort => _manager.LocalPort;

    public int ConnectedCount => Volatile.Read(ref _connected);

    /// <summary>Waits until an event may be ready or the time-out passes.</summary>
    public void WaitForEvents(int timeoutMs)
    {
        var wait = timeoutMs;
        lock (_gate)
        {
            // Events and sends held back by the link conditions are due at set times: wake for the first.
            if (_incoming.Count > 0) wait = Math.Min(wait, MillisecondsUntil(_incoming.Peek().Due));
            if (_outgoing.Count > 0) wait = Math.Min(wait, MillisecondsUntil(_outgoing.Peek().Due));
        }
        if (wait > 0) _signal.Wait(wait);
        // Set again by every event enqueued from here on; those before are taken by the next poll.
        _signal.Reset();
    }

    private static int MillisecondsUntil(long due) =>
        (int)Math.Clamp((due - Now()) * 1000 / Stopwatch.Frequency + 1, 0, int.MaxValue);

    /// <summary>Hands every event that is due to <paramref name="handle"/>, in arrival order; returns how many. Also sends what is due.</summary>
    public int Poll(Action<TransportEvent> handle)
    {
        FlushDue();
        var count = 0;
        while (true)
        {
            TransportEvent e;
            lock (_gate)
            {
                if (_incoming.Count == 0 || _incoming.Peek().Due > Now()) break;
                e = _incoming.Dequeue().Event;
            }
            count++;
            handle(e);
        }
        return count;
    }

    public void Send(TransportPeer peer, ReadOnlySpan<byte> data, TransportDelivery delivery = TransportDelivery.ReliableOrdered)
    {
        if (_conditions.IsNone)
        {
            SendNow(peer, data, delivery);
            return;
        }
        lock (_gate)
        {
            var due = Math.Max(_lastOutgoingDue, Now() + DelayTicks());
            _lastOutgoingDue = due;
            _outgoing.Enqueue((due, peer, data.ToArray(), delivery));
        }
        FlushDue();
    }

    /// <summary>Sends what is due and tells the library to put it on the wire now rather than at its next tick.</summary>
    public void Flush()
    {
        FlushDue();
        _manager.TriggerUpdate();
    }

    /// <summary>Closes one connection, sending <paramref name="data"/> with the notice.</summary>
    public void Disconnect(TransportPeer peer, byte[]? data = null)
    {
        FlushDue();
        if (data == null) peer.Peer.Disconnect();
        else peer.Peer.Disconnect(data);
    }

    /// <summary>Closes every connection and stops.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            FlushDue();
            _manager.Stop(true);
        }
        catch (Exception e)
        {
            Log.Exception(e, "stopping the network transport");
        }
        _signal.Dispose();
    }

    /// <summary>Closes every connection, with <paramref name="data"/> as the reason each peer receives.</summary>
    public void DisconnectAll(byte[] data) => _manager.DisconnectAll(data);

    private void FlushDue()
    {
        if (_conditions.IsNone) return;
        var sent = false;
        while (true)
        {
            (long Due, TransportPeer Peer, byte[] Data, TransportDelivery Delivery) item;
            lock (_gate)
            {
                if (_outgoing.Count == 0 || _outgoing.Peek().Due > Now()) break;
                item = _outgoing.Dequeue();
            }
            SendNow(item.Peer, item.Data, item.Delivery);
            sent = true;
        }
        if (sent) _manager.TriggerUpdate();
    }

    private void SendNow(TransportPeer peer, ReadOnlySpan<byte> data, TransportDelivery delivery)
    {
        if (_disposed) return;
        var method = delivery == TransportDelivery.ReliableOrdered ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable;
        peer.Peer.Send(data, 0, method);
    }

    private void Enqueue(TransportEvent e)
    {
        lock (_gate)
        {
            var due = _conditions.IsNone ? 0 : Math.Max(_lastIncomingDue, Now() + DelayTicks());
            _lastIncomingDue = due;
            _incoming.Enqueue((due, e));
        }
        try
        {
            _signal.Set();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private long DelayTicks()
    {
        var ms = _conditions.DelayMs + (_conditions.JitterMs > 0 ? _jitter.Next(0, _conditions.JitterMs + 1) : 0);
        return ms * Stopwatch.Frequency / 1000;
    }

    private static long Now() => Stopwatch.GetTimestamp();

    private TransportPeer Wrap(NetPeer peer)
    {
        if (peer.Tag is TransportPeer existing) return existing;
        _requestData.TryRemove(new IPEndPoint(peer.Address, peer.Port), out var connectData);
        var wrapped = new TransportPeer(peer, connectData ?? []);
        peer.Tag = wrapped;
        if (_guard != null)
        {
            _watched[(peer.Address, peer.Port)] = wrapped;
            _guard.Watch(peer);
        }
        return wrapped;
    }

    private void Unwatch(NetPeer peer)
    {
        if (_guard == null) return;
        _guard.Forget(peer);
        _watched.TryRemove((peer.Address, peer.Port), out _);
    }

    /// <summary>Runs on the library's receive thread when the guard refuses a message.</summary>
    private void OnOversized(IPEndPoint from)
    {
        if (_watched.TryGetValue((from.Address, from.Port), out var peer))
            Enqueue(TransportEvent.Oversized(peer));
    }

    private static IPAddress Resolve(string host)
    {
        if (IPAddress.TryParse(host, out var ip)) return ip;
        foreach (var a in Dns.GetHostAddresses(host))
            if (a.AddressFamily == AddressFamily.InterNetwork) return a;
        throw new SocketException((int)SocketError.HostNotFound);
    }

    /// <summary>The close reason a disconnect reason of the network library stands for.</summary>
    public static TransportCloseReason CloseReasonOf(DisconnectReason reason) => reason switch
    {
        DisconnectReason.ConnectionFailed or DisconnectReason.HostUnreachable or DisconnectReason.NetworkUnreachable
            or DisconnectReason.UnknownHost => TransportCloseReason.ConnectionFailed,
        DisconnectReason.Timeout => TransportCloseReason.Timeout,
        DisconnectReason.ConnectionRejected => TransportCloseReason.Rejected,
        DisconnectReason.RemoteConnectionClose => TransportCloseReason.RemoteClose,
        DisconnectReason.DisconnectPeerCalled => TransportCloseReason.LocalClose,
        _ => TransportCloseReason.Other,
    };

    /// <summary>
    /// Puts a connection request's data to <paramref name="acceptor"/> (null accepts, anything else is the refusal sent
    /// back): the data when the caller is to accept it, null when it was refused here (an acceptor that throws refuses).
    /// </summary>
    public static byte[]? Screen(ConnectionRequest request, Func<byte[], byte[]?> acceptor)
    {
        byte[] data;
        byte[]? refusal;
        try
        {
            data = request.Data.GetRemainingBytes();
            refusal = acceptor(data);
        }
        catch (Exception e)
        {
            Log.Exception(e, "connection request");
            request.Reject();
            return null;
        }
        if (refusal == null) return data;
        request.Reject(refusal);
        return null;
    }

    /// <summary>Runs on the library's threads: it only copies and queues.</summary>
    private sealed class Listener(TransportHost host, Func<byte[], byte[]?>? acceptor) : INetEventListener
    {
        public void OnConnectionRequest(ConnectionRequest request)
        {
            if (acceptor == null)
            {
                request.Reject();
                return;
            }
            if (Screen(request, acceptor) is not { } data) return;
            host._requestData[new IPEndPoint(request.RemoteEndPoint.Address, request.RemoteEndPoint.Port)] = data;
            var peer = request.Accept();
            if (peer != null) host.Wrap(peer);
        }

        public void OnPeerConnected(NetPeer peer)
        {
            var wrapped = host.Wrap(peer);
            wrapped.MarkCounted();
            Interlocked.Increment(ref host._connected);
            host.Enqueue(TransportEvent.Connected(wrapped));
        }

        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
        {
            if (peer.Tag is TransportPeer known && known.WasCounted()) Interlocked.Decrement(ref host._connected);
            host.Unwatch(peer);
            byte[] data = [];
            try
            {
                if (info.AdditionalData is { AvailableBytes: > 0 } extra) data = extra.GetRemainingBytes();
            }
            catch (Exception)
            {
                data = [];
            }
            host.Enqueue(TransportEvent.Closed(host.Wrap(peer), CloseReasonOf(info.Reason), data));
        }

        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod deliveryMethod)
        {
            var data = reader.GetRemainingBytes();
            host.Enqueue(TransportEvent.Received(host.Wrap(peer), data));
        }

        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) => Log.Debug($"network error {socketError} from {endPoint}");

        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
        {
        }

        public void OnNetworkLatencyUpdate(NetPeer peer, int latency)
        {
        }

        public void OnMessageDelivered(NetPeer peer, object userData)
        {
        }

        public void OnNtpResponse(LiteNetLib.Utils.NtpPacket packet)
        {
        }

        public void OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress)
        {
        }
    }
}
