/*
 * Checks the player progression tables: total XP to level, health per level, XP per award and
 * place, player icons, and the developer's level setting. Tests that need the manager get it from
 * Start, which runs the shared Players.Start set-up before reading the ProgressionManager
 * singleton, so that call comes before the test touches the profile or the race session. Most
 * expected numbers are literals, so a change to the level or award data has to be matched here.
 * The last test goes around the manager and has ReadPlayerLevels read a broken file from a
 * temporary folder.
 */
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Tests.Core;

namespace Racer.Game.Tests.Economy;

public sealed class ProgressionTests
{
    private static ProgressionManager Start()
    {
        Players.Start();
        return ProgressionManager.Instance!;
    }

    /// <summary>
    /// The rows sit on both sides of a threshold: 99 is still level 1 and 100 is level 2, then 239
    /// and 240 do the same for level 3. The top level holds for any larger total, up to
    /// int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(99, 1)]
    [InlineData(100, 2)]
    [InlineData(239, 2)]
    [InlineData(240, 3)]
    [InlineData(51939, 49)]
    [InlineData(53999, 50)]
    [InlineData(54000, 50)]
    [InlineData(int.MaxValue, 50)]
    public void The_level_of_a_total_starts_the_next_level_at_each_rows_total(int xp, int level) => Assert.Equal(level, Start().getLevel(xp));

    [Fact]
    public void The_table_has_fifty_rising_levels_with_their_health()
    {
        var progression = Start();
        // Levels 0 and 51 lie just outside the table and must give 0 rather than throw. The 100 of
        // level 1 is the total at which level 2 begins.
        Assert.Equal((0, 0, 100, 54000), (progression.getTotalXPRequired(0), progression.getTotalXPRequired(51), progression.getTotalXPRequired(1), progression.getTotalXPRequired(50)));
        Assert.Equal((100, 296, 0), (progression.GetHPForLevel(1), progression.GetHPForLevel(50), progression.GetHPForLevel(51)));
    }

    [Theory]
    [InlineData(XPAwardType.FINISHED_RACE, RacePosition.FIRST_PLACE, 20)]
    [InlineData(XPAwardType.FINISHED_RACE, RacePosition.FOURTH_PLACE, 10)]
    [InlineData(XPAwardType.WON, RacePosition.FIRST_PLACE, 15)]
    [InlineData(XPAwardType.WON, RacePosition.SECOND_PLACE, 0)]
    [InlineData(XPAwardType.DNF_BUT_STILL_IN_GAME, RacePosition.DEFEAT, 5)]
    [InlineData(XPAwardType.TUTORIAL_PHASE_2, RacePosition.SECOND_PLACE, 60)]
    public void An_award_pays_only_at_the_places_its_row_lists(XPAwardType award, RacePosition place, int xp) =>
        Assert.Equal(xp, Start().GetXPAmount(award, place));

    /// <summary>
    /// The bonus is 15 * (waves - 1) and does not go below 0: five waves pay 4 * 15 = 60, and no
    /// waves pay 0 rather than -15.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(5, 60)]
    public void The_wave_bonus_pays_15_for_every_wave_after_the_first(int waves, int xp)
    {
        var progression = Start();
        // GetXPAmount has no wave parameter, so the count is planted in the current race session.
        Racer.Game.Race.RaceSession.Current.CoopWavesTriggered = waves;
        Assert.Equal(xp, progression.GetXPAmount(XPAwardType.WAVE_BONUS, RacePosition.SECOND_PLACE));
    }

    [Fact]
    public void The_skill_and_score_bonuses_pay_the_races_own_amounts()
    {
        var progression = Start();
        var loader = Players.Load();
        loader.playerProfile.addToSkillBonus(42);
        // The score bonus is asked for without naming a player, so the profile gets the same name
        // as the match row that holds the 77.
        loader.playerProfile.saveUserName("Scorer");
        LevelManager.Instance.addPlayerMatchData(new PlayerMatchData("Scorer", 0, 1, 0, 0) { score = 77 });
        Assert.Equal((42, 77), (progression.GetXPAmount(XPAwardType.SKILL_BONUS, RacePosition.FIRST_PLACE), progression.GetXPAmount(XPAwardType.SCORE_BONUS, RacePosition.THIRD_PLACE)));
        Assert.Equal(10, progression.GetXPAmountForSkillBonus(XPSkillBonusType.SKILL_BONUS_DOUBLE_KILL));
    }

    [Fact]
    public void Icons_run_from_0_without_gaps_and_hold_the_hero_choices_icons()
    {
        var progression = Start();
        // Comparing sequences fixes the order too: the icon at index n must have uniqueId n, so a
        // gap, a duplicate or a reordering fails.
        Assert.Equal(Enumerable.Range(0, progression.getNumberOfPlayerIcons()), progression.getPlayerIcons().Select(i => i.uniqueId));
        Assert.True(progression.doesPlayerIconExist(3) && progression.doesPlayerIconExist(15));
        Assert.All(new[] { 0, 3, 15 }, id => Assert.True(progression.getPlayerIconSpriteByUniqueId(id)!.isDefaultIcon));
        Assert.Null(progression.getPlayerIconSpriteByUniqueId(999));
        Assert.Equal(0, progression.getPlayerIconSpriteByUniqueId(ProgressionManager.DEFAULT_MATCHMAKING_PLAYER_ICON)!.uniqueId);
        var random = progression.getRandomPlayerIconUniqueId();
        Assert.False(progression.getPlayerIconSpriteByUniqueId(random)!.isDefaultIcon || progression.getPlayerIconSpriteByUniqueId(random)!.isReservedForSeason);
        // -1 is the answer for a season that has no icon.
        Assert.Equal((21, -1), (progression.getPlayerIconUniqueIDForSeason(2), progression.getPlayerIconUniqueIDForSeason(9)));
    }

    /// <summary>
    /// A total of -1 means the expected XP is taken from getTotalXPRequired(level - 1), the total
    /// at which that level starts. Asked levels are held to 1..50, so 99 gives 50 and -3 gives
    /// level 1 with 0 XP.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(2, 2, 100)]
    [InlineData(10, 10, -1)]
    [InlineData(49, 49, -1)]
    [InlineData(50, 50, -1)]
    [InlineData(99, 50, -1)]
    [InlineData(-3, 1, 0)]
    public void The_developer_level_setting_gives_the_level_asked_inside_the_table(int asked, int level, int total)
    {
        var progression = Start();
        var loader = Players.Load();
        progression.SetTotalXPDetermineByLevel(asked);
        var xp = loader.playerProfile.getTotalXPEarned();
        Assert.Equal(level, progression.getLevel(xp));
        Assert.Equal(total >= 0 ? total : progression.getTotalXPRequired(level - 1), xp);
    }

    [Theory]
    [InlineData("LEVEL,XP,HP\n1,100,100\n", "exactly 50")]
    [InlineData("", "missing or empty")]
    public void A_broken_level_table_names_the_file(string text, string fault)
    {
        // A new GUID for each run keeps the two rows from sharing a folder.
        var folder = Path.Combine(Path.GetTempPath(), "levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, "PlayerLevels.csv"), text);
            Fresh.Start();
            Racer.Platform.Storage.Resources.UseRoot(folder);
            // The message must hold the asset's name with its data/ prefix, although the file read
            // here lies directly in the temporary folder.
            var e = Assert.Throws<Racer.Platform.Storage.DataAssetException>(() => ProgressionManager.ReadPlayerLevels());
            Assert.Contains("data/PlayerLevels.csv", e.Message, StringComparison.Ordinal);
            Assert.Contains(fault, e.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
