using System.Diagnostics;
using System.Numerics;
using Racer.Net.Protocol;
using Racer.Net.Transport;
using Racer.Platform.Objects;
using Racer.Platform.Scenes;

namespace Racer.Platform.Net;

/// <summary>
/// A client of the room networking service: connection, rooms, players and their properties, the
/// master client, networked objects, remote calls, scene loading for the room and network time.
/// Online it talks to the room server; in <see cref="OfflineMode"/> it plays a room of one by itself.
/// Nothing here is static, so several clients can live in one process. Everything it reports happens
/// inside <see cref="Poll"/> (the engine's service calls it at the start of every frame) or, offline,
/// inside the call that causes it.
/// </summary>
public sealed class NetClient : IDisposable
{
    private const double QuickPingInterval = 0.1;
    private const int QuickPings = 5;
    private const int MaxPendingPerView = 256;
    private const int MaxPending = 4096;

    private readonly ServerClock _clock = new();
    private readonly WireWriter _writer = new(512);
    private readonly WireReader _reader = new();
    private readonly Dictionary<int, NetPlayer> _players = [];
    private readonly List<NetPlayer> _playerList = [];
    private readonly List<NetPlayer> _others = [];
    private readonly Dictionary<int, NetworkView> _views = [];
    private readonly Dictionary<int, List<ServerMessage.Rpc>> _pending = [];
    private readonly List<ServerMessage> _held = [];
    private List<(int Seq, ServerMessage Message)> _offlineInbox = [];
    private List<(int Seq, ServerMessage Message)> _offlineSpare = [];
    private readonly List<INetworkCallbacks> _callbackList = [];
    private readonly Action<TransportEvent> _onTransportEvent;
    private INetworkCallbacks[] _callbacks = [];
    private TransportHost? _link;
    private SceneDirector? _scenes;
    private NetRoom? _room;
    private bool _offline;
    private bool _disposed;
    private int _masterActor;
    private int _sceneSeq;
    private int _roomScene = -1;
    private int? _loadingScene;
    private int _viewSerial;
    private int _pendingCount;
    private double _connectDeadline;
    private double _nextPing;
    private int _pingsSent;
    private DisconnectCause? _deferredDisconnect;
    private string _deferredReason = "";
    private bool _deferredLeftRoom;
    private bool _loadRequested;
    private bool _clockReady;
    private Func<double>? _clockSeen;
    private double _timeFloor = double.NegativeInfinity;

    public NetClient(NetSettings? settings = null)
    {
        Settings = settings ?? new NetSettings();
        _onTransportEvent = OnTransportEvent;
        LocalPlayer = new NetPlayer(this, -1, "", new PropertyTable(), true);
        _peerWarnings = new WarningFolder(() => Settings.Clock());
    }

    private readonly WarningFolder _peerWarnings;

    /// <summary>
    /// A warning about what a player of the room sent (a call it may not send, a claim refused): the first of a kind
    /// from each sender is logged at once, repeats within a few seconds of this client's clock are counted on one line.
    /// </summary>
    public void WarnAboutPeer(int sender, string kind, string message) => _peerWarnings.Warn(sender, kind, message);

    /// <summary>Where and how to connect; change before <see cref="Connect"/>.</summary>
    public NetSettings Settings { get; }

    public ClientState State { get; private set; } = ClientState.Disconnected;

    /// <summary>Connected to the server (or offline), whether or not in a room or in the middle of a room operation.</summary>
    public bool IsConnected => State is ClientState.ConnectedToMaster or ClientState.Joining or ClientState.InRoom or ClientState.Leaving;

    /// <summary>Connected and free for room operations, or in a room.</summary>
    public bool IsConnectedAndReady => State is ClientState.ConnectedToMaster or ClientState.InRoom;

    public bool InRoom => State == ClientState.InRoom;

    public DisconnectCause DisconnectCause { get; private set; }

    /// <summary>A readable reason for the last disconnection (for a refused version, the server's words).</summary>
    public string DisconnectReason { get; private set; } = "";

    /// <summary>The region of the server this client is connected to; empty when not connected.</summary>
    public string Region { get; private set; } = "";

    /// <summary>The version given to the last <see cref="Connect"/>.</summary>
    public string GameVersion { get; private set; } = "";

    /// <summary>The service keeps no room list, so joining the lobby does nothing; kept off.</summary>
    public bool AutoJoinLobby { get; set; }

    /// <summary>Follow the master's scene loads: a scene the master loads with <see cref="LoadLevel"/> is loaded here too.</summary>
    public bool AutomaticallySyncScene { get; set; }

    /// <summary>How much the client logs: <see cref="Racer.Net.LogLevel.Debug"/> traces every message.</summary>
    public LogLevel LogLevel { get; set; } = LogLevel.Info;

    private bool Tracing => LogLevel <= LogLevel.Debug;

    /// <summary>Maps a template name to the template networked objects are created from; the game plugs in its registry.</summary>
    public Func<string, Prefab?>? TemplateResolver { get; set; }

    public NetPlayer LocalPlayer { get; }

    /// <summary>The local player's name, sent with every join.</summary>
    public string NickName
    {
        get => LocalPlayer.NickName;
        set => LocalPlayer.NickName = value ?? "";
    }

    public NetRoom? CurrentRoom => InRoom ? _room : null;

    public int MasterActorNumber => InRoom ? _masterActor : 0;

    public bool IsMasterClient => InRoom && _masterActor == LocalPlayer.ActorNumber;

    public NetPlayer? MasterClient => InRoom ? GetPlayer(_masterActor) : null;

    /// <summary>The room's players in actor order (empty outside a room).</summary>
    public IReadOnlyList<NetPlayer> PlayerList => _playerList;

    public IReadOnlyList<NetPlayer> PlayerListOthers => _others;

    /// <summary>The scene the room's master last loaded through the service; -1 for none.</summary>
    public int RoomSceneIndex => InRoom ? _roomScene : -1;

    /// <summary>A room scene is loading: incoming calls and creations wait until it stands.</summary>
    public bool IsLoadingScene => _loadingScene.HasValue;

    /// <summary>Raised on every client when a networked object is created there, the creator's included.</summary>
    public event Action<NetworkView, NetMessageInfo>? ObjectInstantiated;

    /// <summary>
    /// Network time in seconds: the server's clock estimated from pings, never running backwards.
    /// Offline and while not connected, the local real-time clock.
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

    /// <summary>Round-trip time to the server in milliseconds (0 offline).</summary>
    public int RoundTripTime => _link != null ? (int)Math.Round(_clock.RoundTrip * 1000, MidpointRounding.AwayFromZero) : 0;

    /// <summary>
    /// Runs everything as a room of one in this process: joining gives a room at once with this client as
    /// master; calls to all and to the master run here, to others go nowhere, calls through the server run
    /// at the next <see cref="Poll"/>. Switching it on disconnects first.
    /// </summary>
    public bool OfflineMode
    {
        get => _offline;
        set
        {
            if (value == _offline) return;
            if (value)
            {
                if (_link != null || _deferredDisconnect.HasValue || State != ClientState.Disconnected)
                {
                    Disconnect();
                    FinishDeferredDisconnect();
                }
                _offline = true;
                State = ClientState.ConnectedToMaster;
                Raise(static c => c.OnConnectedToMaster());
            }
            else
            {
                if (InRoom) LeaveOffline();
                _offline = false;
                State = ClientState.Disconnected;
            }
        }
    }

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

    public void AddCallbackTarget(INetworkCallbacks target)
    {
        if (_callbackList.Contains(target)) return;
        _callbackList.Add(target);
        _callbacks = [.. _callbackList];
    }

    public void RemoveCallbackTarget(INetworkCallbacks target)
    {
        if (_callbackList.Remove(target)) _callbacks = [.. _callbackList];
    }

    /// <summary>Lets the client follow and drive this engine's scene loads (the engine's service does it).</summary>
    public void AttachScenes(SceneDirector scenes)
    {
        if (_scenes != null) _scenes.Loaded -= OnSceneLoaded;
        _scenes = scenes;
        scenes.Loaded += OnSceneLoaded;
    }

    public NetPlayer? GetPlayer(int actorNumber) => _players.GetValueOrDefault(actorNumber);

    public NetworkView? GetView(int viewId) => _views.GetValueOrDefault(viewId);

    // ---------------------------------------------------------------- connection

    /// <summary>Connects to <see cref="NetSettings.Host"/>:<see cref="NetSettings.Port"/> with a version; a server of another version refuses with a reason.</summary>
    public bool Connect(string gameVersion)
    {
        if (_offline)
        {
            Log.Warn("Connect ignored: the client is in offline mode.");
            return false;
        }
        if (State != ClientState.Disconnected || _deferredDisconnect.HasValue)
        {
            Log.Warn($"Connect ignored: the client is {State}.");
            return false;
        }
        GameVersion = gameVersion;
        DisconnectCause = DisconnectCause.None;
        DisconnectReason = "";
        _clock.Reset();
        _clockReady = false;
        State = ClientState.Connecting;
        _connectDeadline = LocalNow + Settings.ConnectTimeout;
        var hello = new ClientHello(ProtocolLimits.ProtocolVersion, gameVersion, Truncate(NickName), Settings.FixedRegion ?? "");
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

    /// <summary>Disconnects (leaving the room first); the notices come at the next <see cref="Poll"/>. Offline, this also ends offline mode.</summary>
    public void Disconnect()
    {
        if (_offline)
        {
            var wasInRoom = InRoom;
            if (wasInRoom) CleanUpRoom();
            _offline = false;
            State = ClientState.Disconnecting;
            _deferredDisconnect = DisconnectCause.ClientDisconnect;
            _deferredReason = "disconnected";
            _deferredLeftRoom = wasInRoom;
            return;
        }
        if (State == ClientState.Disconnected || _deferredDisconnect.HasValue) return;
        CloseLink();
        DeferDisconnect(DisconnectCause.ClientDisconnect, "disconnected");
    }

    /// <summary>Sends queued outgoing messages now instead of at the transport's next tick.</summary>
    public void SendOutgoingCommands() => _link?.Flush();

    // ---------------------------------------------------------------- rooms

    /// <summary>Joins an open, visible, not-full room whose lobby properties equal <paramref name="expected"/> and whose maximum equals <paramref name="maxPlayers"/> (0 for any).</summary>
    public bool JoinRandomRoom(PropertyTable? expected = null, int maxPlayers = 0)
    {
        if (!CanStartRoomOperation("join a random room")) return false;
        if (_offline)
        {
            EnterOfflineRoom("offline room", Math.Max(1, maxPlayers), new PropertyTable(), [], created: false);
            return true;
        }
        Send(new ClientMessage.JoinRandom(expected ?? new PropertyTable(), ClampPlayers(maxPlayers), Truncate(NickName), LocalPlayer.CustomProperties));
        State = ClientState.Joining;
        return true;
    }

    /// <summary>Creates a room, named by the server when <paramref name="name"/> is null or empty, and joins it as master.</summary>
    public bool CreateRoom(string? name, RoomOptions? options = null)
    {
        if (!CanStartRoomOperation("create a room")) return false;
        options ??= new RoomOptions();
        if (_offline)
        {
            EnterOfflineRoom(string.IsNullOrEmpty(name) ? "offline room" : name, Math.Max(1, options.MaxPlayers),
                new PropertyTable(options.CustomRoomProperties), options.CustomRoomPropertiesForLobby, created: true);
            return true;
        }
        Send(new ClientMessage.CreateRoom(name ?? "", Setup(options), Truncate(NickName), LocalPlayer.CustomProperties));
        State = ClientState.Joining;
        return true;
    }

    /// <summary>Joins the room of that name, creating it with <paramref name="options"/> when it does not exist.</summary>
    public bool JoinOrCreateRoom(string name, RoomOptions? options = null)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Warn("JoinOrCreateRoom needs a room name.");
            return false;
        }
        if (!CanStartRoomOperation("join or create a room")) return false;
        options ??= new RoomOptions();
        if (_offline)
        {
            EnterOfflineRoom(name, Math.Max(1, options.MaxPlayers), new PropertyTable(), [], created: true);
            return true;
        }
        Send(new ClientMessage.JoinOrCreate(name, Setup(options), Truncate(NickName), LocalPlayer.CustomProperties));
        State = ClientState.Joining;
        return true;
    }

    /// <summary>
    /// Leaves the room; its networked objects are removed here and the left-room notice follows (offline at once).
    /// This service does not keep inactive members, so <paramref name="becomeInactive"/> changes nothing.
    /// </summary>
    public bool LeaveRoom(bool becomeInactive = false)
    {
        if (!InRoom)
        {
            Log.Warn($"LeaveRoom ignored: the client is {State}.");
            return false;
        }
        if (_offline)
        {
            LeaveOffline();
            return true;
        }
        Send(new ClientMessage.LeaveRoom(becomeInactive));
        CleanUpRoom();
        State = ClientState.Leaving;
        return true;
    }

    /// <summary>Asks to make another player the master (master only); the server may refuse, and the switch shows when it confirms.</summary>
    public bool SetMasterClient(NetPlayer player)
    {
        if (!IsMasterClient || _offline || player.IsLocal || GetPlayer(player.ActorNumber) != player)
        {
            Log.Warn($"SetMasterClient({player}) refused: {(IsMasterClient ? "not another player of the room" : "only the master client may")}.");
            return false;
        }
        Send(new ClientMessage.SetMaster(player.ActorNumber));
        return true;
    }

    /// <summary>Puts a player out of the room and disconnects it (master only).</summary>
    public bool CloseConnection(NetPlayer player)
    {
        if (!IsMasterClient || _offline || player.IsLocal || GetPlayer(player.ActorNumber) != player)
        {
            Log.Warn($"CloseConnection({player}) refused: {(IsMasterClient ? "not another player of the room" : "only the master client may")}.");
            return false;
        }
        Send(new ClientMessage.Kick(player.ActorNumber));
        return true;
    }

    internal bool SetRoomProperties(PropertyTable changes)
    {
        if (!IsMasterClient)
        {
            Log.Warn("Room properties not set: only the master client may.");
            return false;
        }
        var merged = new PropertyTable(_room!.CustomProperties);
        merged.Merge(changes);
        if (!FitsLimits(merged, "Room properties")) return false;
        var copy = new PropertyTable(changes);
        if (_offline)
        {
            _room.CustomProperties.Merge(copy);
            Raise(c => c.OnRoomPropertiesChanged(copy));
            return true;
        }
        Send(new ClientMessage.SetRoomProperties(copy));
        return true;
    }

    internal bool SetRoomFlags(bool isOpen, bool isVisible)
    {
        if (!IsMasterClient)
        {
            Log.Warn("The room's open and visible flags can only be changed by the master client.");
            return false;
        }
        if (_offline) _room!.ApplyFlags(isOpen, isVisible);
        else Send(new ClientMessage.SetRoomFlags(isOpen, isVisible));
        return true;
    }

    internal bool SetPlayerProperties(NetPlayer player, PropertyTable changes)
    {
        if (!player.IsLocal)
        {
            Log.Warn($"Properties of {player} not set: a client sets only its own player's.");
            return false;
        }
        var merged = new PropertyTable(player.CustomProperties);
        merged.Merge(changes);
        if (!FitsLimits(merged, "Player properties")) return false;
        var copy = new PropertyTable(changes);
        if (!InRoom || _offline)
        {
            player.CustomProperties.Merge(copy);
            if (InRoom) Raise(c => c.OnPlayerPropertiesChanged(player, copy));
            return true;
        }
        Send(new ClientMessage.SetPlayerProperties(player.ActorNumber, copy));
        return true;
    }

    private static bool FitsLimits(PropertyTable merged, string what)
    {
        if (merged.Count <= ProtocolLimits.MaxProperties && NetValues.EncodedSize(merged) <= ProtocolLimits.MaxTableBytes) return true;
        Log.Warn($"{what} not set: more than {ProtocolLimits.MaxProperties} keys or {ProtocolLimits.MaxTableBytes} bytes.");
        return false;
    }

    // ---------------------------------------------------------------- networked objects

    /// <summary>Creates a player object owned by this client from a template, on every client of the room, with creation data.</summary>
    public GameObject? Instantiate(string template, Vector3 position, Quaternion rotation, object?[]? data = null) =>
        Create(template, position, rotation, data, roomObject: false);

    /// <summary>Creates a room object (master only): owned by whoever is master, so it moves to the next master.</summary>
    public GameObject? InstantiateRoomObject(string template, Vector3 position, Quaternion rotation, object?[]? data = null) =>
        Create(template, position, rotation, data, roomObject: true);

    /// <summary>Destroys a networked object on every client (its owner or the master only).</summary>
    public void Destroy(GameObject obj)
    {
        var view = obj.GetComponent<NetworkView>();
        if (view == null)
        {
            Log.Warn($"'{obj.Name}' has no network view; destroyed here only.");
            EngineObject.Destroy(obj);
            return;
        }
        Destroy(view);
    }

    public void Destroy(NetworkView view)
    {
        if (view.IsSceneView || !InRoom)
        {
            UnregisterView(view);
            EngineObject.Destroy(view.GameObject);
            return;
        }
        if (!view.IsMine && !IsMasterClient)
        {
            Log.Warn($"{view} not destroyed: only its owner or the master client may.");
            return;
        }
        var id = view.ViewId;
        UnregisterView(view);
        EngineObject.Destroy(view.GameObject);
        if (!_offline && id != 0) Send(new ClientMessage.Destroy(_sceneSeq, id));
    }

    /// <summary>
    /// Loads a scene for the whole room (master only). Online every client that follows the master
    /// loads it when the server passes the load on, the master included; offline it loads here.
    /// </summary>
    public void LoadLevel(int sceneIndex)
    {
        if (!InRoom)
        {
            _scenes?.Load(sceneIndex);
            return;
        }
        if (!IsMasterClient)
        {
            Log.Warn($"Scene {sceneIndex} not loaded for the room: only the master client may.");
            return;
        }
        _loadRequested = true;
        if (_offline) _offlineInbox.Add((_sceneSeq, new ServerMessage.LoadScene(sceneIndex, _sceneSeq + 1)));
        else Send(new ClientMessage.LoadScene(sceneIndex));
    }

    internal void RegisterSceneView(NetworkView view)
    {
        if (_views.TryGetValue(view.SceneViewId, out var existing) && existing != view && !existing.IsDestroyed)
        {
            Log.Warn($"Two scene views with id {view.SceneViewId}: '{existing.Name}' and '{view.Name}'; the second is not networked.");
            return;
        }
        view.MarkRegistered(view.SceneViewId);
        _views[view.ViewId] = view;
        FlushPending(view.ViewId);
    }

    internal void UnregisterView(NetworkView view)
    {
        if (view.ViewId != 0 && _views.TryGetValue(view.ViewId, out var v) && v == view) _views.Remove(view.ViewId);
    }

    internal void SendRpc(NetworkView view, string method, RpcTarget target, NetPlayer? player, object?[] args)
    {
        if (!InRoom)
        {
            Log.Warn($"Remote call '{method}' on {view} not sent: the client is in no room.");
            return;
        }
        if (view.ViewId == 0 || GetView(view.ViewId) != view)
        {
            Log.Warn($"Remote call '{method}' on '{view.Name}' not sent: the view is not registered.");
            return;
        }
        args ??= [null]; // a lone null argument arrives as a null array
        if (!CheckArguments($"remote call '{method}'", method, args)) return;
        var local = LocalPlayer.ActorNumber;
        switch (target)
        {
            case RpcTarget.All or RpcTarget.AllBuffered:
                RunLocally(view, method, args);
                if (!_offline) SendCall(view, method, target, 0, args);
                break;
            case RpcTarget.Others or RpcTarget.OthersBuffered:
                if (!_offline) SendCall(view, method, target, 0, args);
                break;
            case RpcTarget.MasterClient:
                if (IsMasterClient) RunLocally(view, method, args);
                else SendCall(view, method, target, 0, args);
                break;
            case RpcTarget.AllViaServer or RpcTarget.AllBufferedViaServer:
                if (_offline) _offlineInbox.Add((_sceneSeq, new ServerMessage.Rpc(local, Time, view.ViewId, method, args)));
                else SendCall(view, method, target, 0, args);
                break;
            case RpcTarget.Player:
                if (player == null) Log.Warn($"Remote call '{method}' not sent: no player given.");
                else if (player.IsLocal) RunLocally(view, method, args);
                else if (GetPlayer(player.ActorNumber) != player) Log.Warn($"Remote call '{method}' not sent: {player} is not in the room.");
                else SendCall(view, method, target, player.ActorNumber, args);
                break;
        }
    }

    // ---------------------------------------------------------------- the loop

    /// <summary>Handles everything that arrived, in order: call once a frame on the main loop.</summary>
    public void Poll()
    {
        if (_disposed) return;
        _peerWarnings.Flush();
        if (_deferredDisconnect.HasValue)
        {
            FinishDeferredDisconnect();
            return;
        }
        DrainHeld();
        if (_offline)
        {
            if (_offlineInbox.Count > 0)
            {
                (_offlineInbox, _offlineSpare) = (_offlineSpare, _offlineInbox);
                foreach (var (seq, m) in _offlineSpare)
                {
                    if (!InRoom) break;
                    if (seq != _sceneSeq) continue; // sent for a scene the room has left, as the server would drop it
                    try
                    {
                        Handle(m);
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e, $"handling {m.Opcode} offline");
                    }
                }
                _offlineSpare.Clear();
            }
            return;
        }
        if (_link == null) return;
        _link.Poll(_onTransportEvent);
        if (_link == null) return;
        if (State == ClientState.Connecting && LocalNow > _connectDeadline)
        {
            CloseLink();
            HandleDisconnect(DisconnectCause.ConnectionFailed, $"no answer from {Settings.Host}:{Settings.Port}");
            return;
        }
        if (IsConnected && LocalNow >= _nextPing)
        {
            _pingsSent++;
            _nextPing = LocalNow + (_pingsSent < QuickPings ? QuickPingInterval : Settings.PingInterval);
            Send(new ClientMessage.Ping(LocalNow), TransportDelivery.Unreliable);
        }
        DrainHeld();
    }

    public void Dispose()
    {
        if (_disposed) return;
        if (_scenes != null) _scenes.Loaded -= OnSceneLoaded;
        CloseLink();
        _disposed = true;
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
                if (Tracing) Log.Debug($"net <- {m}");
                try
                {
                    Handle(m);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"handling {m.Opcode} from the server");
                }
                break;
            case TransportEventKind.Disconnected:
                if (_link == null) return;
                var (cause, reason) = Cause(e.CloseReason, e.Data);
                CloseLink();
                HandleDisconnect(cause, reason);
                break;
        }
    }

    private void Handle(ServerMessage message)
    {
        switch (message)
        {
            case ServerMessage.Welcome m:
                if (State != ClientState.Connecting) return;
                State = ClientState.ConnectedToMaster;
                Region = m.Region;
                _clock.Seed(m.ServerTime, LocalNow);
                _clockReady = true;
                _pingsSent = 0;
                _nextPing = LocalNow;
                Log.Info($"Connected to the room server (region {m.Region}).");
                Raise(static c => c.OnConnectedToMaster());
                break;
            case ServerMessage.Pong m:
                _clock.AddSample(m.ClientTime, m.ServerTime, LocalNow);
                break;
            case ServerMessage.OperationFailed m:
                OnOperationFailed(m);
                break;
            case ServerMessage.Joined m:
                OnJoined(m);
                break;
            case ServerMessage.Left:
                if (State != ClientState.Leaving) return;
                State = ClientState.ConnectedToMaster;
                Raise(static c => c.OnLeftRoom());
                break;
            case ServerMessage.PlayerJoined m when InRoom:
                var p = AddPlayer(m.Player);
                Raise(c => c.OnPlayerEnteredRoom(p));
                break;
            case ServerMessage.PlayerLeft m when InRoom:
                OnPlayerLeft(m);
                break;
            case ServerMessage.MasterChanged m when InRoom:
                if (GetPlayer(m.Actor) is not { } master) return;
                _masterActor = m.Actor;
                Raise(c => c.OnMasterClientSwitched(master));
                break;
            case ServerMessage.RoomProperties m when InRoom:
                _room!.CustomProperties.Merge(m.Changes);
                Raise(c => c.OnRoomPropertiesChanged(m.Changes));
                break;
            case ServerMessage.RoomFlags m when InRoom:
                _room!.ApplyFlags(m.IsOpen, m.IsVisible);
                break;
            case ServerMessage.PlayerProperties m when InRoom:
                if (GetPlayer(m.Actor) is not { } who) return;
                who.CustomProperties.Merge(m.Changes);
                Raise(c => c.OnPlayerPropertiesChanged(who, m.Changes));
                break;
            case ServerMessage.LoadScene m when InRoom:
                _sceneSeq = m.Seq;
                _roomScene = m.SceneIndex;
                DropSceneMessages();
                var requested = _loadRequested;
                _loadRequested = false;
                if (AutomaticallySyncScene || requested) BeginSceneLoad(m.SceneIndex);
                break;
            case ServerMessage.Rpc or ServerMessage.Instantiate or ServerMessage.Destroy when InRoom:
                if (_loadingScene.HasValue || _held.Count > 0) _held.Add(message);
                else Deliver(message);
                break;
        }
    }

    private void OnOperationFailed(ServerMessage.OperationFailed m)
    {
        if (State != ClientState.Joining) return;
        State = ClientState.ConnectedToMaster;
        Log.Info($"{m.Operation} failed: {m.Message} ({m.Code}).");
        switch (m.Operation)
        {
            case RoomOperation.JoinRandom:
                Raise(c => c.OnJoinRandomFailed(m.Code, m.Message));
                break;
            case RoomOperation.CreateRoom:
                Raise(c => c.OnCreateRoomFailed(m.Code, m.Message));
                break;
            default:
                Raise(c => c.OnJoinRoomFailed(m.Code, m.Message));
                break;
        }
    }

    private void OnJoined(ServerMessage.Joined m)
    {
        if (State != ClientState.Joining) return;
        var s = m.Room;
        ResetRoomState();
        _room = new NetRoom(this, s.Name, s.MaxPlayers, s.IsOpen, s.IsVisible, s.Properties, s.LobbyKeys);
        LocalPlayer.ActorNumber = s.LocalActor;
        foreach (var info in s.Players)
        {
            if (info.Actor == s.LocalActor)
            {
                LocalPlayer.CustomProperties = info.Properties;
                AddPlayer(LocalPlayer);
            }
            else
            {
                AddPlayer(info);
            }
        }
        _masterActor = s.MasterActor;
        _sceneSeq = s.SceneSeq;
        _roomScene = s.SceneIndex;
        State = ClientState.InRoom;
        Log.Info($"Joined {_room} as actor {s.LocalActor}{(m.Created ? " (created)" : "")}.");
        if (AutomaticallySyncScene && s.SceneIndex >= 0 && _scenes != null && _scenes.ActiveScene.BuildIndex != s.SceneIndex)
            BeginSceneLoad(s.SceneIndex);
        if (m.Created) Raise(static c => c.OnCreatedRoom());
        Raise(static c => c.OnJoinedRoom());
    }

    private void OnPlayerLeft(ServerMessage.PlayerLeft m)
    {
        if (GetPlayer(m.Actor) is not { } gone) return;
        _players.Remove(m.Actor);
        RebuildPlayerLists();
        foreach (var view in _views.Values.ToList())
        {
            if (view.IsSceneView || view.IsRoomObject || view.CreatorActorNumber != m.Actor) continue;
            RemoveView(view);
        }
        if (m.NewMaster != 0 && GetPlayer(m.NewMaster) is { } master)
        {
            _masterActor = m.NewMaster;
            Log.Info($"{gone} left; {master} is the master client now.");
            Raise(c => c.OnMasterClientSwitched(master));
        }
        Raise(c => c.OnPlayerLeftRoom(gone));
    }

    private void Deliver(ServerMessage message)
    {
        switch (message)
        {
            case ServerMessage.Rpc m:
                if (_views.TryGetValue(m.ViewId, out var view) && !view.IsDestroyed)
                {
                    RemoteCallDispatcher.Deliver(this, view, m.Method, m.Args, Info(m.Sender, m.ServerTime, view));
                    return;
                }
                Hold(m);
                break;
            case ServerMessage.Instantiate m:
                if (!m.RoomObject && GetPlayer(m.Creator) == null)
                {
                    Log.Debug($"Skipped the creation of '{m.Template}' by actor {m.Creator}, who has left.");
                    return;
                }
                if (_views.ContainsKey(m.ViewId))
                {
                    Log.Warn($"Skipped the creation of '{m.Template}': view {m.ViewId} exists.");
                    return;
                }
                Spawn(m.Template, m.Position, m.Rotation, m.ViewId, m.Creator, m.RoomObject, m.Data, m.ServerTime);
                break;
            case ServerMessage.Destroy m:
                DropPending(m.ViewId);
                if (!_views.TryGetValue(m.ViewId, out var doomed)) return;
                if (m.Sender != doomed.OwnerActorNumber && m.Sender != _masterActor)
                {
                    Log.Warn($"Ignored the destruction of {doomed} by actor {m.Sender}, who neither owns it nor is the master.");
                    return;
                }
                RemoveView(doomed);
                break;
        }
    }

    /// <summary>A call for a view that does not exist (yet) waits for it, until the scene changes or the room is left.</summary>
    private void Hold(ServerMessage.Rpc m)
    {
        if (!_pending.TryGetValue(m.ViewId, out var list)) _pending[m.ViewId] = list = [];
        if (list.Count >= MaxPendingPerView || _pendingCount >= MaxPending)
        {
            Log.Warn($"Dropped '{m.Method}' for view {m.ViewId}: too many calls wait for views that do not exist.");
            return;
        }
        list.Add(m);
        _pendingCount++;
        if (Tracing) Log.Debug($"'{m.Method}' waits for view {m.ViewId}.");
    }

    private void FlushPending(int viewId)
    {
        if (!_pending.Remove(viewId, out var list)) return;
        _pendingCount -= list.Count;
        foreach (var m in list)
        {
            if (!_views.TryGetValue(viewId, out var view) || view.IsDestroyed) return;
            RemoteCallDispatcher.Deliver(this, view, m.Method, m.Args, Info(m.Sender, m.ServerTime, view));
        }
    }

    private void DropPending(int viewId)
    {
        if (_pending.Remove(viewId, out var list)) _pendingCount -= list.Count;
    }

    private void DrainHeld()
    {
        while (_held.Count > 0 && !_loadingScene.HasValue && InRoom)
        {
            var m = _held[0];
            _held.RemoveAt(0);
            Deliver(m);
        }
    }

    private void DropSceneMessages()
    {
        _held.Clear();
        _pending.Clear();
        _pendingCount = 0;
        _offlineInbox.Clear();
    }

    private void BeginSceneLoad(int sceneIndex)
    {
        if (_scenes == null) return;
        if (!_scenes.Load(sceneIndex))
        {
            Log.Warn($"The room's scene {sceneIndex} could not be loaded here.");
            return;
        }
        _loadingScene = sceneIndex;
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (_loadingScene == scene.BuildIndex) _loadingScene = null;
    }

    // ---------------------------------------------------------------- creation

    private GameObject? Create(string template, Vector3 position, Quaternion rotation, object?[]? data, bool roomObject)
    {
        if (!InRoom)
        {
            Log.Warn($"'{template}' not created: the client is in no room.");
            return null;
        }
        if (roomObject && !IsMasterClient)
        {
            Log.Warn($"Room object '{template}' not created: only the master client creates room objects.");
            return null;
        }
        data ??= [];
        if (!CheckArguments($"creation data of '{template}'", template, data)) return null;
        if (!float.IsFinite(position.X + position.Y + position.Z) || !float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W))
        {
            Log.Warn($"'{template}' not created: its pose is not finite.");
            return null;
        }
        if (ResolveTemplate(template) is null)
        {
            Log.Error($"'{template}' not created: no template of that name.");
            return null;
        }
        var id = AllocateViewId();
        var go = Spawn(template, position, rotation, id, LocalPlayer.ActorNumber, roomObject, data, Time);
        if (go != null && !_offline)
            Send(new ClientMessage.Instantiate(_sceneSeq, id, template, position, rotation, roomObject, data));
        return go;
    }

    private GameObject? Spawn(string template, Vector3 position, Quaternion rotation, int viewId, int creator, bool roomObject, object?[] data, double serverTime)
    {
        var prefab = ResolveTemplate(template);
        if (prefab == null)
        {
            Log.Error($"Cannot create networked object '{template}' (view {viewId}): no template of that name.");
            return null;
        }
        GameObject go;
        NetworkView view;
        using (GameObject.Construct())
        {
            go = GameObject.Instantiate(prefab, position, rotation);
            view = go.GetComponent<NetworkView>() ?? go.AddComponent<NetworkView>();
            view.SetUp(this, viewId, creator, roomObject, template, data);
            _views[viewId] = view;
        }
        var info = Info(creator, serverTime, view);
        foreach (var c in go.GetComponents<Component>())
            if (!c.IsDestroyed) MethodCache.TryCall(c, "OnNetworkInstantiate", info);
        try
        {
            ObjectInstantiated?.Invoke(view, info);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"creation notice of '{template}'");
        }
        FlushPending(viewId);
        return go;
    }

    private Prefab? ResolveTemplate(string template)
    {
        if (TemplateResolver == null) return null;
        try
        {
            return TemplateResolver(template);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"finding template '{template}'");
            return null;
        }
    }

    private int AllocateViewId()
    {
        var block = LocalPlayer.ActorNumber * ProtocolLimits.ViewIdsPerActor;
        for (var tries = 0; tries < ProtocolLimits.ViewIdsPerActor; tries++)
        {
            _viewSerial = _viewSerial % (ProtocolLimits.ViewIdsPerActor - 1) + 1;
            if (!_views.ContainsKey(block + _viewSerial)) return block + _viewSerial;
        }
        throw new InvalidOperationException("No free view id is left for this player.");
    }

    private void RemoveView(NetworkView view)
    {
        DropPending(view.ViewId);
        UnregisterView(view);
        if (!view.IsDestroyed) EngineObject.Destroy(view.GameObject);
    }

    // ---------------------------------------------------------------- calls

    private void RunLocally(NetworkView view, string method, object?[] args) =>
        RemoteCallDispatcher.Deliver(this, view, method, args, Info(LocalPlayer.ActorNumber, Time, view));

    private void SendCall(NetworkView view, string method, RpcTarget target, int actor, object?[] args) =>
        Send(new ClientMessage.Rpc(_sceneSeq, view.ViewId, method, target, actor, args));

    private NetMessageInfo Info(int sender, double serverTime, NetworkView view) => new(sender, GetPlayer(sender), serverTime, view);

    private static bool CheckArguments(string what, string name, object?[] values)
    {
        if (System.Text.Encoding.UTF8.GetByteCount(name) > ProtocolLimits.MaxNameBytes || name.Length == 0)
        {
            Log.Warn($"{what} not sent: the name must have 1 to {ProtocolLimits.MaxNameBytes} bytes.");
            return false;
        }
        if (values.Length > ProtocolLimits.MaxArguments)
        {
            Log.Warn($"{what} not sent: more than {ProtocolLimits.MaxArguments} values.");
            return false;
        }
        try
        {
            foreach (var v in values) NetValues.Check(v, what);
        }
        catch (ArgumentException e)
        {
            Log.Warn($"Not sent: {e.Message}");
            return false;
        }
        return true;
    }

    // ---------------------------------------------------------------- room state

    private bool CanStartRoomOperation(string what)
    {
        if (_offline ? State == ClientState.ConnectedToMaster : State == ClientState.ConnectedToMaster && _link != null) return true;
        Log.Warn($"Cannot {what}: the client is {State}{(_offline ? " (offline)" : "")}.");
        return false;
    }

    private void EnterOfflineRoom(string name, int maxPlayers, PropertyTable properties, string[] lobbyKeys, bool created)
    {
        ResetRoomState();
        _room = new NetRoom(this, name, maxPlayers, true, true, properties, lobbyKeys);
        LocalPlayer.ActorNumber = 1;
        AddPlayer(LocalPlayer);
        _masterActor = 1;
        State = ClientState.InRoom;
        if (created) Raise(static c => c.OnCreatedRoom());
        Raise(static c => c.OnJoinedRoom());
    }

    private void LeaveOffline()
    {
        CleanUpRoom();
        State = ClientState.ConnectedToMaster;
        Raise(static c => c.OnLeftRoom());
    }

    private void ResetRoomState()
    {
        _players.Clear();
        RebuildPlayerLists();
        _held.Clear();
        _pending.Clear();
        _pendingCount = 0;
        _offlineInbox.Clear();
        _masterActor = 0;
        _sceneSeq = 0;
        _roomScene = -1;
        _loadingScene = null;
        _loadRequested = false;
        _viewSerial = 0;
    }

    /// <summary>Leaving a room: its created objects go, scene views stay (unowned until the next room).</summary>
    private void CleanUpRoom()
    {
        foreach (var view in _views.Values.ToList())
            if (!view.IsSceneView) RemoveView(view);
        ResetRoomState();
        _room = null;
        LocalPlayer.ActorNumber = -1;
    }

    private NetPlayer AddPlayer(ServerMessage.PlayerInfo info)
    {
        var p = new NetPlayer(this, info.Actor, info.NickName, info.Properties, false);
        AddPlayer(p);
        return p;
    }

    private void AddPlayer(NetPlayer p)
    {
        _players[p.ActorNumber] = p;
        RebuildPlayerLists();
    }

    private void RebuildPlayerLists()
    {
        _playerList.Clear();
        _playerList.AddRange(_players.Values.OrderBy(static p => p.ActorNumber));
        _others.Clear();
        foreach (var p in _playerList)
            if (!p.IsLocal) _others.Add(p);
    }

    // ---------------------------------------------------------------- disconnection

    private void DeferDisconnect(DisconnectCause cause, string reason)
    {
        _deferredDisconnect = cause;
        _deferredReason = reason;
        _deferredLeftRoom = false;
        State = ClientState.Disconnecting;
    }

    private void FinishDeferredDisconnect()
    {
        if (_deferredDisconnect is not { } cause) return;
        _deferredDisconnect = null;
        if (_deferredLeftRoom)
        {
            _deferredLeftRoom = false;
            State = ClientState.Disconnected;
            DisconnectCause = cause;
            DisconnectReason = _deferredReason;
            Raise(static c => c.OnLeftRoom());
            Raise(c => c.OnDisconnected(cause));
            return;
        }
        HandleDisconnect(cause, _deferredReason);
    }

    private void HandleDisconnect(DisconnectCause cause, string reason)
    {
        var wasInRoom = (_room != null && State is ClientState.InRoom or ClientState.Disconnecting) || State == ClientState.Leaving;
        if (_room != null) CleanUpRoom();
        State = ClientState.Disconnected;
        Region = "";
        DisconnectCause = cause;
        DisconnectReason = reason;
        Log.Info($"Disconnected from the room server: {cause}{(reason.Length > 0 ? $" ({reason})" : "")}.");
        if (wasInRoom) Raise(static c => c.OnLeftRoom());
        Raise(c => c.OnDisconnected(cause));
    }

    private void CloseLink()
    {
        var link = _link;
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

    // ---------------------------------------------------------------- plumbing

    private void Send(ClientMessage message, TransportDelivery delivery = TransportDelivery.ReliableOrdered)
    {
        if (_link?.ServerPeer is not { } peer) return;
        if (Tracing) Log.Debug($"net -> {message}");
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

    private void Raise(Action<INetworkCallbacks> notice)
    {
        foreach (var c in _callbacks)
        {
            try
            {
                notice(c);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"network notice to {c.GetType().Name}");
            }
        }
    }

    private static ClientMessage.RoomSetup Setup(RoomOptions o) =>
        new(ClampPlayers(o.MaxPlayers), o.IsOpen, o.IsVisible, new PropertyTable(o.CustomRoomProperties), o.CustomRoomPropertiesForLobby);

    private static byte ClampPlayers(int n) => (byte)Math.Clamp(n, 0, ProtocolLimits.MaxPlayersPerRoom);

    private static string Truncate(string name)
    {
        if (System.Text.Encoding.UTF8.GetByteCount(name) <= ProtocolLimits.MaxNameBytes) return name;
        var s = name;
        while (System.Text.Encoding.UTF8.GetByteCount(s) > ProtocolLimits.MaxNameBytes) s = s[..^1];
        return s;
    }
}
