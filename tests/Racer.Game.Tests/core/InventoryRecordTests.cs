/*
 * Checks the coin and gem balances of the player's inventory, when they are saved, the loot box
 * slots and the price of opening a box early. Start builds the game over a RecordingStore, so a
 * test can read the stored text and count the flushes as well as ask the inventory. A new
 * inventory holds 100 coins and 25 gems, and the expected balances are built on these. The second
 * argument of the balance setters decides whether the change is saved or only held in memory.
 */
using Racer.Game.Core;

namespace Racer.Game.Tests.Core;

public sealed class InventoryRecordTests
{
    private static (PlayerInventory Inventory, RecordingStore Store) Start()
    {
        var store = new RecordingStore();
        Players.Start(store);
        return (Players.Load().playerInventory, store);
    }

    /// <summary>
    /// An amount outside the range is refused as a whole and not cut to the limit: 100001 leaves
    /// the starting 100, while 100000 gives 100100.
    /// </summary>
    [Theory]
    [InlineData(100000, 100100)]
    [InlineData(100001, 100)]
    [InlineData(0, 100)]
    [InlineData(-1, 100)]
    public void Coins_take_0_to_100000_in_one_change(int amount, int balance)
    {
        var (inventory, _) = Start();
        inventory.addCoins(amount);
        Assert.Equal(balance, inventory.getCoinBalance());
    }

    [Theory]
    [InlineData(14000, 14025)]
    [InlineData(14001, 25)]
    [InlineData(-1, 25)]
    public void Gems_take_0_to_14000_in_one_change(int amount, int balance)
    {
        var (inventory, _) = Start();
        inventory.addGems(amount);
        Assert.Equal(balance, inventory.getGemBalance());
    }

    [Fact]
    public void A_change_that_would_overflow_a_balance_is_refused()
    {
        var (inventory, _) = Start();
        // Adding 6 to this would pass int.MaxValue by one. The balance must stay as it was,
        // neither wrapping to a negative number nor filling up to the maximum.
        inventory.setCoinBalance(int.MaxValue - 5, true);
        inventory.addCoins(6);
        Assert.Equal(int.MaxValue - 5, inventory.getCoinBalance());
        inventory.setGemBalance(int.MaxValue, true);
        inventory.addGems(1);
        Assert.Equal(int.MaxValue, inventory.getGemBalance());
    }

    /// <summary>
    /// The whole balance may be spent, as 5 from 5 shows, but 5 from 4 takes nothing. A deduction
    /// of -3 must not turn into a gain of 3. The same rows are run for gems and for coins.
    /// </summary>
    [Theory]
    [InlineData(4, 5, 4)]
    [InlineData(5, 5, 0)]
    [InlineData(5, -3, 5)]
    [InlineData(5, 0, 5)]
    public void Deductions_need_a_covering_balance_and_a_positive_amount(int gems, int deduct, int left)
    {
        var (inventory, _) = Start();
        inventory.setGemBalance(gems, false);
        inventory.deductGems(deduct);
        Assert.Equal(left, inventory.getGemBalance());
        inventory.setCoinBalance(gems, false);
        inventory.deductCoins(deduct);
        Assert.Equal(left, inventory.getCoinBalance());
    }

    [Fact]
    public void A_negative_balance_is_ignored_and_the_change_event_comes_before_the_new_balance()
    {
        var (inventory, _) = Start();
        var seen = new List<string>();
        // The handler reads the balance while the event is being raised and still finds 100, so a
        // subscriber must take the new balance from the event's last argument and not from the
        // getter. The refused -1 raises no event.
        PlayerInventory.playerInventoryChangedNew += (e, p, n) => seen.Add($"{e} {p}>{n} holds {inventory.getCoinBalance()}");
        inventory.setCoinBalance(-1, true);
        inventory.addCoins(50);
        Assert.Equal(["Coin_Changed 100>150 holds 100"], seen);
    }

    [Fact]
    public void Every_coin_and_gem_change_saves_at_once_but_a_held_one_is_lost_at_a_restart()
    {
        var (inventory, store) = Start();
        inventory.addCoins(10);
        Assert.Contains("\"currentCoins\":110", store.Stored("playerInventory"), StringComparison.Ordinal);
        // Held only in memory: the stored text still shows the starting 25 gems.
        inventory.setGemBalance(70, false);
        Assert.Contains("\"currentGems\":25", store.Stored("playerInventory"), StringComparison.Ordinal);
        // Saving the profile must not carry the held 70 gems into the store, so the restart below
        // finds 25 again.
        Players.Load().playerProfile.saveUserName("Other save");

        var again = Players.Restart(store, out _).playerInventory;
        Assert.Equal((110, 25), (again.getCoinBalance(), again.getGemBalance()));
    }

    /// <summary>
    /// The first NOT_INITIALIZED slot is taken. A box asked for as READY_TO_UNLOCK lands as LOCKED
    /// when another slot is BUYABLE, but keeps its state beside boxes that are LOCKED or
    /// READY_TO_OPEN. The other requested states are kept as asked. In the last row no slot is
    /// free, so its landing state is never compared.
    /// </summary>
    public static TheoryData<LootBoxState[], LootBoxState, int, LootBoxState> Slots => new()
    {
        // Slots before, the state asked for, the slot used (−1: none), the state it lands in.
        { [LootBoxState.NOT_INITIALIZED, LootBoxState.NOT_INITIALIZED, LootBoxState.NOT_INITIALIZED, LootBoxState.NOT_INITIALIZED], LootBoxState.READY_TO_UNLOCK, 0, LootBoxState.READY_TO_UNLOCK },
        { [LootBoxState.BUYABLE, LootBoxState.NOT_INITIALIZED, LootBoxState.NOT_INITIALIZED, LootBoxState.NOT_INITIALIZED], LootBoxState.READY_TO_UNLOCK, 1, LootBoxState.LOCKED },
        { [LootBoxState.BUYABLE, LootBoxState.NOT_INITIALIZED, LootBoxState.NOT_INITIALIZED, LootBoxState.NOT_INITIALIZED], LootBoxState.READY_TO_OPEN, 1, LootBoxState.READY_TO_OPEN },
        { [LootBoxState.READY_TO_OPEN, LootBoxState.LOCKED, LootBoxState.NOT_INITIALIZED, LootBoxState.NOT_INITIALIZED], LootBoxState.READY_TO_UNLOCK, 2, LootBoxState.READY_TO_UNLOCK },
        { [LootBoxState.READY_TO_OPEN, LootBoxState.NOT_INITIALIZED, LootBoxState.LOCKED, LootBoxState.NOT_INITIALIZED], LootBoxState.LOCKED, 1, LootBoxState.LOCKED },
        { [LootBoxState.READY_TO_OPEN, LootBoxState.LOCKED, LootBoxState.LOCKED, LootBoxState.BUYABLE], LootBoxState.READY_TO_UNLOCK, -1, LootBoxState.NOT_INITIALIZED },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void A_won_box_takes_the_first_empty_slot_and_waits_while_another_unlocks(LootBoxState[] before, LootBoxState asked, int slot, LootBoxState landed)
    {
        var (inventory, store) = Start();
        for (var i = 0; i < before.Length; i++) inventory.lootBoxesOwned[i].lootBoxState = before[i];
        var changes = 0;
        PlayerInventory.OnLootBoxesChanged += () => changes++;
        // Counted after the set-up, so the comparison below shows that adding a box flushes
        // nothing by itself, even though the change event is raised.
        var flushes = store.Flushes.Count;

        inventory.TryAddLootBox(LootBoxType.LB_RACE_MEDIUM, 8, asked);

        Assert.Equal(slot >= 0 ? 1 : 0, changes);
        Assert.Equal(flushes, store.Flushes.Count);
        if (slot < 0) return;
        var box = inventory.lootBoxesOwned[slot];
        Assert.Equal((LootBoxType.LB_RACE_MEDIUM, 8, landed, "01/01/1970 00:00:00"), (box.lootBoxType, box.timeToUnlockInHours, box.lootBoxState, box.unlockStartTimeString));
    }

    /// <summary>
    /// Time left on a band's upper limit still has the cheaper price: one hour costs 48 and a
    /// second more 74, one day costs 687 and a second more 1006. Within a band the price grows with
    /// the time, and even zero seconds cost 3 gems.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(60, 3)]
    [InlineData(61, 3)]
    [InlineData(120, 4)]
    [InlineData(1800, 25)]
    [InlineData(3600, 48)]
    [InlineData(3601, 74)]
    [InlineData(5400, 87)]
    [InlineData(7200, 101)]
    [InlineData(43200, 367)]
    [InlineData(86400, 687)]
    [InlineData(86401, 1006)]
    [InlineData(172800, 1326)]
    public void Opening_a_box_early_costs_the_gems_of_its_band(int seconds, int gems) =>
        Assert.Equal(gems, PlayerInventory.GetCostInHardCurrency(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void A_stored_inventory_with_missing_slots_gets_its_four_slots_back()
    {
        var store = new RecordingStore();
        // One slot instead of four, and a negative coin balance. Loading keeps the stored slot,
        // adds empty ones behind it, so that index 1 is the first free, and turns -40 into 0, not
        // into the starting 100.
        store.Put("playerInventory", "{\"currentCoins\":-40,\"lootBoxesOwned\":[{\"lootBoxType\":100,\"lootBoxState\":3}]}");
        Players.Start(store);
        var inventory = Players.Load().playerInventory;
        Assert.Equal(PlayerInventory.NUMBER_OF_SLOTS, inventory.lootBoxesOwned.Count);
        Assert.Equal(LootBoxState.READY_TO_OPEN, inventory.lootBoxesOwned[0].lootBoxState);
        Assert.True(inventory.HasAvailableLootBoxSlot(out var index));
        Assert.Equal(1, index);
        Assert.Equal(0, inventory.getCoinBalance());
    }
}
