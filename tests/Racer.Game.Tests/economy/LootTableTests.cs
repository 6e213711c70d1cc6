/*
 * Checks what the loot tables draw and how card stacks are split, merged and reported. Each test
 * opens a LootBoxWorld only to load the managers, then queries a catalogue, a distributor or a
 * table built in place. Where draws are random, the tests either seed LootRandom or repeat until
 * the set of results is certain enough to compare.
 */
using Racer.Game.Core;
using Racer.Game.Economy;

namespace Racer.Game.Tests.Economy;

/// <summary>The shipped loot tables and the card stacks of the distributors.</summary>
public sealed class LootTableTests
{
    [Fact]
    public void Every_box_type_draws_contents_from_the_shipped_tables()
    {
        LootBoxWorld.Open();
        var catalogue = InventoryManager.Instance!;
        // The enum name itself is the table's id, so renaming a box type without its table makes
        // this fail. NONE has no contents to draw, and an unknown id gives an empty list, not an
        // exception.
        foreach (var type in Enum.GetValues<LootBoxType>().Where(static t => t != LootBoxType.NONE))
            Assert.True(catalogue.GetItems(type.ToString(), 4).Count > 0, type.ToString());
        Assert.Empty(catalogue.GetItems("NOT_A_BOX", 4));
    }

    [Fact]
    public void A_box_holding_two_stacks_of_one_card_gives_one_loot_of_their_sum()
    {
        var w = LootBoxWorld.Open();
        LootRandom.Seed(3);
        // One seed, then 20 boxes in a row, so the draws differ but repeat on each run. Distinct
        // names prove the stacks were merged; the total of 200 proves that merging lost no cards.
        for (var i = 0; i < 20; i++)
        {
            var box = Platform.Storage.JsonRecord.FromJson<LootBox>(w.Server.GetLootBoxJson(0, "LB_STORE_LARGE"));
            var cards = box.lootList.Where(static l => l.type == LootType.CARDS).ToList();
            Assert.Equal(cards.Count, cards.Select(static l => l.cardName).Distinct().Count());
            Assert.Equal(200, cards.Sum(static l => l.quantity));
        }
    }

    [Fact]
    public void Ten_cards_in_three_stacks_of_one_table_start_at_three_and_the_last_stack_keeps_three()
    {
        LootBoxWorld.Open();
        var stacks = StackDistributorManager.Instance!;
        stacks.m_stackDistributoor.Add(new StackDistributorManager.StackDistributor
        {
            stackDistributorID = "Distributor_Test", stacks = 3, totalAmount = 10,
            cardTablesId = ["Cards_Common", "Cards_Rare", "Cards_Epic", "Cards_Legendary"], cardTablesProbabilities = [1f, 0f, 0f, 0f],
        });
        for (var seed = 0; seed < 10; seed++)
        {
            LootRandom.Seed(seed);
            var items = stacks.GetItems("Distributor_Test", 0, false, true);
            Assert.Equal(3, items.Count);
            Assert.Equal(10, items.Sum(static i => i.quantity));
            // Ten over three is 3 in whole numbers. The last stack must hold exactly that for
            // every seed, so the first two share the other 7.
            Assert.Equal(3, items[2].quantity);
            Assert.All(items, static i => Assert.Equal("Cards_Common", i.itemRarity));
        }
    }

    /// <summary>
    /// The maximum is exclusive: 2 to 5 gives 2, 3 or 4. A maximum equal to or below the minimum
    /// gives the minimum, as with 2 and 0.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 2, 4)]
    [InlineData(2, 0, 2, 2)]
    [InlineData(3, 3, 3, 3)]
    public void A_plain_entry_gives_a_quantity_from_its_minimum_to_below_its_maximum(int min, int max, int low, int high)
    {
        LootBoxWorld.Open();
        var table = new itemLeveledList { m_itemLeveledList = [new itemLeveledList.LeveledItem { itemID = "SOFT_CURRENCY", amountMin = min, amountMax = max, probability = 1 }] };
        // 200 unseeded draws make it all but impossible to miss one of three values, and comparing
        // sets also catches a value outside the range.
        var seen = Enumerable.Range(0, 200).Select(_ => table.GetItems("", 0, false, true)[0].quantity).ToHashSet();
        Assert.Equal(Enumerable.Range(low, high - low + 1).ToHashSet(), seen);
    }

    [Fact]
    public void The_odds_of_a_table_without_cards_list_every_rarity_at_zero()
    {
        LootBoxWorld.Open();
        var odds = Platform.Storage.JsonRecord.FromJson<ProbabilityLoot>(InventoryManager.Instance!.GetProbabilityLootBoox("LL_ExtraGems", 0));
        Assert.Equal(["HARD_CURRENCY", "card_common", "card_rare", "card_epic", "card_legendary"], odds.probabilityLootBoxes.Select(static p => p.itemID));
        Assert.All(odds.probabilityLootBoxes, static p => Assert.Equal(0f, p.probability));
    }
}
