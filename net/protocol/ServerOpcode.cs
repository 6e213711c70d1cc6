namespace Racer.Net.Protocol;

/// <summary>The first byte of every message from the server.</summary>
public enum ServerOpcode : byte
{
    Welcome = 1,
    Pong = 2,
    OperationFailed = 3,
    Joined = 4,
    Left = 5,
    PlayerJoined = 6,
    PlayerLeft = 7,
    MasterChanged = 8,
    RoomProperties = 9,
    RoomFlags = 10,
    PlayerProperties = 11,
    Rpc = 12,
    Instantiate = 13,
    Destroy = 14,
    LoadScene = 15,
}
