using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Racer.Net.Transport;

namespace Racer.RoomServer;

/// <summary>
/// The server's side of the network: a listening LiteNetLib host whose events the server handles on
/// the library's own threads, one at a time and in the order they arrive, so each room still sees one
/// total order without a hand-off to a relay thread. Whichever thread finds nobody handling takes
/// what is queued, then its own event; the others queue theirs and go on, so no library thread ever
/// waits for the server. Data is handed out as a view of the library's buffer, valid only during the
/// call. Messages over the cap are refused while they arrive, as <see cref="TransportHost"/> does.
/// </summary>
internal sealed class ServerLink : INetEventListener, IDisposable
{
    private readonly NetManager _manager;
    private readonly FragmentGuard _guard;
    private readonly Func<byte[], byte[]?> _acceptor;
    private readonly Action<TransportEvent> _handle;
    private readonly Action<TransportPeer, byte[], int, int> _data;
    private readonly System.Collections.Concurrent.ConcurrentQueue<TransportEvent> _queue = new();
    private readonly System.Collections.Concurrent.ConcurrentDictionary<IPEndPoint, byte[]> _requestData = new();
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(IPAddress, int), TransportPeer> _watched = new();
    // 1 while a thread handles events; the only thread that touches the server's state.
    private int _busy;
    private volatile bool _closed;
    private int _connected;

    /// <summary>The acceptor runs on a library thread with each request's data and returns null to accept or the data to refuse
    /// with; <paramref name="handle"/> gets connections, disconnections, oversized messages and messages that came while
    /// another was handled; <paramref name="data"/> gets each other message as (peer, buffer, offset, count).</summary>
    public ServerLink(Func<byte[], byte[]?> acceptor, Action<TransportEvent> handle, Action<TransportPeer, byte[], int, int> data, int maxMessageBytes)
    {
        _acceptor = acceptor;
        _handle = handle;
        _data = data;
        _guard = new FragmentGuard(maxMessageBytes, null, OnOversized);
        _manager = new NetManager(this, _guard)
        {
            UnsyncedEvents = true,
            AutoRecycle = true,
            IPv6Enabled = false,
            DisconnectTimeout = 5000,
            ChannelsCount = 1,
            MaxFragmentsCount = (ushort)_guard.MaxFragments,
        };
    }

    /// <summary>Listens on <paramref name="address"/>:<paramref name="port"/> (0 picks a free port).</summary>
    public void Start(IPAddress address, int port)
    {
        if (!_manager.Start(address, IPAddress.IPv6Any, port)) throw new SocketException((int)SocketError.AddressAlreadyInUse);
    }

    public int LocalPort => _manager.LocalPort;

    public int ConnectedCount => Volatile.Read(ref _connected);

    public void Send(TransportPeer peer, ReadOnlySpan<byte> data, TransportDelivery delivery = TransportDelivery.ReliableOrdered) =>
        peer.Peer.Send(data, 0, delivery == TransportDelivery.ReliableOrdered ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);

    public void Disconnect(TransportPeer peer, byte[] data) => peer.Peer.Disconnect(data);

    /// <summary>Waits for the event in hand, stops handing out events, closes every connection with <paramref name="data"/> and puts the notices on the wire.</summary>
    public void Close(byte[] data)
    {
        while (Interlocked.CompareExchange(ref _busy, 1, 0) != 0) Thread.Sleep(1);
        try
        {
            if (_closed) return;
            _closed = true;
            _manager.DisconnectAll(data);
            _manager.TriggerUpdate();
        }
        finally
        {
            Volatile.Write(ref _busy, 0);
        }
    }

    public void Dispose()
    {
        _closed = true;
        _manager.Stop(true);
    }

    private void Post(TransportEvent e)
    {
        _queue.Enqueue(e);
        Pump();
    }

    /// <summary>Handles what is queued unless another thread is at it; checks again after letting go, for what came meanwhile.</summary>
    private void Pump()
    {
        while (!_queue.IsEmpty && TryEnter())
        {
            try
            {
                Drain();
            }
            finally
            {
                Leave();
            }
        }
    }

    private bool TryEnter() => !_closed && Interlocked.CompareExchange(ref _busy, 1, 0) == 0;

    /// <summary>Puts what the handlers sent on the wire now rather than at the library's next tick, and lets the next thread in.</summary>
    private void Leave()
    {
        _manager.TriggerUpdate();
        Interlocked.Exchange(ref _busy, 0);
    }

    private void Drain()
    {
        while (!_closed && _queue.TryDequeue(out var e)) _handle(e);
    }

    private TransportPeer Wrap(NetPeer peer)
    {
        if (peer.Tag is TransportPeer existing) return existing;
        _requestData.TryRemove(new IPEndPoint(peer.Address, peer.Port), out var connectData);
        var wrapped = new TransportPeer(peer, connectData ?? []);
        peer.Tag = wrapped;
        _watched[(peer.Address, peer.Port)] = wrapped;
        _guard.Watch(peer);
        return wrapped;
    }

    /// <summary>Runs inside the guard's lock on the receive thread, so the server hears of it from the thread pool.</summary>
    private void OnOversized(IPEndPoint from)
    {
        if (_watched.TryGetValue((from.Address, from.Port), out var peer))
            ThreadPool.UnsafeQueueUserWorkItem(p => Post(TransportEvent.Oversized(p)), peer, preferLocal: false);
    }

    void INetEventListener.OnConnectionRequest(ConnectionRequest request)
    {
        if (TransportHost.Screen(request, _acceptor) is not { } data) return;
        _requestData[new IPEndPoint(request.RemoteEndPoint.Address, request.RemoteEndPoint.Port)] = data;
        var peer = request.Accept();
        if (peer != null) Wrap(peer);
    }

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        var wrapped = Wrap(peer);
        wrapped.MarkCounted();
        Interlocked.Increment(ref _connected);
        Post(TransportEvent.Connected(wrapped));
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer.Tag is TransportPeer known && known.WasCounted()) Interlocked.Decrement(ref _connected);
        _guard.Forget(peer);
        _watched.TryRemove((peer.Address, peer.Port), out _);
        Post(TransportEvent.Closed(Wrap(peer), TransportHost.CloseReasonOf(info.Reason), []));
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod deliveryMethod)
    {
        var wrapped = Wrap(peer);
        if (!TryEnter())
        {
            // Another thread is handling: it takes a copy after what it has.
            Post(TransportEvent.Received(wrapped, reader.GetRemainingBytes()));
            return;
        }
        try
        {
            Drain();
            if (!_closed) _data(wrapped, reader.RawData, reader.Position, reader.AvailableBytes);
            Drain();
        }
        finally
        {
            Leave();
        }
        Pump();
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) => Log.Debug($"network error {socketError} from {endPoint}");

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }

    void INetEventListener.OnMessageDelivered(NetPeer peer, object userData)
    {
    }

    void INetEventListener.OnNtpResponse(LiteNetLib.Utils.NtpPacket packet)
    {
    }

    void INetEventListener.OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress)
    {
    }
}
