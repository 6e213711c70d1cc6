using Racer.Game.Creatures;
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Integration.Tests.Net;

namespace Racer.Integration.Tests.Session;

/// <summary>Two players race over the room server on a map with creatures: both see the same creatures, made by the master, and the same attacks.</summary>
[Collection(NetCollection.Name)]
public sealed class PlacedCreatureSessionTests
{
    private const int AgainstAPerson = 2;

    /// <summary>The room copies of the placed creatures on <paramref name="c"/>'s track: network id, who made it, name and state.</summary>
    private static (int View, int Creator, string Name, CreatureState State)[] Copies(GameClient c)
    {
        // Any question to the client makes its engine the current one.
        if (!c.InRace() || GenerateLevel.Instance is not { } level) return [];
        return [.. level.worldRoadSegments.SelectMany(t => t.GetComponentsInChildren<PlacedCreature>(includeInactive: true))
            .Where(p => !p.IsDestroyed && p.PlacementKey != null && p.View != null)
            .Select(p => (p.View!.ViewId, p.View.CreatorActorNumber, p.Name, p.getCreatureState())).OrderBy(p => p.ViewId)];
    }

    private static int[] Attacking(GameClient c) => [.. Copies(c).Where(p => p.State == CreatureState.Attacking).Select(p => p.View)];

    [Fact]
    public void Both_players_see_the_same_placed_creatures_made_by_the_master_and_the_same_attack()
    {
        using var h = new SessionHarness();
        var ava = h.NewClient("Ava");
        var ben = h.NewClient("Ben");
        foreach (var c in new[] { ava, ben })
        {
            c.Play(AgainstAPerson, "Castle");
            h.Pump(() => c.InRoom(), $"{c} is in a room");
        }
        h.Pump(() => ava.InRace() && ben.InRace(), "the race scene loads for everyone");
        var (master, other) = ava.IsMaster() ? (ava, ben) : (ben, ava);
        h.Pump(() => Copies(master).Length > 0 && Copies(other).Length == Copies(master).Length, "the creatures are on both tracks");
        var masterActor = master.ActorNumber();
        Assert.All(Copies(other), p => Assert.Equal(masterActor, p.Creator));
        Assert.Equal(Copies(master).Select(p => (p.View, p.Name)), Copies(other).Select(p => (p.View, p.Name)));

        // The runners reach the first creatures: an attack on the master's copy is the one the other player sees.
        h.Pump(() => Attacking(master).Length > 0, "a creature attacks a runner on the master", 120);
        var struck = Attacking(master)[0];
        h.Pump(() => Attacking(other).Contains(struck), "the same creature attacks on the other client", 3);
    }
}
