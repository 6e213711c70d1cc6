namespace Racer.Platform.Net;

/// <summary>Who may send a remote call; checked on every receiver against the sender the server stamped.</summary>
public enum RemoteSender
{
    /// <summary>Any player of the room.</summary>
    Anyone,

    /// <summary>Only the current master client.</summary>
    Master,

    /// <summary>Only the owner of the view the call is on (the master for room objects and scene views).</summary>
    Owner,

    /// <summary>The owner of the view or the current master client.</summary>
    OwnerOrMaster,
}
