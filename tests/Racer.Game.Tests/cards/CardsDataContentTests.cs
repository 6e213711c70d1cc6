/*
 * Holds the shipped card catalogue to the counts, flags and number ranges that decks, heroes and
 * targeting depend on. Most tests go through Shipped, which loads the data and hands back the
 * whole list, and then pick cards out by name or flag. The fault test takes another path: it
 * parses the JSON file itself, spoils one record in memory and calls Validate directly, so that it
 * can check the wording of the error. The shipped file is only read, never written.
 */
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Tests.Core;
using Racer.Platform.Storage;

namespace Racer.Game.Tests.Cards;

/// <summary>The shipped card data against the rules the game's card code relies on.</summary>
public sealed class CardsDataContentTests
{
    /// <summary>
    /// Runs Fresh.Start ahead of the load in every call, so a test needs no setup of its own; the
    /// fault test, which bypasses this method, has to make the same call itself.
    /// </summary>
    private static CardsData Shipped()
    {
        Fresh.Start();
        return CardsData.Load();
    }

    [Fact]
    public void Every_card_is_there_once_with_exactly_seven_initial_cards_and_enough_tutorial_cards_for_a_bot_deck()
    {
        var data = Shipped();
        Assert.Equal(25, data.cardDataList.Count);
        // An exact count, unlike the two minimums below: flagging an eighth card as initial fails
        // just as dropping one does.
        Assert.Equal(7, data.cardDataList.Count(c => c.isPartOfInitialDeck));
        Assert.True(data.cardDataList.Count(c => c.league == League.Tutorial && !c.isHeroCard) >= 7);
        // The co-op filter is applied on top of the other two, so a tutorial card that loses
        // isUsefulInCoop can break this line while the one above still passes.
        Assert.True(data.cardDataList.Count(c => c.league == League.Tutorial && !c.isHeroCard && c.isUsefulInCoop) >= 7);
        Assert.DoesNotContain(data.cardDataList, c => c.name == CardName.Raging_Bull && c.isPartOfInitialDeck);
    }

    [Fact]
    public void Each_heros_reserved_card_is_a_hero_card_and_every_hero_card_has_a_hero()
    {
        var data = Shipped();
        var heroes = HeroesData.Load(data);
        var reserved = heroes.heroCharacterList.Select(h => h.reservedCard).ToHashSet();
        // Equality of the two sets checks both directions at once: a hero card that no hero
        // reserves fails, and so does a reserved card without the isHeroCard flag.
        Assert.Equal(data.cardDataList.Where(c => c.isHeroCard).Select(c => c.name).ToHashSet(), reserved);
        Assert.Equal(CardName.Shockwave, heroes.heroCharacterList.Single(h => h.name == HeroName.CALUM).reservedCard);
        Assert.Equal(CardName.Quantum_Rift, heroes.heroCharacterList.Single(h => h.name == HeroName.SOPHIA).reservedCard);
        Assert.Equal(CardName.Sentry, heroes.heroCharacterList.Single(h => h.name == HeroName.GIN).reservedCard);
    }

    /// <summary>The effects whose end takes them out of the spell state are put in only when played; Heal and Armor have no end.</summary>
    [Theory]
    [InlineData(CardName.Reflect, true)]
    [InlineData(CardName.Supercharger, true)]
    [InlineData(CardName.Cloak, true)]
    [InlineData(CardName.Sprint, true)]
    [InlineData(CardName.Raging_Bull, true)]
    [InlineData(CardName.Sentry, true)]
    [InlineData(CardName.Heal, false)]
    [InlineData(CardName.Armor, false)]
    public void Only_the_cards_with_an_ending_effect_on_the_caster_enter_its_spell_state_when_played(CardName name, bool direct) =>
        Assert.Equal(direct, Shipped().cardDataList.Single(c => c.name == name).affectsPlayerDirectly);

    [Theory]
    [InlineData(CardName.Freeze)]
    [InlineData(CardName.Stasis)]
    [InlineData(CardName.Lightning)]
    [InlineData(CardName.Quantum_Rift)]
    [InlineData(CardName.Zappomatic)]
    public void The_runner_aimed_cards_carry_a_targeting_bit_with_the_range_it_reads(CardName name)
    {
        var card = Shipped().cardDataList.Single(c => c.name == name);
        var bits = card.conditionsEfficienciesCardPLAYER.ModeCompetition;
        // Either bit is enough, since the mask is tested against zero and not against both bits
        // together.
        Assert.True((bits & (ConditionsEfficienciesCardsCOMP.IsThereNearTargetWithinCardRange | ConditionsEfficienciesCardsCOMP.IsThereABestTargetWithinRange)) != 0);
        Assert.True(card.getCardPropertyValue(CardPropertyType.RANGE, 1) > 0f);
    }

    [Fact]
    public void Values_stay_within_what_the_cards_imply()
    {
        foreach (var card in Shipped().cardDataList)
        {
            var max = CardManager.getMaxCardLevelForThisRarity(card.rarity);
            foreach (var p in card.cardProperties)
            {
                // Tested at the top level, where a negative upgradeValue has taken away the most.
                // With a base of 10, an upgrade of -2 and a maximum level of 5 the result is 0,
                // which still passes.
                Assert.True(p.baseValue + p.upgradeValue * max >= 0f, $"{card.name}.{p.type}");
                // A multiplier of exactly 1 fails, because it would leave the speed or energy rate
                // unchanged.
                if (p.type is CardPropertyType.SPEED_MULTIPLIER or CardPropertyType.ENERGY_RATE_MULTIPLIER) Assert.True(p.baseValue > 1f, $"{card.name}.{p.type}");
            }
            Assert.InRange(card.powerCost, 1, CardsData.MAX_POWER_COST);
        }
    }

    /// <summary>
    /// Each row pairs the inside of a JSON object, without its braces, with a piece of the message
    /// it must provoke. The name key is required in every row, because it selects the record to
    /// spoil.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "\"isPartOfInitialDeck\":true,\"name\":\"Steal\"", "initial deck" },
        { "\"powerCost\":11,\"name\":\"Steal\"", "powerCost" },
        { "\"name\":\"Stasis\",\"cardProperties\":[]", "needs a DURATION property" },
        { "\"name\":\"Hack\",\"league\":-1", "league" },
        { "\"name\":\"Steal\",\"conditionsEfficienciesCardPLAYER\":{\"ModeCompetition\":4}", "near-target bit" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_card_asset_names_the_file_and_the_fault(string change, string fault)
    {
        Fresh.Start();
        var text = File.ReadAllText(Path.Combine(Resources.Library.Root, "Cards", "CardsData.json"));
        var data = JsonRecord.FromJson<CardsData>(text);
        // The change is parsed twice: here into a throwaway record that only supplies the name,
        // and below over the shipped record with that name. A name missing from the catalogue
        // gives index -1, and the indexer then throws before Validate is reached.
        var patched = JsonRecord.FromJson<CardsData.CardData>("{" + change + "}");
        var index = data.cardDataList.FindIndex(c => c.name == patched.name);
        JsonRecord.Overwrite("{" + change + "}", data.cardDataList[index]);
        // The path passed here is the label expected back in the message; the data being judged is
        // the patched list in memory.
        var e = Assert.Throws<DataAssetException>(() => data.Validate("data/Cards/CardsData.json"));
        Assert.Contains("data/Cards/CardsData.json", e.Message, StringComparison.Ordinal);
        Assert.Contains(fault, e.Message, StringComparison.Ordinal);
    }
}
