namespace Racer.Net.Transport;

/// <summary>Something that happened on a connection, handed out by <see cref="TransportHost.Poll"/> on the caller's thread.</summary>
public readonly record struct TransportEvent(TransportEventKind Kind, TransportPeer Peer, byte[] Data, TransportCloseReason CloseReason)
{
    public static TransportEvent Connected(TransportPeer peer) => new(TransportEventKind.Connected, peer, [], TransportCloseReason.None);

    public static TransportEvent Received(TransportPeer peer, byte[] data) => new(TransportEventKind.Data, peer, data, TransportCloseReason.None);

    /// <summary>The peer sent a message over the host's cap; it was refused while still arriving.</summary>
    public static TransportEvent Oversized(TransportPeer peer) => new(TransportEventKind.Oversized, peer, [], TransportCloseReason.None);

    /// <summary>The connection ended; <see cref="Data"/> holds what the other side sent with its refusal or disconnection.</summary>
    public static TransportEvent Closed(TransportPeer peer, TransportCloseReason reason, byte[] data) => new(TransportEventKind.Disconnected, peer, data, reason);
}
