namespace Racer.Net;

/// <summary>
/// Who runs a remote call. To all, the sender runs it at once; through the server, the sender runs it
/// when the server sends it back, in the room's order; buffered calls are also given to players who
/// join later, in order; to the master, it runs only on the master client (at once when that is the sender).
/// </summary>
public enum RpcTarget : byte
{
    All = 0,
    Others = 1,
    MasterClient = 2,
    AllBuffered = 3,
    OthersBuffered = 4,
    AllViaServer = 5,
    AllBufferedViaServer = 6,

    /// <summary>One player, named separately (use the overloads that take a player).</summary>
    Player = 7,
}
