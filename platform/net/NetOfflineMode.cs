using Racer.Net.Protocol;

namespace Racer.Platform.Net;

/// <summary>
/// The client's offline mode: a room of one in this process with this client as master. What would go
/// through the server (calls via the server, the room's scene loads) waits in an inbox for the next poll,
/// and is dropped there when the room's scene has changed since, as the server would drop it.
/// </summary>
internal sealed class NetOfflineMode
{
    private readonly NetClient _client;
    private List<(int Seq, ServerMessage Message)> _inbox = [];
    private List<(int Seq, ServerMessage Message)> _spare = [];

    public NetOfflineMode(NetClient client) => _client = client;

    public bool IsOn { get; private set; }

    public void SwitchOn()
    {
        if (IsOn) return;
        if (_client.Connection.HasLink || _client.Connection.IsDisconnectDeferred || _client.State != ClientState.Disconnected)
        {
            _client.Disconnect();
            _client.Connection.FinishDeferredDisconnect();
        }
        IsOn = true;
        _client.State = ClientState.ConnectedToMaster;
        _client.Raise(static c => c.OnConnectedToMaster());
    }

    public void SwitchOff()
    {
        if (!IsOn) return;
        if (_client.InRoom) LeaveRoom();
        IsOn = false;
        _client.State = ClientState.Disconnected;
    }

    /// <summary>Ends offline mode; the left-room and disconnected notices come at the next poll.</summary>
    public void Disconnect()
    {
        var wasInRoom = _client.InRoom;
        if (wasInRoom) _client.Rooms.CleanUpRoom();
        IsOn = false;
        _client.Connection.DeferDisconnect(DisconnectCause.ClientDisconnect, "disconnected", wasInRoom);
    }

    public void EnterRoom(string name, int maxPlayers, PropertyTable properties, string[] lobbyKeys, bool created)
    {
        var rooms = _client.Rooms;
        rooms.BeginRoom(new NetRoom(_client, name, maxPlayers, true, true, properties, lobbyKeys));
        _client.LocalPlayer.ActorNumber = 1;
        rooms.AddPlayer(_client.LocalPlayer);
        rooms.MasterActor = 1;
        _client.State = ClientState.InRoom;
        if (created) _client.Raise(static c => c.OnCreatedRoom());
        _client.Raise(static c => c.OnJoinedRoom());
    }

    public void LeaveRoom()
    {
        _client.Rooms.CleanUpRoom();
        _client.State = ClientState.ConnectedToMaster;
        _client.Raise(static c => c.OnLeftRoom());
    }

    /// <summary>Queues a message as the server would send it back, for the scene of sequence <paramref name="seq"/>.</summary>
    public void Post(int seq, ServerMessage message) => _inbox.Add((seq, message));

    public void ClearInbox() => _inbox.Clear();

    /// <summary>Handles what was queued before this poll; what the handling queues waits for the next.</summary>
    public void Poll()
    {
        if (_inbox.Count == 0) return;
        (_inbox, _spare) = (_spare, _inbox);
        foreach (var (seq, m) in _spare)
        {
            if (!_client.InRoom) break;
            if (seq != _client.Rooms.SceneSeq) continue; // sent for a scene the room has left, as the server would drop it
            try
            {
                _client.Handle(m);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"handling {m.Opcode} offline");
            }
        }
        _spare.Clear();
    }
}
