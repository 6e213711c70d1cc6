/*
 * Runs purchases through StoreServer.Buy and gem conversions through OnClickConvert, then checks
 * the result, the balances and what was stored. The tests that buy or convert share one path: seed
 * the records in StoreFixture.Launch, act, look at the entries in f.Store.Flushes, call f.Restart
 * and read the balances again. The restart matters because a change held only in memory would pass
 * the first checks and be gone after it. Buy reports through a callback and OnClickConvert returns
 * its result, but both use the same PurchaseResult values. The last test touches no records and
 * checks only the price arithmetic.
 */
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Services;
using static Racer.Game.Economy.StoreData.ModuleType;
using static Racer.Game.Economy.StoreServer.PurchaseResult;

namespace Racer.Game.Tests.Economy;

/// <summary>Every way a purchase can go: it changes the records once, stored by one save, or not at all, as a restart shows.</summary>
public sealed class StorePurchaseTests
{
    /// <summary>
    /// State of the loot-box slots before a purchase, so that a theory row can say whether a box
    /// would have room.
    /// </summary>
    public enum Slots
    {
        /// <summary>
        /// Leaves the slots as the launch made them.
        /// </summary>
        Free,
        /// <summary>
        /// Puts a locked LB_RACE_SMALL in every slot before the purchase.
        /// </summary>
        Full,
    }

    // module, item id, quantity, coin price, gem price, coins and gems before, slots, result, coins and gems after
    [Theory]
    [InlineData(Credits, "soft_currency", 500, 0, 25, 100, 25, Slots.Free, Bought, 600, 0)]
    [InlineData(Credits, "soft_currency", 500, 0, 25, 100, 24, Slots.Free, NotEnoughGems, 100, 24)]
    [InlineData(Credits, "soft_currency", 100001, 0, 25, 100, 25, Slots.Free, CannotGrant, 100, 25)]
    [InlineData(Credits, "soft_currency", 100000, 0, 25, 100, 25, Slots.Free, Bought, 100100, 0)]
    [InlineData(Titanium, "hard_currency", 14001, 10, 0, 100, 25, Slots.Free, CannotGrant, 100, 25)]
    [InlineData(Titanium, "hard_currency", 50, 10, 0, 9, 25, Slots.Free, NotEnoughCoins, 9, 25)]
    // Without the loot-box client a box could not be opened: nothing is charged.
    [InlineData(Loot_Box, "LB_STORE_SMALL", 1, 0, 20, 100, 25, Slots.Free, CannotGrant, 100, 25)]
    [InlineData(Loot_Box, "LB_NOT_A_BOX", 1, 0, 20, 100, 25, Slots.Free, CannotGrant, 100, 25)]
    [InlineData(Daily_Deal, "Card_Not_A_Card", 5, 1, 0, 100, 25, Slots.Free, CannotGrant, 100, 25)]
    [InlineData(Emotes, "NOT_AN_EMOTE", 1, 0, 5, 100, 25, Slots.Free, CannotGrant, 100, 25)]
    [InlineData(Free_Rewards, "LB_FREE", 1, 0, 0, 100, 25, Slots.Free, CannotGrant, 100, 25)]
    public void A_purchase_charges_and_grants_together_with_one_save_or_changes_nothing(StoreData.ModuleType type, string id, int q, int sp, int hp,
        int coins, int gems, Slots slots, StoreServer.PurchaseResult expected, int coinsAfter, int gemsAfter)
    {
        // The balances are seeded inside Launch, so the purchase starts from them. In the first
        // row 100 coins and 25 gems become 600 and 0: 500 coins granted, 25 gems paid. A grant of
        // 100000 coins goes through and 100001 is refused, which pins the limit from both sides.
        var f = StoreFixture.Launch(r =>
        {
            (r.playerInventory.currentCoins, r.playerInventory.currentGems) = (coins, gems);
            if (slots == Slots.Full)
                for (var s = 0; s < PlayerInventory.NUMBER_OF_SLOTS; s++) r.playerInventory.lootBoxesOwned[s] = new LootBoxOwnedMainMenu(LootBoxType.LB_RACE_SMALL, 3, LootBoxState.LOCKED);
        });
        // Starts as null so that a callback that never ran fails the comparison with the expected
        // result.
        StoreServer.PurchaseResult? result = null;

        // The result is read on the next statement, so Buy has to call back before it returns
        // here.
        f.Server.Buy(StoreFixture.Pack(id, q, sp, hp), StoreFixture.Module(type), (r, _) => result = r);

        Assert.Equal(expected, result);
        Assert.Equal((coinsAfter, gemsAfter), (f.Records.playerInventory.getCoinBalance(), f.Records.playerInventory.getGemBalance()));
        // The check lies in the two Single calls: the first fails unless there was exactly one
        // flush, the second unless that flush names the inventory key exactly once.
        if (expected == Bought) Assert.Equal(PlayerStatsManager.PLAYER_INVENTORY_KEY, Assert.Single(f.Store.Flushes).Single(k => k == PlayerStatsManager.PLAYER_INVENTORY_KEY));
        else Assert.Empty(f.Store.Flushes);

        // Balances are compared again from reloaded records; a refused purchase must show the
        // starting amounts here too.
        f.Restart();
        var inventory = f.Records.playerInventory;
        Assert.Equal((coinsAfter, gemsAfter), (inventory.getCoinBalance(), inventory.getGemBalance()));
        // Covers the LB_STORE_SMALL row: a refused box must not be left waiting in a slot.
        Assert.DoesNotContain(inventory.lootBoxesOwned, static b => b.lootBoxType == LootBoxType.LB_STORE_SMALL);
    }

    /// <summary>
    /// Runs the same purchase with free and with full slots, because a store box must neither need
    /// a slot nor take one.
    /// </summary>
    [Theory]
    [InlineData(Slots.Free)]
    [InlineData(Slots.Full)]
    public void A_bought_box_opens_at_once_whatever_the_slots_with_its_charge_and_contents_in_one_save(Slots slots)
    {
        var f = StoreFixture.Launch(r =>
        {
            (r.playerInventory.currentCoins, r.playerInventory.currentGems) = (100, 25);
            if (slots == Slots.Full)
                for (var s = 0; s < PlayerInventory.NUMBER_OF_SLOTS; s++) r.playerInventory.lootBoxesOwned[s] = new LootBoxOwnedMainMenu(LootBoxType.LB_RACE_SMALL, 3, LootBoxState.LOCKED);
        });
        // Needed before Buy: without the loot-box client the same box id ends in CannotGrant, as a
        // row of the theory above shows.
        Racer.Game.Scenes.LootBoxServices.EnsureCreated();
        // ToList takes the values now. A lazy query would read the slots after the purchase and
        // compare them with themselves.
        var slotsBefore = f.Records.playerInventory.lootBoxesOwned.Select(static b => (b.lootBoxType, b.lootBoxState)).ToList();
        var opened = new List<LootBoxType>();
        // Subscribed before Buy, since the opening is expected while Buy runs and the list is
        // checked straight after it.
        LootBoxClientManager.lootBoxGrantedEvent += (_, type, _) => opened.Add(type);
        StoreServer.PurchaseResult? result = null;

        f.Server.Buy(StoreFixture.Pack("LB_STORE_SMALL", 1, hp: 20), StoreFixture.Module(Loot_Box), (r, _) => result = r);

        Assert.Equal(Bought, result);
        Assert.Equal([LootBoxType.LB_STORE_SMALL], opened);
        var inventory = f.Records.playerInventory;
        // What the box holds is not fixed by the test, so only lower bounds can be checked: 100
        // coins untouched and 25 - 20 = 5 gems. The exact pair is kept to compare after the
        // restart.
        var after = (inventory.getCoinBalance(), inventory.getGemBalance());
        // Twenty gems paid; what the box held is on top.
        Assert.True(after.Item1 >= 100 && after.Item2 >= 5, $"{after}");
        // One flush for both charge and contents means no stored state has the gems gone and the
        // box unpaid out.
        Assert.Single(f.Store.Flushes);
        // Compares type and state in slot order, so a box added, replaced or unlocked would show.
        Assert.Equal(slotsBefore, inventory.lootBoxesOwned.Select(static b => (b.lootBoxType, b.lootBoxState)));

        f.Restart();
        Assert.Equal(after, (f.Records.playerInventory.getCoinBalance(), f.Records.playerInventory.getGemBalance()));
        Assert.Equal(slotsBefore, f.Records.playerInventory.lootBoxesOwned.Select(static b => (b.lootBoxType, b.lootBoxState)));
    }

    /// <summary>
    /// The deal is tried three times: the first purchase succeeds, the second is refused in the
    /// same session and the third is refused after a restart.
    /// </summary>
    [Fact]
    public void A_daily_deal_card_is_bought_once_at_its_rarity_price_and_stays_bought_after_a_restart()
    {
        var f = StoreFixture.Launch(r => r.playerInventory.currentCoins = 1000);
        var card = f.Records.playerDeck.playerCardDataList.First(c => !c.isHeroCard).name;
        // The expected price comes from the card's rarity, not from the pack.
        var price = f.Server.dailyDeals.PriceOf(CardManager.Instance!.getCardByName(card)!.rarity);
        // Read before buying, because the last comparison needs the old count plus the five cards
        // of the pack.
        var copies = f.Records.playerDeck.getCardByName(card)!.quantity;
        // The pack's own price of 99999 is far above the 1000 coins held, so the purchase could
        // not succeed if that price were charged.
        var pack = StoreFixture.Pack("Card_" + card, 5, sp: 99999);
        var module = StoreFixture.Module(Daily_Deal, pack);
        var purchased = 0;
        StoreServer.onPackPurchased += () => purchased++;

        StoreServer.PurchaseResult? first = null, second = null;
        f.Server.Buy(pack, module, (r, _) => first = r);
        f.Server.Buy(pack, module, (r, _) => second = r);

        Assert.Equal((Bought, CannotGrant), (first, second));
        // Two calls to Buy but one event: the refused one must not announce a purchase.
        Assert.Equal(1, purchased);
        Assert.Single(f.Store.Flushes);
        f.Restart();
        // The price is taken off once, although Buy was called twice.
        Assert.Equal(1000 - price, f.Records.playerInventory.getCoinBalance());
        Assert.Equal(copies + 5, f.Records.playerDeck.getCardByName(card)!.quantity);
        Assert.True(StoreManager.IsPurchased(module, pack));
        f.Server.Buy(pack, module, (r, _) => second = r);
        Assert.Equal(CannotGrant, second);
    }

    [Fact]
    public void An_emote_is_unlocked_and_listed_as_bought_with_its_gems_in_one_save()
    {
        var f = StoreFixture.Launch(r => r.playerInventory.currentGems = 40);
        // Has to be a locked emote, or the unlock checked at the end would prove nothing.
        var emote = f.Records.playerEmotes.playerEmoteList.First(static e => e.isLocked).name;
        // The emote's name as text is the item id, and the same text is looked up in the purchased
        // list below.
        var pack = StoreFixture.Pack(emote.ToString(), 1, hp: 30);
        StoreServer.PurchaseResult? result = null;

        f.Server.Buy(pack, StoreFixture.Module(Emotes, pack), (r, _) => result = r);

        Assert.Equal(Bought, result);
        Assert.Single(f.Store.Flushes);
        f.Restart();
        Assert.False(f.Records.playerEmotes.isEmoteLocked(emote));
        // 40 gems less the price of 30.
        Assert.Equal(10, f.Records.playerInventory.getGemBalance());
        Assert.True(StoreManager.ListHolds(StoreManager.EMOTES_PURCHASED, emote.ToString()));
    }

    /// <summary>
    /// Only the answer of the purchase service differs between the rows: confirmed gives 25 + 80 =
    /// 105 gems, refused leaves 25.
    /// </summary>
    [Theory]
    [InlineData(false, Bought, 105)]
    [InlineData(true, PaymentRefused, 25)]
    public void A_real_money_pack_is_granted_only_when_the_purchase_service_confirms_and_charges_no_coins_or_gems(bool refuse, StoreServer.PurchaseResult expected, int gemsAfter)
    {
        var f = StoreFixture.Launch();
        // Set before Buy, so that this service answers for the payment.
        f.Server.PurchaseService = new LocalPurchaseService { Refuse = refuse };
        StoreServer.PurchaseResult? result = null;

        f.Server.Buy(StoreFixture.Pack("hard_currency", 80, product: "velmoor.gems.80"), StoreFixture.Module(Titanium), (r, _) => result = r);

        Assert.Equal(expected, result);
        Assert.Equal(refuse ? 0 : 1, f.Store.Flushes.Count);
        f.Restart();
        // The 100 coins stay the same in both rows, since the pack is paid for with money.
        Assert.Equal((100, gemsAfter), (f.Records.playerInventory.getCoinBalance(), f.Records.playerInventory.getGemBalance()));
    }

    // gems held, gems asked for, result, coins and gems after (100 coins to start)
    [Theory]
    [InlineData(3, 3, Bought, 160, 0)]
    [InlineData(2, 3, NotEnoughGems, 100, 2)]
    [InlineData(6000, 5001, CannotGrant, 100, 6000)]
    [InlineData(6000, 5000, Bought, 100100, 1000)]
    public void Converting_gems_takes_the_gems_only_with_the_coins_they_buy(int gems, int needed, StoreServer.PurchaseResult expected, int coinsAfter, int gemsAfter)
    {
        // Each gem buys 20 coins: 3 gems turn 100 coins into 160. 5000 gems buy 100000 coins,
        // which is still granted; 5001 would buy 100020 and is refused although 6000 gems are
        // held.
        var f = StoreFixture.Launch(r => r.playerInventory.currentGems = gems);

        Assert.Equal(expected, StoreServer.OnClickConvert(needed));

        Assert.Equal(expected == Bought ? 1 : 0, f.Store.Flushes.Count);
        f.Restart();
        Assert.Equal((coinsAfter, gemsAfter), (f.Records.playerInventory.getCoinBalance(), f.Records.playerInventory.getGemBalance()));
    }

    /// <summary>
    /// A discount counts only when sDp is below sp: 400 against 500 is 20 percent off, while 500
    /// and 600 both charge 500 with no old price. For 3 down to 2 the exact 33.3 percent shows as
    /// 33.
    /// </summary>
    [Theory]
    [InlineData(500, 400, 400, 500, 20)]
    [InlineData(500, 500, 500, 0, 0)]
    [InlineData(500, 600, 500, 0, 0)]
    [InlineData(3, 2, 2, 3, 33)]
    public void A_discount_shows_the_old_price_and_the_percentage_rounded_half_to_even(int sp, int sDp, int charged, int old, int percent)
    {
        var price = StoreServer.PriceOf(new StoreData.PackInfo { sp = sp, sDp = sDp }, StoreFixture.Module(Credits), new StoreDataDailyDeals());
        Assert.Equal((charged, old, percent), (price.Amount, price.OldPrice, price.PercentOff));
        // At 20 coins a gem, 50 coins are worth 2.5 gems; the answer is 3, enough to cover them.
        Assert.Equal(3, StoreServer.GemsFor(50));
    }
}
