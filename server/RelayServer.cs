/*
 * Relays messages between the players of a room and keeps the state a late joiner needs.
 * ServerLink asks Accept about each connection request, then reports connections and messages
 * through Handle and OnData; both lead messages to HandleData, which limits, decodes and passes
 * them to Dispatch. Each request method checks the sender's rights, changes the room and sends the
 * result to its players. The clients, rooms, reader and writer are shared without locks, because
 * ServerLink lets only one thread handle events at a time; Accept runs outside that turn and must
 * not touch them. A server runs once: after Stop it cannot be started again.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using Racer.Net.Protocol;
using Racer.Net.Transport;

namespace Racer.RoomServer;

/// <summary>
/// The room relay server: connections, rooms, properties, networked objects and their owners, each
/// room's buffered events, the master client and the clock. Messages are handled one at a time in the
/// order received (on the network library's threads), so each room has one total order, and forwarded
/// on one reliable ordered channel.
/// It trusts no client: sizes, rates, permissions and view ids are checked and a bad message is dropped.
/// </summary>
public sealed class RelayServer : IDisposable
{
    private readonly ServerOptions _options;
    private readonly Stopwatch _clock = new();
    /// <summary>
    /// Keyed by peer id. A client put out stays here with Closing set until the transport reports
    /// its disconnection, so its late messages are recognised and ignored.
    /// </summary>
    private readonly Dictionary<long, ServerClient> _clients = [];
    private readonly Dictionary<string, ServerRoom> _rooms = new(StringComparer.Ordinal);
    /// <summary>
    /// The same rooms as in _rooms, in order of creation, so that random joins try the oldest room
    /// first. Both collections must change together, as in CreateRoom and LeaveRoom.
    /// </summary>
    private readonly List<ServerRoom> _roomOrder = [];
    /// <summary>
    /// Scratch space shared by Encode, Send and Rpc. Each of them resets it, so a span taken from
    /// it is good only until the next of these calls.
    /// </summary>
    private readonly WireWriter _writer = new(1024);
    private readonly WireReader _reader = new();
    private readonly WarningFolder _warnings;
    private ServerLink? _transport;
    private bool _started;
    /// <summary>
    /// Volatile because Stop sets it on the caller's thread while others may read it through
    /// IsRunning.
    /// </summary>
    private volatile bool _stopping;
    private int _roomCounter;

    public RelayServer(ServerOptions options)
    {
        _options = options;
        _warnings = new WarningFolder(() => Time);
    }

    public ServerStats Stats { get; } = new();

    /// <summary>The port the server listens on (the chosen one when started with port 0).</summary>
    public int Port => _transport?.LocalPort ?? _options.Port;

    /// <summary>Server time in seconds since start; the clock clients estimate.</summary>
    public double Time => _options.Clock?.Invoke() ?? _clock.Elapsed.TotalSeconds;

    public bool IsRunning => _started && !_stopping;

    public void Start()
    {
        if (_started) throw new InvalidOperationException("The server is already running.");
        // Set before listening begins and cleared again if that fails, so a failed start may be
        // retried while a second start throws.
        _started = true;
        _clock.Start();
        _transport = new ServerLink(Accept, Handle, OnData, ProtocolLimits.MaxClientMessageBytes);
        try
        {
            _transport.Start(_options.BindAddress, _options.Port);
        }
        catch
        {
            _transport.Dispose();
            // With no transport left, Port falls back to the configured number instead of asking a
            // disposed host.
            _transport = null;
            _started = false;
            throw;
        }
        Log.Info($"Room server listening on {_options.BindAddress}:{Port} (region {_options.Region}, game version {_options.GameVersion}).");
    }

    /// <summary>Disconnects everyone with a shutdown notice and stops listening.</summary>
    public void Stop()
    {
        // Makes repeated calls harmless, such as Dispose after Stop. _started stays true, which is
        // what keeps a stopped server from starting again.
        if (!_started || _stopping) return;
        _stopping = true;
        try
        {
            // Close waits for the handler in progress and then hands out no more events, so rooms
            // are not emptied player by player and no PlayerLeft messages go out during shutdown.
            // An exception here is only logged, so the transport is still disposed.
            _transport?.Close(Refusal(DisconnectCode.ServerShutdown, "the server is shutting down"));
        }
        catch (Exception e)
        {
            Log.Exception(e, "room server shutdown");
        }
        _transport?.Dispose();
        Log.Info($"Room server stopped after {Time:0.0} s: {Stats.Received} messages in, {Stats.Sent} out, {Stats.Dropped} dropped, {Stats.Malformed} malformed.");
    }

    public void Dispose() => Stop();

    /// <summary>Runs on a transport thread for each connection request: null accepts, anything else is the refusal.</summary>
    private byte[]? Accept(byte[] data)
    {
        ClientHello hello;
        try
        {
            // Only the verdict leaves this method; the decoded hello is dropped and OnConnected
            // reads it again from the same request data.
            hello = ClientHello.Read(data);
        }
        catch (WireFormatException e)
        {
            return Refusal(DisconnectCode.ProtocolViolation, $"bad connection request: {e.Message}");
        }
        if (hello.ProtocolVersion != ProtocolLimits.ProtocolVersion)
            return Refusal(DisconnectCode.VersionMismatch, $"the server speaks protocol {ProtocolLimits.ProtocolVersion}, the client {hello.ProtocolVersion}");
        // The versions must be equal as text: a client with "1.0" is refused by a server running
        // "1.0.0".
        if (hello.GameVersion != _options.GameVersion)
            return Refusal(DisconnectCode.VersionMismatch, $"the server runs game version {_options.GameVersion}, the client {hello.GameVersion}");
        // Uses the transport's own atomic count, since _clients belongs to whichever thread is
        // handling events and may be changing right now.
        if (_transport != null && _transport.ConnectedCount >= _options.MaxConnections)
            return Refusal(DisconnectCode.ServerFull, "the server is full");
        return null;
    }

    private static byte[] Refusal(DisconnectCode code, string reason)
    {
        // Has its own writer because Accept can run while another thread is filling _writer. The
        // result is one code byte followed by the reason, used both for refused requests and for
        // disconnections.
        var w = new WireWriter(64);
        w.Byte((byte)code);
        w.String(reason);
        return w.ToArray();
    }

    /// <summary>Connections, disconnections, oversized messages, and messages that came while another was handled.</summary>
    private void Handle(TransportEvent e)
    {
        // Keeps a failure inside the message that caused it rather than letting it escape into the
        // network thread. Changes made before the exception are not rolled back.
        try
        {
            switch (e.Kind)
            {
                case TransportEventKind.Connected:
                    OnConnected(e.Peer);
                    break;
                case TransportEventKind.Disconnected:
                    OnDisconnected(e.Peer, e.CloseReason);
                    break;
                case TransportEventKind.Oversized:
                    OnOversized(e.Peer);
                    break;
                default:
                    // A message that had to wait was copied out of the library's buffer, so it
                    // fills its array from offset 0.
                    HandleData(e.Peer, e.Data, 0, e.Data.Length);
                    break;
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"room server handling a message from {e.Peer}");
        }
    }

    private void OnConnected(TransportPeer peer)
    {
        ClientHello hello;
        try
        {
            hello = ClientHello.Read(peer.ConnectData);
        }
        catch (WireFormatException)
        {
            // No ServerClient is made for this peer, so anything it still sends fails the lookup
            // in HandleData and is ignored.
            _transport!.Disconnect(peer, Refusal(DisconnectCode.ProtocolViolation, "bad connection request"));
            return;
        }
        // The bucket starts full, so a new client may send MessageBurst messages at once before
        // the steady rate applies.
        var client = new ServerClient(peer, hello.NickName, hello.Region, new RateLimiter(_options.MessagesPerSecond, _options.MessageBurst));
        _clients[peer.Id] = client;
        Stats.SetConnections(_clients.Count);
        Log.Info($"Connected: '{hello.NickName}' from {peer.EndPoint}{(hello.Region.Length > 0 ? $", asking for region {hello.Region}" : "")} ({_clients.Count} connected).");
        Send(client, new ServerMessage.Welcome(Time, _options.Region));
    }

    private void OnDisconnected(TransportPeer peer, TransportCloseReason reason)
    {
        // A peer turned away in OnConnected was never added, so there is nothing to undo for it.
        if (!_clients.Remove(peer.Id, out var client)) return;
        Stats.SetConnections(_clients.Count);
        if (client.Room != null) LeaveRoom(client, "disconnected");
        Log.Info($"Disconnected: {client} ({reason}; {_clients.Count} connected).");
    }

    private void OnOversized(TransportPeer peer)
    {
        // The event reaches the server through the thread pool and the queue, so the client may be
        // gone or already on its way out by now.
        if (!_clients.TryGetValue(peer.Id, out var client) || client.Closing) return;
        Stats.CountMalformed();
        Log.Warn($"Disconnecting {client}: a message over {ProtocolLimits.MaxClientMessageBytes} bytes.");
        // Ends the connection at the first offence, unlike a malformed message, which only costs a
        // strike.
        Kick(client, DisconnectCode.ProtocolViolation, "a message over the size limit");
    }

    /// <summary>A message in the network library's buffer, valid only during the call.</summary>
    private void OnData(TransportPeer peer, byte[] buffer, int offset, int count)
    {
        try
        {
            HandleData(peer, buffer, offset, count);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"room server handling a message from {peer}");
        }
    }

    private void HandleData(TransportPeer peer, byte[] buffer, int offset, int count)
    {
        if (!_clients.TryGetValue(peer.Id, out var client) || client.Closing) return;
        Stats.CountReceived();
        // The folded warnings get their turn with each incoming message, as the server runs no
        // timer for them.
        _warnings.Flush();
        if (count > ProtocolLimits.MaxClientMessageBytes)
        {
            Strike(client, $"a message of {count} bytes");
            return;
        }
        // The client's own tokens are spent first; the answer credit is touched only when the
        // bucket cannot pay. This comes before decoding, so a flood costs no parsing.
        if (!client.Limiter.TryTake(Time) && !TakeAnswerCredit(client))
        {
            Flooded(client);
            return;
        }
        ClientMessage message;
        try
        {
            // The shared reader looks straight into the given buffer, so the message must be
            // decoded before this call returns.
            _reader.Reset(buffer, offset, count);
            message = ClientMessage.Read(_reader);
        }
        catch (WireFormatException e)
        {
            Strike(client, $"a malformed message ({e.Message})");
            return;
        }
        Dispatch(client, message);
    }

    /// <summary>A message beyond its sender's rate is dropped; a strike at most once a second.</summary>
    private void Flooded(ServerClient client)
    {
        Stats.CountDropped();
        // LastFloodLog starts at negative infinity, so the first excess message earns a strike at
        // once. With a limit of 5 strikes, a steady flood is struck at about 0, 1, 2, 3 and 4
        // seconds and ends there.
        if (Time - client.LastFloodLog < 1.0) return;
        client.LastFloodLog = Time;
        Strike(client, "messages faster than the rate limit");
    }

    /// <summary>The master's message beyond its own rate, paid by the calls others sent it.</summary>
    private static bool TakeAnswerCredit(ServerClient client)
    {
        // Credit counts only while its holder is the master of its current room; after a handover
        // it stays on the client but buys nothing.
        if (client.Room == null || client.Actor != client.Room.MasterActor || client.AnswerCredit < 1) return false;
        client.AnswerCredit--;
        return true;
    }

    /// <summary>
    /// A call from another player to the master: its sender pays for the master's answers, which the master may then
    /// send beyond its own rate. False (the call is dropped) when the sender's rate cannot pay.
    /// </summary>
    private bool ChargeForAnswers(ServerClient sender, ServerClient master)
    {
        // The master pays nothing for calling itself, and a setting of 0 or less turns the charge
        // off.
        if (sender == master || _options.AnswersPerMasterCall <= 0) return true;
        // Comes on top of the token HandleData took for the call itself: at 3 answers a call the
        // sender pays 4 in all. TryTake is all or nothing, so a sender with 2 tokens left keeps
        // them and the call is dropped.
        if (!sender.Limiter.TryTake(Time, _options.AnswersPerMasterCall))
        {
            Flooded(sender);
            return false;
        }
        // Credit is capped at one burst, so it cannot pile up without end: with a burst of 60, 59
        // plus 3 gives 60.
        master.AnswerCredit = Math.Min(_options.MessageBurst, master.AnswerCredit + _options.AnswersPerMasterCall);
        return true;
    }

    private void Strike(ServerClient client, string what)
    {
        Stats.CountMalformed();
        // Nothing here lowers the count, so strikes add up over the whole connection. With
        // MaxStrikes at 5 the fifth one disconnects.
        client.Strikes++;
        Log.Warn($"Dropped {what} from {client} (strike {client.Strikes} of {_options.MaxStrikes}).");
        if (client.Strikes < _options.MaxStrikes) return;
        Log.Warn($"Disconnecting {client}: too many bad messages.");
        Kick(client, DisconnectCode.ProtocolViolation, "too many bad messages");
    }

    private void Dispatch(ServerClient client, ClientMessage message)
    {
        // The type of the decoded message picks its handler; there is no default, so a kind
        // without a case is passed over silently.
        switch (message)
        {
            case ClientMessage.Ping ping:
                // Sent unreliably because a resent pong would arrive late and make the round trip
                // look longer than it is. It returns the client's own time beside the server's.
                Send(client, new ServerMessage.Pong(ping.ClientTime, Time), TransportDelivery.Unreliable);
                break;
            case ClientMessage.JoinRandom m:
                JoinRandom(client, m);
                break;
            case ClientMessage.CreateRoom m:
                CreateRoom(client, m.Name, m.Setup, m.NickName, m.PlayerProperties, RoomOperation.CreateRoom);
                break;
            case ClientMessage.JoinOrCreate m:
                JoinOrCreate(client, m);
                break;
            case ClientMessage.LeaveRoom:
                if (client.Room != null) LeaveRoom(client, "left");
                // Answered even when the client was in no room, so a repeated request to leave
                // still gets its reply.
                Send(client, new ServerMessage.Left());
                break;
            case ClientMessage.SetRoomProperties m:
                SetRoomProperties(client, m);
                break;
            case ClientMessage.SetRoomFlags m:
                SetRoomFlags(client, m);
                break;
            case ClientMessage.SetPlayerProperties m:
                SetPlayerProperties(client, m);
                break;
            case ClientMessage.SetMaster m:
                SetMaster(client, m);
                break;
            case ClientMessage.Kick m:
                KickPlayer(client, m);
                break;
            case ClientMessage.Rpc m:
                Rpc(client, m);
                break;
            case ClientMessage.Instantiate m:
                Instantiate(client, m);
                break;
            case ClientMessage.Destroy m:
                Destroy(client, m);
                break;
            case ClientMessage.LoadScene m:
                LoadScene(client, m);
                break;
        }
    }

    private void JoinRandom(ServerClient client, ClientMessage.JoinRandom m)
    {
        if (client.Room != null)
        {
            Fail(client, RoomOperation.JoinRandom, NetErrorCode.InvalidRequest, "already in a room");
            return;
        }
        foreach (var room in _roomOrder)
        {
            // Join checks neither space nor openness, so this match has to settle whether the room
            // can take the player.
            if (!room.MatchesRandomJoin(m.Expected, m.MaxPlayers)) continue;
            Join(client, room, m.NickName, m.PlayerProperties, false);
            return;
        }
        Fail(client, RoomOperation.JoinRandom, NetErrorCode.NoMatchFound, "no open room matches");
    }

    private void JoinOrCreate(ServerClient client, ClientMessage.JoinOrCreate m)
    {
        // An empty name is refused here because there is nothing to look up, while CreateRoom
        // invents one for it.
        if (client.Room != null || m.Name.Length == 0)
        {
            Fail(client, RoomOperation.JoinOrCreate, NetErrorCode.InvalidRequest, client.Room != null ? "already in a room" : "a room name is needed");
            return;
        }
        if (!_rooms.TryGetValue(m.Name, out var room))
        {
            // Passes on its own operation, so a failure inside CreateRoom is reported under the
            // request the client made. No other thread can take the name between the lookup and
            // this call.
            CreateRoom(client, m.Name, m.Setup, m.NickName, m.PlayerProperties, RoomOperation.JoinOrCreate);
            return;
        }
        if (room.IsFull) Fail(client, RoomOperation.JoinOrCreate, NetErrorCode.RoomFull, $"room '{m.Name}' is full");
        else if (!room.IsOpen) Fail(client, RoomOperation.JoinOrCreate, NetErrorCode.RoomClosed, $"room '{m.Name}' is closed");
        else Join(client, room, m.NickName, m.PlayerProperties, false);
    }

    private void CreateRoom(ServerClient client, string name, ClientMessage.RoomSetup setup, string nick, PropertyTable playerProps, RoomOperation op)
    {
        if (client.Room != null)
        {
            Fail(client, op, NetErrorCode.InvalidRequest, "already in a room");
            return;
        }
        if (_rooms.Count >= _options.MaxRooms)
        {
            Fail(client, op, NetErrorCode.ServerBusy, "the server has no room for more rooms");
            return;
        }
        if (name.Length == 0) name = NewRoomName();
        if (_rooms.ContainsKey(name))
        {
            Fail(client, op, NetErrorCode.NameTaken, $"room '{name}' exists");
            return;
        }
        var room = new ServerRoom(name, setup);
        // The room is registered and then joined by its creator in the same call. That join
        // matters: a room is removed only when a player leaves it empty, so one that nobody
        // entered would stay for good.
        _rooms[name] = room;
        _roomOrder.Add(room);
        Stats.SetRooms(_rooms.Count);
        Log.Info($"Room '{name}' created by '{nick}' (max {room.MaxPlayers}, {(room.IsVisible ? "visible" : "hidden")}, properties {room.Properties}).");
        Join(client, room, nick, playerProps, true);
    }

    private string NewRoomName()
    {
        while (true)
        {
            // The counter sets generated names apart and the three random bytes add six hex
            // digits, as in "room-1-a3f09c". The loop is for the case that a client already chose
            // the same name.
            var name = $"room-{++_roomCounter}-{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(3))}";
            if (!_rooms.ContainsKey(name)) return name;
        }
    }

    private void Join(ServerClient client, ServerRoom room, string nick, PropertyTable props, bool created)
    {
        // The callers have checked that the client is in no room and that this room may take it;
        // nothing is refused from here on. Nickname and properties are replaced on each join, so
        // none carry over from an earlier room.
        client.NickName = nick;
        client.Properties = new PropertyTable(props);
        var actor = room.AddPlayer(client);
        Log.Info($"'{nick}' joined room '{room.Name}' as actor {actor} ({room.PlayerCount}/{room.MaxPlayers}).");
        // The order matters: the newcomer gets the room's state, then the buffered events in the
        // order they were kept, and only then do the others hear of it. As one message is handled
        // at a time, no live event can slip in between.
        Send(client, new ServerMessage.Joined(room.Snapshot(actor), created));
        foreach (var e in room.Buffer) SendBytes(client, e.Message);
        // Encoded once and sent as the same bytes to each of the other players.
        var joined = Encode(new ServerMessage.PlayerJoined(ServerRoom.Info(client)));
        foreach (var p in room.Players)
            if (p != client) SendBytes(p, joined);
    }

    private void LeaveRoom(ServerClient client, string how)
    {
        var room = client.Room!;
        // Read before RemovePlayer, because a client outside a room has actor number 0 and the
        // others must be told who left.
        var actor = client.Actor;
        var newMaster = room.RemovePlayer(client);
        Log.Info($"'{client.NickName}' (actor {actor}) {how}: room '{room.Name}' has {room.PlayerCount}.");
        if (room.PlayerCount == 0)
        {
            // Taken out of both collections, which frees the name and a place under MaxRooms.
            // There is nobody left to notify.
            _rooms.Remove(room.Name);
            _roomOrder.Remove(room);
            Stats.SetRooms(_rooms.Count);
            Log.Info($"Room '{room.Name}' closed.");
            return;
        }
        if (newMaster != 0) Log.Info($"Room '{room.Name}': actor {newMaster} is the master now.");
        // Departure and new master travel in one message, so the players never see a room whose
        // master has gone; newMaster is 0 when the role did not move. The leaver is no longer
        // among the room's players and needs no exclusion.
        Broadcast(room, Encode(new ServerMessage.PlayerLeft(actor, newMaster)), null);
    }

    private void SetRoomProperties(ServerClient client, ClientMessage.SetRoomProperties m)
    {
        if (!IsMaster(client, "set room properties")) return;
        var room = client.Room!;
        // Tries the change on a copy, because the limit applies to the merged table: if 64 entries
        // were allowed, adding 5 new ones to 60 is refused as a whole and the room keeps its old
        // table.
        var merged = new PropertyTable(room.Properties);
        merged.Merge(m.Changes);
        if (!FitsLimits(merged))
        {
            Refuse(client, "room properties beyond the limit");
            return;
        }
        room.Properties.Merge(m.Changes);
        // Carries only the changes, and goes to the master too, so it sees them at the same point
        // in the room's order as the others.
        Broadcast(room, Encode(new ServerMessage.RoomProperties(m.Changes)), null);
    }

    private void SetRoomFlags(ServerClient client, ClientMessage.SetRoomFlags m)
    {
        if (!IsMaster(client, "open, close, show or hide the room")) return;
        var room = client.Room!;
        // Both flags are overwritten each time, so a request meant to change one must repeat the
        // current value of the other.
        room.IsOpen = m.IsOpen;
        room.IsVisible = m.IsVisible;
        Broadcast(room, Encode(new ServerMessage.RoomFlags(m.IsOpen, m.IsVisible)), null);
    }

    private void SetPlayerProperties(ServerClient client, ClientMessage.SetPlayerProperties m)
    {
        if (client.Room is not { } room)
        {
            Refuse(client, "player properties outside a room");
            return;
        }
        if (m.Actor != client.Actor)
        {
            Refuse(client, $"the properties of actor {m.Actor} (a client sets only its own)");
            return;
        }
        var merged = new PropertyTable(client.Properties);
        merged.Merge(m.Changes);
        if (!FitsLimits(merged))
        {
            Refuse(client, "player properties beyond the limit");
            return;
        }
        // The checked copy becomes the client's table; until this line a refusal leaves the old
        // one untouched.
        client.Properties = merged;
        Broadcast(room, Encode(new ServerMessage.PlayerProperties(client.Actor, m.Changes)), null);
    }

    private void SetMaster(ServerClient client, ClientMessage.SetMaster m)
    {
        if (!IsMaster(client, "hand over the master role")) return;
        var room = client.Room!;
        if (m.Actor == client.Actor || room.Player(m.Actor) == null)
        {
            Refuse(client, $"a master switch to actor {m.Actor}, who is not another player of the room");
            return;
        }
        // This is all a handover needs: rights are compared with MasterActor on each request, and
        // room objects have no stored owner that would have to be moved.
        room.MasterActor = m.Actor;
        Log.Info($"Room '{room.Name}': actor {m.Actor} is the master now (handed over by {client.Actor}).");
        Broadcast(room, Encode(new ServerMessage.MasterChanged(m.Actor)), null);
    }

    private void KickPlayer(ServerClient client, ClientMessage.Kick m)
    {
        if (!IsMaster(client, "put players out")) return;
        var target = client.Room!.Player(m.Actor);
        // The master cannot put itself out; an actor number that is not in the room ends here as
        // well.
        if (target == null || target == client)
        {
            Refuse(client, $"a kick of actor {m.Actor}");
            return;
        }
        Log.Info($"Room '{client.Room.Name}': the master puts out {target}.");
        Kick(target, DisconnectCode.Kicked, "the master client put you out");
    }

    private void Kick(ServerClient client, DisconnectCode code, string reason)
    {
        // Set first, so that messages of this client still waiting in the queue are ignored. Its
        // entry in _clients goes later, in OnDisconnected.
        client.Closing = true;
        // The room learns of the departure now, without waiting for the transport to report the
        // closed connection.
        if (client.Room != null) LeaveRoom(client, "was put out");
        _transport!.Disconnect(client.Peer, Refusal(code, reason));
    }

    private void Rpc(ServerClient client, ClientMessage.Rpc m)
    {
        if (!InRoomScene(client, m.SceneSeq, "a call")) return;
        var room = client.Room!;
        if (!IsRoomView(room, m.ViewId))
        {
            Refuse(client, $"a call of '{m.Method}' on view {m.ViewId}, which is not in its room", quiet: true);
            return;
        }
        ServerClient? single = null;
        if (m.Target == RpcTarget.Player)
        {
            single = room.Player(m.TargetActor);
            if (single == null)
            {
                Refuse(client, $"a call of '{m.Method}' to actor {m.TargetActor}, who is not in its room", quiet: true);
                return;
            }
        }
        else if (m.Target == RpcTarget.MasterClient)
        {
            single = room.Player(room.MasterActor);
        }
        // Looks at who receives the call, not at the target kind, so calling the master by its
        // actor number costs the same as calling MasterClient.
        if (single != null && single.Actor == room.MasterActor && !ChargeForAnswers(client, single)) return;
        // Relayed straight from the writer; only a buffered call needs its own copy.
        _writer.Reset();
        // From here until the last use of the span nothing may call Encode or Send, as either
        // would overwrite the call being relayed.
        new ServerMessage.Rpc(client.Actor, Time, m.ViewId, m.Method, m.Args).Write(_writer);
        // The call is buffered before it is sent. When the buffer is full it still reaches the
        // players present and is only missing for those who join later.
        if ((m.Target is RpcTarget.AllBuffered or RpcTarget.OthersBuffered or RpcTarget.AllBufferedViaServer)
            && !room.TryBuffer(m.ViewId, _writer.ToArray(), _options.MaxBufferedEvents, _options.MaxBufferedBytes))
            Log.Warn($"Room '{room.Name}': buffer full, '{m.Method}' from {client} is not kept for late joiners.");
        switch (m.Target)
        {
            // The sender is left out even for All and AllBuffered; only the ViaServer kinds come
            // back to it, in the room's order.
            case RpcTarget.All or RpcTarget.Others or RpcTarget.AllBuffered or RpcTarget.OthersBuffered:
                Broadcast(room, _writer.Span, client);
                break;
            case RpcTarget.AllViaServer or RpcTarget.AllBufferedViaServer:
                Broadcast(room, _writer.Span, null);
                break;
            default:
                // Player and MasterClient end here, with the one receiver found above.
                if (single != null) SendBytes(single, _writer.Span);
                break;
        }
    }

    private void Instantiate(ServerClient client, ClientMessage.Instantiate m)
    {
        if (!InRoomScene(client, m.SceneSeq, "a creation")) return;
        var room = client.Room!;
        // Each actor has its own block of ids, so clients can pick ids without asking first. If a
        // block held 1000, actor 3 could use 3001 to 3999: 3000 fails the remainder test, and 2500
        // lies in actor 2's block.
        if (m.ViewId / ProtocolLimits.ViewIdsPerActor != client.Actor || m.ViewId % ProtocolLimits.ViewIdsPerActor == 0 || room.HasView(m.ViewId))
        {
            Refuse(client, $"the creation of '{m.Template}' with view id {m.ViewId}, which is not free in its block");
            return;
        }
        if (m.RoomObject && client.Actor != room.MasterActor)
        {
            Refuse(client, $"the creation of room object '{m.Template}' (only the master creates room objects)");
            return;
        }
        if (room.ViewCount >= _options.MaxViewsPerRoom)
        {
            Refuse(client, $"the creation of '{m.Template}' beyond the room's object limit");
            return;
        }
        // An entry ending in a slash covers all names that start with it: "Props/" matches
        // "Props/Crate". Any other entry must match the whole name, with the same upper and lower
        // case.
        if (client.Actor != room.MasterActor && Array.Exists(_options.MasterOnlyTemplates, t => t.EndsWith('/') ? m.Template.StartsWith(t, StringComparison.Ordinal) : m.Template == t))
        {
            Refuse(client, $"the creation of '{m.Template}' (only the master creates it)");
            return;
        }
        // A room object of such a template is refused outright, even the first one and even from
        // the master, since it would not count as a player's own.
        if (Array.IndexOf(_options.OneEachTemplates, m.Template) >= 0 && (m.RoomObject || room.HasOwnView(client.Actor, m.Template)))
        {
            Refuse(client, $"the creation of a second '{m.Template}' (a player has one of its own)");
            return;
        }
        room.AddView(m.ViewId, new ServerRoom.ViewRecord(client.Actor, m.RoomObject, m.Template));
        // Encode returns a separate array, which is needed because the buffer keeps these bytes
        // long after the writer is reused.
        var bytes = Encode(new ServerMessage.Instantiate(client.Actor, Time, m.ViewId, m.Template, m.Position, m.Rotation, m.RoomObject, m.Data));
        if (!room.TryBuffer(m.ViewId, bytes, _options.MaxBufferedEvents, _options.MaxBufferedBytes))
            Log.Warn($"Room '{room.Name}': buffer full, the creation of '{m.Template}' is not kept for late joiners.");
        // The creator gets no copy, as it chose the view id itself and already has the object's
        // data.
        Broadcast(room, bytes, client);
    }

    private void Destroy(ServerClient client, ClientMessage.Destroy m)
    {
        if (!InRoomScene(client, m.SceneSeq, "a destruction")) return;
        var room = client.Room!;
        var view = room.View(m.ViewId);
        if (view == null)
        {
            Refuse(client, $"the destruction of view {m.ViewId}, which is not a live object of its room", quiet: true);
            return;
        }
        // A room object belongs to whoever is master at this moment, not to the actor that created
        // it, so ownership follows a handover.
        var owner = view.RoomObject ? room.MasterActor : view.Creator;
        if (client.Actor != owner && client.Actor != room.MasterActor)
        {
            Refuse(client, $"the destruction of view {m.ViewId} (only its owner or the master may)");
            return;
        }
        // Once removed, a second request for the same view finds nothing and is dropped quietly,
        // for instance when owner and master destroy it at nearly the same time.
        room.RemoveView(m.ViewId);
        Broadcast(room, Encode(new ServerMessage.Destroy(client.Actor, m.ViewId)), client);
    }

    private void LoadScene(ServerClient client, ClientMessage.LoadScene m)
    {
        if (!IsMaster(client, "load scenes for the room")) return;
        if (m.SceneIndex < 0)
        {
            Refuse(client, $"scene {m.SceneIndex}");
            return;
        }
        var room = client.Room!;
        // The new sequence number goes out with the scene. Clients send it back in their calls,
        // creations and destructions, and InRoomScene compares it.
        var seq = room.ChangeScene(m.SceneIndex);
        Log.Info($"Room '{room.Name}' loads scene {m.SceneIndex}.");
        Broadcast(room, Encode(new ServerMessage.LoadScene(m.SceneIndex, seq)), null);
    }

    private static bool FitsLimits(PropertyTable table) =>
        table.Count <= ProtocolLimits.MaxProperties && NetValues.EncodedSize(table) <= ProtocolLimits.MaxTableBytes;

    /// <summary>
    /// Ids from 1 up to the first block's end belong to no actor and Instantiate cannot create
    /// them, so they pass without a record. Zero and anything above must be a registered view.
    /// </summary>
    private static bool IsRoomView(ServerRoom room, int viewId) =>
        viewId is > 0 and < ProtocolLimits.ViewIdsPerActor || room.HasView(viewId);

    private bool InRoomScene(ServerClient client, int sceneSeq, string what)
    {
        if (client.Room == null)
        {
            Refuse(client, $"{what} outside a room", quiet: true);
            return false;
        }
        // Catches messages that were under way when the scene changed: if the room has moved on to
        // 4, a call still marked 3 is dropped. Normal play can cause this, so it is logged only
        // for debugging.
        if (sceneSeq != client.Room.SceneSeq)
        {
            Refuse(client, $"{what} for a scene the room has left", quiet: true);
            return false;
        }
        return true;
    }

    private bool IsMaster(ServerClient client, string what)
    {
        // A true result also guarantees that the client is in a room; the callers depend on that
        // when they use client.Room without a check.
        if (client.Room != null && client.Actor == client.Room.MasterActor) return true;
        Refuse(client, $"a request to {what} (only the master client may)");
        return false;
    }

    /// <summary>Drops a request; the warning is folded with its repeats from the same client at the same place.</summary>
    private void Refuse(ServerClient client, string what, bool quiet = false, [System.Runtime.CompilerServices.CallerLineNumber] int line = 0)
    {
        Stats.CountDropped();
        // The caller's line number, filled in at compile time, is the folding key, so different
        // checks stay apart. Refusals made through IsMaster share one line and so one key per
        // client.
        if (quiet) Log.Debug($"Dropped {what} from {client}.");
        else _warnings.Warn(client.Peer.Id, line.ToString(System.Globalization.CultureInfo.InvariantCulture), $"Dropped {what} from {client}.");
    }

    private void Fail(ServerClient client, RoomOperation op, NetErrorCode code, string message)
    {
        Log.Debug($"{op} by {client} failed: {message}.");
        // Unlike Refuse, this sends the client an answer, since it is waiting for the outcome of
        // its create or join request.
        Send(client, new ServerMessage.OperationFailed(op, code, message));
    }

    private byte[] Encode(ServerMessage message)
    {
        _writer.Reset();
        message.Write(_writer);
        // Copied out, so the result outlives the next use of the shared writer and can be buffered
        // or sent to many.
        return _writer.ToArray();
    }

    private void Send(ServerClient client, ServerMessage message, TransportDelivery delivery = TransportDelivery.ReliableOrdered)
    {
        _writer.Reset();
        message.Write(_writer);
        // The transport must be done with the span when this returns, because the next message is
        // written over it.
        _transport!.Send(client.Peer, _writer.Span, delivery);
        Stats.CountSent();
    }

    private void SendBytes(ServerClient client, ReadOnlySpan<byte> bytes)
    {
        // The bytes may be a view of _writer, as in Rpc, so this method must not reset or write to
        // it.
        _transport!.Send(client.Peer, bytes);
        Stats.CountSent();
    }

    private void Broadcast(ServerRoom room, ReadOnlySpan<byte> bytes, ServerClient? except)
    {
        var sent = 0;
        foreach (var p in room.Players)
        {
            // With no exception given, no player equals null and the whole room is served.
            if (p == except) continue;
            _transport!.Send(p.Peer, bytes);
            sent++;
        }
        Stats.CountSent(sent);
    }
}
