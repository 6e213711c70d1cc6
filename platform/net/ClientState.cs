namespace Racer.Platform.Net;

public enum ClientState
{
    Disconnected,
    Connecting,

    /// <summary>Connected and ready for room operations, in no room.</summary>
    ConnectedToMaster,
    Joining,
    InRoom,
    Leaving,
    Disconnecting,
}
