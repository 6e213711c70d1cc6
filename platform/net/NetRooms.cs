/*
 * Keeps the client's picture of its room and turns the game's requests into protocol messages. A
 * request method checks the client's state, then either acts through the offline session or sends
 * a message; a true result means only that the request was accepted. Answers and news arrive
 * through Handle, which updates the players, master, properties and scene before raising
 * callbacks. Entering a room online moves the state to Joining, and Joined or OperationFailed is
 * ignored in other states. SceneSeq and IsLoadingScene are shared with NetViews, which stamps
 * outgoing messages with the first and holds incoming ones while the second is true.
 */
using Racer.Net.Protocol;
using Racer.Platform.Scenes;

namespace Racer.Platform.Net;

/// <summary>
/// The client's room: joining, creating and leaving it, its players, its master and their properties,
/// and the room's scene, which the master loads for everyone.
/// </summary>
internal sealed class NetRooms
{
    private readonly NetClient _client;
    /// <summary>
    /// Players by actor number. Both lists below are derived from it, so a change here must be
    /// followed by RebuildPlayerLists.
    /// </summary>
    private readonly Dictionary<int, NetPlayer> _players = [];
    private readonly List<NetPlayer> _playerList = [];
    private readonly List<NetPlayer> _others = [];
    private SceneDirector? _scenes;
    /// <summary>
    /// Build index of the room scene being loaded. It is set once the director accepts the load and
    /// cleared when that same scene reports Loaded.
    /// </summary>
    private int? _loadingScene;
    /// <summary>
    /// Set by LoadLevel and used up by the next LoadScene message, so the master that asked loads
    /// the scene even with AutomaticallySyncScene off.
    /// </summary>
    private bool _loadRequested;

    public NetRooms(NetClient client) => _client = client;

    /// <summary>The room joined, or being left; null outside a room.</summary>
    public NetRoom? Room { get; private set; }

    /// <summary>
    /// Actor number of the master; 0 after a reset, until a room names one.
    /// </summary>
    public int MasterActor { get; set; }

    /// <summary>The room's scene sequence: calls and creations sent for an earlier scene are dropped.</summary>
    public int SceneSeq { get; private set; }

    /// <summary>
    /// Build index of the room's scene; -1 while the room has none.
    /// </summary>
    public int RoomScene { get; private set; } = -1;

    public bool IsLoadingScene => _loadingScene.HasValue;

    /// <summary>
    /// The same list instance is cleared and refilled when players come or go, so a loop over it
    /// must not run code that adds or removes players.
    /// </summary>
    public IReadOnlyList<NetPlayer> PlayerList => _playerList;

    public IReadOnlyList<NetPlayer> PlayerListOthers => _others;

    private ClientState State => _client.State;

    private bool Offline => _client.OfflineMode;

    private NetPlayer LocalPlayer => _client.LocalPlayer;

    public void AttachScenes(SceneDirector scenes)
    {
        // Detaching first keeps a second attach from subscribing twice or leaving the earlier
        // director's handler in place.
        DetachScenes();
        _scenes = scenes;
        scenes.Loaded += OnSceneLoaded;
    }

    public void DetachScenes()
    {
        if (_scenes != null) _scenes.Loaded -= OnSceneLoaded;
    }

    /// <summary>
    /// Null when no player of the room has that number.
    /// </summary>
    public NetPlayer? GetPlayer(int actorNumber) => _players.GetValueOrDefault(actorNumber);

    // ---------------------------------------------------------------- operations

    public bool JoinRandomRoom(PropertyTable? expected, int maxPlayers)
    {
        if (!CanStartRoomOperation("join a random room")) return false;
        if (Offline)
        {
            // Offline there is nothing to match, so the expected properties go unused and a room
            // is entered at once. A limit of 0 or less becomes 1, to leave a place for the local
            // player.
            _client.Offline.EnterRoom("offline room", Math.Max(1, maxPlayers), new PropertyTable(), [], created: false);
            return true;
        }
        Send(new ClientMessage.JoinRandom(expected ?? new PropertyTable(), ClampPlayers(maxPlayers), Truncate(_client.NickName), LocalPlayer.CustomProperties));
        // Joining lets OnJoined and OnOperationFailed take the answer, and makes
        // CanStartRoomOperation refuse a second request meanwhile.
        _client.State = ClientState.Joining;
        return true;
    }

    public bool CreateRoom(string? name, RoomOptions? options)
    {
        if (!CanStartRoomOperation("create a room")) return false;
        options ??= new RoomOptions();
        if (Offline)
        {
            // Offline an empty name gets a fixed one; online it is sent as an empty string.
            _client.Offline.EnterRoom(string.IsNullOrEmpty(name) ? "offline room" : name, Math.Max(1, options.MaxPlayers),
                new PropertyTable(options.CustomRoomProperties), options.CustomRoomPropertiesForLobby, created: true);
            return true;
        }
        Send(new ClientMessage.CreateRoom(name ?? "", Setup(options), Truncate(_client.NickName), LocalPlayer.CustomProperties));
        _client.State = ClientState.Joining;
        return true;
    }

    public bool JoinOrCreateRoom(string name, RoomOptions? options)
    {
        // Checked before the state, so a missing name is reported whatever the client is doing.
        if (string.IsNullOrEmpty(name))
        {
            Log.Warn("JoinOrCreateRoom needs a room name.");
            return false;
        }
        if (!CanStartRoomOperation("join or create a room")) return false;
        options ??= new RoomOptions();
        if (Offline)
        {
            _client.Offline.EnterRoom(name, Math.Max(1, options.MaxPlayers), new PropertyTable(), [], created: true);
            return true;
        }
        Send(new ClientMessage.JoinOrCreate(name, Setup(options), Truncate(_client.NickName), LocalPlayer.CustomProperties));
        _client.State = ClientState.Joining;
        return true;
    }

    public bool LeaveRoom(bool becomeInactive)
    {
        if (!_client.InRoom)
        {
            Log.Warn($"LeaveRoom ignored: the client is {State}.");
            return false;
        }
        if (Offline)
        {
            _client.Offline.LeaveRoom();
            return true;
        }
        // The room is torn down without waiting for the server: Room is already null while the
        // state is Leaving. The Left message then only moves the state on and raises OnLeftRoom.
        Send(new ClientMessage.LeaveRoom(becomeInactive));
        CleanUpRoom();
        _client.State = ClientState.Leaving;
        return true;
    }

    /// <summary>
    /// MasterActor does not change here; it follows when the server's MasterChanged message
    /// arrives.
    /// </summary>
    public bool SetMasterClient(NetPlayer player) =>
        ActOnOtherPlayer(nameof(SetMasterClient), player, new ClientMessage.SetMaster(player.ActorNumber));

    /// <summary>
    /// The player stays in the lists until a PlayerLeft message removes them.
    /// </summary>
    public bool CloseConnection(NetPlayer player) =>
        ActOnOtherPlayer(nameof(CloseConnection), player, new ClientMessage.Kick(player.ActorNumber));

    /// <summary>Sends what the master does to another player of the room, or refuses with a warning.</summary>
    private bool ActOnOtherPlayer(string what, NetPlayer player, ClientMessage message)
    {
        // The lookup must give back this very player, so someone who has left is refused, even if
        // their actor number is found in the current room.
        if (!_client.IsMasterClient || Offline || player.IsLocal || GetPlayer(player.ActorNumber) != player)
        {
            Log.Warn($"{what}({player}) refused: {(_client.IsMasterClient ? "not another player of the room" : "only the master client may")}.");
            return false;
        }
        Send(message);
        return true;
    }

    public bool SetRoomProperties(PropertyTable changes)
    {
        if (!_client.IsMasterClient)
        {
            Log.Warn("Room properties not set: only the master client may.");
            return false;
        }
        // The limits are tested on the table as it would be after the change, because small
        // changes can still push a nearly full table over them.
        var merged = new PropertyTable(Room!.CustomProperties);
        merged.Merge(changes);
        if (!FitsLimits(merged, "Room properties")) return false;
        var copy = new PropertyTable(changes);
        if (Offline)
        {
            Room.CustomProperties.Merge(copy);
            _client.Raise(c => c.OnRoomPropertiesChanged(copy));
            return true;
        }
        // Online the room's table is left alone here; it changes when the server's RoomProperties
        // message comes back, and the callback is raised then.
        Send(new ClientMessage.SetRoomProperties(copy));
        return true;
    }

    public bool SetRoomFlags(bool isOpen, bool isVisible)
    {
        if (!_client.IsMasterClient)
        {
            Log.Warn("The room's open and visible flags can only be changed by the master client.");
            return false;
        }
        // Offline the flags change at once; online they change when the RoomFlags message arrives.
        if (Offline) Room!.ApplyFlags(isOpen, isVisible);
        else Send(new ClientMessage.SetRoomFlags(isOpen, isVisible));
        return true;
    }

    public bool SetPlayerProperties(NetPlayer player, PropertyTable changes)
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
        // Outside a room the change is only stored, without a callback; the next join or create
        // request carries the table along. Offline in a room it is stored and announced at once.
        if (!_client.InRoom || Offline)
        {
            player.CustomProperties.Merge(copy);
            if (_client.InRoom) _client.Raise(c => c.OnPlayerPropertiesChanged(player, copy));
            return true;
        }
        Send(new ClientMessage.SetPlayerProperties(player.ActorNumber, copy));
        return true;
    }

    public void LoadLevel(int sceneIndex)
    {
        // Outside a room this is a plain local load: no sequence number changes and no messages
        // are held for it.
        if (!_client.InRoom)
        {
            _scenes?.Load(sceneIndex);
            return;
        }
        if (!_client.IsMasterClient)
        {
            Log.Warn($"Scene {sceneIndex} not loaded for the room: only the master client may.");
            return;
        }
        _loadRequested = true;
        // Offline the server's message is made up here with the next sequence number: at SceneSeq
        // 3 it carries 4. Nothing is loaded in this method, as the load starts when LoadScene is
        // handled.
        if (Offline) _client.Offline.Post(SceneSeq, new ServerMessage.LoadScene(sceneIndex, SceneSeq + 1));
        else Send(new ClientMessage.LoadScene(sceneIndex));
    }

    // ---------------------------------------------------------------- what the server says

    /// <summary>Handles the server's messages about rooms, players, their properties and the room's scene.</summary>
    public void Handle(ServerMessage message)
    {
        // Read once before the switch. Room news that arrives after leaving fails the guards below
        // and is ignored, which also keeps Room from being used when null.
        var inRoom = _client.InRoom;
        switch (message)
        {
            case ServerMessage.OperationFailed m:
                OnOperationFailed(m);
                break;
            case ServerMessage.Joined m:
                OnJoined(m);
                break;
            case ServerMessage.Left:
                if (State != ClientState.Leaving) return;
                _client.State = ClientState.ConnectedToMaster;
                _client.Raise(static c => c.OnLeftRoom());
                break;
            case ServerMessage.PlayerJoined m when inRoom:
                var p = AddPlayer(m.Player);
                _client.Raise(c => c.OnPlayerEnteredRoom(p));
                break;
            case ServerMessage.PlayerLeft m when inRoom:
                OnPlayerLeft(m);
                break;
            case ServerMessage.MasterChanged m when inRoom:
                // An unknown actor leaves the present master in place and raises nothing.
                if (GetPlayer(m.Actor) is not { } master) return;
                MasterActor = m.Actor;
                _client.Raise(c => c.OnMasterClientSwitched(master));
                break;
            case ServerMessage.RoomProperties m when inRoom:
                // Merged before the callback is raised, so handlers read the new values from the
                // room.
                Room!.CustomProperties.Merge(m.Changes);
                _client.Raise(c => c.OnRoomPropertiesChanged(m.Changes));
                break;
            case ServerMessage.RoomFlags m when inRoom:
                Room!.ApplyFlags(m.IsOpen, m.IsVisible);
                break;
            case ServerMessage.PlayerProperties m when inRoom:
                if (GetPlayer(m.Actor) is not { } who) return;
                who.CustomProperties.Merge(m.Changes);
                _client.Raise(c => c.OnPlayerPropertiesChanged(who, m.Changes));
                break;
            case ServerMessage.LoadScene m when inRoom:
                // The new sequence is taken over first, so what is sent from here on belongs to
                // the new scene. Calls and creations still waiting for the old scene are then
                // dropped, before a load can start holding new ones.
                SceneSeq = m.Seq;
                RoomScene = m.SceneIndex;
                _client.Views.DropWaiting();
                _client.Offline.ClearInbox();
                // Read and cleared together, so one LoadLevel request forces at most one load.
                var requested = _loadRequested;
                _loadRequested = false;
                if (_client.AutomaticallySyncScene || requested) BeginSceneLoad(m.SceneIndex);
                break;
        }
    }

    private void OnOperationFailed(ServerMessage.OperationFailed m)
    {
        if (State != ClientState.Joining) return;
        // The state goes back before the callback is raised, because a handler that tries another
        // room at once would otherwise be refused by CanStartRoomOperation.
        _client.State = ClientState.ConnectedToMaster;
        Log.Info($"{m.Operation} failed: {m.Message} ({m.Code}).");
        switch (m.Operation)
        {
            case RoomOperation.JoinRandom:
                _client.Raise(c => c.OnJoinRandomFailed(m.Code, m.Message));
                break;
            case RoomOperation.CreateRoom:
                _client.Raise(c => c.OnCreateRoomFailed(m.Code, m.Message));
                break;
            // Joining or creating by name ends up here, together with operations that have no case
            // of their own.
            default:
                _client.Raise(c => c.OnJoinRoomFailed(m.Code, m.Message));
                break;
        }
    }

    private void OnJoined(ServerMessage.Joined m)
    {
        if (State != ClientState.Joining) return;
        var s = m.Room;
        // This resets players, master and scene, so it must come before they are filled in below.
        BeginRoom(new NetRoom(_client, s.Name, s.MaxPlayers, s.IsOpen, s.IsVisible, s.Properties, s.LobbyKeys));
        // Needed before AddPlayer, which uses the actor number as the key.
        LocalPlayer.ActorNumber = s.LocalActor;
        foreach (var info in s.Players)
        {
            if (info.Actor == s.LocalActor)
            {
                // The server's copy of the local player's properties replaces the local table; the
                // existing LocalPlayer object is kept rather than a new one made.
                LocalPlayer.CustomProperties = info.Properties;
                AddPlayer(LocalPlayer);
            }
            else
            {
                AddPlayer(info);
            }
        }
        MasterActor = s.MasterActor;
        SceneSeq = s.SceneSeq;
        RoomScene = s.SceneIndex;
        _client.State = ClientState.InRoom;
        Log.Info($"Joined {Room} as actor {s.LocalActor}{(m.Created ? " (created)" : "")}.");
        // Loads only if the room has a scene (index 0 or more) and it is not the active one.
        // Starting the load before the callbacks means messages received after it already wait for
        // the scene.
        if (_client.AutomaticallySyncScene && s.SceneIndex >= 0 && _scenes != null && _scenes.ActiveScene.BuildIndex != s.SceneIndex)
            BeginSceneLoad(s.SceneIndex);
        if (m.Created) _client.Raise(static c => c.OnCreatedRoom());
        _client.Raise(static c => c.OnJoinedRoom());
    }

    private void OnPlayerLeft(ServerMessage.PlayerLeft m)
    {
        // The player is removed first, so callbacks no longer find them by number, while the
        // captured object can still be handed to OnPlayerLeftRoom.
        if (GetPlayer(m.Actor) is not { } gone) return;
        _players.Remove(m.Actor);
        RebuildPlayerLists();
        _client.Views.RemoveViewsCreatedBy(m.Actor);
        // A NewMaster of 0 means the master stays. Otherwise the switch is announced before the
        // departure.
        if (m.NewMaster != 0 && GetPlayer(m.NewMaster) is { } master)
        {
            MasterActor = m.NewMaster;
            Log.Info($"{gone} left; {master} is the master client now.");
            _client.Raise(c => c.OnMasterClientSwitched(master));
        }
        _client.Raise(c => c.OnPlayerLeftRoom(gone));
    }

    private void BeginSceneLoad(int sceneIndex)
    {
        if (_scenes == null) return;
        // When the load is refused _loadingScene stays as it was, so a refused load does not make
        // messages wait for a scene that will not arrive.
        if (!_scenes.Load(sceneIndex))
        {
            Log.Warn($"The room's scene {sceneIndex} could not be loaded here.");
            return;
        }
        _loadingScene = sceneIndex;
    }

    private void OnSceneLoaded(Scene scene)
    {
        // Another scene finishing does not end the wait; only the awaited build index does.
        if (_loadingScene == scene.BuildIndex) _loadingScene = null;
    }

    // ---------------------------------------------------------------- room state

    /// <summary>Starts a room afresh: no players, no waiting messages, no scene.</summary>
    public void BeginRoom(NetRoom room)
    {
        ResetRoomState();
        Room = room;
    }

    /// <summary>Leaving a room: its created objects go, scene views stay (unowned until the next room).</summary>
    public void CleanUpRoom()
    {
        _client.Views.RemoveRoomViews();
        ResetRoomState();
        Room = null;
        // The number counted only in that room; -1 stands until a room assigns another.
        LocalPlayer.ActorNumber = -1;
    }

    public void AddPlayer(NetPlayer p)
    {
        // The actor number must already be set. An entry with the same number is replaced.
        _players[p.ActorNumber] = p;
        RebuildPlayerLists();
    }

    private NetPlayer AddPlayer(ServerMessage.PlayerInfo info)
    {
        var p = new NetPlayer(_client, info.Actor, info.NickName, info.Properties, false);
        AddPlayer(p);
        return p;
    }

    /// <summary>
    /// Run both on entering and on leaving, so nothing of one room, including held messages and a
    /// pending load request, reaches the next.
    /// </summary>
    private void ResetRoomState()
    {
        _players.Clear();
        RebuildPlayerLists();
        _client.Views.ResetForRoom();
        _client.Offline.ClearInbox();
        MasterActor = 0;
        SceneSeq = 0;
        RoomScene = -1;
        _loadingScene = null;
        _loadRequested = false;
    }

    private void RebuildPlayerLists()
    {
        _playerList.Clear();
        // Sorted by actor number, so the order does not depend on the dictionary's.
        _playerList.AddRange(_players.Values.OrderBy(static p => p.ActorNumber));
        _others.Clear();
        foreach (var p in _playerList)
            if (!p.IsLocal) _others.Add(p);
    }

    private bool CanStartRoomOperation(string what)
    {
        // Online the connection must also have a link; offline the state alone decides.
        if (Offline ? State == ClientState.ConnectedToMaster : State == ClientState.ConnectedToMaster && _client.Connection.HasLink) return true;
        Log.Warn($"Cannot {what}: the client is {State}{(Offline ? " (offline)" : "")}.");
        return false;
    }

    private void Send(ClientMessage message) => _client.Connection.Send(message);

    private static bool FitsLimits(PropertyTable merged, string what)
    {
        // Both limits are inclusive: a table exactly at the key count and byte size passes.
        if (merged.Count <= ProtocolLimits.MaxProperties && NetValues.EncodedSize(merged) <= ProtocolLimits.MaxTableBytes) return true;
        Log.Warn($"{what} not set: more than {ProtocolLimits.MaxProperties} keys or {ProtocolLimits.MaxTableBytes} bytes.");
        return false;
    }

    private static ClientMessage.RoomSetup Setup(RoomOptions o) =>
        new(ClampPlayers(o.MaxPlayers), o.IsOpen, o.IsVisible, new PropertyTable(o.CustomRoomProperties), o.CustomRoomPropertiesForLobby);

    /// <summary>
    /// Clamped before the cast, since a bare cast to byte would turn 300 into 44. Negative values
    /// become 0. The protocol's maximum must itself fit in a byte.
    /// </summary>
    private static byte ClampPlayers(int n) => (byte)Math.Clamp(n, 0, ProtocolLimits.MaxPlayersPerRoom);

    /// <summary>Cuts a name to what the server takes.</summary>
    public static string Truncate(string name)
    {
        // The limit counts UTF-8 bytes, not characters. A name one byte too long that ends in 'é'
        // (2 bytes) loses that character and ends one byte under the limit.
        if (System.Text.Encoding.UTF8.GetByteCount(name) <= ProtocolLimits.MaxNameBytes) return name;
        var s = name;
        while (System.Text.Encoding.UTF8.GetByteCount(s) > ProtocolLimits.MaxNameBytes) s = s[..^1];
        return s;
    }
}
