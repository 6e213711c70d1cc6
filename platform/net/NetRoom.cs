namespace Racer.Platform.Net;

/// <summary>The room the client is in.</summary>
public sealed class NetRoom
{
    private readonly NetClient _client;
    private bool _isOpen;
    private bool _isVisible;

    internal NetRoom(NetClient client, string name, int maxPlayers, bool isOpen, bool isVisible, PropertyTable properties, string[] lobbyKeys)
    {
        _client = client;
        Name = name;
        MaxPlayers = maxPlayers;
        _isOpen = isOpen;
        _isVisible = isVisible;
        CustomProperties = properties;
        PropertiesListedInLobby = lobbyKeys;
    }

    public string Name { get; }

    public int MaxPlayers { get; }

    public int PlayerCount => _client.PlayerList.Count;

    /// <summary>The players in actor order.</summary>
    public IReadOnlyList<NetPlayer> Players => _client.PlayerList;

    public int MasterClientId => _client.MasterActorNumber;

    /// <summary>The room's properties (they may be absent). Change them with <see cref="SetCustomProperties"/>.</summary>
    public PropertyTable CustomProperties { get; }

    public IReadOnlyList<string> PropertiesListedInLobby { get; }

    /// <summary>Whether others can join. Only the master client can change it (online the change shows when the server confirms).</summary>
    public bool IsOpen
    {
        get => _isOpen;
        set => _client.Rooms.SetRoomFlags(value, _isVisible);
    }

    /// <summary>Whether random joins can find the room. Only the master client can change it.</summary>
    public bool IsVisible
    {
        get => _isVisible;
        set => _client.Rooms.SetRoomFlags(_isOpen, value);
    }

    public NetPlayer? GetPlayer(int actorNumber) => _client.GetPlayer(actorNumber);

    /// <summary>Sets (null removes) room properties; master client only. Online they take effect for everyone when the server passes them on.</summary>
    public bool SetCustomProperties(PropertyTable changes) => _client.Rooms.SetRoomProperties(changes);

    internal void ApplyFlags(bool isOpen, bool isVisible)
    {
        _isOpen = isOpen;
        _isVisible = isVisible;
    }

    public override string ToString() => $"room '{Name}' ({PlayerCount}/{MaxPlayers})";
}
