namespace Racer.Platform.Net;

/// <summary>How a new room is set up.</summary>
public sealed class RoomOptions
{
    /// <summary>0 for the server's limit.</summary>
    public int MaxPlayers { get; set; }

    public bool IsOpen { get; set; } = true;

    /// <summary>Hidden rooms are never found by random joins, only by name.</summary>
    public bool IsVisible { get; set; } = true;

    public PropertyTable CustomRoomProperties { get; set; } = new();

    /// <summary>The room properties visible in the lobby: random joins match on these only.</summary>
    public string[] CustomRoomPropertiesForLobby { get; set; } = [];
}
