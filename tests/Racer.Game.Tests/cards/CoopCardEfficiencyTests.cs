using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Game.Creatures;
using Racer.Game.Runner;
using Racer.Game.Tests.Creatures;
using Racer.Game.Tests.Runner;

namespace Racer.Game.Tests.Cards;

/// <summary>Whether a person's card is worth playing in a co-operative race on Cemetery, with one zombie ahead (this client is the master).</summary>
public sealed class CoopCardEfficiencyTests
{
    [Theory]
    [InlineData(CardName.Trip_Mine, 50f, true)]     // a zombie in front within 60 m
    [InlineData(CardName.Trip_Mine, 70f, false)]
    [InlineData(CardName.Grenade, 4f, true)]        // within the grenade's radius
    [InlineData(CardName.Grenade, 20f, false)]      // the partner beside it does not count
    [InlineData(CardName.Freeze, 30f, true)]        // the nearest in front within the card's range
    [InlineData(CardName.Heal, 70f, true)]          // always, even at full health
    [InlineData(CardName.Smoke_Bomb, 10f, false)]   // never
    public void A_persons_hint_in_a_co_operative_race_judges_the_card_by_the_zombies_it_can_reach(CardName name, float zombieMetres, bool worth)
    {
        var c = new CoopFixture();
        var (person, partner) = c.Runners(go: false);
        person.playerMovementEnabled = partner.playerMovementEnabled = false;
        person.Transform.Position = RaceFixture.OnTile(c.Tile, 0f) - Vector3.UnitY;
        partner.Transform.Position = RaceFixture.OnTile(c.Tile, 2f, 2f) - Vector3.UnitY;
        c.Zombie(ZombieSpawnType.Jump, metres: zombieMetres);
        c.Frames(1);
        var card = CardManager.Instance!.getCardByName(name)!;
        Assert.Equal(worth, CardEfficiency.IsEffectiveForPerson(card, 1, person));
    }

    [Theory]
    [InlineData(0b1010, 0b1000, true)]
    [InlineData(0b1010, 0b1010, true)]
    [InlineData(0b1010, 0b1001, false)]   // every bit asked must be set
    [InlineData(0b0000, 0b0000, true)]
    public void A_condition_is_checked_when_every_one_of_its_bits_is_set(int conditions, int condition, bool checkedOk) =>
        Assert.Equal(checkedOk, CardEfficiency.IsConditionChecked(conditions, condition));
}
