/*
 * Tracks the networked objects of the room by view id and carries creations, destructions and
 * remote calls both ways. Local requests are checked, applied here where the target asks for it,
 * and sent with the current scene sequence from NetRooms. Incoming messages enter through Receive,
 * which queues them in _held during a scene load until DrainHeld delivers them in order. A call
 * whose view is missing moves on to _pending, and Spawn or RegisterSceneView releases it once the
 * view is registered. NetRooms empties both stores when the scene changes or a room begins or
 * ends.
 */
using System.Numerics;
using Racer.Net.Protocol;
using Racer.Platform.Objects;

namespace Racer.Platform.Net;

/// <summary>
/// The room's networked objects: their creation from templates with creation data, their view ids,
/// their destruction, and the remote calls on them, sent and delivered. A call for a view that does not
/// exist yet waits for it; calls and creations that arrive while the room's scene loads wait for the scene.
/// </summary>
internal sealed class NetViews
{
    /// <summary>
    /// Limits on waiting calls, for one view and in total. 16 views with full lists (16 x 256 =
    /// 4096) use up the total.
    /// </summary>
    private const int MaxPendingPerView = 256;
    private const int MaxPending = 4096;

    private readonly Dictionary<int, NetworkView> _views = [];
    private readonly NetClient _client;
    /// <summary>
    /// Calls waiting for a missing view, by view id and in order of arrival.
    /// </summary>
    private readonly Dictionary<int, List<ServerMessage.Rpc>> _pending = [];
    /// <summary>
    /// Messages put off by a scene load, oldest first.
    /// </summary>
    private readonly List<ServerMessage> _held = [];
    /// <summary>
    /// The serial given out last; 0 before the first one in a room.
    /// </summary>
    private int _viewSerial;
    /// <summary>
    /// The sum of the list lengths in _pending. Code that adds to or removes from _pending must
    /// adjust it too.
    /// </summary>
    private int _pendingCount;

    public NetViews(NetClient client) => _client = client;

    private bool Offline => _client.OfflineMode;

    private NetRooms Rooms => _client.Rooms;

    public NetworkView? GetView(int viewId) => _views.GetValueOrDefault(viewId);

    // ---------------------------------------------------------------- creation

    public GameObject? Create(string template, Vector3 position, Quaternion rotation, object?[]? data, bool roomObject)
    {
        if (!_client.InRoom)
        {
            Log.Warn($"'{template}' not created: the client is in no room.");
            return null;
        }
        if (roomObject && !_client.IsMasterClient)
        {
            Log.Warn($"Room object '{template}' not created: only the master client creates room objects.");
            return null;
        }
        data ??= [];
        if (!CheckArguments($"creation data of '{template}'", template, data)) return null;
        // Adding the components tests them together: one NaN or infinity makes the sum non-finite.
        // Finite values whose sum overflows, such as 3e38 + 3e38, are refused as well.
        if (!float.IsFinite(position.X + position.Y + position.Z) || !float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W))
        {
            Log.Warn($"'{template}' not created: its pose is not finite.");
            return null;
        }
        // Looked up here so that an unknown template uses up no view id; Spawn looks it up again
        // for the actual creation.
        if (ResolveTemplate(template) is null)
        {
            Log.Error($"'{template}' not created: no template of that name.");
            return null;
        }
        var id = AllocateViewId();
        // The object is made here first and announced only if that worked. A remote call sent from
        // its OnNetworkInstantiate therefore leaves before the Instantiate message, and a receiver
        // without the view keeps the call in _pending.
        var go = Spawn(template, position, rotation, id, _client.LocalPlayer.ActorNumber, roomObject, data, _client.Time);
        if (go != null && !Offline)
            Send(new ClientMessage.Instantiate(Rooms.SceneSeq, id, template, position, rotation, roomObject, data));
        return go;
    }

    public void Destroy(NetworkView view)
    {
        // Scene views, and objects outside a room, are destroyed on this client only; nothing is
        // sent.
        if (view.IsSceneView || !_client.InRoom)
        {
            UnregisterView(view);
            EngineObject.Destroy(view.GameObject);
            return;
        }
        if (!view.IsMine && !_client.IsMasterClient)
        {
            Log.Warn($"{view} not destroyed: only its owner or the master client may.");
            return;
        }
        var id = view.ViewId;
        // Unregistered before the destruction, so the id no longer leads to an object that is
        // going away.
        UnregisterView(view);
        EngineObject.Destroy(view.GameObject);
        // An id of 0 was never registered, so there is nothing others could look up.
        if (!Offline && id != 0) Send(new ClientMessage.Destroy(Rooms.SceneSeq, id));
    }

    public void RegisterSceneView(NetworkView view)
    {
        // The first live view keeps the id. A destroyed one still in the table is replaced, and
        // registering the same view again is allowed.
        if (_views.TryGetValue(view.SceneViewId, out var existing) && existing != view && !existing.IsDestroyed)
        {
            Log.Warn($"Two scene views with id {view.SceneViewId}: '{existing.Name}' and '{view.Name}'; the second is not networked.");
            return;
        }
        view.MarkRegistered(view.SceneViewId);
        _views[view.ViewId] = view;
        // Runs calls that arrived before this scene view was registered.
        FlushPending(view.ViewId);
    }

    public void UnregisterView(NetworkView view)
    {
        // Removes the entry only if it still holds this view, so a late unregistration cannot
        // remove another view that now has the same id.
        if (view.ViewId != 0 && _views.TryGetValue(view.ViewId, out var v) && v == view) _views.Remove(view.ViewId);
    }

    /// <summary>
    /// Shared by local creation and by Instantiate messages. The order matters: set up and register
    /// the view, tell the components, notify the client, then run the calls that waited.
    /// </summary>
    private GameObject? Spawn(string template, Vector3 position, Quaternion rotation, int viewId, int creator, bool roomObject, object?[] data, double serverTime)
    {
        var prefab = ResolveTemplate(template);
        if (prefab == null)
        {
            Log.Error($"Cannot create networked object '{template}' (view {viewId}): no template of that name.");
            return null;
        }
        GameObject go;
        NetworkView view;
        using (GameObject.Construct())
        {
            go = GameObject.Instantiate(prefab, position, rotation);
            // A template without a NetworkView gets one added, so the object can be addressed by
            // id.
            view = go.GetComponent<NetworkView>() ?? go.AddComponent<NetworkView>();
            view.SetUp(_client, viewId, creator, roomObject, template, data);
            _views[viewId] = view;
        }
        var info = Info(creator, serverTime, view);
        // Checked for each component in turn, because an earlier handler may have destroyed a
        // later one.
        foreach (var c in go.GetComponents<Component>())
            if (!c.IsDestroyed) MethodCache.TryCall(c, "OnNetworkInstantiate", info);
        _client.NotifyInstantiated(view, info, template);
        // Last, so that waiting calls find components that have already had OnNetworkInstantiate.
        FlushPending(viewId);
        return go;
    }

    private Prefab? ResolveTemplate(string template)
    {
        // A missing resolver, an unknown name and a resolver that throws all end as null, so
        // callers handle one failure; only the exception is logged here.
        if (_client.TemplateResolver is not { } resolve) return null;
        try
        {
            return resolve(template);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"finding template '{template}'");
            return null;
        }
    }

    private int AllocateViewId()
    {
        // Actors have separate id blocks, so clients can pick ids without asking the server. If a
        // block held 1000 ids, actor 3 would use 3001 to 3999.
        var block = _client.LocalPlayer.ActorNumber * ProtocolLimits.ViewIdsPerActor;
        for (var tries = 0; tries < ProtocolLimits.ViewIdsPerActor; tries++)
        {
            // Steps through 1 to ViewIdsPerActor - 1 and wraps, leaving out 0. With 1000 ids, 0
            // gives 1, 998 gives 999, and 999 gives 1 again. Going on from the last serial delays
            // the reuse of freed ids.
            _viewSerial = _viewSerial % (ProtocolLimits.ViewIdsPerActor - 1) + 1;
            if (!_views.ContainsKey(block + _viewSerial)) return block + _viewSerial;
        }
        throw new InvalidOperationException("No free view id is left for this player.");
    }

    private void RemoveView(NetworkView view)
    {
        // Calls still waiting under this id go too, so they cannot reach a later object that gets
        // the same id.
        DropPending(view.ViewId);
        UnregisterView(view);
        if (!view.IsDestroyed) EngineObject.Destroy(view.GameObject);
    }

    /// <summary>Removes the objects a player who left created, except room objects, which stay with the room.</summary>
    public void RemoveViewsCreatedBy(int actor)
    {
        // Loops over a copy, because RemoveView takes entries out of _views.
        foreach (var view in _views.Values.ToList())
        {
            if (view.IsSceneView || view.IsRoomObject || view.CreatorActorNumber != actor) continue;
            RemoveView(view);
        }
    }

    /// <summary>Removes every created object; scene views stay.</summary>
    public void RemoveRoomViews()
    {
        foreach (var view in _views.Values.ToList())
            if (!view.IsSceneView) RemoveView(view);
    }

    // ---------------------------------------------------------------- calls

    public void SendRpc(NetworkView view, string method, RpcTarget target, NetPlayer? player, object?[] args)
    {
        if (!_client.InRoom)
        {
            Log.Warn($"Remote call '{method}' on {view} not sent: the client is in no room.");
            return;
        }
        // The id must still lead to this very view; one that was unregistered or refused as a
        // duplicate cannot send.
        if (view.ViewId == 0 || GetView(view.ViewId) != view)
        {
            Log.Warn($"Remote call '{method}' on '{view.Name}' not sent: the view is not registered.");
            return;
        }
        args ??= [null]; // a lone null argument arrives as a null array
        if (!CheckArguments($"remote call '{method}'", method, args)) return;
        var local = _client.LocalPlayer.ActorNumber;
        switch (target)
        {
            // The sender runs the call at once, before the message goes out.
            case RpcTarget.All or RpcTarget.AllBuffered:
                RunLocally(view, method, args);
                if (!Offline) SendCall(view, method, target, 0, args);
                break;
            case RpcTarget.Others or RpcTarget.OthersBuffered:
                if (!Offline) SendCall(view, method, target, 0, args);
                break;
            case RpcTarget.MasterClient:
                if (_client.IsMasterClient) RunLocally(view, method, args);
                else SendCall(view, method, target, 0, args);
                break;
            case RpcTarget.AllViaServer or RpcTarget.AllBufferedViaServer:
                // Not run directly here: the sender gets the call back as a message, in turn with
                // others. Offline that message is posted to the local inbox instead.
                if (Offline) _client.Offline.Post(Rooms.SceneSeq, new ServerMessage.Rpc(local, _client.Time, view.ViewId, method, args));
                else SendCall(view, method, target, 0, args);
                break;
            case RpcTarget.Player:
                // A local target needs no network; a remote one must be the player currently
                // listed under that number.
                if (player == null) Log.Warn($"Remote call '{method}' not sent: no player given.");
                else if (player.IsLocal) RunLocally(view, method, args);
                else if (Rooms.GetPlayer(player.ActorNumber) != player) Log.Warn($"Remote call '{method}' not sent: {player} is not in the room.");
                else SendCall(view, method, target, player.ActorNumber, args);
                break;
        }
    }

    private void RunLocally(NetworkView view, string method, object?[] args) =>
        RemoteCallDispatcher.Deliver(_client, view, method, args, Info(_client.LocalPlayer.ActorNumber, _client.Time, view));

    private void SendCall(NetworkView view, string method, RpcTarget target, int actor, object?[] args) =>
        Send(new ClientMessage.Rpc(Rooms.SceneSeq, view.ViewId, method, target, actor, args));

    /// <summary>
    /// The player in the info is null when the sender is no longer in the room; the actor number is
    /// kept regardless.
    /// </summary>
    private NetMessageInfo Info(int sender, double serverTime, NetworkView view) => new(sender, Rooms.GetPlayer(sender), serverTime, view);

    private void Send(ClientMessage message) => _client.Connection.Send(message);

    private static bool CheckArguments(string what, string name, object?[] values)
    {
        // Measured in UTF-8 bytes, so a name with accented letters reaches the limit with fewer
        // characters.
        if (System.Text.Encoding.UTF8.GetByteCount(name) > ProtocolLimits.MaxNameBytes || name.Length == 0)
        {
            Log.Warn($"{what} not sent: the name must have 1 to {ProtocolLimits.MaxNameBytes} bytes.");
            return false;
        }
        if (values.Length > ProtocolLimits.MaxArguments)
        {
            Log.Warn($"{what} not sent: more than {ProtocolLimits.MaxArguments} values.");
            return false;
        }
        try
        {
            // Check reports an unsuitable value with an ArgumentException, which becomes a warning
            // and a false result, so the game's call does not throw for it.
            foreach (var v in values) NetValues.Check(v, what);
        }
        catch (ArgumentException e)
        {
            Log.Warn($"Not sent: {e.Message}");
            return false;
        }
        return true;
    }

    // ---------------------------------------------------------------- what the server says

    /// <summary>A call, creation or destruction from the room: it waits while the room's scene loads or earlier ones wait.</summary>
    public void Receive(ServerMessage message)
    {
        // Even after the load has ended, new messages queue behind the held ones; delivering them
        // directly would let a call overtake the creation it depends on.
        if (Rooms.IsLoadingScene || _held.Count > 0) _held.Add(message);
        else Deliver(message);
    }

    public void DrainHeld()
    {
        // The conditions are tested again for each message, because a delivered call may start
        // another load or leave the room. The message is taken out first, so it is not delivered
        // twice if its handler throws or empties the queue.
        while (_held.Count > 0 && !Rooms.IsLoadingScene && _client.InRoom)
        {
            var m = _held[0];
            _held.RemoveAt(0);
            Deliver(m);
        }
    }

    /// <summary>The room's scene changes: what waited for the old one is dropped.</summary>
    public void DropWaiting()
    {
        _held.Clear();
        _pending.Clear();
        _pendingCount = 0;
    }

    public void ResetForRoom()
    {
        DropWaiting();
        // Serials start again at 1, since ids only need to be unique within a room.
        _viewSerial = 0;
    }

    private void Deliver(ServerMessage message)
    {
        switch (message)
        {
            case ServerMessage.Rpc m:
                if (_views.TryGetValue(m.ViewId, out var view) && !view.IsDestroyed)
                {
                    RemoteCallDispatcher.Deliver(_client, view, m.Method, m.Args, Info(m.Sender, m.ServerTime, view));
                    return;
                }
                Hold(m);
                break;
            case ServerMessage.Instantiate m:
                // A creation held during a load can outlast its creator's stay. It is skipped, as
                // the removal of that player's objects has already run; room objects are made
                // regardless.
                if (!m.RoomObject && Rooms.GetPlayer(m.Creator) == null)
                {
                    Log.Debug($"Skipped the creation of '{m.Template}' by actor {m.Creator}, who has left.");
                    return;
                }
                // The existing view keeps its id and the second creation is dropped, so no object
                // is left without an entry in the table.
                if (_views.ContainsKey(m.ViewId))
                {
                    Log.Warn($"Skipped the creation of '{m.Template}': view {m.ViewId} exists.");
                    return;
                }
                Spawn(m.Template, m.Position, m.Rotation, m.ViewId, m.Creator, m.RoomObject, m.Data, m.ServerTime);
                break;
            case ServerMessage.Destroy m:
                // Done even if the view is unknown here, so calls for an object that is already
                // gone stop waiting.
                DropPending(m.ViewId);
                if (!_views.TryGetValue(m.ViewId, out var doomed)) return;
                // The sender must be the owner or the master as this client knows them at
                // delivery, not at sending.
                if (m.Sender != doomed.OwnerActorNumber && m.Sender != Rooms.MasterActor)
                {
                    Log.Warn($"Ignored the destruction of {doomed} by actor {m.Sender}, who neither owns it nor is the master.");
                    return;
                }
                RemoveView(doomed);
                break;
        }
    }

    /// <summary>A call for a view that does not exist (yet) waits for it, until the scene changes or the room is left.</summary>
    private void Hold(ServerMessage.Rpc m)
    {
        if (!_pending.TryGetValue(m.ViewId, out var list)) _pending[m.ViewId] = list = [];
        // At either limit the new call is dropped and the older ones stay, so those that do run
        // keep their order.
        if (list.Count >= MaxPendingPerView || _pendingCount >= MaxPending)
        {
            Log.Warn($"Dropped '{m.Method}' for view {m.ViewId}: too many calls wait for views that do not exist.");
            return;
        }
        list.Add(m);
        _pendingCount++;
        if (_client.Tracing) Log.Debug($"'{m.Method}' waits for view {m.ViewId}.");
    }

    private void FlushPending(int viewId)
    {
        // The list leaves _pending before the first call runs, so a handler that causes more
        // waiting calls cannot change the list being looped over.
        if (!_pending.Remove(viewId, out var list)) return;
        _pendingCount -= list.Count;
        foreach (var m in list)
        {
            // Looked up again for each call, because one of them may destroy the view; the
            // remaining calls are then dropped.
            if (!_views.TryGetValue(viewId, out var view) || view.IsDestroyed) return;
            RemoteCallDispatcher.Deliver(_client, view, m.Method, m.Args, Info(m.Sender, m.ServerTime, view));
        }
    }

    private void DropPending(int viewId)
    {
        if (_pending.Remove(viewId, out var list)) _pendingCount -= list.Count;
    }
}
