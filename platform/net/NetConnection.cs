/*
 * Runs the client's link from opening to close, keeping its phase in the client's State. Connect
 * opens the transport, then Poll, called once a frame, pumps its events into OnTransportEvent,
 * which decodes messages and hands them to NetClient.Handle; welcomes and pongs come back here to
 * set the clock. An end noticed while polling goes straight to HandleDisconnect. One asked for by
 * a call is stored by DeferDisconnect until FinishDeferredDisconnect reports it, which
 * NetClient.Poll runs before touching the link.
 */
using Racer.Net.Protocol;
using Racer.Net.Transport;

namespace Racer.Platform.Net;

/// <summary>
/// The client's link to the room server: the transport, the hello, pings and the server's clock, and
/// every way the link ends (refused, timed out, lost, closed here). A disconnection asked for here is
/// reported at the next poll, never inside the call.
/// </summary>
internal sealed class NetConnection
{
    private const double QuickPingInterval = 0.1;
    /// <summary>
    /// After a welcome, pings 1 to 5 go out 0.1 s apart; from the fifth on, the wait is the
    /// PingInterval of the settings.
    /// </summary>
    private const int QuickPings = 5;

    private readonly NetClient _client;
    private readonly ServerClock _clock = new();
    private readonly WireWriter _writer = new(512);
    private readonly WireReader _reader = new();
    /// <summary>
    /// Held in a field so that each Poll passes the same delegate instead of allocating one.
    /// </summary>
    private readonly Action<TransportEvent> _onTransportEvent;
    private TransportHost? _link;
    private double _connectDeadline;
    private double _nextPing;
    private int _pingsSent;
    /// <summary>
    /// Null when nothing waits. While set, Connect and Disconnect both turn the caller away.
    /// </summary>
    private DisconnectCause? _deferredDisconnect;
    private string _deferredReason = "";
    /// <summary>
    /// True when the room was already cleaned up before deferring, so the left-room notice cannot
    /// be worked out from the room later.
    /// </summary>
    private bool _deferredLeftRoom;
    /// <summary>
    /// False from Connect until the welcome seeds the clock; Time reads the local clock meanwhile.
    /// </summary>
    private bool _clockReady;
    private Func<double>? _clockSeen;
    private double _timeFloor = double.NegativeInfinity;

    public NetConnection(NetClient client)
    {
        _client = client;
        _onTransportEvent = OnTransportEvent;
    }

    public DisconnectCause DisconnectCause { get; private set; }

    public string DisconnectReason { get; private set; } = "";

    public string Region { get; private set; } = "";

    public string GameVersion { get; private set; } = "";

    public bool HasLink => _link != null;

    /// <summary>A disconnection waits to be reported at the next poll.</summary>
    public bool IsDisconnectDeferred => _deferredDisconnect.HasValue;

    /// <summary>
    /// Without a seeded link the local clock is held to its highest reading: after 10.0, a reading
    /// of 9.8 still returns 10.0.
    /// </summary>
    public double Time
    {
        get
        {
            var local = LocalNow;
            if (_link != null && _clockReady) return _clock.Now(local);
            if (local < _timeFloor) return _timeFloor;
            _timeFloor = local;
            return local;
        }
    }

    /// <summary>
    /// Seconds to whole milliseconds, halves rounded up: 12.5 ms gives 13.
    /// </summary>
    public int RoundTripTime => _link != null ? (int)Math.Round(_clock.RoundTrip * 1000, MidpointRounding.AwayFromZero) : 0;

    private NetSettings Settings => _client.Settings;

    private double LocalNow
    {
        get
        {
            var clock = Settings.Clock;
            if (!ReferenceEquals(clock, _clockSeen))
            {
                // A new clock: offline time follows it from here, not from the old clock's last reading.
                _clockSeen = clock;
                _timeFloor = double.NegativeInfinity;
            }
            return clock();
        }
    }

    /// <summary>
    /// True means the attempt began, not that it succeeded: even a transport that throws at once
    /// returns true, and the failure arrives as OnDisconnected at the next poll. False means the
    /// call was ignored and no notice follows.
    /// </summary>
    public bool Connect(string gameVersion)
    {
        if (_client.OfflineMode)
        {
            Log.Warn("Connect ignored: the client is in offline mode.");
            return false;
        }
        // A disconnection still waiting to be reported blocks a new attempt, because its report
        // would set the new attempt's state back to Disconnected.
        if (_client.State != ClientState.Disconnected || _deferredDisconnect.HasValue)
        {
            Log.Warn($"Connect ignored: the client is {_client.State}.");
            return false;
        }
        GameVersion = gameVersion;
        DisconnectCause = DisconnectCause.None;
        DisconnectReason = "";
        _clock.Reset();
        _clockReady = false;
        _client.State = ClientState.Connecting;
        _connectDeadline = LocalNow + Settings.ConnectTimeout;
        var hello = new ClientHello(ProtocolLimits.ProtocolVersion, gameVersion, NetRooms.Truncate(_client.NickName), Settings.FixedRegion ?? "");
        try
        {
            _link = TransportHost.Connect(Settings.Host, Settings.Port, hello.ToBytes(), Settings.Conditions);
        }
        catch (Exception e)
        {
            Log.Warn($"Cannot connect to {Settings.Host}:{Settings.Port}: {e.Message}");
            DeferDisconnect(DisconnectCause.ConnectionFailed, e.Message);
            return true;
        }
        Log.Info($"Connecting to the room server at {Settings.Host}:{Settings.Port} with version {gameVersion}.");
        return true;
    }

    /// <summary>Closes the link; the notices come at the next poll.</summary>
    public void Disconnect()
    {
        if (_client.State == ClientState.Disconnected || _deferredDisconnect.HasValue) return;
        // Only the link goes now; an online room stays until HandleDisconnect cleans it up at the
        // next poll.
        CloseLink();
        DeferDisconnect(DisconnectCause.ClientDisconnect, "disconnected");
    }

    public void Flush() => _link?.Flush();

    /// <summary>Polls the transport, gives up on a server that does not answer and pings; false when the link is gone.</summary>
    public bool Poll()
    {
        if (_link == null) return false;
        _link.Poll(_onTransportEvent);
        // Checked again because an event just handled may have closed the link, through a lost
        // connection or a callback that called Disconnect.
        if (_link == null) return false;
        if (_client.State == ClientState.Connecting && LocalNow > _connectDeadline)
        {
            CloseLink();
            HandleDisconnect(DisconnectCause.ConnectionFailed, $"no answer from {Settings.Host}:{Settings.Port}");
            return false;
        }
        if (_client.IsConnected && LocalNow >= _nextPing)
        {
            _pingsSent++;
            _nextPing = LocalNow + (_pingsSent < QuickPings ? QuickPingInterval : Settings.PingInterval);
            // The pong brings this local time back, which gives the round trip. Unreliable
            // delivery suits it: a lost ping costs one sample, while a resent one would measure
            // the resend delay too.
            Send(new ClientMessage.Ping(LocalNow), TransportDelivery.Unreliable);
        }
        return true;
    }

    public void OnWelcome(ServerMessage.Welcome m)
    {
        // A welcome counts only while connecting, so a repeated one cannot reseed the clock or
        // raise the notice twice.
        if (_client.State != ClientState.Connecting) return;
        _client.State = ClientState.ConnectedToMaster;
        Region = m.Region;
        _clock.Seed(m.ServerTime, LocalNow);
        _clockReady = true;
        _pingsSent = 0;
        // Due at once, so the first ping normally leaves in the same Poll that handled the
        // welcome.
        _nextPing = LocalNow;
        Log.Info($"Connected to the room server (region {m.Region}).");
        _client.Raise(static c => c.OnConnectedToMaster());
    }

    public void OnPong(ServerMessage.Pong m) => _clock.AddSample(m.ClientTime, m.ServerTime, LocalNow);

    /// <summary>
    /// Without a server peer the message is dropped silently, and an oversized one with a warning;
    /// callers get no result either way. What is sent is flushed immediately.
    /// </summary>
    public void Send(ClientMessage message, TransportDelivery delivery = TransportDelivery.ReliableOrdered)
    {
        if (_link?.ServerPeer is not { } peer) return;
        if (_client.Tracing) Log.Debug($"net -> {message}");
        _writer.Reset();
        message.Write(_writer);
        if (_writer.Length > ProtocolLimits.MaxClientMessageBytes)
        {
            Log.Warn($"{message.Opcode} not sent: {_writer.Length} bytes is more than the server takes.");
            return;
        }
        _link.Send(peer, _writer.Span, delivery);
        _link.Flush();
    }

    public void DeferDisconnect(DisconnectCause cause, string reason, bool leftRoom = false)
    {
        _deferredDisconnect = cause;
        _deferredReason = reason;
        _deferredLeftRoom = leftRoom;
        _client.State = ClientState.Disconnecting;
    }

    /// <summary>Reports a disconnection that waited for the poll; false when none waited.</summary>
    public bool FinishDeferredDisconnect()
    {
        if (_deferredDisconnect is not { } cause) return false;
        // Cleared before the notices, so a callback in OnDisconnected can already call Connect.
        _deferredDisconnect = null;
        if (_deferredLeftRoom)
        {
            _deferredLeftRoom = false;
            _client.State = ClientState.Disconnected;
            DisconnectCause = cause;
            DisconnectReason = _deferredReason;
            _client.Raise(static c => c.OnLeftRoom());
            _client.Raise(c => c.OnDisconnected(cause));
            return true;
        }
        HandleDisconnect(cause, _deferredReason);
        return true;
    }

    public void CloseLink()
    {
        var link = _link;
        // The field is emptied before disposal, so the link counts as gone even if Dispose throws,
        // and a second call does nothing.
        _link = null;
        if (link == null) return;
        try
        {
            link.Dispose();
        }
        catch (Exception e)
        {
            Log.Exception(e, "closing the connection");
        }
    }

    private void HandleDisconnect(DisconnectCause cause, string reason)
    {
        var state = _client.State;
        var rooms = _client.Rooms;
        // Worked out before the state is overwritten below. Leaving counts even without a room,
        // and Disconnecting needs a room that still stands.
        var wasInRoom = (rooms.Room != null && state is ClientState.InRoom or ClientState.Disconnecting) || state == ClientState.Leaving;
        if (rooms.Room != null) rooms.CleanUpRoom();
        _client.State = ClientState.Disconnected;
        Region = "";
        DisconnectCause = cause;
        DisconnectReason = reason;
        Log.Info($"Disconnected from the room server: {cause}{(reason.Length > 0 ? $" ({reason})" : "")}.");
        if (wasInRoom) _client.Raise(static c => c.OnLeftRoom());
        _client.Raise(c => c.OnDisconnected(cause));
    }

    private void OnTransportEvent(TransportEvent e)
    {
        switch (e.Kind)
        {
            case TransportEventKind.Data:
                ServerMessage m;
                try
                {
                    _reader.Reset(e.Data, 0, e.Data.Length);
                    m = ServerMessage.Read(_reader);
                }
                catch (WireFormatException ex)
                {
                    Log.Warn($"Dropped a malformed message from the server: {ex.Message}.");
                    return;
                }
                if (_client.Tracing) Log.Debug($"net <- {m}");
                try
                {
                    _client.Handle(m);
                }
                catch (Exception ex)
                {
                    // Logged here so that one failing handler does not stop the remaining events
                    // of this poll.
                    Log.Exception(ex, $"handling {m.Opcode} from the server");
                }
                break;
            case TransportEventKind.Disconnected:
                // No link means it was closed here earlier, and that path does its own reporting;
                // going on would report twice.
                if (_link == null) return;
                var (cause, reason) = Cause(e.CloseReason, e.Data);
                CloseLink();
                HandleDisconnect(cause, reason);
                break;
        }
    }

    /// <summary>
    /// The close data holds a code byte and then a text, and may be empty. A known code outranks
    /// the transport's reason: Kicked gives Kicked whatever the transport says, while empty data
    /// with Timeout gives Timeout and the text "Timeout".
    /// </summary>
    private static (DisconnectCause, string) Cause(TransportCloseReason reason, byte[] data)
    {
        var code = DisconnectCode.None;
        var text = "";
        if (data.Length > 0)
        {
            try
            {
                var r = new WireReader(data);
                code = (DisconnectCode)r.Byte();
                text = r.String();
            }
            catch (WireFormatException)
            {
                // The code may have been read before the text failed; it is discarded so that the
                // transport's reason decides.
                code = DisconnectCode.None;
            }
        }
        var cause = code switch
        {
            DisconnectCode.VersionMismatch => DisconnectCause.VersionMismatch,
            DisconnectCode.ServerFull => DisconnectCause.ServerFull,
            DisconnectCode.Kicked => DisconnectCause.Kicked,
            DisconnectCode.ProtocolViolation => DisconnectCause.ProtocolViolation,
            DisconnectCode.ServerShutdown => DisconnectCause.ServerShutdown,
            _ => reason switch
            {
                TransportCloseReason.ConnectionFailed => DisconnectCause.ConnectionFailed,
                TransportCloseReason.Timeout => DisconnectCause.Timeout,
                TransportCloseReason.LocalClose => DisconnectCause.ClientDisconnect,
                TransportCloseReason.Rejected => DisconnectCause.ConnectionFailed,
                _ => DisconnectCause.ConnectionLost,
            },
        };
        return (cause, text.Length > 0 ? text : reason.ToString());
    }
}
