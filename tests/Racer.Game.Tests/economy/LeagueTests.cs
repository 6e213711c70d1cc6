/*
 * Checks how a race result becomes competitive points and how the point total sets the league.
 * CompetitionManager works out the change from places and point differences, and LeagueManager
 * applies it to the profile, moves the league and raises an event. The tables give expected
 * results for the duel formula, the whole race, the league borders, the season's end and the modes
 * that earn points. Tests that need managers begin with Start and write straight to the loaded
 * profile, which the managers read.
 */
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Tests.Core;

namespace Racer.Game.Tests.Economy;

public sealed class LeagueTests
{
    /// <summary>
    /// The players must be loaded before the profile is taken, because the tests edit that same
    /// loaded object to set up their cases.
    /// </summary>
    private static (LeagueManager Leagues, PlayerProfile Profile) Start()
    {
        Players.Start();
        var loader = Players.Load();
        return (LeagueManager.Instance!, loader.playerProfile);
    }

    /// <summary>
    /// A negative difference means the local runner has fewer points than the other, so a win gains
    /// more and a loss costs less. Equal runners get 30 or 20, and beyond the limits the amounts
    /// stop changing.
    /// </summary>
    [Theory]
    [InlineData(-59, 35, 17)]
    [InlineData(-500, 35, 17)]
    [InlineData(-40, 33, 18)]
    [InlineData(-20, 32, 19)]
    [InlineData(0, 30, 20)]
    [InlineData(20, 28, 21)]
    [InlineData(40, 27, 22)]
    [InlineData(59, 25, 23)]
    [InlineData(500, 25, 23)]
    public void The_gain_and_loss_against_one_runner_follow_the_point_difference(int d, int win, int loss)
    {
        // Win and Lost are given a difference already inside the limits, so the clamping is done
        // here.
        var c = Math.Clamp(d, CompetitionManager.MIN_CP_DIFFERENTIAL, CompetitionManager.MAX_CP_DIFFERENTIAL);
        Assert.Equal((win, loss), (CompetitionManager.Win(c), CompetitionManager.Lost(c)));
    }

    /// <summary>
    /// The default of 100 points equals the local points used in the table, so an entry without its
    /// own figure is an even duel worth 30 or 20. The name may stay empty because the local runner
    /// is identified by place.
    /// </summary>
    private static RacePositionAndCP R(int place, int cp = 100, string name = "") => new(name, (RacePosition)place, cp);

    /// <summary>
    /// The result is the average over the other runners, not the plain sum. Second of four wins two
    /// duels and loses one: (30 + 30 - 20) / 3 gives 13. With two runners sharing place 8, the tie
    /// counts zero but still divides: -20 / 2 gives -10. A runner alone gets 0.
    /// </summary>
    public static TheoryData<RacePositionAndCP[], int, int, int> Races => new()
    {
        // The race's entries, the local place, the local points, the change.
        { [R(0), R(1)], 0, 100, 30 },
        { [R(0), R(1)], 1, 100, -20 },
        { [R(0), R(1), R(2), R(3)], 0, 100, 30 },
        { [R(0), R(1), R(2), R(3)], 1, 100, 13 },
        { [R(0), R(1), R(2), R(3)], 2, 100, -3 },
        { [R(0), R(1), R(2), R(3)], 3, 100, -20 },
        { [R(0), R(8), R(8)], 0, 100, 30 },
        { [R(0), R(8), R(8)], 8, 100, -10 },
        { [R(0)], 0, 100, 0 },
        { [R(0), R(1, 600)], 0, 100, 35 },
        { [R(0, 600), R(1)], 1, 100, -17 },
        { [R(0), R(1, -400)], 0, 100, 25 },
    };

    /// <summary>
    /// In the uneven rows the difference is local points minus the other's: 100 against 600 is
    /// -500, so a win pays 35 and a loss costs 17.
    /// </summary>
    [Theory]
    [MemberData(nameof(Races))]
    public void The_change_of_a_race_sums_the_duels_over_the_other_runners(RacePositionAndCP[] entries, int place, int points, int change) =>
        Assert.Equal(change, CompetitionManager.ComputeChange(entries, (RacePosition)place, points));

    /// <summary>
    /// Below 4000 a loss cannot take the runner out of the league, so 3660 - 30 stops at 3650, and
    /// 4010 - 30 stops at 4000. Higher up there is a margin: 4350 keeps Emerald2 although that
    /// total alone would mean Emerald1, and 4349 drops.
    /// </summary>
    public static TheoryData<int, League, int, int, League, bool> Changes => new()
    {
        // Points and league before, the change, points and league after, whether the league event was raised.
        { 0, League.Tutorial, 57, 57, League.Wood1, true },
        { 40, League.Tutorial, 5, 45, League.Tutorial, false },
        { 40, League.Tutorial, 900, 940, League.Bronze2, true },
        { 3990, League.Platinum3, -30, 3960, League.Platinum3, false },
        { 3660, League.Platinum3, -30, 3650, League.Platinum3, false },
        { 4010, League.Emerald1, -30, 4000, League.Emerald1, false },
        { 4600, League.Emerald2, -250, 4350, League.Emerald2, false },
        { 4600, League.Emerald2, -251, 4349, League.Emerald1, true },
        { 6600, League.Diamond4, 40, 6640, League.Diamond4, false },
        { 5300, League.Diamond1, 0, 5300, League.Diamond1, false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Points_move_the_league_up_at_each_threshold_and_down_only_past_the_margin_above_4000(
        int before, League league, int change, int after, League leagueAfter, bool raised)
    {
        var (leagues, profile) = Start();
        // Points and league are set directly, so a row can start from a pair that the margin
        // allows but a lookup by points would not give.
        profile.competitivePoints = before;
        profile.currentLeague = league;
        var events = new List<(string, int, bool)>();
        LeagueManager.analyticsLeagueChange += (n, cp, up) => events.Add((n, cp, up));

        leagues.UpdateCPAndLeagues(change, false, true);

        Assert.Equal((after, leagueAfter), (profile.getCompetitivePoints(), profile.getCurrentLeague()));
        // The event carries the new league's name, the new total and whether the move was upwards;
        // a change inside the league must raise none.
        Assert.Equal(raised ? [(leagueAfter.ToString(), after, change > 0)] : [], events);
        if (raised) Assert.Equal((league, leagueAfter), (leagues.PreviousLeague, leagues.NewLeague));
    }

    /// <summary>
    /// Whole-number halving: 5000 is 1000 above the line and loses 500, while 4001 is 1 above and
    /// loses 0. At 3000 there is nothing above the line to halve.
    /// </summary>
    [Theory]
    [InlineData(5000, 500)]
    [InlineData(4001, 0)]
    [InlineData(3000, 0)]
    public void A_seasons_end_takes_half_of_the_points_above_4000(int cp, int lost)
    {
        var (_, profile) = Start();
        profile.competitivePoints = cp;
        Assert.Equal(lost, CompetitionManager.Instance!.getCompetitivePointsLostAfterTheEndOfSeason());
    }

    /// <summary>
    /// The rows pair the same mode with both builds where the build decides: a bot duel and the
    /// four-player race earn in a test build alone. Co-op and the tutorial race stay without points
    /// even there.
    /// </summary>
    [Theory]
    [InlineData(PlayMode.PlayAgainstOnePlayer, false, true)]
    [InlineData(PlayMode.PlayAgainstOneBot, false, false)]
    [InlineData(PlayMode.PlayAgainstOneBot, true, true)]
    [InlineData(PlayMode.PlayCoopWithOneBot, true, false)]
    [InlineData(PlayMode.PlayTutorialSecondRace, true, false)]   // the tutorial grants its races' points itself
    [InlineData(PlayMode.FourPlayersFreeForAll, false, false)]
    [InlineData(PlayMode.FourPlayersFreeForAll, true, true)]
    public void Only_the_online_duel_earns_points_unless_a_test_build_plays_a_mode_that_is_neither_cooperative_nor_a_tutorial(PlayMode mode, bool testBuild, bool earns)
    {
        Start();
        PlayerDataManager.Instance!.testBuild = testBuild;
        GameManager.Instance.setNetworkService(new RecordingNetworkService());
        GameManager.Instance.setPlayMode(mode);
        Assert.Equal(earns, CompetitionManager.Instance!.canEarnCompetitivePoints());
    }

    /// <summary>
    /// Covers both sides of the first border, 49 and 50, a negative total that belongs to no
    /// league, and a total far above the last threshold, which stays in the top league.
    /// </summary>
    [Theory]
    [InlineData(-1, League.Not_Applicable)]
    [InlineData(0, League.Tutorial)]
    [InlineData(49, League.Tutorial)]
    [InlineData(50, League.Wood1)]
    [InlineData(4399, League.Emerald1)]
    [InlineData(6500, League.Diamond4)]
    [InlineData(99999, League.Diamond4)]
    public void The_league_of_a_point_total(int points, League league) => Assert.Equal(league, Start().Leagues.getLeagueByPoints(points));

    [Fact]
    public void Ranges_coins_and_rewards_are_read_from_the_table()
    {
        var (leagues, _) = Start();
        // A range is the distance from a league's first point to its last, so Tutorial, from 0 to
        // 49, gives 49. A league without a range gives -1.
        Assert.Equal((49, 299, -1), (leagues.getPointsRange(League.Tutorial), leagues.getPointsRange(League.Diamond4), leagues.getPointsRange(League.Not_Applicable)));
        Assert.Equal(6500, leagues.getCompetitionPointsNeededToReachHighestLeague());
        Assert.Equal(0, leagues.GetLeagueSoftCurrencyDependingOfRacePosition(League.Gold1, RacePosition.FOURTH_PLACE));
        Assert.True(leagues.GetLeagueSoftCurrencyDependingOfRacePosition(League.Gold1, RacePosition.FIRST_PLACE) > leagues.GetLeagueSoftCurrencyDependingOfRacePosition(League.Gold1, RacePosition.THIRD_PLACE));
        // A league number outside the table yields 0 coins instead of an exception.
        Assert.Equal(0, leagues.GetLeagueSoftCurrencyDependingOfRacePosition((League)40, RacePosition.FIRST_PLACE));
        Assert.NotNull(leagues.getRewardsLeague(League.Silver1));
        Assert.All(leagues.getSectorDataList(), row => Assert.Equal(0, row.pointsRequired % 10));
        Assert.Equal(LeaguesData.NUMBER_OF_LEAGUES, leagues.getSectorDataList().Count);
    }

    [Fact]
    public void The_cheat_sets_points_and_league_without_saving_or_events()
    {
        var (leagues, profile) = Start();
        var events = 0;
        LeagueManager.analyticsLeagueChange += (_, _, _) => events++;
        // The three calls work on one profile in turn, so the final check sees the result of the
        // last, 1000 points.
        Assert.Equal(League.Silver1, leagues.GetNewLeagueFromCP_WHEN_CHEATING(1300));
        Assert.Equal(League.Silver1, leagues.GetNewLeagueFromCP_WHEN_CHEATING(1180));
        Assert.Equal(League.Bronze3, leagues.GetNewLeagueFromCP_WHEN_CHEATING(1000));
        Assert.Equal((1000, League.Bronze3, 0), (profile.competitivePoints, profile.currentLeague, events));
        // Looks at the stored profile, not the one in memory, which the cheat did change.
        Assert.Equal("", PlayerStatsManager.Instance.getPlayerProfile());
    }
}
