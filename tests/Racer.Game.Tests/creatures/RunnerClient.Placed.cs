using Racer.Game.Creatures;
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Platform.Net;
using Racer.Platform.Objects;

namespace Racer.Game.Tests.Runner;

// What a two-client test of the placed creatures asks of one client.
internal sealed partial class RunnerClient
{
    /// <summary>One room copy of a placed creature as this client sees it.</summary>
    public sealed record PlacedCopy(string Key, int ViewId, int Creator, string Name, CreatureState State);

    public int ActorNumber
    {
        get
        {
            _engine.MakeCurrent();
            return Client.LocalPlayer.ActorNumber;
        }
    }

    /// <summary>The keys of the placements on this client's track, in order.</summary>
    public string[] PlacementKeys()
    {
        _engine.MakeCurrent();
        return [.. GenerateLevel.Instance!.worldRoadSegments.SelectMany(t => t.GetComponentsInChildren<PlacedCreature>(includeInactive: true))
            .Where(p => p.PlacementKey == null).Select(CreaturePlacements.KeyOf).OfType<string>().Order(StringComparer.Ordinal)];
    }

    /// <summary>The room copies of placed creatures this client holds, by key.</summary>
    public PlacedCopy[] PlacedCopies()
    {
        _engine.MakeCurrent();
        return [.. GenerateLevel.Instance!.worldRoadSegments.SelectMany(t => t.GetComponentsInChildren<PlacedCreature>(includeInactive: true))
            .Where(c => !c.IsDestroyed && c.PlacementKey != null)
            .Select(c => (Creature: c, View: c.View!))
            .Select(x => new PlacedCopy(x.Creature.PlacementKey ?? "", x.View.ViewId, x.View.CreatorActorNumber, x.Creature.Name, x.Creature.getCreatureState()))
            .OrderBy(c => c.Key, StringComparer.Ordinal)];
    }

    /// <summary>The index of the first tile holding a placement named <paramref name="name"/>; its tiles around are shown.</summary>
    public int TileWith(string name)
    {
        _engine.MakeCurrent();
        var index = GenerateLevel.Instance!.worldRoadSegments.FindIndex(t => t.GetComponentsInChildren<PlacedCreature>(includeInactive: true).Any(p => p.Name == name));
        Tile(index);
        return index;
    }

    /// <summary>Makes <paramref name="other"/> the master (this client must be it).</summary>
    public void HandMasterTo(RunnerClient other)
    {
        var actor = other.ActorNumber;
        Assert.True(Client.SetMasterClient(Client.GetPlayer(actor)!));
    }

    /// <summary>Creates another room object for placement <paramref name="key"/>, as a record still on its way from an old master would arrive.</summary>
    public int CreatePlacedAgain(string key)
    {
        var placement = CreaturePlacements.Find(key)!;
        var go = Client.InstantiateRoomObject(CreaturePlacements.TEMPLATE, placement.Transform.Position, placement.Transform.Rotation,
            new Racer.Game.Multiplayer.Contract.PlacedCreatureCreationData(key, placement.Name).Write());
        return go!.GetComponent<NetworkView>()!.ViewId;
    }

    public CreatureState CopyState(int viewId) => Copy(viewId).getCreatureState();

    public Vector3 CopyPosition(int viewId) => Copy(viewId).Transform.Position;

    public bool HasView(int viewId) => Client.GetView(viewId) != null;

    /// <summary>Removes this client's copy of <paramref name="viewId"/> here only.</summary>
    public void RemoveHere(int viewId) => EngineObject.Destroy(Copy(viewId).GameObject);

    public int Creator(int viewId) => Client.GetView(viewId)?.CreatorActorNumber ?? 0;

    private PlacedCreature Copy(int viewId) =>
        Client.GetView(viewId)?.GetComponent<PlacedCreatureHost>()?.Creature ?? throw new InvalidOperationException($"{Name}: no placed creature with network id {viewId}");
}
