/*
 * Plays card objects on two clients that share a room and checks that both copies of the race
 * agree on them. Start readies one runner per client; a test then uses Play, or sends a raw call
 * with a Forge method, and lets both clients run. Pump waits for something that must happen, while
 * Run lets a set time pass to show that something does not. Warnings are captured before the
 * forged call, or its refusal could go uncounted.
 */
using Racer.Game.Cards.Objects;
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Tests.Runner;
using Racer.Platform.Net;
using Racer.Platform.Objects;

namespace Racer.Game.Tests.Cards;

/// <summary>Card objects over the loopback room server; Ada's client is the master, Ben's the other.</summary>
public sealed class CardObjectTwoClientTests
{
    /// <summary>
    /// Go comes only after both clients hold both runners; a client released earlier could lack the
    /// other's copy. The ids returned name the same runners on either client.
    /// </summary>
    private static (TwoClientRace Race, int Ada, int Ben) Start()
    {
        var race = new TwoClientRace();
        var ada = race.Master.Spawn(1, 3f, -2f);
        var ben = race.Other.Spawn(1, 3f, 2f);
        race.Pump(() => race.Both.All(c => c.Ready(ada) && c.Ready(ben)), "both runners stand ready on both clients");
        foreach (var c in race.Both) c.Go();
        race.Run(0.3);
        // Power is set on each client's copy of both runners, so that a play is not refused for
        // want of it on either side.
        foreach (var c in race.Both)
            foreach (var id in new[] { ada, ben }) c.SetPower(id);
        return (race, ada, ben);
    }

    /// <summary>The card objects of type <typeparamref name="T"/> on one client's copy of the race.</summary>
    private static T[] Objects<T>(RunnerClient client) where T : CardSpawnedObject
    {
        // The search covers the engine last entered, so without this read it could return the
        // other client's objects.
        _ = client.InRoom; // steps into that client's engine
        return EngineObject.FindObjectsOfType<T>();
    }

    [Fact]
    public void A_freeze_played_by_the_master_holds_the_other_runner_once_on_both_copies_at_one_place_and_ends_on_both()
    {
        var (race, ada, ben) = Start();
        using var _ = race;
        Assert.True(race.Master.Play(ada, CardName.Freeze, 1));
        race.Pump(() => race.Both.All(c => Objects<FreezeController>(c).Length == 1 && c.CardActive(ben, CardName.Freeze)), "both copies hold Ben in one ice block");
        var places = race.Both.Select(c => Objects<FreezeController>(c)[0].Transform.Position).ToArray();
        Assert.True(Vector3.Distance(places[0], places[1]) < 0.01f, $"{places[0]} and {places[1]}");
        race.Pump(() => race.Both.All(c => !c.CardActive(ben, CardName.Freeze)), "both copies free Ben", 6);
        race.Pump(() => race.Both.All(c => Objects<FreezeController>(c).Length == 0), "the ice goes on both", 6);
    }

    /// <summary>
    /// A flood of a peer's card calls makes only what its runner's power pays for (ten points, three into debt, three a
    /// mine); the refusals are one warning and, a window later, one count.
    /// </summary>
    [Fact]
    public void A_flood_of_card_calls_makes_what_the_power_pays_for_and_one_folded_warning()
    {
        var (race, ada, ben) = Start();
        using var _ = race;
        race.Master.CaptureWarnings();
        race.Other.HoldCards((CardName.Trip_Mine, 1));
        // Each mine costs 3, so ten points go 7, 4, 1, -2; a fifth would reach -5, below the -3
        // allowed. Of the 30 calls 4 are paid and 26 refused: one warning at once and 25 folded
        // into the later count.
        for (var i = 0; i < 30; i++) race.Other.ForgeCard("cardTripMineMasterRPC", 1, ben);
        race.Pump(() => Objects<TripMine>(race.Master).Length > 0, "the master places the paid mines");
        // The pump stops at the first mine, so the rest of the flood needs time to be handled
        // before the count.
        race.Run(0.2);
        Assert.Equal(4, Objects<TripMine>(race.Master).Length);
        Assert.Equal(1, race.Master.WarningsWith("refused"));
        race.Run(5.5);
        Assert.Equal(1, race.Master.WarningsWith("repeated 25 more times"));
    }

    [Fact]
    public void A_shockwave_played_by_the_other_client_is_made_by_the_master_and_strikes_the_master_runner_on_both_copies()
    {
        var (race, ada, ben) = Start();
        using var _ = race;
        var full = race.Master.Health(ada);
        Assert.True(race.Other.Play(ben, CardName.Shockwave, 1));
        race.Pump(() => race.Both.All(c => c.Health(ada) < full), "both copies see Ada struck");
        Assert.Equal(race.Master.Health(ada), race.Other.Health(ada));
        Assert.All(race.Both, c => Assert.Equal(c.MaxHealth(ben), c.Health(ben)));
        race.Pump(() => race.Both.All(c => Objects<Shockwave>(c).Length == 0), "the shockwave goes on both", 5);
    }

    [Fact]
    public void An_end_of_the_ice_forged_by_a_client_that_neither_holds_the_runner_nor_is_the_master_is_ignored()
    {
        var (race, ada, ben) = Start();
        using var _ = race;
        race.Master.CaptureWarnings();
        Assert.True(race.Other.Play(ben, CardName.Freeze, 1));
        race.Pump(() => race.Both.All(c => Objects<FreezeController>(c).Length == 1 && c.CardActive(ada, CardName.Freeze)), "both copies hold Ada");
        // Ada is the held runner and her client is the master, so Ben's client has neither right
        // to end the ice.
        var ice = Objects<FreezeController>(race.Other)[0].GetComponent<NetworkView>()!.ViewId;
        race.Other.Forge(ice, "destroyIceRPC");
        race.Pump(() => race.Master.LoggedWarnings >= 1, "the master drops the forged end");
        race.Run(0.5);
        Assert.All(race.Both, c => Assert.True(c.CardActive(ada, CardName.Freeze), $"{c.Name}'s copy still holds Ada"));
        Assert.Contains("neither holds the runner nor is the master", race.Master.LastWarning);
    }

    [Fact]
    public void A_steal_takes_the_robbed_runners_card_for_the_thief_and_steal_details_forged_without_a_pending_steal_are_ignored()
    {
        var (race, ada, ben) = Start();
        using var _ = race;
        // The list fills as Ada's client receives cards, so it is read again after each step.
        var adaGets = race.Master.GiveHand(ada, CardName.Heal);
        race.Other.GiveHand(ben, CardName.Sprint);
        race.Master.CaptureWarnings();
        race.Other.Forge(ada, "cardStealDetailsRPC", (int)CardName.Supercharger);
        race.Pump(() => race.Master.LoggedWarnings >= 1, "Ada's client drops the forged details");
        Assert.Empty(adaGets);

        Assert.True(race.Master.Play(ada, CardName.Steal, 1));
        race.Pump(() => adaGets.Count == 1, "Ada receives Ben's card");
        Assert.Equal([CardName.Sprint], adaGets);
        race.Other.Forge(ada, "cardStealDetailsRPC", (int)CardName.Supercharger);
        // The first refusal already satisfies a wait for one warning, so a fixed time passes
        // instead before the list is checked for a second card.
        race.Run(0.5);
        Assert.Equal([CardName.Sprint], adaGets);
    }

    [Fact]
    public void A_card_object_made_by_a_client_that_is_not_the_master_is_removed_without_acting()
    {
        var (race, ada, ben) = Start();
        using var _ = race;
        var full = race.Master.Health(ada);
        race.Other.Forge(CardServices.SHOCKWAVE, new CardObjectData.Blast(ben, 50f, 80f).Write());
        // Waiting for an empty list would succeed before the object arrived; a full second gives
        // it time to come and, if it were allowed to, strike.
        race.Run(1.0);
        Assert.Empty(Objects<Shockwave>(race.Master));
        Assert.All(race.Both, c => Assert.Equal(full, c.Health(ada)));
    }
}
