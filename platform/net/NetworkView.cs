using Racer.Net.Protocol;
using Racer.Platform.Objects;

namespace Racer.Platform.Net;

/// <summary>
/// The networked identity of an object: a view id that is the same on every client, an owner and the
/// creation data. Scene views get a fixed id from their scene builder (<see cref="SceneViewId"/>, below
/// <see cref="ProtocolLimits.ViewIdsPerActor"/>) and belong to the room; created objects get theirs from
/// the creating client: player objects belong to their creator, room objects to whoever is master now.
/// Remote calls on the view run the [RemoteCall] methods of that name on the object's components.
/// </summary>
public sealed class NetworkView : Component
{
    private int _sceneViewId;
    private NetClient? _client;

    /// <summary>The id every client knows this object by; 0 until it is registered.</summary>
    public int ViewId { get; private set; }

    /// <summary>The fixed id of a scene view, set by the scene builder before the object wakes.</summary>
    public int SceneViewId
    {
        get => _sceneViewId;
        set
        {
            if (ViewId != 0) throw new InvalidOperationException("The view is already registered.");
            if (value is <= 0 or >= ProtocolLimits.ViewIdsPerActor)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Scene view ids run from 1 to {ProtocolLimits.ViewIdsPerActor - 1}.");
            _sceneViewId = value;
        }
    }

    /// <summary>The client this view talks through: the engine's by default; set before the object wakes to choose another (tests with several clients).</summary>
    public NetClient? Client
    {
        get => _client;
        set
        {
            if (ViewId != 0 && value != _client) throw new InvalidOperationException("The view is already registered with a client.");
            _client = value;
        }
    }

    public bool IsSceneView => _sceneViewId > 0;

    /// <summary>Created as a room object: owned by the current master client.</summary>
    public bool IsRoomObject { get; private set; }

    /// <summary>The actor that created the object; 0 for scene views.</summary>
    public int CreatorActorNumber { get; private set; }

    /// <summary>The owner: the creator of a player object, the current master for room objects and scene views.</summary>
    public int OwnerActorNumber => IsRoomObject || IsSceneView ? _client?.MasterActorNumber ?? 0 : CreatorActorNumber;

    public NetPlayer? Owner => _client?.GetPlayer(OwnerActorNumber);

    /// <summary>This client owns the view (so it moves the object and speaks for it).</summary>
    public bool IsMine => _client != null && _client.InRoom && OwnerActorNumber == _client.LocalPlayer.ActorNumber;

    /// <summary>The template the object was created from, on every copy; null for scene views.</summary>
    public string? TemplateName { get; private set; }

    /// <summary>The creation data, the same on every copy; empty when none was given.</summary>
    public object?[] InstantiationData { get; private set; } = [];

    /// <summary>Calls <paramref name="method"/> on this object on the clients <paramref name="target"/> names.</summary>
    public void Rpc(string method, RpcTarget target, params object?[] args)
    {
        if (_client == null)
        {
            Log.Warn($"Remote call '{method}' on '{Name}' not sent: the view has no client.");
            return;
        }
        _client.Views.SendRpc(this, method, target, null, args);
    }

    /// <summary>Calls <paramref name="method"/> on this object on one player's client.</summary>
    public void Rpc(string method, NetPlayer target, params object?[] args)
    {
        if (_client == null)
        {
            Log.Warn($"Remote call '{method}' on '{Name}' not sent: the view has no client.");
            return;
        }
        _client.Views.SendRpc(this, method, RpcTarget.Player, target, args);
    }

    internal void SetUp(NetClient client, int viewId, int creator, bool roomObject, string template, object?[] data)
    {
        _client = client;
        _sceneViewId = 0;
        ViewId = viewId;
        CreatorActorNumber = creator;
        IsRoomObject = roomObject;
        TemplateName = template;
        InstantiationData = data;
    }

    internal void ClearRegistration() => ViewId = 0;

    internal void MarkRegistered(int viewId) => ViewId = viewId;

    internal override void LiveAwake()
    {
        if (ViewId != 0 || _sceneViewId == 0) return;
        _client ??= Network.Client;
        _client.Views.RegisterSceneView(this);
    }

    internal override void LiveDestroy() => _client?.Views.UnregisterView(this);

    protected override void OnCloned()
    {
        ViewId = 0;
        _sceneViewId = 0;
        CreatorActorNumber = 0;
        IsRoomObject = false;
        TemplateName = null;
        InstantiationData = [];
    }

    public override string ToString() => $"view {ViewId} of '{Name}'";
}
