/*
 * Checks that a card played on one client takes effect alike on both, and that the master refuses
 * calls the caster has no right to make. Honest plays go through Play; ForgeCard and Forge send
 * the underlying calls directly, with levels or runners of the test's choosing. Tests wait with
 * Pump until the expected state or warning is there, and often run a little longer, so that an
 * effect applied twice or let through late would show.
 */
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Tests.Runner;

namespace Racer.Game.Tests.Cards;

/// <summary>Cards played on two players' clients over the loopback room server; Ada's client is the master.</summary>
public sealed class CardTwoClientTests
{
    /// <summary>
    /// Both runners must be ready on both clients before Go. Power is set on each client's copy,
    /// because the master judges a card by the power it holds for the caster itself.
    /// </summary>
    private static (TwoClientRace Race, int Ada, int Ben) Start()
    {
        var race = new TwoClientRace();
        var ada = race.Master.Spawn(1, 3f, -2f);
        var ben = race.Other.Spawn(1, 3f, 2f);
        race.Pump(() => race.Both.All(c => c.Ready(ada) && c.Ready(ben)), "both runners stand ready on both clients");
        foreach (var c in race.Both) c.Go();
        race.Run(0.3);
        foreach (var c in race.Both)
            foreach (var id in new[] { ada, ben }) c.SetPower(id);
        return (race, ada, ben);
    }

    /// <summary>
    /// Expected amounts come from the card data, with the fraction dropped, so the tests follow a
    /// change in the cards' figures.
    /// </summary>
    private static int Value(CardName card, CardPropertyType type, int level) => (int)CardManager.Instance!.getCardByName(card)!.getCardPropertyValue(type, level);

    [Fact]
    public void A_heal_and_an_armor_played_on_one_client_apply_once_on_both_copies()
    {
        var (race, ada, ben) = Start();
        using var _ = race;
        race.Master.Damage(ben, 50);
        // Both copies must show the loss before the heal, or hurt could be read too early and the
        // final sum be off.
        race.Pump(() => race.Both.All(c => c.Health(ben) == c.MaxHealth(ben) - 50), "both copies lose 50");
        var hurt = race.Other.Health(ben);

        Assert.True(race.Other.Play(ben, CardName.Heal, 2));
        Assert.True(race.Other.Play(ben, CardName.Armor, 2));
        race.Pump(() => race.Both.All(c => c.Armor(ben) > 0 && c.Health(ben) > hurt), "both copies heal and take armour");
        race.Run(0.5);
        Assert.All(race.Both, c => Assert.Equal(hurt + Value(CardName.Heal, CardPropertyType.HEALTH_REGAIN, 2), c.Health(ben)));
        Assert.All(race.Both, c => Assert.Equal(Value(CardName.Armor, CardPropertyType.ARMOR, 2), c.Armor(ben)));
    }

    [Fact]
    public void A_master_call_forged_for_someone_elses_runner_is_ignored_and_an_inflated_level_is_held_to_the_decks()
    {
        var (race, ada, ben) = Start();
        using var _ = race;
        // Ben's deck holds Armor at 3, which is the level his later call for 99 is cut down to.
        race.Other.HoldCards((CardName.Armor, 3));
        race.Master.CaptureWarnings();
        race.Other.ForgeCard("cardArmorMasterRPC", 5, ada);
        race.Pump(() => race.Master.LoggedWarnings >= 1, "the master drops the forged call");
        race.Run(0.5);
        Assert.All(race.Both, c => Assert.Equal(0, c.Armor(ada)));
        Assert.Contains("not its owner", race.Master.LastWarning);

        race.Other.ForgeCard("cardArmorMasterRPC", 99, ben);
        race.Pump(() => race.Both.All(c => c.Armor(ben) > 0), "Ben's own call is heard");
        Assert.All(race.Both, c => Assert.Equal(Value(CardName.Armor, CardPropertyType.ARMOR, 3), c.Armor(ben)));
    }

    /// <summary>The master checks a peer's card as the caster's own hand would: in its battle deck, paid by its power (three points of debt allowed).</summary>
    [Theory]
    [InlineData("deck", "holds no Raging_Bull")]
    [InlineData("power", "costs 4")]
    public void A_card_its_caster_could_not_play_is_refused_by_the_master(string lacking, string why)
    {
        var (race, ada, ben) = Start();
        using var _ = race;
        race.Master.CaptureWarnings();
        // Each case lacks one thing only. With Heal alone in the deck, Raging_Bull is missing
        // though the power is there; with Raging_Bull held and power 0, a cost of 4 would leave
        // -4, past the three points of debt.
        race.Other.HoldCards((lacking == "deck" ? CardName.Heal : CardName.Raging_Bull, 2));
        if (lacking == "power") race.Master.SetPower(ben, 0f);
        race.Other.ForgeCard("cardSpeedBoostMasterRPC", 2, ben);
        race.Pump(() => race.Master.WarningsWith(why) == 1, "the master refuses the card");
        race.Run(0.5);
        Assert.All(race.Both, c => Assert.False(c.CardActive(ben, CardName.Raging_Bull)));
    }

    [Fact]
    public void A_card_stolen_from_another_runner_plays_once_outside_the_thiefs_deck_at_its_steal_level()
    {
        var (race, ada, ben) = Start();
        using var _ = race;
        race.Master.GiveHand(ada, CardName.Heal);
        // Ben's deck has no Heal, so only the theft can let one through, and his Steal at 4 sets
        // the level at which it acts, whatever the call asks.
        race.Other.HoldCards((CardName.Steal, 4));
        race.Master.Damage(ben, 60);
        race.Pump(() => race.Both.All(c => c.Health(ben) == c.MaxHealth(ben) - 60), "both copies lose 60");
        var hurt = race.Master.Health(ben);
        // The master names Ben as the thief of Ada's card; Ada's client, the master, gives up her Heal.
        race.Master.Forge(ada, "cardStealTargetRPC", ben);
        race.Run(0.3);
        race.Master.CaptureWarnings();
        // The first call uses up the stolen card, so the second is judged against the deck and
        // refused; the heal is that of level 4, not 11.
        race.Other.ForgeCard("cardHealMasterRPC", 11, ben);
        race.Other.ForgeCard("cardHealMasterRPC", 11, ben);
        race.Pump(() => race.Master.WarningsWith("holds no Heal") == 1, "the second Heal is refused");
        race.Run(0.5);
        Assert.All(race.Both, c => Assert.Equal(hurt + Value(CardName.Heal, CardPropertyType.HEALTH_REGAIN, 4), c.Health(ben)));
    }

    [Fact]
    public void A_reflect_and_a_cloak_played_on_one_client_are_marked_on_both_copies_and_the_cloak_hides_the_runner_only_from_the_other_person()
    {
        var (race, ada, ben) = Start();
        using var _ = race;
        Assert.True(race.Other.Play(ben, CardName.Reflect, 1));
        race.Pump(() => race.Both.All(c => c.CardActive(ben, CardName.Reflect)), "both copies mark Reflect");
        Assert.True(race.Other.Play(ben, CardName.Cloak, 1));
        race.Pump(() => race.Both.All(c => c.CardActive(ben, CardName.Cloak)), "both copies mark Cloak");
        Assert.True(race.Master.Invisible(ben), "Ada no longer sees Ben");
        Assert.False(race.Other.Invisible(ben), "Ben still sees himself");
        // Cloak at level 1 lasts 5 + 0.4 = 5.4 seconds, so six seconds outlast it.
        race.Run(6);
        Assert.All(race.Both, c => Assert.False(c.CardActive(ben, CardName.Cloak)));
        Assert.False(race.Master.Invisible(ben));
    }

    [Fact]
    public void A_decoy_mark_from_the_master_shows_green_to_the_targets_person_and_red_to_the_caster_and_a_forged_one_nowhere()
    {
        var (race, ada, ben) = Start();
        using var _ = race;
        race.Master.BuildMarks(ada);
        race.Other.BuildMarks(ben);
        // Ben is the target and Ada the caster, so Ada's client shows red and Ben's green.
        race.Master.AnnounceDecoy(ben, ada);
        race.Pump(() => race.Both.All(c => c.Mark != null), "both clients show the mark");
        Assert.Equal((Racer.Platform.Rendering.Color.Red, Racer.Platform.Rendering.Color.Green), (race.Master.Mark!.Value, race.Other.Mark!.Value));
        // The mark must be gone before the forged one is sent, or the last check could not tell
        // the two apart.
        race.Run(1);
        Assert.All(race.Both, c => Assert.Null(c.Mark));

        race.Master.CaptureWarnings();
        race.Other.ForgeDecoyMark(ada, ben);
        race.Pump(() => race.Master.LoggedWarnings >= 1, "the master drops the forged mark");
        Assert.Contains("only the master client may send it", race.Master.LastWarning);
        race.Run(0.2);
        Assert.All(race.Both, c => Assert.Null(c.Mark));
    }
}
