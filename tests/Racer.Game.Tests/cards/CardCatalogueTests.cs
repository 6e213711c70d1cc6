/*
 * Checks card values by level and rarity, upgrade costs, table reading, bot deck draws, league
 * lists and display texts. Tests of plain card data build their input with Card and P or call
 * static methods, while the rest go through the CardManager instance that exists once the players
 * are started. That instance is shared static state and some tests alter it, so a test that uses
 * it starts the players first. The table test instead builds its own CardManager over CSV files it
 * writes to a temp folder.
 */
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Tests.Core;
using Racer.Platform.Mathematics;
using Racer.Platform.Objects;
using Racer.Platform.Storage;

namespace Racer.Game.Tests.Cards;

public sealed class CardCatalogueTests
{
    /// <summary>
    /// Players.Start has to run before Instance is read, because the tests rely on the manager it
    /// leaves behind.
    /// </summary>
    private static CardManager Start()
    {
        Players.Start();
        return CardManager.Instance!;
    }

    /// <summary>
    /// The name is fixed to Heal because the property tests look only at rarity and properties.
    /// </summary>
    private static CardsData.CardData Card(CardRarity rarity, params CardsData.CardProperty[] properties) =>
        new() { name = CardName.Heal, rarity = rarity, cardProperties = [.. properties] };

    /// <summary>
    /// The base value is what level 0 reads; the upgrade value is added once per level.
    /// </summary>
    private static CardsData.CardProperty P(CardPropertyType type, float b, float u) => new() { type = type, baseValue = b, upgradeValue = u };

    /// <summary>
    /// The level is capped at the rarity's maximum before it is multiplied. COMMON at level 5 gives
    /// 10 + 5 × 2 = 20; LEGENDARY stops at 5, so level 7 also gives 20; EPIC stops at 7, so level 9
    /// gives 10 + 7 × 2 = 24. A rarity outside the enum has maximum 0 and keeps the base of 10.
    /// </summary>
    [Theory]
    [InlineData(CardRarity.COMMON, 0, 10f)]
    [InlineData(CardRarity.COMMON, 1, 12f)]
    [InlineData(CardRarity.COMMON, 5, 20f)]
    [InlineData(CardRarity.LEGENDARY, 7, 20f)]
    [InlineData(CardRarity.EPIC, 9, 24f)]
    [InlineData((CardRarity)4, 3, 10f)]
    public void A_property_grows_by_its_upgrade_per_level_up_to_the_raritys_maximum(CardRarity rarity, int level, float value) =>
        Assert.Equal(value, Card(rarity, P(CardPropertyType.RANGE, 10f, 2f)).getCardPropertyValue(CardPropertyType.RANGE, level));

    [Fact]
    public void The_first_property_of_a_type_counts_and_a_missing_one_reads_0()
    {
        // The second DURATION has a base of 50, so a lookup that summed the two or took the last
        // could not give 3 + 1 = 4 at level 1.
        var card = Card(CardRarity.COMMON, P(CardPropertyType.DURATION, 3f, 1f), P(CardPropertyType.DURATION, 50f, 0f));
        Assert.Equal(4f, card.getCardPropertyValue(CardPropertyType.DURATION, 1));
        Assert.Equal(0f, card.getCardPropertyValue(CardPropertyType.DAMAGE, 5));
        Assert.Equal(CardPropertyTargetType.NOT_APPLICABLE, card.getCardPropertyTargetType());
    }

    /// <summary>
    /// The four named rarities count from 0, so LEGENDARY gives 11 - 2 × 3 = 5. The value 4 would
    /// give 3 by that formula but must read 0, so undefined rarities are handled apart.
    /// </summary>
    [Theory]
    [InlineData(CardRarity.COMMON, 11)]
    [InlineData(CardRarity.RARE, 9)]
    [InlineData(CardRarity.EPIC, 7)]
    [InlineData(CardRarity.LEGENDARY, 5)]
    [InlineData((CardRarity)4, 0)]
    public void The_maximum_level_of_a_rarity_is_11_less_twice_the_rarity(CardRarity rarity, int max) =>
        Assert.Equal(max, CardManager.getMaxCardLevelForThisRarity(rarity));

    [Fact]
    public void The_upgrade_tables_give_the_cost_of_the_level_reached_and_the_next_upgrade_of_a_maxed_card_reads_its_own_level()
    {
        var catalogue = Start();
        // One row is checked across all three tables: cards, coins and experience for reaching
        // level 2.
        Assert.Equal((2, 5, 4), (catalogue.getNumberOfCardsRequiredForUpgrade(2, CardRarity.COMMON), catalogue.getCoinsRequiredForUpgrade(2, CardRarity.COMMON), catalogue.getXPGainedAfterUpgrading(2, CardRarity.COMMON)));
        // Level 12 lies past the COMMON maximum of 11, and a lookup outside the table answers 0
        // instead of throwing.
        Assert.Equal(0, catalogue.getNumberOfCardsRequiredForUpgrade(12, CardRarity.COMMON));
        Assert.Equal(0, catalogue.getCoinsRequiredForUpgrade(3, (CardRarity)4));
        var stasis = catalogue.getCardByName(CardName.Stasis)!;
        // At the maximum there is no level 12 to price, so the row of level 11 answers with 1000.
        // From level 0 the next level is 1, which costs nothing.
        Assert.Equal(1000, catalogue.GetCardsNeededForUpgrade(new PlayerDeck.PlayerCardData(CardName.Stasis, 11), stasis));
        Assert.Equal(0, catalogue.GetCardsNeededForUpgrade(new PlayerDeck.PlayerCardData(CardName.Stasis, 0), stasis));
        // The ten terms are the upgrades to levels 2 through 11, added up from the duplicates
        // table.
        Assert.Equal(2 + 4 + 10 + 20 + 50 + 100 + 200 + 400 + 800 + 1000, catalogue.GetCardsNeededForUpgradeToMaxLevel(stasis));
    }

    [Fact]
    public void A_table_without_its_header_loses_its_first_row_and_a_bad_cell_stops_the_reading()
    {
        // A new GUID in the name keeps simultaneous runs from writing into each other's tables.
        var folder = Path.Combine(Path.GetTempPath(), "cards-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "CardsUpgrade"));
        try
        {
            // Rows count by position, not by their label: the first line is dropped as the header,
            // so "Level 1" lands at index 0 and "Level 2" at index 1.
            File.WriteAllText(Path.Combine(folder, "CardsUpgrade", "CardDupesCost.csv"), "Level 0,-1,-1,-1,-1\nLevel 1,-1,-1,-1,-1\nLevel 2,3,3,3,3\n");
            // The comment and the blank line have to be passed over for the reader to reach the
            // 'x'. That cell is in the second rarity column, yet COMMON at level 2 also reads 0
            // below, so a row with a bad cell is not kept in part.
            File.WriteAllText(Path.Combine(folder, "CardsUpgrade", "CardSCCost.csv"), "LEVEL,C,R,E,L\n# comment\n\nLevel 0,0,0,0,0\nLevel 1,0,0,0,0\nLevel 2,7,x,7,7\nLevel 3,9,9,9,9\n");
            // This table is well formed and holds 1 at level 0, so reading 0 from it later proves
            // that it was not loaded.
            File.WriteAllText(Path.Combine(folder, "CardsUpgrade", "CardUpgradeXP.csv"), "LEVEL,C,R,E,L\nLevel 0,1,1,1,1\n");
            Fresh.Start();
            Resources.UseRoot(folder);
            var catalogue = new GameObject("Cards").AddComponent<CardManager>();
            // The capture has to be open before ReadTables, or the message about the bad cell
            // would be missed.
            using var log = new LogCapture();
            catalogue.ReadTables();

            // Without a header, the row of level 2 is read as level 1's.
            Assert.Equal(3, catalogue.getNumberOfCardsRequiredForUpgrade(1, CardRarity.COMMON));
            Assert.Equal(0, catalogue.getNumberOfCardsRequiredForUpgrade(2, CardRarity.COMMON));
            // The bad cell stops the coin table before level 2 and leaves the experience table unread.
            Assert.Equal(0, catalogue.getCoinsRequiredForUpgrade(2, CardRarity.COMMON));
            Assert.Equal(0, catalogue.getXPGainedAfterUpgrading(0, CardRarity.COMMON));
            // The message must name both the table and the offending text, so that a broken cell
            // can be found from the log.
            Assert.Contains(log.Lines, l => l.Contains("CardsUpgrade/CardSCCost", StringComparison.Ordinal) && l.Contains("'x'", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_bot_deck_draws_seven_different_cards_of_the_league_or_lower_and_the_cooperative_draw_falls_back()
    {
        var catalogue = Start();
        // A fixed seed makes the random draws repeat from run to run.
        SharedRandom.Seed(7);
        var deck = catalogue.getSevenCardsUpToThisLeague(League.Tutorial);
        Assert.Equal(7, deck.Select(c => c.name).Distinct().Count());
        // No card sits in a league lower than Tutorial, so "or lower" comes down to equality here.
        Assert.All(deck, c => Assert.True(c.league == League.Tutorial && !c.isHeroCard));

        // Six co-operative cards qualify in the Tutorial league once one is taken out: the draw falls back to all cards.
        catalogue.getCardByName(CardName.Grenade)!.isUsefulInCoop = false;
        var coop = catalogue.getSevenCoopCardsUpToThisLeague(League.Tutorial);
        Assert.Equal(7, coop.Count);
        // With no qualifying card the draw returns an empty list; it neither throws nor pads the
        // deck.
        Assert.Empty(catalogue.getSevenCardsUpToThisLeague(League.Not_Applicable));
    }

    [Fact]
    public void League_lists_leave_hero_cards_out_and_the_unlock_of_a_league_adds_its_cards_unfound()
    {
        Players.Start();
        // The loaded player holds the deck that the unlock calls below write into.
        var loader = Players.Load();
        var catalogue = CardManager.Instance!;
        Assert.Equal([CardName.Freeze, CardName.Shrink], catalogue.getAllCardsForLeague(League.Wood1).Select(c => c.name));
        Assert.Equal("Freeze,Shrink", catalogue.getAllCardsForLeagueAsString(League.Wood1));
        Assert.DoesNotContain(catalogue.getAllCardsForLeagueBelow(League.Diamond4), c => c.isHeroCard);
        // The expected count is worked out from the catalogue itself, so adding a Tutorial card
        // does not break the test.
        Assert.Equal(catalogue.getAllCards().Count(c => c.league == League.Tutorial && !c.isPartOfInitialDeck), catalogue.getTutorialCardsThatAreNotDefault().Count);

        catalogue.unlocksCardsForLeague(League.Wood1);
        var freeze = loader.playerDeck.getCardByName(CardName.Freeze)!;
        // An unlocked card enters the deck at level 1 with no copies, neither found nor new, and
        // in none of the battle decks.
        Assert.Equal((1, 0, false, false, false), (freeze.level, freeze.quantity, freeze.isCardFound, freeze.isNew, freeze.memberOfTheseBattleDecks.Any(m => m)));
        catalogue.unlocksAllCardsForLeagueBelow(League.Wood2);
        // Lightning ends up flagged as new after this call, whereas the single-league unlock left
        // Freeze unflagged.
        Assert.True(loader.playerDeck.getCardByName(CardName.Lightning)!.isNew);
        Assert.Contains(catalogue.getAllCardsUnlocksForLeagueBelow(League.Wood2), c => c.name == CardName.Lightning);
    }

    /// <summary>
    /// The digits run red, green, blue, alpha, with alpha at FF. A rarity outside the enum falls
    /// back to the COMMON colour.
    /// </summary>
    [Theory]
    [InlineData(CardRarity.COMMON, "B8C4CCFF")]
    [InlineData(CardRarity.RARE, "F28C28FF")]
    [InlineData(CardRarity.LEGENDARY, "FFC61AFF")]
    [InlineData((CardRarity)9, "B8C4CCFF")]
    public void Rarity_colours_come_as_eight_hexadecimal_digits(CardRarity rarity, string hex) => Assert.Equal(hex, Start().getCardColorHexValue(rarity));

    /// <summary>
    /// A property without a unit, such as DAMAGE, gives an empty text and not null.
    /// </summary>
    [Theory]
    [InlineData(CardPropertyType.RANGE, "m")]
    [InlineData(CardPropertyType.HEIGHT, "m")]
    [InlineData(CardPropertyType.DURATION, "sec.")]
    [InlineData(CardPropertyType.SPEED, "m/s")]
    [InlineData(CardPropertyType.DAMAGE, "")]
    public void Property_units(CardPropertyType type, string unit) => Assert.Equal(unit, CardManager.getCardPropertyValueType(type));
}
