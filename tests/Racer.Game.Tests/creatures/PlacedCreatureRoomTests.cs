using Racer.Game.Creatures;
using Racer.Game.Runner;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Tests.Core;
using Racer.Game.Tests.Runner;
using Racer.Platform.Net;
using Racer.Platform.Objects;

namespace Racer.Game.Tests.Creatures;

/// <summary>
/// The placed creatures of a shared track on the manual clock: the master creates one room object per placement, every
/// client builds it from its own placement and none creates its own, a local removal unregisters the view, the master's
/// attack is the one every client sees, a new master keeps them, a second room object for one placement leaves the one
/// with the lower view id on both clients, and a malformed creation record is refused.
/// </summary>
public sealed class PlacedCreatureRoomTests
{
    [Theory]
    [InlineData("Castle")]
    [InlineData("Forest")]
    public void The_master_creates_each_placement_once_and_the_other_client_builds_it_from_the_room_object(string map)
    {
        using var race = new TwoClientRace(map);
        race.Run(0.2);
        Assert.Empty(race.Other.PlacedCopies());
        foreach (var c in race.Both) c.Go();
        race.Run(0.2);
        var keys = race.Master.PlacementKeys();
        Assert.NotEmpty(keys);
        Assert.Equal(keys, race.Other.PlacementKeys());
        foreach (var client in race.Both)
        {
            var copies = client.PlacedCopies();
            Assert.Equal(keys, copies.Select(c => c.Key));
            Assert.All(copies, c => Assert.Equal(race.Master.ActorNumber, c.Creator));
        }
        Assert.Equal(race.Master.PlacedCopies().Select(c => (c.ViewId, c.Name)), race.Other.PlacedCopies().Select(c => (c.ViewId, c.Name)));

        // A copy removed here only (on a tile the runner has reached) leaves no view behind, and nobody creates it again.
        var (gone, name) = race.Other.PlacedCopies().Select(c => (c.ViewId, c.Name)).First();
        race.Other.TileWith(name);
        race.Run(0.1);
        race.Other.RemoveHere(gone);
        race.Run(0.2);
        Assert.False(race.Other.HasView(gone));
        Assert.True(race.Master.HasView(gone));
        Assert.Equal(keys.Length - 1, race.Other.PlacedCopies().Length);
    }

    [Fact]
    public void The_master_copy_charges_and_strikes_and_the_other_client_sees_the_same_and_a_new_master_keeps_the_creatures()
    {
        using var race = new TwoClientRace("Castle");
        var tile = race.Master.TileWith("Skeleton Charger");
        race.Other.TileWith("Skeleton Charger");
        var ada = race.Master.Spawn(tile, 3f, 0f);
        race.Pump(() => race.Both.All(c => c.Ready(ada)), "the runner stands ready on both clients");
        foreach (var c in race.Both) c.Go();
        race.Pump(() => race.Other.PlacedCopies().Any(c => c.Name == "Skeleton Charger"), "the creatures come once the race is under way");
        var skeleton = race.Master.PlacedCopies().Single(c => c.Name == "Skeleton Charger").ViewId;

        race.Pump(() => race.Master.CopyState(skeleton) == CreatureState.Running, "the charge on the master");
        race.Run(0.1);
        Assert.Equal(CreatureState.Running, race.Other.CopyState(skeleton));
        race.Pump(() => race.Master.CopyState(skeleton) == CreatureState.Attacking, "the strike on the master", 6);
        race.Run(0.1);
        Assert.Equal(CreatureState.Attacking, race.Other.CopyState(skeleton));
        Assert.True(Vector3.Distance(race.Master.CopyPosition(skeleton), race.Other.CopyPosition(skeleton)) < 0.5f);

        var copies = race.Other.PlacedCopies().Select(c => c.ViewId).ToArray();
        race.Master.Leave();
        race.Pump(() => race.Other.IsMaster, "the other client becomes the master");
        race.Run(0.3);
        Assert.Equal(copies, race.Other.PlacedCopies().Select(c => c.ViewId));
        Assert.All(copies, id => Assert.True(race.Other.HasView(id)));
    }

    // A new master creates what it has not seen created; a record of the old master's still on its way then arrives
    // after the new master's own. Ben (the second to join) creates the higher ids: when he is the master first, the
    // record that comes late has the lower id.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_second_room_object_for_a_placement_is_dropped_on_both_clients_and_the_lower_view_id_stays(bool lateIsLower)
    {
        using var race = new TwoClientRace("Castle");
        race.Run(0.1);
        if (lateIsLower)
        {
            race.Master.HandMasterTo(race.Other);
            race.Pump(() => race.Other.IsMaster, "Ben becomes the master");
        }
        foreach (var c in race.Both) c.Go();
        race.Pump(() => race.Other.PlacedCopies().Length == race.Other.PlacementKeys().Length, "the creatures come once the race is under way");
        var first = race.Other.PlacedCopies()[0];
        if (lateIsLower)
        {
            race.Other.HandMasterTo(race.Master);
            race.Pump(() => race.Master.IsMaster && !race.Other.IsMaster, "Ada is the master again");
        }
        var late = race.Master.CreatePlacedAgain(first.Key);
        race.Run(0.2);

        var kept = Math.Min(first.ViewId, late);
        Assert.Equal(lateIsLower, kept == late);
        foreach (var client in race.Both)
        {
            var copies = client.PlacedCopies();
            Assert.Equal(copies.Select(c => c.Key).Distinct(), copies.Select(c => c.Key));
            Assert.Equal(kept, copies.Single(c => c.Key == first.Key).ViewId);
            Assert.False(client.HasView(Math.Max(first.ViewId, late)));
        }
        Assert.Equal(race.Master.PlacedCopies().Select(c => c.ViewId), race.Other.PlacedCopies().Select(c => c.ViewId));
    }

    public static TheoryData<string, object?[]> BadRecords() => new()
    {
        { "no items", [] },
        { "a number for the key", [7, "Skeleton Archer"] },
        { "a key without its tile", [":Skeleton#0", "Skeleton Archer"] },
        { "an empty name", ["", ""] },
        { "a key that names nothing", ["999:Nobody#0", "Skeleton Archer"] },
        { "another creature's name", [null, "Goblin Spearman"] },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_malformed_creation_record_is_refused_with_a_log_line_and_leaves_no_view(string what, object?[] data)
    {
        var f = new RaceFixture("Castle");
        f.Go();
        f.Frames(2);
        var archer = f.Keeper.worldRoadSegments.SelectMany(t => t.GetComponentsInChildren<PlacedCreature>(includeInactive: true)).First(p => p.Name == "Skeleton Archer" && p.PlacementKey == null);
        var key = CreaturePlacements.KeyOf(archer)!;
        if (data is [null, _]) data[0] = key;
        using var log = new LogCapture();
        var go = Network.Client.InstantiateRoomObject(CreaturePlacements.TEMPLATE, archer.Transform.Position, archer.Transform.Rotation, data);
        var id = go?.GetComponent<NetworkView>()?.ViewId ?? 0;
        f.Frames(1);
        Assert.True(go == null || go.IsDestroyed, what);
        Assert.True(id == 0 || Network.Client.GetView(id) == null, what);
        Assert.Contains(log.Lines, l => l.Contains("placed creature", StringComparison.Ordinal));
        Assert.Null(go?.GetComponent<PlacedCreatureHost>()?.Creature);
    }

    [Theory]
    [InlineData("12:Skeleton Archer#0", "Skeleton Archer", true)]
    [InlineData("0:Holder#1/Skeleton#0", "Skeleton", true)]
    [InlineData("12", "Skeleton Archer", false)]
    [InlineData("x:Skeleton#0", "Skeleton", false)]
    [InlineData("12:", "Skeleton", false)]
    [InlineData("12:Skeleton\n#0", "Skeleton", false)]
    public void A_creation_record_reads_back_only_in_shape(string key, string name, bool reads)
    {
        Assert.Equal(reads, PlacedCreatureCreationData.TryRead(new PlacedCreatureCreationData(key, name).Write(), out var back, out var fault));
        Assert.Equal(reads, fault.Length == 0);
        if (reads) Assert.Equal((key, name), (back.Placement, back.Name));
    }

    [Fact]
    public void A_record_with_an_overlong_key_or_name_is_refused()
    {
        Assert.False(PlacedCreatureCreationData.TryRead(["1:" + new string('a', PlacedCreatureCreationData.MaxKeyLength), "Skeleton"], out _, out _));
        Assert.False(PlacedCreatureCreationData.TryRead(["1:Skeleton#0", new string('a', PlacedCreatureCreationData.MaxNameLength + 1)], out _, out _));
    }
}
