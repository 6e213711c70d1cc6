using Racer.Net.Protocol;

namespace Racer.RoomServer;

/// <summary>
/// One room: its options, properties, players in actor order, master, live networked objects and
/// the buffered events (creations and buffered calls, in the order received) that late joiners get.
/// </summary>
internal sealed class ServerRoom(string name, ClientMessage.RoomSetup setup)
{
    private readonly SortedDictionary<int, ServerClient> _players = [];
    private readonly Dictionary<int, ViewRecord> _views = [];
    private readonly List<BufferedEvent> _buffer = [];
    // The players in actor order, rebuilt on joins and leaves: every relayed message walks it.
    private ServerClient[] _order = [];
    private int _nextActor = 1;
    private int _bufferBytes;

    public string Name { get; } = name;

    public int MaxPlayers { get; } = setup.MaxPlayers == 0 ? ProtocolLimits.MaxPlayersPerRoom : Math.Min((int)setup.MaxPlayers, ProtocolLimits.MaxPlayersPerRoom);

    public bool IsOpen { get; set; } = setup.IsOpen;

    public bool IsVisible { get; set; } = setup.IsVisible;

    public PropertyTable Properties { get; } = new(setup.Properties);

    public string[] LobbyKeys { get; } = setup.LobbyKeys;

    /// <summary>The requested maximum (0 when the creator gave none), matched by random joins.</summary>
    public byte RequestedMaxPlayers { get; } = setup.MaxPlayers;

    public int MasterActor { get; set; }

    public int SceneIndex { get; private set; } = -1;

    public int SceneSeq { get; private set; }

    public ReadOnlySpan<ServerClient> Players => _order;

    public int PlayerCount => _players.Count;

    public bool IsFull => _players.Count >= MaxPlayers;

    public int ViewCount => _views.Count;

    public int BufferCount => _buffer.Count;

    public ServerClient? Player(int actor) => _players.GetValueOrDefault(actor);

    /// <summary>Open, visible, not full, the same requested maximum (0 asks for any) and every expected value among the lobby properties.</summary>
    public bool MatchesRandomJoin(PropertyTable expected, byte maxPlayers)
    {
        if (!IsOpen || !IsVisible || IsFull) return false;
        if (maxPlayers != 0 && maxPlayers != RequestedMaxPlayers) return false;
        foreach (var (key, value) in expected)
        {
            if (Array.IndexOf(LobbyKeys, key) < 0) return false;
            if (!NetValues.AreEqual(Properties[key], value)) return false;
        }
        return true;
    }

    public int AddPlayer(ServerClient client)
    {
        var actor = _nextActor++;
        _players[actor] = client;
        _order = [.. _players.Values];
        client.Room = this;
        client.Actor = actor;
        if (MasterActor == 0) MasterActor = actor;
        return actor;
    }

    /// <summary>Takes the player out, with its player-owned objects; returns the new master when the master left, else 0.</summary>
    public int RemovePlayer(ServerClient client)
    {
        var actor = client.Actor;
        _players.Remove(actor);
        _order = [.. _players.Values];
        client.Room = null;
        client.Actor = 0;
        foreach (var (id, view) in _views.ToList())
            if (!view.RoomObject && view.Creator == actor) RemoveView(id);
        if (MasterActor != actor) return 0;
        MasterActor = NextMasterAfter(actor);
        return MasterActor;
    }

    /// <summary>The player after <paramref name="actor"/> in actor order, wrapping to the first; 0 in an empty room.</summary>
    private int NextMasterAfter(int actor)
    {
        foreach (var a in _players.Keys)
            if (a > actor) return a;
        foreach (var a in _players.Keys) return a;
        return 0;
    }

    public ServerMessage.RoomSnapshot Snapshot(int localActor) => new(
        Name, (byte)MaxPlayers, IsOpen, IsVisible, new PropertyTable(Properties), LobbyKeys, localActor, MasterActor, SceneIndex, SceneSeq,
        [.. _order.Select(p => Info(p))]);

    public static ServerMessage.PlayerInfo Info(ServerClient p) => new(p.Actor, p.NickName, new PropertyTable(p.Properties));

    public bool HasView(int viewId) => _views.ContainsKey(viewId);

    public ViewRecord? View(int viewId) => _views.TryGetValue(viewId, out var v) ? v : null;

    public void AddView(int viewId, ViewRecord record) => _views[viewId] = record;

    /// <summary>Forgets an object and every buffered event that belongs to it.</summary>
    public void RemoveView(int viewId)
    {
        _views.Remove(viewId);
        _buffer.RemoveAll(e =>
        {
            if (e.ViewId != viewId) return false;
            _bufferBytes -= e.Message.Length;
            return true;
        });
    }

    public bool TryBuffer(int viewId, byte[] message, int maxEvents, int maxBytes)
    {
        if (_buffer.Count >= maxEvents || _bufferBytes + message.Length > maxBytes) return false;
        _buffer.Add(new BufferedEvent(viewId, message));
        _bufferBytes += message.Length;
        return true;
    }

    public IReadOnlyList<BufferedEvent> Buffer => _buffer;

    /// <summary>A new scene: the old scene's objects and buffered events are gone.</summary>
    public int ChangeScene(int index)
    {
        SceneIndex = index;
        SceneSeq++;
        _views.Clear();
        _buffer.Clear();
        _bufferBytes = 0;
        return SceneSeq;
    }

    public override string ToString() => $"room '{Name}'";

    /// <summary>Whether <paramref name="actor"/> has a live object of its own made from <paramref name="template"/>.</summary>
    public bool HasOwnView(int actor, string template)
    {
        foreach (var v in _views.Values)
            if (!v.RoomObject && v.Creator == actor && v.Template == template) return true;
        return false;
    }

    internal sealed record ViewRecord(int Creator, bool RoomObject, string Template = "");

    internal sealed record BufferedEvent(int ViewId, byte[] Message);
}
