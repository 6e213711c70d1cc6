namespace Racer.Platform.Net;

/// <summary>A player of the room (or the local player before it joins one).</summary>
public sealed class NetPlayer
{
    private readonly NetClient _client;

    internal NetPlayer(NetClient client, int actorNumber, string nickName, PropertyTable properties, bool isLocal)
    {
        _client = client;
        ActorNumber = actorNumber;
        NickName = nickName;
        CustomProperties = properties;
        IsLocal = isLocal;
    }

    /// <summary>The player's number in its room, from 1; -1 for the local player outside a room.</summary>
    public int ActorNumber { get; internal set; }

    public string NickName { get; internal set; }

    /// <summary>The player's properties as this client knows them. Change them with <see cref="SetCustomProperties"/>.</summary>
    public PropertyTable CustomProperties { get; internal set; }

    public bool IsLocal { get; }

    public bool IsMasterClient => _client.InRoom && _client.MasterActorNumber == ActorNumber;

    /// <summary>Any object the game wants to hang on the player (its runner).</summary>
    public object? TagObject { get; set; }

    /// <summary>
    /// Sets (or, with null values, removes) properties of the local player; only the local player's can be set.
    /// Outside a room they are kept and travel with the next join; in a room online they take effect for
    /// everyone, this client included, when the server passes them on; offline at once.
    /// </summary>
    public bool SetCustomProperties(PropertyTable changes) => _client.Rooms.SetPlayerProperties(this, changes);

    public override string ToString() => $"'{NickName}' ({ActorNumber})";
}
