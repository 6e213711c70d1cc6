namespace Racer.Platform.Net;

/// <summary>
/// The notifications of the networking service, all on the main loop (during <see cref="NetClient.Poll"/>
/// or, in offline mode, inside the call that caused them). Implement the ones you need and register
/// with <see cref="NetClient.AddCallbackTarget"/>; <see cref="NetworkBehaviour"/> does that while enabled.
/// When a client leaves its room because it disconnects, the left-room notice comes first.
/// </summary>
public interface INetworkCallbacks
{
    void OnConnectedToMaster()
    {
    }

    void OnDisconnected(DisconnectCause cause)
    {
    }

    void OnJoinRandomFailed(NetErrorCode code, string message)
    {
    }

    void OnCreateRoomFailed(NetErrorCode code, string message)
    {
    }

    void OnJoinRoomFailed(NetErrorCode code, string message)
    {
    }

    /// <summary>This client created the room it is joining; <see cref="OnJoinedRoom"/> follows.</summary>
    void OnCreatedRoom()
    {
    }

    void OnJoinedRoom()
    {
    }

    void OnLeftRoom()
    {
    }

    void OnPlayerEnteredRoom(NetPlayer player)
    {
    }

    /// <summary>After the player's objects are gone and, when it was the master, after the new master is announced.</summary>
    void OnPlayerLeftRoom(NetPlayer player)
    {
    }

    void OnMasterClientSwitched(NetPlayer newMaster)
    {
    }

    void OnRoomPropertiesChanged(PropertyTable changes)
    {
    }

    void OnPlayerPropertiesChanged(NetPlayer player, PropertyTable changes)
    {
    }
}
