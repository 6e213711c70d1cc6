/*
 * Tests four parts of the player's saved data: recent players, friends, reward claims and tutorial
 * progress. Start puts a recording store under the player data and loads it, and the tests then
 * act on the loaded records. The store lists its flushes, so a test can tell a change that was
 * saved from one that was not. Tests of what survives go through Players.Restart, which loads the
 * records again from the same store.
 */
using Racer.Game.Core;

namespace Racer.Game.Tests.Core;

/// <summary>Recent players, friends, rewards and the tutorial record.</summary>
public sealed class SocialRecordTests
{
    /// <summary>
    /// Returns the store with the loader so that a test can count flushes or restart on it. A test
    /// that needs stored data must put it in before calling this, because the records are loaded
    /// here.
    /// </summary>
    private static (PlayerDataManager Loader, RecordingStore Store) Start(RecordingStore? store = null)
    {
        store ??= new RecordingStore();
        Players.Start(store);
        return (Players.Load(), store);
    }

    /// <summary>
    /// Takes the level before the icon, while FriendData takes the icon first; name the arguments
    /// when changing a call.
    /// </summary>
    private static PlayerFriends.FriendData F(string name, int level = 5, int icon = 3, int streak = 1) => new(name, icon, level, streak);

    // ---- Recent players ----

    [Fact]
    public void A_ninth_opponent_drops_the_oldest_and_an_old_one_met_again_moves_to_the_front()
    {
        // P1 falls out when P9 arrives. Meeting P4 again takes it from its place instead of adding
        // a second entry, so the count stays at eight and nobody is dropped.
        var recent = Start().Loader.recentPlayers;
        var changes = 0;
        RecentPlayers.onRecentPlayerChangedEvent += () => changes++;
        for (var i = 1; i <= 9; i++) recent.addRecentPlayer(F($"P{i}"));
        Assert.Equal(["P9", "P8", "P7", "P6", "P5", "P4", "P3", "P2"], recent.getRecentPlayersNames());

        recent.addRecentPlayer(F("P4", level: 30));
        Assert.Equal(["P4", "P9", "P8", "P7", "P6", "P5", "P3", "P2"], recent.getRecentPlayersNames());
        // The entry moved to the front carries the new data, not the old level 5.
        Assert.Equal(30, recent.getRecentPlayersList()[0].level);
        // Nine new opponents and one met again: the event is raised for a move as well.
        Assert.Equal(10, changes);
    }

    [Fact]
    public void A_stored_list_longer_than_eight_is_trimmed_to_the_newest_eight_and_stays_so()
    {
        var store = new RecordingStore();
        // The stored list runs from newest to oldest, so of R1 to R12 the trim keeps R1 to R8.
        var entries = string.Join(",", Enumerable.Range(1, 12).Select(i => $"{{\"userName\":\"R{i}\",\"level\":{i},\"currentWinStreak\":0}}"));
        store.Put("recentPlayers", $"{{\"recentPlayersList\":[{entries}]}}");
        var recent = Start(store).Loader.recentPlayers;
        Assert.Equal(Enumerable.Range(1, 8).Select(i => $"R{i}"), recent.getRecentPlayersNames());
        recent.addRecentPlayer(F("New"));
        Assert.Equal(8, recent.getRecentPlayersList().Count);
        Assert.Equal("New", recent.getRecentPlayersNames()[0]);
    }

    [Fact]
    public void After_a_restart_icons_are_0_and_names_levels_and_streaks_come_back_in_order()
    {
        var (loader, store) = Start();
        loader.recentPlayers.addRecentPlayer(F("Ada", level: 7, icon: 9, streak: 2));
        loader.recentPlayers.addRecentPlayer(F("Bo", level: 3, icon: 4, streak: 0));
        var again = Players.Restart(store, out _).recentPlayers.getRecentPlayersList();
        // The icons 9 and 4 are not in the saved text, so they load as 0, while the order stays
        // newest first.
        Assert.Equal([("Bo", 0, 3, 0), ("Ada", 0, 7, 2)], again.Select(p => (p.userName, p.playerIcon, p.level, p.currentWinStreak)));
    }

    /// <summary>
    /// Angle brackets are taken out of the name, which is then cut at 20 characters. Negative
    /// numbers become 0 and a level of 70 comes down to 50. The columns run icon, streak, level,
    /// which is not the order the constructor takes.
    /// </summary>
    [Theory]
    [InlineData("<size=90>BIG</size>", 7, -2, 70, "size=90BIG/size", 7, 0, 50)]
    [InlineData("Zed", -4, 9, -1, "Zed", 0, 9, 0)]
    [InlineData("ThisOpponentNameGoesOnAndOn", 1, 1, 1, "ThisOpponentNameGoes", 1, 1, 1)]
    public void Names_and_numbers_that_come_from_peers_are_made_safe(string name, int icon, int streak, int level, string keptName, int keptIcon, int keptStreak, int keptLevel)
    {
        var recent = Start().Loader.recentPlayers;
        recent.addRecentPlayer(new PlayerFriends.FriendData(name, icon, level, streak));
        var p = Assert.Single(recent.getRecentPlayersList());
        Assert.Equal((keptName, keptIcon, keptStreak, keptLevel), (p.userName, p.playerIcon, p.currentWinStreak, p.level));
    }

    [Fact]
    public void A_stand_in_opponent_is_added_once_at_the_end_without_an_event_or_a_save()
    {
        var (loader, store) = Start();
        var recent = loader.recentPlayers;
        recent.addRecentPlayer(F("Real"));
        var flushes = store.Flushes.Count;
        // A name already in the list is left alone, so the second "Stand" does not change level 4
        // to 9, nor does "Real" lose its 5.
        recent.addDummyRecentPlayer("Stand", 4);
        recent.addDummyRecentPlayer("Stand", 9);
        recent.addDummyRecentPlayer("Real", 9);
        Assert.Equal([("Real", 5), ("Stand", 4)], recent.getRecentPlayersList().Select(p => (p.userName, p.level)));
        // The icon 2 and the streak 3 are set by the method itself; the caller gives only a name
        // and a level.
        Assert.Equal((2, 3), (recent.getRecentPlayersList()[1].playerIcon, recent.getRecentPlayersList()[1].currentWinStreak));
        // No flush has been added since the real opponent was stored.
        Assert.Equal(flushes, store.Flushes.Count);
    }

    [Fact]
    public void Friends_are_added_once_and_the_players_own_entry_describes_the_profile()
    {
        var loader = Start().Loader;
        var friends = loader.playerFriends;
        // The name decides what a duplicate is: the second Kim is dropped, level 40 included.
        friends.addFriendAndSave(F("Kim"));
        friends.addFriendAndSave(F("Kim", level: 40));
        Assert.Equal((1, 5), (friends.getFriendList().Count, friends.getFriendList()[0].level));
        // An update finds the friend by the name given first and keeps that name; only the other
        // data is taken from the new entry.
        friends.updateFriendData("Kim", F("ignored", level: 41));
        Assert.Equal(("Kim", 41), (friends.getFriendList()[0].userName, friends.getFriendList()[0].level));
        loader.playerStatistics.setStatisticData(StatisticDataType.CURRENT_WIN_STREAK, 3);
        // The player's own entry is put together from the profile and the statistics, which is why
        // the streak set just above shows up in it.
        var me = friends.getMyFriendData();
        Assert.Equal(("Player", 0, 1, 3), (me.userName, me.playerIcon, me.level, me.currentWinStreak));
    }

    // ---- Rewards ----

    [Fact]
    public void A_reward_is_claimed_once_and_the_first_unclaimed_one_moves_on()
    {
        var (loader, store) = Start();
        var rewards = loader.playerRewards;
        // Adding to the list directly does not update firstUnclaimedReward, so it has to be worked
        // out by hand here. ClaimReward does that itself.
        rewards.claimedRewardList.AddRange([new("road_1", 50, false), new("road_2", 120, false)]);
        rewards.CalculateFirstUnclaimedReward();
        Assert.Equal("road_1", rewards.firstUnclaimedReward!.uniqueID);

        var flushes = store.Flushes.Count;
        rewards.ClaimReward("road_1");
        rewards.ClaimReward("road_1");
        rewards.ClaimReward("nowhere");
        // Three calls give one flush and one counted claim: a repeated claim and an unknown id
        // change nothing.
        Assert.Equal((flushes + 1, 1, "road_2"), (store.Flushes.Count, rewards.claimedRewardsCountDuringThisGameSession, rewards.firstUnclaimedReward!.uniqueID));
        rewards.ClaimReward("road_2");
        Assert.Null(rewards.firstUnclaimedReward);
        // No unclaimed claim left: the text carries an empty claim.
        rewards.serializePlayerRewards(false);
        Assert.Contains("\"firstUnclaimedReward\":{\"uniqueID\":\"\",\"cpsReq\":0,\"wasClaimed\":false}", PlayerStatsManager.Instance.getPlayerRewards(), StringComparison.Ordinal);
    }

    [Fact]
    public void Claims_appended_after_a_lookup_are_still_found()
    {
        var rewards = Start().Loader.playerRewards;
        // This lookup comes before the claim is added, so any index built by it would not know
        // "season_1". The claim must still be found afterwards.
        Assert.False(rewards.WasRewardClaimed("season_1"));
        rewards.claimedRewardList.Add(new PlayerRewardClaim("season_1", 300, false));
        rewards.ClaimReward("season_1");
        Assert.True(rewards.WasRewardClaimed("season_1"));
        Assert.True(rewards.GetClaimedRewardLeague(League.Diamond4) != null);
        // The same rule the other way round: an entry found once and then removed must no longer
        // be found.
        rewards.claimedRewardLeagueList.RemoveAll(c => c.league == League.Diamond4);
        Assert.Null(rewards.GetClaimedRewardLeague(League.Diamond4));
    }

    [Fact]
    public void A_new_rewards_record_holds_one_unclaimed_claim_per_league_and_no_road_claims()
    {
        var (loader, store) = Start();
        var rewards = loader.playerRewards;
        Assert.Empty(rewards.claimedRewardList);
        // The claims follow the order of the enum's values, with Not_Applicable left out.
        Assert.Equal(Enum.GetValues<League>().Where(l => l != League.Not_Applicable), rewards.claimedRewardLeagueList.Select(c => c.league));
        Assert.All(rewards.claimedRewardLeagueList, c => Assert.False(c.wasClaimed));
        var flushes = store.Flushes.Count;
        rewards.ClaimRewardLeague(League.Gold1);
        rewards.ClaimRewardLeague(League.Gold1);
        // The second claim of the same league does not save again.
        Assert.Equal(flushes + 1, store.Flushes.Count);
    }

    // ---- Tutorial ----

    [Fact]
    public void A_stage_is_reported_once_per_device_and_stored_even_when_lower()
    {
        var (loader, store) = Start();
        var tutorial = loader.playerTutorial;
        var reported = new List<TutorialStage>();
        PlayerTutorial.analyticsTutorialStep += reported.Add;
        tutorial.SetTutorialStage(TutorialStage.HERO_SELECTION_BEGINING, true);
        tutorial.SetTutorialStage(TutorialStage.HERO_SELECTION_COMPLETED, true);
        // Going back to an earlier stage is stored but not reported a second time.
        tutorial.SetTutorialStage(TutorialStage.HERO_SELECTION_BEGINING, true);
        Assert.Equal([TutorialStage.HERO_SELECTION_BEGINING, TutorialStage.HERO_SELECTION_COMPLETED], reported);
        Assert.Equal(TutorialStage.HERO_SELECTION_BEGINING, tutorial.GetTutorialStage());
        // Each reported stage is added as its number with a comma after it, so the text ends in
        // one.
        Assert.Equal("10,20,", store.Stored(PlayerTutorial.STAGES_SENT_TO_ANALYTICS_KEY));
        // The number 15 is not taken as a stage: the one set before stays.
        tutorial.SetTutorialStage((TutorialStage)15, true);
        Assert.Equal(TutorialStage.HERO_SELECTION_BEGINING, tutorial.GetTutorialStage());
    }

    [Fact]
    public void The_reported_stages_come_back_from_the_store_and_a_held_stage_is_lost_at_a_restart()
    {
        var store = new RecordingStore();
        // The "x" is left out of the loaded list but stays in the stored text, where 30 is later
        // added behind it.
        store.Put(PlayerTutorial.STAGES_SENT_TO_ANALYTICS_KEY, "10,20,x,");
        store.Put("playerTutorial", "{\"tutorialStage\":20,\"pointerIndex\":1,\"indexBotAssistant\":0}");
        var (loader, _) = Start(store);
        var tutorial = loader.playerTutorial;
        Assert.Equal([TutorialStage.HERO_SELECTION_BEGINING, TutorialStage.HERO_SELECTION_COMPLETED], tutorial.stagesSentToAnalytics);
        var reported = new List<TutorialStage>();
        PlayerTutorial.analyticsTutorialStep += reported.Add;
        // With false the stage is held in memory and not saved. Stage 20 was reported before, so
        // only 30 raises the event.
        tutorial.SetTutorialStage(TutorialStage.HERO_SELECTION_COMPLETED, false);
        tutorial.SetTutorialStage(TutorialStage.BUTTON_PLAY_FIRST_RACE_CLICKED, false);
        Assert.Equal([TutorialStage.BUTTON_PLAY_FIRST_RACE_CLICKED], reported);
        // Saving another record must not carry the held stage along. After the restart the
        // tutorial is back at 20, although 30 is already in the list of reported stages.
        loader.playerProfile.saveUserName("Saver");

        var again = Players.Restart(store, out var restarted).playerTutorial;
        Assert.Equal(TutorialStage.HERO_SELECTION_COMPLETED, again.GetTutorialStage());
        Assert.Equal("10,20,x,30,", restarted.Stored(PlayerTutorial.STAGES_SENT_TO_ANALYTICS_KEY));
    }
}
