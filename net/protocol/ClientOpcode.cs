namespace Racer.Net.Protocol;

/// <summary>The first byte of every message from a client.</summary>
public enum ClientOpcode : byte
{
    Ping = 1,
    JoinRandom = 2,
    CreateRoom = 3,
    JoinOrCreate = 4,
    LeaveRoom = 5,
    SetRoomProperties = 6,
    SetRoomFlags = 7,
    SetPlayerProperties = 8,
    SetMaster = 9,
    Kick = 10,
    Rpc = 11,
    Instantiate = 12,
    Destroy = 13,
    LoadScene = 14,
}
