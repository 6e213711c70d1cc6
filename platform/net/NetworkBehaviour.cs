using Racer.Platform.Objects;

namespace Racer.Platform.Net;

/// <summary>
/// A behaviour that hears the networking service's notifications while it is enabled (override the
/// ones it needs) and knows the network view on its object.
/// </summary>
public abstract class NetworkBehaviour : Behaviour, INetworkCallbacks
{
    private NetworkView? _view;
    private NetClient? _registeredWith;

    /// <summary>The network view on this object, if any.</summary>
    public NetworkView? View => _view != null ? _view : _view = GetComponent<NetworkView>();

    /// <summary>The client of this object's view, or the engine's.</summary>
    public NetClient Client => View?.Client ?? Network.Client;

    public bool IsMine => View?.IsMine ?? false;

    internal override void LiveEnable()
    {
        _registeredWith = Client;
        _registeredWith.AddCallbackTarget(this);
    }

    internal override void LiveDisable()
    {
        _registeredWith?.RemoveCallbackTarget(this);
        _registeredWith = null;
    }

    protected override void OnCloned()
    {
        _view = null;
        _registeredWith = null;
    }

    public virtual void OnConnectedToMaster()
    {
    }

    public virtual void OnDisconnected(DisconnectCause cause)
    {
    }

    public virtual void OnJoinRandomFailed(NetErrorCode code, string message)
    {
    }

    public virtual void OnCreateRoomFailed(NetErrorCode code, string message)
    {
    }

    public virtual void OnJoinRoomFailed(NetErrorCode code, string message)
    {
    }

    public virtual void OnCreatedRoom()
    {
    }

    public virtual void OnJoinedRoom()
    {
    }

    public virtual void OnLeftRoom()
    {
    }

    public virtual void OnPlayerEnteredRoom(NetPlayer player)
    {
    }

    public virtual void OnPlayerLeftRoom(NetPlayer player)
    {
    }

    public virtual void OnMasterClientSwitched(NetPlayer newMaster)
    {
    }

    public virtual void OnRoomPropertiesChanged(PropertyTable changes)
    {
    }

    public virtual void OnPlayerPropertiesChanged(NetPlayer player, PropertyTable changes)
    {
    }
}
