namespace Racer.Net.Protocol;

/// <summary>The room operations that can fail with a <see cref="ServerMessage.OperationFailed"/>.</summary>
public enum RoomOperation : byte
{
    JoinRandom = 0,
    CreateRoom = 1,
    JoinOrCreate = 2,
}
