/*
 * Follows rewards from their CSV text through the cached active list to a claim that credits the
 * inventory. Launch starts or restarts the game over a RecordingStore, imports a text on the
 * server side and has the client fetch it. The tests then claim through RewardGrant and look at
 * coins, claim records and store flushes. Restarting from the store each call hands back shows
 * whether a claim was really saved, and whether it can be paid twice.
 */
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Tests.Core;
using Racer.Platform.Storage;

namespace Racer.Game.Tests.Economy;

/// <summary>The reward texts, the cached list, the claim list and claiming with its grant across restarts.</summary>
public sealed class RewardListTests
{
    /// <summary>
    /// The tests below expect values from the id, cps, sub, category, quantity and description
    /// columns; a, b and c are fillers that keep those in position.
    /// </summary>
    private const string Header = "id,a,b,cps,c,sub,category,quantity,description\n";
    private const string Two = Header + "R1,,,10,,soft_currency,currency,100,\nR2,,,20,,soft_currency,currency,200,\n";

    /// <summary>
    /// Passing restart reloads from what the given store kept, and the store to use next comes back
    /// in used; chain that one, not the old one. The import must precede the fetch, since the
    /// client takes its list from the server.
    /// </summary>
    private static PlayerDataManager Launch(RecordingStore store, string text, bool restart, out RecordingStore used)
    {
        PlayerDataManager loader;
        if (restart) loader = Players.Restart(store, out used);
        else
        {
            used = store;
            Players.Start(store);
            loader = Players.Load();
        }
        RewardsServerManager.Instance!.ImportRewardsFromText(text);
        RewardsClientManager.Instance!.FetchActiveRewardsFromServer();
        return loader;
    }

    /// <summary>
    /// An unknown id gives a bare Reward holding just that id, so the claim of "NOPE" reaches
    /// ClaimAndGrant and is refused there.
    /// </summary>
    private static Reward Find(string id) => RewardsClientManager.Instance!.GetRewards().Find(r => r.uniqueID == id) ?? new Reward { uniqueID = id };

    private static int Coins => GameManager.Instance.playerInventory!.currentCoins;

    [Fact]
    public void A_line_reads_its_cells_and_a_last_line_without_a_line_feed_is_kept()
    {
        // One text covers the variants: "lootbox" and "Currency" differ in case from the enum
        // names, the lines end in CRLF, and the last has neither a line end nor a category, so it
        // is kept as invalid with quantity 0.
        var rewards = ExtractCSVRewards.Parse(Header + "R12,x,y,120,z,LB_RACE_SMALL,lootbox,1,DESC_12\r\nR13,,,130,,soft_currency,Currency,250,\r\nR14,,,140,,,,,");
        Assert.Equal(3, rewards.Count);
        Assert.Equal(("R12", 120, rewardCategory.lootBox, LootBoxType.LB_RACE_SMALL, 1, "DESC_12"),
            (rewards[0].uniqueID, rewards[0].cpsReq, rewards[0].rewardCategory, rewards[0].lootBoxType, rewards[0].quantity, rewards[0].descriptionID));
        Assert.Equal((rewardCategory.currency, Currency.soft_currency, 250), (rewards[1].rewardCategory, rewards[1].currency, rewards[1].quantity));
        Assert.Equal((rewardCategory.invalid, 0, "R14"), (rewards[2].rewardCategory, rewards[2].quantity, rewards[2].uniqueID));
    }

    [Fact]
    public void The_shipped_list_rises_in_steps_of_ten()
    {
        var rewards = ExtractCSVRewards.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "NormalRewards.csv")));
        Assert.NotEmpty(rewards);
        Assert.All(rewards, r => Assert.True(r.cpsReq > 0 && r.cpsReq % 10 == 0 && r.rewardCategory != rewardCategory.invalid, r.uniqueID));
        // Comparing the list with its sorted self proves it never falls; equal neighbours would
        // pass.
        Assert.Equal(rewards.Select(r => r.cpsReq).Order(), rewards.Select(r => r.cpsReq));
    }

    [Fact]
    public void A_second_start_reads_the_cache_and_a_changed_text_replaces_it()
    {
        var store = new RecordingStore();
        Launch(store, Two, false, out var s1);
        var hash = Prefs.GetInt(RewardsClientManager.ACTIVE_REWARDS_HASHCODE_KEY);
        Launch(s1, Two, true, out var s2);
        // The same text after a restart must give the same hash, otherwise the cache would be
        // replaced at each start.
        Assert.Equal(hash, Prefs.GetInt(RewardsClientManager.ACTIVE_REWARDS_HASHCODE_KEY));
        Launch(s2, Two + "R3,,,30,,hard_currency,currency,5,\n", true, out _);
        Assert.NotEqual(hash, Prefs.GetInt(RewardsClientManager.ACTIVE_REWARDS_HASHCODE_KEY));
        Assert.Contains("R3", Prefs.GetString(RewardsClientManager.ACTIVE_REWARDS_JSON), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("new", "R1", 100)]
    [InlineData("already claimed", "R1", 100)]
    [InlineData("unknown", "NOPE", 0)]
    [InlineData("added after the first build", "R3", 300)]
    public void A_claim_grants_exactly_once_across_restarts(string kind, string id, int expectedCoins)
    {
        var store = new RecordingStore();
        // R3 has neither a description cell nor a final line feed and must still be read.
        var three = Two + "R3,,,30,,soft_currency,currency,300";
        Launch(store, kind == "added after the first build" ? Two : three, false, out var s1);
        // Taken before any claim, while before is taken just ahead of the claim under test. For
        // "already claimed" the first claim adds 100 and the second 0, so the total is start +
        // 100.
        var start = Coins;
        if (kind == "already claimed") RewardGrant.ClaimAndGrant(Find(id));
        // Restarts with the longer text, so R3 has to be added to a claim list that was first
        // built from two rewards.
        if (kind == "added after the first build") Launch(s1, three, true, out s1);
        var before = Coins;
        var outcome = RewardGrant.ClaimAndGrant(Find(id));
        Assert.Equal(kind is "new" or "added after the first build" ? RewardGrant.Outcome.Granted : RewardGrant.Outcome.NotClaimable, outcome);
        // Skipped for "already claimed", whose 100 coins were paid by the earlier claim.
        if (kind != "already claimed") Assert.Equal(expectedCoins, Coins - before);

        Launch(s1, three, true, out var s2);
        Assert.Equal(start + expectedCoins, Coins);
        Assert.Equal(id != "NOPE", PlayerDataManager.Instance!.playerRewards!.WasRewardClaimed(id));
        Assert.Equal(RewardGrant.Outcome.NotClaimable, RewardGrant.ClaimAndGrant(Find(id)));
        Launch(s2, three, true, out _);
        Assert.Equal(start + expectedCoins, Coins);
        // The claim list holds each reward once and in road order after three or more launches, in
        // the "NOPE" case too.
        Assert.Equal(["R1", "R2", "R3"], PlayerDataManager.Instance!.playerRewards!.claimedRewardList.Select(c => c.uniqueID));
    }

    [Fact]
    public void A_box_claimed_with_every_slot_full_opens_at_once_and_takes_no_slot()
    {
        var store = new RecordingStore();
        Launch(store, Header + "B1,,,10,,LB_RACE_SMALL,lootBox,1,\n", false, out _);
        Racer.Game.Scenes.LootBoxServices.EnsureCreated();
        var inventory = GameManager.Instance.playerInventory!;
        // Fills the slots with locked boxes, leaving the claimed box nowhere to wait.
        for (var i = 0; i < 4; i++) inventory.TryAddLootBox(LootBoxType.LB_RACE_SMALL, 3, LootBoxState.LOCKED);
        var coins = Coins;
        var opened = new List<LootBoxType>();
        LootBoxClientManager.lootBoxGrantedEvent += (_, type, _) => opened.Add(type);
        // Drops the flushes made so far, so that the count below covers the claim alone.
        store.Flushes.Clear();

        Assert.Equal(RewardGrant.Outcome.Granted, RewardGrant.ClaimAndGrant(Find("B1")));

        Assert.Equal([LootBoxType.LB_RACE_SMALL], opened);
        Assert.True(PlayerDataManager.Instance!.playerRewards!.WasRewardClaimed("B1"));
        Assert.True(Coins > coins);
        // The claim and the box's contents must reach the store in one flush; with two, a stop in
        // between could keep one without the other.
        Assert.Single(store.Flushes);
        Assert.All(inventory.lootBoxesOwned, static b => Assert.Equal(LootBoxState.LOCKED, b.lootBoxState));
    }
}
