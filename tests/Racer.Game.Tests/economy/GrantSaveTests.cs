/*
 * Checks that a reward or purchase is saved in one piece. One theory runs each named action in
 * three stages: a first switch prepares the records, a save fixes them as the starting point, and
 * a second switch performs the action. A snapshot function chosen along with the preparation is
 * applied before the action, after it and after a relaunch. The recording store is then asked
 * whether a write since the starting point held a half-finished state.
 */
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Scenes;

namespace Racer.Game.Tests.Economy;

/// <summary>
/// Each action of the player that takes or gives reaches the store whole: a kill inside any of its writes leaves the
/// device as it was before the action or as it is after it, never between, and a launch afterwards reads it all back.
/// </summary>
public sealed class GrantSaveTests
{
    /// <summary>
    /// Each name must match a case in the second switch; a misspelt one would perform nothing and
    /// fail at the check that the outcome changed.
    /// </summary>
    public static TheoryData<string> Actions =>
    [
        "a box opened from its slot", "a slot's unlock skipped with gems", "the free box opened", "a store box opened",
        "a bounty-road hero claimed",
    ];

    [Theory]
    [MemberData(nameof(Actions))]
    public void A_kill_at_any_write_of_the_action_leaves_the_records_wholly_before_or_wholly_after(string action)
    {
        var w = LootBoxWorld.Open();
        LootBoxMenuBuilder.Build();
        // The snapshot is a tuple boxed as an object, so the assertions compare it by value.
        // Coins, gems and card copies are the default, and a case adds whatever else its action
        // touches.
        Func<LootBoxWorld, object> outcome = static x => (x.Inventory.currentCoins, x.Inventory.currentGems, x.CardCopies());
        switch (action)
        {
            case "a box opened from its slot":
                w.Slot(2, LootBoxType.LB_RACE_MEDIUM, 8, LootBoxState.READY_TO_OPEN);
                outcome = Also(outcome, static x => x.Inventory.lootBoxesOwned[2].lootBoxState);
                break;
            case "a slot's unlock skipped with gems":
                // Three hours of unlocking began one hour ago, so time remains on the slot and
                // opening it now has to be paid for in gems.
                w.Slot(1, LootBoxType.LB_RACE_SMALL, 3, LootBoxState.BUYABLE, LootBoxWorld.Now.AddHours(-1));
                w.Slot(2, LootBoxType.LB_RACE_SMALL, 3, LootBoxState.LOCKED);
                w.Inventory.currentGems = 500;
                // Both slots are watched because opening one can change the state of another, and
                // the relaunch must read the two back together.
                outcome = Also(outcome, static x => (x.Inventory.lootBoxesOwned[1].lootBoxState, x.Inventory.lootBoxesOwned[2].lootBoxState));
                break;
            case "the free box opened":
                // The free box takes four hours and this one was started five hours ago, which
                // agrees with its ready state.
                w.FreeBox(LootBoxState.FREE_READY, LootBoxWorld.Now.AddHours(-5));
                outcome = Also(outcome, static x => (x.Inventory.freeLootBox.freeLootBoxState, x.Inventory.freeLootBox.lastFreeLootBoxOpenedTimeString));
                break;
            case "a bounty-road hero claimed":
                RewardsServerManager.Instance!.ImportRewardsFromText("id,a,b,cps,c,sub,category,quantity,description\nH1,,,10,,GIN,hero,1,\n");
                RewardsClientManager.Instance!.FetchActiveRewardsFromServer();
                // Replaces the default snapshot instead of extending it: a hero claim is judged by
                // the claim mark, the hero's lock, the hero's card and the number of unlocked
                // emotes.
                outcome = static x => (x.Records.playerRewards.WasRewardClaimed("H1"), x.Records.playerHeroes.getPlayerHeroDataByName(HeroName.GIN)!.isLocked,
                    x.Deck.getCardByName(CardName.Sentry) != null, x.Records.playerEmotes.playerEmoteList.Count(e => !e.isLocked));
                break;
        }
        // Without this save the store would lack the prepared records, and the action's first
        // write would also carry the preparation.
        PlayerStatsManager.Instance.savePlayerStats();
        var before = outcome(w);
        var flushes = w.Store.Flushes.Count;

        switch (action)
        {
            case "a box opened from its slot":
                w.Client.RequestStateChanged(2, false);
                break;
            case "a slot's unlock skipped with gems":
                w.Client.RequestStateChanged(1, false);
                break;
            case "the free box opened":
                w.Client.RequestStateChanged(0, true);
                break;
            case "a store box opened":
                w.Client.requestLootBox(LootBoxType.LB_STORE_LARGE, null);
                break;
            case "a bounty-road hero claimed":
                Assert.Equal(RewardGrant.Outcome.Granted, RewardGrant.ClaimAndGrant(RewardsClientManager.Instance!.GetRewards()[0]));
                break;
        }
        var after = outcome(w);

        Assert.NotEqual(before, after);
        // Rules out an action that wrote nothing, for which the next check would pass without
        // proving a thing.
        Assert.True(w.Store.ChangedSince(flushes));
        Assert.Empty(w.Store.SplitsSince(flushes));
        // The relaunch reads its records from the store, so equality here shows that the whole
        // outcome was written and not just held in memory.
        Assert.Equal(after, outcome(w.Restart(LootBoxWorld.Start)));
    }

    /// <summary>
    /// Nests the earlier snapshot inside a new pair, so both parts keep taking part in the
    /// comparison.
    /// </summary>
    private static Func<LootBoxWorld, object> Also(Func<LootBoxWorld, object> first, Func<LootBoxWorld, object> more) => x => (first(x), more(x));
}
