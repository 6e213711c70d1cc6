using System.Numerics;
using Racer.Net.Protocol;
using Racer.Platform.Objects;
using Racer.Platform.Scenes;

namespace Racer.Platform.Net;

/// <summary>
/// A client of the room networking service: connection, rooms, players and their properties, the
/// master client, networked objects, remote calls, scene loading for the room and network time.
/// Online it talks to the room server; in <see cref="OfflineMode"/> it plays a room of one by itself.
/// Nothing here is static, so several clients can live in one process. Everything it reports happens
/// inside <see cref="Poll"/> (the engine's service calls it at the start of every frame) or, offline,
/// inside the call that causes it. The work is done by four collaborators: the connection to the server,
/// the room and its players, the networked objects and their calls, and the offline mode.
/// </summary>
public sealed class NetClient : IDisposable
{
    private readonly List<INetworkCallbacks> _callbackList = [];
    private readonly WarningFolder _peerWarnings;
    private INetworkCallbacks[] _callbacks = [];
    private bool _disposed;

    public NetClient(NetSettings? settings = null)
    {
        Settings = settings ?? new NetSettings();
        Connection = new NetConnection(this);
        Rooms = new NetRooms(this);
        Views = new NetViews(this);
        Offline = new NetOfflineMode(this);
        LocalPlayer = new NetPlayer(this, -1, "", new PropertyTable(), true);
        _peerWarnings = new WarningFolder(() => Settings.Clock());
    }

    internal NetConnection Connection { get; }

    internal NetRooms Rooms { get; }

    internal NetViews Views { get; }

    internal NetOfflineMode Offline { get; }

    /// <summary>
    /// A warning about what a player of the room sent (a call it may not send, a claim refused): the first of a kind
    /// from each sender is logged at once, repeats within a few seconds of this client's clock are counted on one line.
    /// </summary>
    public void WarnAboutPeer(int sender, string kind, string message) => _peerWarnings.Warn(sender, kind, message);

    /// <summary>Where and how to connect; change before <see cref="Connect"/>.</summary>
    public NetSettings Settings { get; }

    public ClientState State { get; internal set; } = ClientState.Disconnected;

    /// <summary>Connected to the server (or offline), whether or not in a room or in the middle of a room operation.</summary>
    public bool IsConnected => State is ClientState.ConnectedToMaster or ClientState.Joining or ClientState.InRoom or ClientState.Leaving;

    /// <summary>Connected and free for room operations, or in a room.</summary>
    public bool IsConnectedAndReady => State is ClientState.ConnectedToMaster or ClientState.InRoom;

    public bool InRoom => State == ClientState.InRoom;

    public DisconnectCause DisconnectCause => Connection.DisconnectCause;

    /// <summary>A readable reason for the last disconnection (for a refused version, the server's words).</summary>
    public string DisconnectReason => Connection.DisconnectReason;

    /// <summary>The region of the server this client is connected to; empty when not connected.</summary>
    public string Region => Connection.Region;

    /// <summary>The version given to the last <see cref="Connect"/>.</summary>
    public string GameVersion => Connection.GameVersion;

    /// <summary>The service keeps no room list, so joining the lobby does nothing; kept off.</summary>
    public bool AutoJoinLobby { get; set; }

    /// <summary>Follow the master's scene loads: a scene the master loads with <see cref="LoadLevel"/> is loaded here too.</summary>
    public bool AutomaticallySyncScene { get; set; }

    /// <summary>How much the client logs: <see cref="Racer.Net.LogLevel.Debug"/> traces every message.</summary>
    public LogLevel LogLevel { get; set; } = LogLevel.Info;

    internal bool Tracing => LogLevel <= LogLevel.Debug;

    /// <summary>Maps a template name to the template networked objects are created from; the game plugs in its registry.</summary>
    public Func<string, Prefab?>? TemplateResolver { get; set; }

    public NetPlayer LocalPlayer { get; }

    /// <summary>The local player's name, sent with every join.</summary>
    public string NickName
    {
        get => LocalPlayer.NickName;
        set => LocalPlayer.NickName = value ?? "";
    }

    public NetRoom? CurrentRoom => InRoom ? Rooms.Room : null;

    public int MasterActorNumber => InRoom ? Rooms.MasterActor : 0;

    public bool IsMasterClient => InRoom && Rooms.MasterActor == LocalPlayer.ActorNumber;

    public NetPlayer? MasterClient => InRoom ? GetPlayer(Rooms.MasterActor) : null;

    /// <summary>The room's players in actor order (empty outside a room).</summary>
    public IReadOnlyList<NetPlayer> PlayerList => Rooms.PlayerList;

    public IReadOnlyList<NetPlayer> PlayerListOthers => Rooms.PlayerListOthers;

    /// <summary>The scene the room's master last loaded through the service; -1 for none.</summary>
    public int RoomSceneIndex => InRoom ? Rooms.RoomScene : -1;

    /// <summary>A room scene is loading: incoming calls and creations wait until it stands.</summary>
    public bool IsLoadingScene => Rooms.IsLoadingScene;

    /// <summary>Raised on every client when a networked object is created there, the creator's included.</summary>
    public event Action<NetworkView, NetMessageInfo>? ObjectInstantiated;

    /// <summary>
    /// Network time in seconds: the server's clock estimated from pings, never running backwards.
    /// Offline and while not connected, the local real-time clock.
    /// </summary>
    public double Time => Connection.Time;

    /// <summary>Round-trip time to the server in milliseconds (0 offline).</summary>
    public int RoundTripTime => Connection.RoundTripTime;

    /// <summary>
    /// Runs everything as a room of one in this process: joining gives a room at once with this client as
    /// master; calls to all and to the master run here, to others go nowhere, calls through the server run
    /// at the next <see cref="Poll"/>. Switching it on disconnects first.
    /// </summary>
    public bool OfflineMode
    {
        get => Offline.IsOn;
        set
        {
            if (value) Offline.SwitchOn();
            else Offline.SwitchOff();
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
    public void AttachScenes(SceneDirector scenes) => Rooms.AttachScenes(scenes);

    public NetPlayer? GetPlayer(int actorNumber) => Rooms.GetPlayer(actorNumber);

    public NetworkView? GetView(int viewId) => Views.GetView(viewId);

    // ---------------------------------------------------------------- connection

    /// <summary>Connects to <see cref="NetSettings.Host"/>:<see cref="NetSettings.Port"/> with a version; a server of another version refuses with a reason.</summary>
    public bool Connect(string gameVersion) => Connection.Connect(gameVersion);

    /// <summary>Disconnects (leaving the room first); the notices come at the next <see cref="Poll"/>. Offline, this also ends offline mode.</summary>
    public void Disconnect()
    {
        if (Offline.IsOn) Offline.Disconnect();
        else Connection.Disconnect();
    }

    /// <summary>Sends queued outgoing messages now instead of at the transport's next tick.</summary>
    public void SendOutgoingCommands() => Connection.Flush();

    // ---------------------------------------------------------------- rooms

    /// <summary>Joins an open, visible, not-full room whose lobby properties equal <paramref name="expected"/> and whose maximum equals <paramref name="maxPlayers"/> (0 for any).</summary>
    public bool JoinRandomRoom(PropertyTable? expected = null, int maxPlayers = 0) => Rooms.JoinRandomRoom(expected, maxPlayers);

    /// <summary>Creates a room, named by the server when <paramref name="name"/> is null or empty, and joins it as master.</summary>
    public bool CreateRoom(string? name, RoomOptions? options = null) => Rooms.CreateRoom(name, options);

    /// <summary>Joins the room of that name, creating it with <paramref name="options"/> when it does not exist.</summary>
    public bool JoinOrCreateRoom(string name, RoomOptions? options = null) => Rooms.JoinOrCreateRoom(name, options);

    /// <summary>
    /// Leaves the room; its networked objects are removed here and the left-room notice follows (offline at once).
    /// This service does not keep inactive members, so <paramref name="becomeInactive"/> changes nothing.
    /// </summary>
    public bool LeaveRoom(bool becomeInactive = false) => Rooms.LeaveRoom(becomeInactive);

    /// <summary>Asks to make another player the master (master only); the server may refuse, and the switch shows when it confirms.</summary>
    public bool SetMasterClient(NetPlayer player) => Rooms.SetMasterClient(player);

    /// <summary>Puts a player out of the room and disconnects it (master only).</summary>
    public bool CloseConnection(NetPlayer player) => Rooms.CloseConnection(player);

    // ---------------------------------------------------------------- networked objects

    /// <summary>Creates a player object owned by this client from a template, on every client of the room, with creation data.</summary>
    public GameObject? Instantiate(string template, Vector3 position, Quaternion rotation, object?[]? data = null) =>
        Views.Create(template, position, rotation, data, roomObject: false);

    /// <summary>Creates a room object (master only): owned by whoever is master, so it moves to the next master.</summary>
    public GameObject? InstantiateRoomObject(string template, Vector3 position, Quaternion rotation, object?[]? data = null) =>
        Views.Create(template, position, rotation, data, roomObject: true);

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

    public void Destroy(NetworkView view) => Views.Destroy(view);

    /// <summary>
    /// Loads a scene for the whole room (master only). Online every client that follows the master
    /// loads it when the server passes the load on, the master included; offline it loads here.
    /// </summary>
    public void LoadLevel(int sceneIndex) => Rooms.LoadLevel(sceneIndex);

    // ---------------------------------------------------------------- the loop

    /// <summary>Handles everything that arrived, in order: call once a frame on the main loop.</summary>
    public void Poll()
    {
        if (_disposed) return;
        _peerWarnings.Flush();
        if (Connection.FinishDeferredDisconnect()) return;
        Views.DrainHeld();
        if (Offline.IsOn)
        {
            Offline.Poll();
            return;
        }
        if (!Connection.Poll()) return;
        Views.DrainHeld();
    }

    public void Dispose()
    {
        if (_disposed) return;
        Rooms.DetachScenes();
        Connection.CloseLink();
        _disposed = true;
    }

    /// <summary>Routes a message from the server (or, offline, from the inbox) to the collaborator it concerns.</summary>
    internal void Handle(ServerMessage message)
    {
        switch (message)
        {
            case ServerMessage.Welcome m:
                Connection.OnWelcome(m);
                break;
            case ServerMessage.Pong m:
                Connection.OnPong(m);
                break;
            case ServerMessage.Rpc or ServerMessage.Instantiate or ServerMessage.Destroy:
                if (InRoom) Views.Receive(message);
                break;
            default:
                Rooms.Handle(message);
                break;
        }
    }

    internal void Raise(Action<INetworkCallbacks> notice)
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

    internal void NotifyInstantiated(NetworkView view, NetMessageInfo info, string template)
    {
        try
        {
            ObjectInstantiated?.Invoke(view, info);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"creation notice of '{template}'");
        }
    }
}
