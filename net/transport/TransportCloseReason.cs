namespace Racer.Net.Transport;

public enum TransportCloseReason
{
    None,

    /// <summary>The other side could not be reached.</summary>
    ConnectionFailed,

    /// <summary>The other side stopped answering.</summary>
    Timeout,

    /// <summary>The other side refused the connection request.</summary>
    Rejected,

    /// <summary>The other side closed the connection.</summary>
    RemoteClose,

    /// <summary>This side closed it.</summary>
    LocalClose,

    Other,
}
