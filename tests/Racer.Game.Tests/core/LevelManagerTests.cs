/*
 * Checks the LevelManager's list of match entries, its bots and its episode counters. Each test
 * renews the engine before taking Instance, because it counts on starting with empty lists and
 * unset counters. Entries are looked up by player name, and partners are found by list order.
 */
using Racer.Game.Core;
using Racer.Game.Track;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Core;

public sealed class LevelManagerTests
{
    [Fact]
    public void Match_entries_are_kept_once_per_name_and_bots_join_with_no_win_streak()
    {
        Engine.StartFresh();
        var level = LevelManager.Instance;
        level.addPlayerMatchData(new PlayerMatchData("Ana", 3, 12, 4, 250));
        // A name already in the list is ignored, so Ana keeps the values of her first entry.
        level.addPlayerMatchData(new PlayerMatchData("Ana", 9, 40, 9, 999));
        level.addBot(new HeroesData.BotHeroCharacter { userName = "Rook", playerIcon = 2, level = 7, competitionPoints = 120 });
        // A null bot adds nothing and does not throw; the bot count stays at 1.
        level.addBot(null);

        var ana = level.getPlayerMatchDataByName("Ana")!;
        Assert.Equal((3, 12, 4, 250, 0), (ana.playerIcon, ana.level, ana.currentWinStreak, ana.competitionPoints, ana.score));
        var rook = level.getPlayerMatchDataByName("Rook")!;
        Assert.Equal((2, 7, 0, 120), (rook.playerIcon, rook.level, rook.currentWinStreak, rook.competitionPoints));
        Assert.Equal(1, level.getBotCount());
        Assert.Null(level.getPlayerMatchDataByName("Nobody"));
    }

    [Fact]
    public void The_partner_is_the_first_entry_with_another_name()
    {
        Engine.StartFresh();
        var level = LevelManager.Instance;
        level.addPlayerMatchData(new PlayerMatchData("Ana", 0, 1, 0, 0));
        Assert.Null(level.getPartnerMatchDataByName("Ana"));
        level.addPlayerMatchData(new PlayerMatchData("Ben", 0, 1, 0, 0));
        level.addPlayerMatchData(new PlayerMatchData("Cid", 0, 1, 0, 0));
        Assert.Equal("Ben", level.getPartnerMatchDataByName("Ana")!.playerName);
        // The search runs from the start of the list, so Cid's partner is Ana and not his
        // neighbour Ben.
        Assert.Equal("Ana", level.getPartnerMatchDataByName("Cid")!.playerName);

        level.clearPlayerMatchData();
        level.clearBotList();
        Assert.Empty(level.playerMatchDataList);
    }

    [Fact]
    public void Episode_counters_raise_only_and_stop_at_the_last_episode()
    {
        Engine.StartFresh();
        var level = LevelManager.Instance;
        level.setLevelData(new LevelData { episodeList = [.. Enumerable.Range(0, 3).Select(_ => new EpisodeInfo())] });

        // Forcing takes any number, even 5 with three episodes, and may also go down, as the later
        // 1 shows. The plain setter ignores 3 because it is below 5.
        level.forceNextEpisodeToComplete(5);
        level.setNextEpisodeToComplete(3);
        Assert.Equal(5, level.getNextEpisodeToComplete());
        level.forceNextEpisodeToComplete(1);
        // The result tells whether the game is finished. This call moves from 1 to 2, the last
        // index, and gives false; the next one cannot move on and gives true.
        Assert.False(level.incrementNextEpisodeToComplete());
        Assert.Equal((2, 2, true), (level.getNextEpisodeToComplete(), level.getHighestEpisodeCompleted(), level.getEpisodeChanged()));

        Assert.True(level.incrementNextEpisodeToComplete());
        Assert.Equal((2, true), (level.getNextEpisodeToComplete(), level.getPlayerFinishedTheGame()));

        // The setter does not check the range. Incrementing then leaves 8 alone, and reading the
        // episode's info throws because the list has no such index.
        level.setCurrentEpisodeNumber(8);
        level.incrementCurrentEpisodeNumber();
        Assert.Equal(8, level.getCurrentEpisodeNumber());
        Assert.Throws<ArgumentOutOfRangeException>(level.getCurrentEpisodeInfo);
    }
}
