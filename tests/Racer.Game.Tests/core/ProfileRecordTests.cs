/*
 * Checks the player's profile record: name, experience, icon, competitive points, league, dates
 * and the counters that last only for a session. Each test builds the game, takes the profile from
 * Players.Load, changes it, and then looks at the getters, the static events, the stored text or a
 * restarted copy. Several setters end in a flag that decides whether the change is saved; with
 * false it stays in memory. Refused input leaves the old value in place.
 */
using Racer.Game.Core;

namespace Racer.Game.Tests.Core;

public sealed class ProfileRecordTests
{
    [Fact]
    public void A_new_name_becomes_the_localized_default_on_first_read_and_is_saved()
    {
        var store = new RecordingStore();
        Players.Start(store);
        var profile = Players.Load().playerProfile;
        Assert.Equal("", profile.userName);
        var flushes = store.Flushes.Count;

        // Reading the name has a side effect: an empty name is replaced by the localized default
        // and saved, with exactly one flush. The raw field was still empty just before.
        Assert.Equal("Player", profile.getUserName());
        Assert.Equal(flushes + 1, store.Flushes.Count);
        Assert.Contains("\"userName\":\"Player\"", store.Stored("playerProfile"), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("NOT FOUND")]
    [InlineData("NOT INITIALISED")]
    public void A_lookup_failure_text_is_never_stored_as_the_user_name(string failure)
    {
        var store = new RecordingStore();
        Players.Start(store);
        // A path without a dictionary makes the lookup fail. The getter then answers with the
        // fallback name but leaves the field empty, so the fallback is not kept as if the player
        // had chosen it.
        LocalizationManager.Instance.dictionaryPath = "Localization/Missing";
        var profile = Players.Load().playerProfile;

        Assert.Equal(UserNameText.FALLBACK_NAME, profile.getUserName());
        Assert.Equal("", profile.userName);
        profile.saveUserName(failure);
        Assert.Equal("", profile.userName);
        Assert.Equal("", store.Stored("playerProfile"));
    }

    /// <summary>
    /// Only the angle brackets are removed, so the words inside a tag stay. Outer spaces are
    /// trimmed, tabs and line breaks vanish without a space in their place, and the long name is
    /// cut to 19 characters with no blank at the end.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("  Bo  ", "Bo")]
    [InlineData("<color=red>Eve</color>", "color=redEve/color")]
    [InlineData("<b>", "b")]
    [InlineData("A name far too long for the screens", "A name far too long")]
    [InlineData("tab\tand\nline", "tabandline")]
    public void Names_are_capped_and_cannot_carry_rich_text_markup(string given, string kept)
    {
        Players.Start();
        var profile = Players.Load().playerProfile;
        var credentials = new List<string>();
        PlayerProfile.analyticsUserCredential += credentials.Add;
        profile.saveUserName(given);
        Assert.Equal(kept, profile.getUserName());
        // The event carries the cleaned name, not the text that was given, and is raised once.
        Assert.Equal([kept], credentials);
        Assert.True(kept.Length <= UserNameText.MAX_LENGTH);
    }

    /// <summary>
    /// A gain is taken whole or refused whole, never cut to 5000. A gain of 0 counts as valid and
    /// still raises the event, with 0 as both old and new total.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(5000, 5000, true)]
    [InlineData(5001, 0, false)]
    [InlineData(-1, 0, false)]
    [InlineData(int.MinValue, 0, false)]
    public void Experience_gains_outside_0_to_5000_change_nothing_and_raise_nothing(int amount, int total, bool raised)
    {
        Players.Start();
        var profile = Players.Load().playerProfile;
        var progression = new List<(int, int)>();
        PlayerProfile.analyticsProgression += (p, n) => progression.Add((p, n));
        profile.addToTotalXPEarned(amount, true);
        Assert.Equal(total, profile.getTotalXPEarned());
        Assert.Equal(raised ? [(0, total)] : [], progression);
    }

    [Fact]
    public void An_experience_gain_that_would_overflow_the_total_is_refused()
    {
        Players.Start();
        var profile = Players.Load().playerProfile;
        profile.SetTotalXpEarned(int.MaxValue - 10);
        // 11 would pass int.MaxValue by one and is refused, while the 10 below fits exactly. The
        // level at that total is 50, and a negative total is ignored.
        profile.addToTotalXPEarned(11, false);
        Assert.Equal(int.MaxValue - 10, profile.getTotalXPEarned());
        profile.addToTotalXPEarned(10, false);
        Assert.Equal(int.MaxValue, profile.getTotalXPEarned());
        Assert.Equal(50, profile.getLevel());
        profile.SetTotalXpEarned(-5);
        Assert.Equal(int.MaxValue, profile.getTotalXPEarned());
    }

    [Fact]
    public void A_held_experience_gain_does_not_touch_the_save_hub()
    {
        Players.Start();
        var profile = Players.Load().playerProfile;
        profile.addToTotalXPEarned(300, false);
        Assert.Equal(300, profile.getTotalXPEarned());
        // PlayerStatsManager holds the text that gets saved; it stays empty because the gain was
        // added with false.
        Assert.Equal("", PlayerStatsManager.Instance.getPlayerProfile());
    }

    /// <summary>
    /// Valid ids run from 0 to 23. Setting 0 on a new profile raises the event although the icon
    /// does not change; the refused -1 and 24 raise none.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(15, 15)]
    [InlineData(23, 23)]
    [InlineData(24, 0)]
    public void The_icon_is_taken_only_from_the_icon_table(int id, int kept)
    {
        Players.Start();
        var profile = Players.Load().playerProfile;
        var events = new List<(PlayerProfileEvent, int, int)>();
        PlayerProfile.playerProfileChanged += (e, p, n) => events.Add((e, p, n));
        profile.setPlayerIconId(id);
        Assert.Equal(kept, profile.getPlayerIconId());
        Assert.Equal(kept == id ? [(PlayerProfileEvent.Player_Icon_Changed, 0, id)] : [], events);
    }

    [Fact]
    public void The_change_events_come_before_the_new_value_is_stored()
    {
        Players.Start();
        var profile = Players.Load().playerProfile;
        var seen = new List<string>();
        // The getters are read inside the handler, so they show the state before the change. In
        // the second event the points are already 80, stored by the earlier call, while the league
        // is still 0.
        PlayerProfile.playerProfileChanged += (e, p, n) => seen.Add($"{e} {p}>{n} holds {profile.getCompetitivePoints()}/{(int)profile.getCurrentLeague()}");
        profile.setCompetitivePoints(80, false);
        profile.setCurrentLeague((int)League.Wood1, false);
        Assert.Equal(["Competitive_Points_Changed 0>80 holds 0/0", "League_Changed 0>1 holds 80/0"], seen);
    }

    [Fact]
    public void Competitive_points_raise_the_highest_statistic_and_the_highest_since_the_last_bounty_road_visit()
    {
        Players.Start();
        var loader = Players.Load();
        var profile = loader.playerProfile;
        profile.setCompetitivePoints(120, false);
        // Falling to 90 lowers the current points only; both maxima stay at 120. The highest
        // league has also risen to Wood1, though no league was set here.
        profile.setCompetitivePoints(90, false);
        Assert.Equal(120, loader.playerStatistics.getStatisticData(StatisticDataType.HIGHEST_COMPETITIVE_POINTS));
        Assert.Equal(120, profile.getMaxCPSinceLastVisitedSagaMap());
        Assert.Equal(League.Wood1, profile.getHighestLeague());
        // Negative points are ignored, so the 90 stays.
        profile.setCompetitivePoints(-4, false);
        Assert.Equal(90, profile.getCompetitivePoints());
    }

    /// <summary>
    /// The month comes first, so 3/7 is 7 March, and the time of day is dropped. Both the 12-hour
    /// form with AM or PM and the 24-hour form are read. Text that is no date gives 1 January 1970
    /// instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("3/7/2021 4:05:09 PM", 2021, 3, 7)]
    [InlineData("01/01/1970 00:00:00", 1970, 1, 1)]
    [InlineData("12/31/1999 11:59:59 PM", 1999, 12, 31)]
    [InlineData("not a date", 1970, 1, 1)]
    public void The_last_win_reads_back_as_midnight_of_its_day(string stored, int year, int month, int day)
    {
        Players.Start();
        var profile = Players.Load().playerProfile;
        profile.lastMatchWonTimeString = stored;
        Assert.Equal(new DateTime(year, month, day), profile.getLastMatchWonTime());
    }

    [Fact]
    public void Dates_are_written_in_the_games_culture_with_plain_spaces_and_read_back()
    {
        Players.Start();
        var profile = Players.Load().playerProfile;
        var when = new DateTime(2022, 11, 5, 21, 7, 3);
        profile.setLastTimeRateThisAppWasShown(when);
        // Some culture data puts a narrow no-break space before PM. The stored text must have a
        // plain one, so that it looks the same on each device and can be read back.
        Assert.Equal("11/5/2022 9:07:03 PM", profile.lastTimeRateThisAppWasShownString);
        Assert.Equal(when, profile.getLastTimeRateThisAppWasShown());
    }

    [Fact]
    public void Consecutive_wins_and_the_skill_bonus_restart_at_0_after_a_restart()
    {
        var store = new RecordingStore();
        Players.Start(store);
        var profile = Players.Load().playerProfile;
        profile.incrementConsecutiveWins();
        profile.incrementConsecutiveWins();
        profile.addToSkillBonus(35);
        // Even an explicit save does not carry these two over: they read 2 and 35 in this session
        // and 0 after the restart.
        profile.serializePlayerprofile(true);
        Assert.Equal((2, 35), (profile.getConsecutiveWins(), profile.getSkillBonus()));

        var again = Players.Restart(store, out _).playerProfile;
        Assert.Equal((0, 0), (again.getConsecutiveWins(), again.getSkillBonus()));
    }
}
