/*
 * Checks whom a zombie targets and when a zombie is itself a target for cards. Most tests start
 * from Scene, which puts two halted runners and a zombie at chosen distances on one straight tile;
 * the bot test places its own. They then change a runner's or the zombie's state directly and
 * query again. Since getPlayer remembers its target between calls, the order and number of queries
 * are part of what is tested.
 */
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Game.Creatures;
using Racer.Game.Runner;
using Racer.Game.Tests.Runner;

namespace Racer.Game.Tests.Creatures;

/// <summary>The target of a creature: the nearest valid runner within 40; idle, cloaked, dead and far runners are passed over.</summary>
public sealed class CreatureTargetTests
{
    /// <summary>
    /// Names the expected runner in the test data, because attribute arguments must be constants
    /// and the transforms exist only once the scene is built.
    /// </summary>
    public enum Pick
    {
        Person,
        Partner,
        Nobody,
    }

    /// <summary>A still zombie 30 m into the straight tile; the person at <paramref name="personMetres"/>, the partner at <paramref name="partnerMetres"/>.</summary>
    [Theory]
    [InlineData(20f, 10f, "", Pick.Person)]
    [InlineData(10f, 20f, "", Pick.Partner)]
    [InlineData(20f, 10f, "person idle", Pick.Partner)]
    [InlineData(20f, 10f, "person cloaked", Pick.Partner)]
    [InlineData(20f, 10f, "person dead", Pick.Partner)]
    [InlineData(20f, 10f, "both cloaked", Pick.Nobody)]
    [InlineData(-15f, -20f, "", Pick.Nobody)]
    public void The_nearest_valid_runner_within_40_is_the_target(float personMetres, float partnerMetres, string condition, Pick pick)
    {
        // With the zombie at 30, a person at 20 is 10 away and a partner at 10 about 20 away, so
        // the person wins. At -15 and -20 they are 45 and about 50 away, both beyond 40.
        var (c, zombie, person, partner) = Scene(personMetres, partnerMetres);
        if (condition == "person idle") person.playerCharacterState = PlayerCharacterState.Idle;
        // Matches "person cloaked" and "both cloaked" alike; the next line adds the partner's
        // cloak for the second only.
        if (condition.Contains("cloaked")) person.playerSpell!.activeCardList.Add(CardName.Cloak);
        if (condition == "both cloaked") partner.playerSpell!.activeCardList.Add(CardName.Cloak);
        if (condition == "person dead") person.deathType = DeathType.Zombie;
        var expected = pick switch { Pick.Person => person.Transform, Pick.Partner => partner.Transform, _ => null };
        Assert.Same(expected, zombie.getPlayer());
        _ = c;
    }

    [Fact]
    public void A_target_that_cloaks_is_dropped_for_one_query_and_one_that_dies_is_dropped_for_the_next_runner()
    {
        var (_, zombie, person, partner) = Scene(20f, 10f);
        Assert.Same(person.Transform, zombie.getPlayer());
        person.playerSpell!.activeCardList.Add(CardName.Cloak);
        // The query that finds its current target cloaked answers null, and only the following one
        // gives the partner.
        Assert.Null(zombie.getPlayer());
        Assert.Same(partner.Transform, zombie.getPlayer());
        partner.deathType = DeathType.Zombie;
        // The person must be uncloaked before the query to be valid again. Unlike a cloaked
        // target, a dead one is replaced within the same query, with no null between.
        person.playerSpell.activeCardList.Remove(CardName.Cloak);
        Assert.Same(person.Transform, zombie.getPlayer());
    }

    [Fact]
    public void A_following_zombie_turns_towards_its_target_and_the_head_follows_once_it_is_near_and_in_front()
    {
        // The person is 20 from the zombie and the partner 60, out of range, so only the person
        // can be followed.
        var (c, zombie, person, _) = Scene(10f, -30f, ZombieSpawnType.Walk);
        zombie.followsPlayer = true;
        // A sidestep of 4 over a gap of 20 means that facing the runner fully gives a sideways
        // part of about 0.2 (4 / 20.4), so the 0.1 asked for below is about half the turn.
        person.Transform.Position += new Vector3(4f, 0f, 0f);
        c.Frames(10);
        // The zombie faces back along the tile; the runner is ahead of it and to the side it turns to.
        Assert.True(zombie.Transform.Forward.X > 0.1f, $"forward {zombie.Transform.Forward}");
        Assert.True(zombie.getDotProduct() > 0.9f);
        Assert.True(zombie.lookAtActive);
        Assert.Same(person.Transform, zombie.headLookAt!.Target);
    }

    [Fact]
    public void A_standing_zombie_ahead_is_what_the_cards_aim_at_until_a_card_fells_it()
    {
        var (_, zombie, person, _) = Scene(20f, 10f);
        var targets = CreatureTargets.Current;
        // The gap is 10, inside a reach of 40 and outside one of 5.
        Assert.Same(zombie, targets.NearestInFront(person.Transform, 40f));
        Assert.Null(targets.NearestInFront(person.Transform, 5f));

        var aimed = (ICreatureTarget)zombie;
        aimed.freeze(true);
        Assert.Equal(CreatureState.Immobilized, zombie.getCreatureState());
        // An immobilized zombie still stands there but is passed over by the aim, just as a dying
        // one is below.
        Assert.Null(targets.NearestInFront(person.Transform, 40f));
        aimed.freeze(false);
        aimed.knockback(person, true);
        Assert.Equal(CreatureState.Dying, zombie.getCreatureState());
        Assert.Null(targets.NearestInFront(person.Transform, 40f));
    }

    [Theory]
    [InlineData(ConditionsEfficienciesCardsCOOP.IsThereAtLeastOneZombieInFront, 30f, true)]
    [InlineData(ConditionsEfficienciesCardsCOOP.IsThereAtLeastOneZombieInFront, 70f, false)]
    [InlineData(ConditionsEfficienciesCardsCOOP.Never, 30f, false)]
    public void A_bot_finds_a_co_op_card_worth_playing_when_a_zombie_stands_where_the_card_reaches(ConditionsEfficienciesCardsCOOP conditions, float zombieMetres, bool worth)
    {
        var c = new CoopFixture();
        var (person, _) = c.Runners();
        // Holding the person at the tile's start keeps the gap equal to the zombie's metres, so 30
        // and 70 fall on either side of the card's reach.
        person.playerMovementEnabled = false;
        person.Transform.Position = RaceFixture.OnTile(c.Tile, 0f) - Vector3.UnitY;
        c.Zombie(ZombieSpawnType.Jump, metres: zombieMetres);
        c.Frames(1);
        var card = CardManager.Instance!.getCardByName(CardName.Shockwave)!;
        Assert.Equal(worth, Racer.Game.Bots.BotCardEfficiency.IsEffectiveInCoop(conditions, card, 1, person.GetComponent<PlayerRace>()!));
    }

    /// <summary>
    /// Builds the shared setting; the metres are positions along the tile, not distances to the
    /// zombie, which stands at 30.
    /// </summary>
    private static (CoopFixture C, ZombieController Zombie, PlayerControl Person, PlayerControl Partner) Scene(float personMetres, float partnerMetres, ZombieSpawnType type = ZombieSpawnType.Jump)
    {
        var c = new CoopFixture();
        var (person, partner) = c.Runners();
        // Movement is switched off only after the runners were started: they stay in place but are
        // not idle, which would rule them out as targets.
        person.playerMovementEnabled = partner.playerMovementEnabled = false;
        var tile = c.Tile;
        person.Transform.Position = RaceFixture.OnTile(tile, personMetres) - Vector3.UnitY;
        partner.Transform.Position = RaceFixture.OnTile(tile, partnerMetres, 2f) - Vector3.UnitY;
        var zombie = c.Zombie(type, metres: 30f);
        c.Frames(1);
        return (c, zombie, person, partner);
    }
}
