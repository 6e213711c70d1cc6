using Racer.Game.Multiplayer.Contract;
using Racer.Game.Track;
using Racer.Platform.Net;

namespace Racer.Game.Creatures;

/// <summary>
/// The room object of a placed creature: it carries the network view and, once this client's track stands, holds a copy
/// of this client's placement named in its creation record, set where the placement stands. The creature calls that
/// arrive on the view go on to the copy. A record that is malformed or names a placement the track does not hold is
/// refused: the object removes itself here, view and all. So is a second room object for a placement that one already
/// holds (see <see cref="CreaturePlacements.Admits"/>).
/// </summary>
public sealed class PlacedCreatureHost : Behaviour
{
    private string? key;
    private string placementName = "";

    public NetworkView? View { get; private set; }

    /// <summary>The copy of the placement, once built.</summary>
    public PlacedCreature? Creature { get; private set; }

    public string? PlacementKey => key;

    private void OnNetworkInstantiate(NetMessageInfo info)
    {
        View = GetComponent<NetworkView>();
        if (!PlacedCreatureCreationData.TryRead(View?.InstantiationData, out var data, out var fault))
        {
            Refuse(fault);
            return;
        }
        (key, placementName) = (data.Placement, data.Name);
        TryBuild();
    }

    // The room object can arrive before the track is built: the copy waits for it.
    protected override void Update()
    {
        if (Creature == null && key != null) TryBuild();
    }

    private void TryBuild()
    {
        if (CreaturePlacements.Find(key!) is { } placement)
        {
            if (placement.Name == placementName) Build(placement);
            else Refuse($"it names '{placementName}' at {key}, where this track has '{placement.Name}'");
            return;
        }
        if (GenerateLevel.Instance is { worldRoadSegments.Count: > 0 }) Refuse($"this track holds no placement {key}");
    }

    private void Build(PlacedCreature placement)
    {
        var placements = CreaturePlacements.Ensure();
        if (!placements.Admits(key!, View!))
        {
            Withdraw(placements.CopyOf(key!)?.View?.ViewId ?? 0);
            return;
        }
        var at = placement.Transform;
        Transform.SetParent(at.Parent, false);
        Transform.LocalPosition = at.LocalPosition;
        Transform.LocalRotation = at.LocalRotation;
        var copy = GameObject.Instantiate(placement.GameObject, Transform);
        copy.Name = placement.Name;
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalRotation = Quaternion.Identity;
        Creature = copy.GetComponent<PlacedCreature>();
        Creature!.HostedBy(this);
        placements.Adopt(key!, Creature);
        copy.SetActive(true);
    }

    /// <summary>
    /// Gives up this room object for the one of view <paramref name="kept"/>, which holds the same placement: the master
    /// removes it from the room, any other client here (the master's removal then finds nothing left to remove).
    /// </summary>
    internal void Withdraw(int kept)
    {
        Log.Info($"The placed creature {key} came twice; view {View?.ViewId} gives way to view {kept}.");
        key = null;
        if (View is { IsMine: true, Client: { } client }) client.Destroy(View);
        else EngineObject.Destroy(GameObject);
    }

    private void Refuse(string fault)
    {
        Log.Warn($"A placed creature came with creation data that will not do: {fault}; it is not built.");
        key = null;
        EngineObject.Destroy(GameObject);
    }

    // The creature calls on the view, for the copy.
    [RemoteCall(RemoteSender.Master)]
    internal void placedCreatureAttackRPC(int targetViewId, float distance, float runSpeed, float facing, float roll, Vector3 position, Quaternion rotation, NetMessageInfo info) =>
        Creature?.ApplyAttack(targetViewId, distance, runSpeed, facing, roll, position, rotation, info);

    // A placed creature answers none of the four creature calls, but still refuses a sender who may not send one.
    [RemoteCall(RemoteSender.Anyone)]
    private void knockbackRPC(int attackerViewId, bool grantPoints, NetMessageInfo info) => Creature?.acceptsCallFrom(attackerViewId, info);

    [RemoteCall(RemoteSender.Anyone)]
    private void zapRPC(int lightningViewId, NetMessageInfo info) => Creature?.acceptsCallFrom(lightningViewId, info);

    [RemoteCall(RemoteSender.Anyone)]
    private void confuseRPC(bool value, int casterViewId, NetMessageInfo info) => Creature?.acceptsCallFrom(casterViewId, info);

    [RemoteCall(RemoteSender.Anyone)]
    private void shrinkRPC(bool value, int casterViewId, NetMessageInfo info) => Creature?.acceptsCallFrom(casterViewId, info);
}
