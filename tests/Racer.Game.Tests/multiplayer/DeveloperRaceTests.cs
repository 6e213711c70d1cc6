/*
 * Checks the race that DeveloperRace starts from the main menu, and the result lines it keeps.
 * Request stores what to run, and each OnMainMenu call then acts on it: the first starts the race
 * or gives up, and a later one ends the run.
 */
using Racer.Game.Core;
using Racer.Game.Multiplayer;
using Racer.Game.Tests.Core;
using Racer.Game.Track;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Multiplayer;

public sealed class DeveloperRaceTests
{
    [Fact]
    public void The_first_main_menu_starts_the_race_and_the_next_one_ends_a_run_that_asked_for_it()
    {
        var engine = Fresh.Start();
        var loaded = new List<int>();
        // The builder only notes that the matchmaking scene was loaded, so no race is really run.
        engine.Scenes.Register((int)GameScenes.Matchmaking, "Matchmaking", _ => loaded.Add(2));
        GameManager.Instance.setNetworkService(new RecordingNetworkService());
        var levels = LevelData.Load();
        LevelManager.Instance.setLevelData(levels);
        var name = levels.getRandomMap()!.circuitInfo.mapName;
        // The map name comes from the loaded levels, so the request can be met.
        DeveloperRace.Request(PlayMode.PlayAgainstOneBot, name, exitWhenBackAtMenu: true);
        var menu = new GameObject("menu").AddComponent<Menu>();

        DeveloperRace.OnMainMenu(menu);
        engine.RunFrames(3, 1f / 30f);
        Assert.Equal([2], loaded);
        Assert.Equal(PlayMode.PlayAgainstOneBot, GameManager.Instance.getPlayMode());
        Assert.Equal(name, LevelManager.Instance.getSelectedCircuit()!.circuitInfo.mapName);
        Assert.False(engine.QuitRequested);

        // Back at the menu the same call now asks to quit, and no second race is loaded.
        DeveloperRace.OnMainMenu(menu);
        Assert.True(engine.QuitRequested);
        Assert.Equal([2], loaded);
    }

    [Fact]
    public void An_unknown_map_starts_nothing()
    {
        var engine = Fresh.Start();
        LevelManager.Instance.setLevelData(LevelData.Load());
        DeveloperRace.Request(PlayMode.PlayAlone, "Nowhere", exitWhenBackAtMenu: true);

        DeveloperRace.OnMainMenu(new GameObject("menu").AddComponent<Menu>());

        // With no such map there is no race to come back from, so the first menu already ends the
        // run.
        Assert.True(engine.QuitRequested);
        Assert.Null(LevelManager.Instance.getSelectedCircuit());
    }

    [Fact]
    public void The_finish_order_is_one_line_per_runner_with_two_decimals_or_a_dash()
    {
        Fresh.Start();
        DeveloperRace.Request(PlayMode.PlayAgainstOnePlayer, null, exitWhenBackAtMenu: true);

        // Places follow the order of the list, starting at 1. 83.214 becomes 83.21, 90.006 becomes
        // 90.01, and a runner without a time gets a dash.
        DeveloperRace.ReportResults([("Ava", 83.214f), ("Big Ben", 90.006f), ("Cat", null)]);

        Assert.True(DeveloperRace.HasResults);
        Assert.Equal(["result 1 Ava 83.21", "result 2 Big Ben 90.01", "result 3 Cat -"], DeveloperRace.ResultLines);
    }
}
