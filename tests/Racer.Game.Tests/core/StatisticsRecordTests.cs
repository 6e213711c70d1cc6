/*
 * Tests how race results and direct calls change the player's statistics. Start loads a new player
 * record, the tests feed it races or set values, and S reads one figure back. The figures are
 * whole numbers found by StatisticDataType, so the cases look closely at rounding and at two types
 * that share one number.
 */
using Racer.Game.Core;

namespace Racer.Game.Tests.Core;

public sealed class StatisticsRecordTests
{
    /// <summary>
    /// A store is passed only by a test that counts flushes.
    /// </summary>
    private static PlayerStatistics Start(RecordingStore? store = null)
    {
        Players.Start(store);
        return Players.Load().playerStatistics;
    }

    private static int S(PlayerStatistics s, StatisticDataType t) => s.getStatisticData(t);

    /// <summary>
    /// Place 0 is a win. For 0, 0, 0, 1, 0 the streak climbs to 3, falls to 0 at the fourth race
    /// and ends at 1, while the best stays 3. Each race counts as completed, won or not.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 }, 1, 1, 1, 1)]
    [InlineData(new[] { 0, 0, 0, 1 }, 3, 0, 3, 4)]
    [InlineData(new[] { 0, 0, 0, 1, 0 }, 4, 1, 3, 5)]
    [InlineData(new[] { 2, 3, 1 }, 0, 0, 0, 3)]
    public void Race_results_drive_the_wins_and_the_streaks(int[] places, int won, int streak, int best, int completed)
    {
        var stats = Start();
        foreach (var place in places) stats.updateRaceStatistics((RacePosition)place, 100f, 0, 0);
        Assert.Equal((won, streak, best, completed),
            (S(stats, StatisticDataType.RACES_WON), S(stats, StatisticDataType.CURRENT_WIN_STREAK), S(stats, StatisticDataType.BEST_WIN_STREAK_LIFETIME), S(stats, StatisticDataType.RACES_COMPLETED)));
    }

    [Fact]
    public void Distances_cut_their_fraction_and_perfect_races_count_races_without_a_death()
    {
        var stats = Start();
        stats.updateRaceStatistics(RacePosition.SECOND_PLACE, 400.7f, 0, 0);
        Assert.Equal(400, S(stats, StatisticDataType.DISTANCE_TRAVELED_LIFETIME));
        // The fraction is cut at each race, before adding: 400 and 400 make 800, where cutting the
        // sum 801.4 would give 801. This race has two deaths, so the perfect races stay at 1.
        stats.updateRaceStatistics(RacePosition.SECOND_PLACE, 400.7f, 2, 0);
        Assert.Equal((800, 1), (S(stats, StatisticDataType.DISTANCE_TRAVELED_LIFETIME), S(stats, StatisticDataType.PERFECT_RACES_LIFETIME)));
    }

    /// <summary>
    /// For 10, 20, 30 the figure goes 10, 15, 20. Races with no bonus count too, so three zeros and
    /// a 40 give 10. The average of 1 and 2 is 1.5 and comes out as 2, not cut to 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 30, 30 }, 30)]
    [InlineData(new[] { 10, 20, 30 }, 20)]
    [InlineData(new[] { 0, 0, 0, 40 }, 10)]
    [InlineData(new[] { 100, 0 }, 50)]
    [InlineData(new[] { 1, 2 }, 2)]
    public void The_skill_bonus_figure_is_the_running_average_of_the_races(int[] bonuses, int average)
    {
        var stats = Start();
        foreach (var bonus in bonuses) stats.updateRaceStatistics(RacePosition.FIRST_PLACE, 0f, 0, bonus);
        Assert.Equal(average, S(stats, StatisticDataType.AVERAGE_SKILL_BONUS));
    }

    /// <summary>
    /// With no races run the ratio is 0; a plain float division would give NaN.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(4, 3, 0.75f)]
    [InlineData(1, 1, 1f)]
    public void The_win_ratio_is_wins_over_races_run(int run, int won, float ratio)
    {
        var stats = Start();
        stats.setStatisticData(StatisticDataType.RACES_RUN, run);
        stats.setStatisticData(StatisticDataType.RACES_WON, won);
        Assert.Equal(ratio, stats.getWinLoss());
    }

    /// <summary>
    /// The wave reached is taken as not finished, so 5 counts as 4, but the result does not go
    /// below 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(5, 4)]
    public void A_cooperative_result_counts_the_waves_before_the_last(int wave, int best)
    {
        var stats = Start();
        stats.updateCoopHighScoreWaves(wave);
        Assert.Equal(best, S(stats, StatisticDataType.COOP_HIGH_SCORE_WAVES));
    }

    [Fact]
    public void The_highest_points_save_only_when_beaten_and_the_abandon_ends_a_streak()
    {
        var store = new RecordingStore();
        var stats = Start(store);
        stats.setHighestNumberOfCompetitivePoints(50);
        var flushes = store.Flushes.Count;
        // An equal score does not beat the old one, so nothing is saved.
        stats.setHighestNumberOfCompetitivePoints(50);
        Assert.Equal(flushes, store.Flushes.Count);
        stats.setStatisticData(StatisticDataType.CURRENT_WIN_STREAK, 4);
        stats.incrementNumberRacesAbandoned();
        // Setting the streak and abandoning the race cost one flush between them.
        Assert.Equal((0, 1, flushes + 1), (S(stats, StatisticDataType.CURRENT_WIN_STREAK), S(stats, StatisticDataType.RACES_ABANDONED), store.Flushes.Count));
    }

    [Fact]
    public void Races_completed_and_races_per_season_name_the_first_entry_of_their_shared_number()
    {
        var stats = Start();
        stats.setNumberOfRacesCompleted(2);
        // Both types have the same number, so the list holds two entries that compare equal. Set
        // and get stop at the first, which leaves the last at 0.
        Assert.Equal(2, S(stats, StatisticDataType.RACES_PER_SEASON));
        Assert.Equal(0, stats.getStatisticEntriesList().Last(e => e.type == StatisticDataType.RACES_COMPLETED).value);
        Assert.Equal(0, stats.getNumberOfRacesForSeason(1));
        // The season's races must be added to the first entry, the one the lookup uses. Before
        // that, season 1 has no record and reads as 0.
        stats.getStatisticEntriesList().First(e => e.type == StatisticDataType.RACES_COMPLETED).racesPerSeasonList.Add(new PlayerStatistics.RacesPerSeason { numberOfRaces = 6, seasonNumber = 1 });
        Assert.Equal(6, stats.getNumberOfRacesForSeason(1));
    }
}
