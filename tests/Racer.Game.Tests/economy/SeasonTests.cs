/*
 * Tests how seasons start, end and carry claims over, using the shipped season texts and clocks
 * set by the test. Seasons builds the server, the client and the season clock for a launch and
 * must be called again after each restart. The server decides which season is active at a date,
 * the client compares it with the cached one and sets seasonHasChanged, and the competitive points
 * are adjusted while frames run. Other tests call the claim list, the CSV reader and the two
 * season popups directly, and restart to see what was saved.
 */
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Platform.Objects;
using Racer.Platform.Storage;

namespace Racer.Game.Tests.Economy;

/// <summary>The seasons from the shipped texts: the active season, the cache by stable hash, the claims and the season end once.</summary>
public sealed class SeasonTests
{
    /// <summary>
    /// These two dates lie on either side of the change from season 1 to season 2 on 1 April 2026.
    /// </summary>
    private static readonly DateTime InSeason1 = new(2026, 2, 1);
    private static readonly DateTime InSeason2 = new(2026, 5, 1);

    /// <summary>
    /// Order matters: the server needs its clock and its import before the client fetches. The
    /// server's clock stays fixed at now, while SeasonTime reads f.Now on each call, so a test can
    /// later move the season clock alone.
    /// </summary>
    private static (SeasonPassClientManager Client, SeasonTime Clock) Seasons(StoreFixture f, DateTime now)
    {
        var o = new GameObject("Seasons");
        var server = o.AddComponent<SeasonPassServerManager>();
        server.Clock = () => now;
        server.ImportSeasonPasses();
        var client = o.AddComponent<SeasonPassClientManager>();
        client.FetchActiveSeasonPassFromServer();
        var clock = new GameObject("Season Clock").AddComponent<SeasonTime>();
        clock.Clock = () => f.Now;
        f.Now = now;
        return (client, clock);
    }

    /// <summary>
    /// Season 2 begins on 1 April 2026 itself and 31 March still belongs to season 1. Dates before
    /// the first or after the last season give no season, which the assertion turns into 0.
    /// </summary>
    [Theory]
    [InlineData(2026, 4, 1, 2)]
    [InlineData(2026, 3, 31, 1)]
    [InlineData(2025, 12, 31, 0)]
    [InlineData(2040, 1, 1, 0)]
    public void The_active_season_includes_its_start_and_excludes_its_end(int y, int m, int d, int expected)
    {
        StoreFixture.Launch();
        var server = new GameObject("S").AddComponent<SeasonPassServerManager>();
        server.Clock = () => new DateTime(y, m, d);
        server.ImportSeasonPasses();
        Assert.Equal(expected, server.GetActiveSeasonPassInfo().seasonPass?.seasonNumber ?? 0);
        Assert.Equal(7, server.seasonPassesInfoList[0].seasonPass!.rewards.Count);
    }

    [Fact]
    public void The_season_end_takes_its_CP_once_per_season_across_frames_and_restarts()
    {
        var f = StoreFixture.Launch(r => r.playerProfile.competitivePoints = 5000);
        Seasons(f, InSeason1);
        // Several frames are run because the points are taken during frames; one deduction per
        // frame would show up as a lower total.
        f.Engine.RunFrames(3, 1 / 60f);
        Assert.False(SeasonPassClientManager.seasonHasChanged);
        Assert.Equal(5000, f.Records.playerProfile.getCompetitivePoints());
        var hash = Prefs.GetInt(SeasonPassClientManager.ACTIVE_SEASON_PASS_HASHCODE_KEY);

        // A later launch in the same season reads the cache: the stable hash matches.
        f.Restart();
        Seasons(f, InSeason1.AddDays(3));
        f.Engine.RunFrames(3, 1 / 60f);
        Assert.False(SeasonPassClientManager.seasonHasChanged);
        Assert.Equal(hash, Prefs.GetInt(SeasonPassClientManager.ACTIVE_SEASON_PASS_HASHCODE_KEY));
        Assert.Equal(5000, f.Records.playerProfile.getCompetitivePoints());

        f.Restart();
        var (client, _) = Seasons(f, InSeason2);
        Assert.True(SeasonPassClientManager.seasonHasChanged);
        Assert.Equal((2, 1), (client.activeSeasonPass!.seasonNumber, client.lastSeasonPass!.seasonNumber));
        f.Engine.RunFrames(5, 1 / 60f);
        // 5000 becomes 4500 and later 4500 becomes 4250; both fit halving what lies above 4000
        // (1000 to 500, 500 to 250).
        Assert.Equal(4500, f.Records.playerProfile.getCompetitivePoints());
        Assert.False(f.Records.playerProfile.hasAlreadySeenSeasonEnd);

        f.Restart();
        Seasons(f, InSeason2.AddDays(1));
        f.Engine.RunFrames(5, 1 / 60f);
        Assert.False(SeasonPassClientManager.seasonHasChanged);
        Assert.Equal(4500, f.Records.playerProfile.getCompetitivePoints());

        // The time runs out during a run: the end is taken once, and the next launch in the new season does not take it again.
        f.Now = new DateTime(2026, 7, 1);
        // Neither the server's clock nor the client's season has moved, so the end must be noticed
        // through SeasonTime's clock.
        f.Engine.RunFrames(5, 1 / 60f);
        Assert.Equal(4250, f.Records.playerProfile.getCompetitivePoints());
        f.Restart();
        Seasons(f, new DateTime(2026, 7, 2));
        // The fetch does report a changed season here, yet the points stay at 4250 because this
        // end was already taken during the previous run.
        Assert.True(SeasonPassClientManager.seasonHasChanged);
        f.Engine.RunFrames(5, 1 / 60f);
        Assert.Equal(4250, f.Records.playerProfile.getCompetitivePoints());
    }

    /// <summary>
    /// A claimed flag passes to the new season by position, and only where an old entry stood: with
    /// one old entry, 2000 stays claimed and 3000 does not. The requirement counts too: with two
    /// claimed old entries, 6000 still comes out unclaimed.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { true, true }, new[] { 2000, 6000 }, new[] { true, false })]
    [InlineData(3, new[] { true, true, true }, new[] { 2000, 3000 }, new[] { true, true })]
    [InlineData(1, new[] { true }, new[] { 2000, 3000, 6000 }, new[] { true, false, false })]
    [InlineData(0, new bool[0], new[] { 2000 }, new[] { false })]
    public void Season_claims_follow_the_road_claims_and_replace_the_old_seasons_by_its_own_count(int oldCount, bool[] oldClaimed, int[] cps, bool[] expected)
    {
        var f = StoreFixture.Launch();
        var road = RewardsClientManager.Instance!;
        road.rewardsList.rewardListNormal.Clear();
        // A road of exactly two rewards matches the two road claims below, so season claims begin
        // at index 2.
        road.rewardsList.rewardListNormal.AddRange([new Reward { uniqueID = "R1", cpsReq = 10 }, new Reward { uniqueID = "R2", cpsReq = 20 }]);
        var list = f.Records.playerRewards.claimedRewardList;
        list.Clear();
        list.AddRange([new PlayerRewardClaim("R1", 10, true), new PlayerRewardClaim("R2", 20, false)]);
        for (var i = 0; i < oldCount; i++) list.Add(new PlayerRewardClaim("OLD" + i, 1000, oldClaimed[i]));
        var client = new GameObject("C").AddComponent<SeasonPassClientManager>();
        client.activeSeasonPass = new SeasonPass { seasonNumber = 2, rewards = [.. cps.Select(static (c, i) => new Reward { uniqueID = "NEW" + i, cpsReq = c })] };

        // The row without old claims stands for a first season, so it passes seasonEnd as false.
        client.PopulateClaimRewardsListSeasonPass(seasonEnd: oldCount > 0);

        Assert.Equal(["R1", "R2", .. cps.Select(static (_, i) => "NEW" + i)], list.Select(static c => c.uniqueID));
        Assert.Equal(expected, list.Skip(2).Select(static c => c.wasClaimed));
        Assert.True(list[0].wasClaimed);
    }

    [Fact]
    public void A_reward_text_reads_every_line_with_or_without_a_final_line_break()
    {
        // The first line is skipped as a header whatever it holds, here a single cell, and LF and
        // CRLF line ends are mixed within one text.
        var rewards = ExtractCSVRewards.Parse("h\nR12,x,y,120,z,LB_RACE_SMALL,lootbox,1,DESC_12\nR13,,,130,,soft_currency,Currency,250,\r\nR14,,,140,,,,,");
        Assert.Equal(3, rewards.Count);
        Assert.Equal(("R12", 120, rewardCategory.lootBox, LootBoxType.LB_RACE_SMALL, 1, "DESC_12"),
            (rewards[0].uniqueID, rewards[0].cpsReq, rewards[0].rewardCategory, rewards[0].lootBoxType, rewards[0].quantity, rewards[0].descriptionID));
        Assert.Equal((rewardCategory.currency, Currency.soft_currency, 250), (rewards[1].rewardCategory, rewards[1].currency, rewards[1].quantity));
        Assert.Equal((rewardCategory.invalid, 0), (rewards[2].rewardCategory, rewards[2].quantity));
    }
    /// <summary>
    /// 4600 without a race drops to 4000, 4600 with a race is kept, and 3000 is not raised because
    /// it is already below 4000.
    /// </summary>
    [Theory]
    [InlineData(4600, false, 4000)]
    [InlineData(4600, true, 4600)]
    [InlineData(3000, false, 3000)]
    public void A_league_player_who_ran_no_race_last_season_starts_the_new_one_at_4000_CP(int cp, bool raced, int expected)
    {
        // Points and league are set together, so the saved profile starts out consistent.
        var f = StoreFixture.Launch(r => (r.playerProfile.competitivePoints, r.playerProfile.currentLeague) = (cp, LeagueManager.Instance!.getLeagueByPoints(cp)));
        var popup = new GameObject("Start").AddComponent<SeasonStartPopUp>();
        var league = LeagueManager.Instance!.getLeagueByPoints(cp);

        popup.DisplayPopUpSeasonStart(league, cp, new SeasonPass { seasonNumber = 3 }, TimeSpan.FromDays(3), popup.GameObject, raced);

        // Reading after a restart proves that the popup's change was saved and not just made in
        // memory.
        f.Restart();
        Assert.Equal(expected, f.Records.playerProfile.getCompetitivePoints());
        Assert.Equal(expected == cp ? league : LeagueManager.Instance!.getLeagueByPoints(4000), f.Records.playerProfile.getCurrentLeague());
    }

    [Fact]
    public void The_season_end_popup_names_the_ended_season_and_unlocks_the_rewarded_seasons_icon_at_once()
    {
        var f = StoreFixture.Launch();
        var icon = ProgressionManager.Instance!.iconList.First(static i => i.isReservedForSeason).uniqueId;
        var popup = new GameObject("End").AddComponent<SeasonEndPopUp>();

        popup.UpdateContentSeasonEnd(popup.GameObject, new SeasonPass { seasonNumber = 4 }, new SeasonPass { seasonNumber = 3, playerIconID = icon }, new SeasonPass());

        // The ended season is the one before the given number, but never below 1: 4 gives 3 and 1
        // gives 1.
        Assert.Equal((1, 3), (SeasonTime.EndedSeasonNumber(1), SeasonTime.EndedSeasonNumber(4)));
        f.Restart();
        Assert.True(f.Records.playerProfile.hasAlreadySeenSeasonEnd);
        Assert.False(f.Records.playerIcons.isPlayerIconLocked(icon));
    }
}
