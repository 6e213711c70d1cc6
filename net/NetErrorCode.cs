namespace Racer.Net;

/// <summary>Why a room operation failed.</summary>
public enum NetErrorCode : byte
{
    None = 0,
    NoMatchFound = 1,
    RoomFull = 2,
    RoomClosed = 3,
    RoomNotFound = 4,
    NameTaken = 5,
    InvalidRequest = 6,
    ServerBusy = 7,
}
