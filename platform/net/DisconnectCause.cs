namespace Racer.Platform.Net;

/// <summary>Why the client is no longer connected.</summary>
public enum DisconnectCause
{
    None = 0,

    /// <summary>This client asked to disconnect.</summary>
    ClientDisconnect,

    /// <summary>The server could not be reached.</summary>
    ConnectionFailed,

    /// <summary>The server stopped answering.</summary>
    Timeout,

    /// <summary>The server refused this client's game or protocol version.</summary>
    VersionMismatch,

    /// <summary>The server refused the connection because it is full.</summary>
    ServerFull,

    /// <summary>The master client put this player out.</summary>
    Kicked,

    /// <summary>The server disconnected this client for sending bad messages.</summary>
    ProtocolViolation,

    /// <summary>The server shut down.</summary>
    ServerShutdown,

    /// <summary>The connection ended for another reason.</summary>
    ConnectionLost,
}
