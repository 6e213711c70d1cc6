/*
 * Checks the loot-box service against loaded records and a settable clock. Each test opens a
 * LootBoxWorld, puts boxes into slots, asks the client manager for a state change or a new box,
 * and reads the outcome from the inventory. Restart returns a new world over the flushed store, so
 * saved state and timers can be checked at another time. Client and Server resolve to static
 * instances while Inventory belongs to its own world, so after a restart the inventory must be
 * read from the returned world.
 */
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Platform.Device;

namespace Racer.Game.Tests.Economy;

/// <summary>The box service: the gem price of a skip, timers across launches and clock changes, the race cycle.</summary>
public sealed class LootBoxServiceTests
{
    private const int TwoDays = 48;

    /// <summary>
    /// Each row gives the seconds left, extra milliseconds to step and the price in gems. The rows
    /// sit on both sides of the price's jumps: an hour costs 48 and one second more 74; a day costs
    /// 687 and one second more 1006. The last row steps 0.4 s into the final second, and the box
    /// must then open for nothing.
    /// </summary>
    [Theory]
    [InlineData(60, 0, 3)]
    [InlineData(61, 0, 3)]
    [InlineData(120, 0, 4)]
    [InlineData(1800, 0, 25)]
    [InlineData(3600, 0, 48)]
    [InlineData(3601, 0, 74)]
    [InlineData(7200, 0, 101)]
    [InlineData(43200, 0, 367)]
    [InlineData(86400, 0, 687)]
    [InlineData(86401, 0, 1006)]
    [InlineData(172800, 0, 1326)]
    [InlineData(0, 0, 0)]
    [InlineData(1, 400, 0)]
    public void Skipping_an_unlocking_box_costs_the_gems_of_the_time_left_and_an_ended_timer_opens_free(int secondsLeft, int msPast, int gems)
    {
        var w = LootBoxWorld.Open();
        var now = LootBoxWorld.Now;
        // The start is set back so that 48 hours after it is secondsLeft from now: with 3600 left,
        // the box started 47 hours ago.
        w.Slot(0, LootBoxType.LB_RACE_LARGE, TwoDays, LootBoxState.BUYABLE, now.AddSeconds(secondsLeft - TwoDays * 3600));
        w.Slot(1, LootBoxType.LB_RACE_SMALL, 3, LootBoxState.LOCKED);
        w.Inventory.setGemBalance(5000, true);
        if (msPast > 0) w.Engine.Step(msPast / 1000.0);
        // Skipped once the clock was stepped, because secondsLeft is then no longer the time
        // remaining.
        if (secondsLeft > 0 && msPast == 0)
            Assert.Equal(gems, PlayerInventory.GetCostInHardCurrency(TimeSpan.FromSeconds(secondsLeft)));

        w.Client.RequestStateChanged(0, false);

        Assert.Equal(5000 - gems, w.Inventory.currentGems);
        Assert.Equal(LootBoxState.READY_TO_OPEN, w.Inventory.lootBoxesOwned[0].lootBoxState);
        Assert.Equal(LootBoxState.READY_TO_UNLOCK, w.Inventory.lootBoxesOwned[1].lootBoxState);
    }

    [Fact]
    public void Too_few_gems_leave_the_box_unlocking()
    {
        var w = LootBoxWorld.Open();
        w.Slot(0, LootBoxType.LB_RACE_SMALL, 3, LootBoxState.BUYABLE, LootBoxWorld.Now);
        // A full three hours is 10800 s and costs 0.0074 x 10800 + 47.31 = 127 gems, so 10 cannot
        // pay and the request must change nothing.
        w.Inventory.setGemBalance(10, true);
        w.Client.RequestStateChanged(0, false);
        Assert.Equal((10, LootBoxState.BUYABLE), (w.Inventory.currentGems, w.Inventory.lootBoxesOwned[0].lootBoxState));
    }

    [Fact]
    public void An_unlock_timer_runs_on_across_launches_and_a_clock_set_back_never_raises_the_price()
    {
        var w = LootBoxWorld.Open();
        w.Slot(0, LootBoxType.LB_RACE_MEDIUM, 3, LootBoxState.READY_TO_UNLOCK);
        w.Slot(1, LootBoxType.LB_RACE_SMALL, 3, LootBoxState.READY_TO_UNLOCK);
        w.Client.RequestStateChanged(0, false);
        // Starting one box locks the other one that was ready to start.
        Assert.Equal(LootBoxState.LOCKED, w.Inventory.lootBoxesOwned[1].lootBoxState);

        var later = w.Restart(LootBoxWorld.Start.AddHours(2));
        var slot = later.Inventory.lootBoxesOwned[0];
        Assert.Equal(LootBoxState.BUYABLE, slot.lootBoxState);
        var end = LootBoxServerManager.UnlockEnd(slot, false);
        // One of the three hours is left, hence the 48 gems of 3600 s.
        Assert.Equal(48, LootBoxServerManager.SkipCost(slot, end, LootBoxWorld.Now, false));

        // This clock is five hours before the unlock began. Counting on to the end would give
        // eight hours and 260 gems; the price must stay that of the full three hours, 127.
        var setBack = later.Restart(LootBoxWorld.Start.AddHours(-5));
        slot = setBack.Inventory.lootBoxesOwned[0];
        Assert.Equal(PlayerInventory.GetCostInHardCurrency(TimeSpan.FromHours(3)), LootBoxServerManager.SkipCost(slot, LootBoxServerManager.UnlockEnd(slot, false), LootBoxWorld.Now, false));

        // The clock lands exactly on the timer's end, which already counts as ended, so the box
        // opens without gems.
        var done = setBack.Restart(LootBoxWorld.Start.AddHours(3));
        done.Inventory.setGemBalance(0, true);
        done.Client.RequestStateChanged(0, false);
        Assert.Equal(LootBoxState.READY_TO_OPEN, done.Inventory.lootBoxesOwned[0].lootBoxState);
        Assert.Equal(LootBoxState.READY_TO_UNLOCK, done.Inventory.lootBoxesOwned[1].lootBoxState);
        Assert.Equal(LootBoxState.READY_TO_OPEN, done.Restart(LootBoxWorld.Start.AddHours(3)).Inventory.lootBoxesOwned[0].lootBoxState);
    }

    [Fact]
    public void A_won_race_puts_the_next_box_of_the_cycle_into_the_first_empty_slot_and_keeps_it()
    {
        var w = LootBoxWorld.Open();
        // Slot 1 is taken, so three wins fill slots 0, 2 and 3. The fourth finds no room: it
        // returns NONE and leaves the cycle index at 3, so that box is not lost from the cycle.
        w.Slot(1, LootBoxType.LB_RACE_SMALL, 3, LootBoxState.BUYABLE, LootBoxWorld.Now);
        var cycle = w.Server._lootBoxData;

        Assert.Equal(cycle[0].lootBoxType, w.Client.RequestNewLootBox());
        Assert.Equal(LootBoxState.LOCKED, w.Inventory.lootBoxesOwned[0].lootBoxState);
        Assert.Equal(cycle[1].lootBoxType, w.Client.RequestNewLootBox());
        Assert.Equal(cycle[2].lootBoxType, w.Client.RequestNewLootBox());
        Assert.Equal(LootBoxType.NONE, w.Client.RequestNewLootBox());
        Assert.Equal(3, w.Server.indexLootBoxDataList);

        var relaunched = w.Restart(LootBoxWorld.Start);
        Assert.Equal([cycle[0].lootBoxType, LootBoxType.LB_RACE_SMALL, cycle[1].lootBoxType, cycle[2].lootBoxType],
            relaunched.Inventory.lootBoxesOwned.Select(static s => s.lootBoxType));
    }

    [Fact]
    public void The_first_tutorial_box_unlocks_in_seconds_during_the_tutorial_unlock_step()
    {
        var w = LootBoxWorld.Open(stage: TutorialStage.LOOT_BOX_UNLOCKED);
        var slot = w.Slot(0, LootBoxType.LB_TUTO_01, 5, LootBoxState.BUYABLE, LootBoxWorld.Now);
        // With the tutorial flag set, the end lies 5 seconds after the start, although the slot
        // was created with 5 hours.
        Assert.Equal(LootBoxWorld.Now.AddSeconds(5), LootBoxServerManager.UnlockEnd(slot, true));
        w.Engine.Step(5);
        w.Inventory.setGemBalance(0, true);
        w.Client.RequestStateChanged(0, false);
        Assert.Equal(LootBoxState.READY_TO_OPEN, slot.lootBoxState);
        Assert.Equal(TutorialStage.READY_TO_OPEN_LOOT_BOX, w.Records.playerTutorial.tutorialStage);
    }

    /// <summary>
    /// The calendar day decides, not the time elapsed: 23:00 to 00:10 is only 70 minutes yet
    /// refills, while 23:00 to 23:10 does not. The time is built as local and handed over as UTC,
    /// because the world's clock is set in UTC.
    /// </summary>
    [Theory]
    [InlineData(5, 23, 6, 0, true)]
    [InlineData(5, 23, 5, 23, false)]
    public void The_daily_ad_skips_refill_when_the_day_changes(int lastDay, int lastHour, int nowDay, int nowHour, bool refilled)
    {
        var w = LootBoxWorld.Open(new DateTime(2026, 3, nowDay, nowHour, 10, 0, DateTimeKind.Local).ToUniversalTime());
        w.Inventory.availableAdsToSkipTimer = 0;
        w.Inventory.lastTimeRefreshedAdsNumberForTheDay = DateText.Write(new DateTime(2026, 3, lastDay, lastHour, 0, 0));
        w.Server.freeLootBoxAdsPerDay = 4;
        w.Client.RefreshAvailableAdsToSkipTimer();
        Assert.Equal(refilled ? 4 : 0, w.Inventory.availableAdsToSkipTimer);
    }

    [Fact]
    public void The_second_tutorial_race_gives_its_box_and_the_first_free_box_which_then_opens_and_restarts_its_timer()
    {
        var w = LootBoxWorld.Open(stage: TutorialStage.SECOND_RACE_COMPLETED);
        Assert.Equal(LootBoxType.LB_TUTO_02, w.Client.RequestNewLootBox());
        var free = w.Inventory.freeLootBox;
        Assert.Equal((LootBoxType.LB_FREE, LootBoxState.FREE_ON_TIMER), (free.freeLootBoxType, free.freeLootBoxState));
        Assert.Equal(DateText.Write(LootBoxWorld.Now), free.lastFreeLootBoxOpenedTimeString);

        // One second past the four hours, the first request only turns the timer into a ready box;
        // the second opens it, pays out coins and restarts the timer from now.
        w.Engine.Step(4 * 3600 + 1);
        w.Client.RequestStateChanged(0, true);
        Assert.Equal(LootBoxState.FREE_READY, w.Inventory.freeLootBox.freeLootBoxState);
        var coins = w.Inventory.currentCoins;
        w.Client.RequestStateChanged(0, true);
        Assert.Equal(LootBoxState.FREE_ON_TIMER, w.Inventory.freeLootBox.freeLootBoxState);
        Assert.Equal(DateText.Write(LootBoxWorld.Now), w.Inventory.freeLootBox.lastFreeLootBoxOpenedTimeString);
        Assert.True(w.Inventory.currentCoins > coins);
    }
}
