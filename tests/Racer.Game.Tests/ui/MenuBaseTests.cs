/*
 * Checks how menu components guard a scene load against repeated presses. Each test starts a fresh
 * engine, has RegisterScenes install builders that only record, calls the menu handlers, then runs
 * a few frames so that the pending load takes place. The returned list holds scene indexes in
 * build order, so a second load would show up as an extra entry.
 */
using Racer.Platform.Device;
using Racer.Platform.Objects;
using Racer.Platform.Timing;
using Racer.Game.Core;
using Racer.Game.Tests.Core;
using Racer.Game.Ui;

namespace Racer.Game.Tests.Ui;

public sealed class MenuBaseTests
{
    /// <summary>
    /// The builders close over the returned list, so it is still empty here and fills while frames
    /// run. Scenes must be registered before a press asks for one.
    /// </summary>
    private static List<int> RegisterScenes(Engine engine)
    {
        var built = new List<int>();
        foreach (var s in new[] { GameScenes.TitleScreen, GameScenes.Matchmaking, GameScenes.MainMenu, GameScenes.MapSelection, GameScenes.PlayModes })
        {
            var index = (int)s;
            engine.Scenes.Register(index, s.ToString(), _ => built.Add(index));
        }
        return built;
    }

    [Fact]
    public void Pressing_twice_loads_the_scene_once_and_the_wheel_turns_until_the_next_screen_stops_it()
    {
        var engine = Fresh.Start();
        var built = RegisterScenes(engine);
        var menu = new GameObject("menu").AddComponent<Menu>();

        menu.OnClickReturnToMainMenu();
        menu.OnClickReturnToMainMenu();

        Assert.True(menu.IsLoadingLevel);
        Assert.True(ActivityIndicator.IsAnimating);
        // The flag, the wheel and the game state are checked before a frame has run, so the press
        // itself must set them.
        Assert.Equal(GameState.Menu, GameManager.Instance.getGameState());
        engine.RunFrames(3, 1f / 30f);
        Assert.Equal([(int)GameScenes.MainMenu], built);
        Assert.True(ActivityIndicator.IsAnimating);
    }

    [Fact]
    public void Each_component_keeps_its_own_loading_flag()
    {
        var engine = Fresh.Start();
        var built = RegisterScenes(engine);
        var a = new GameObject("a").AddComponent<Menu>();
        var b = new GameObject("b").AddComponent<Menu>();

        a.StartRoutine(a.loadScene(GameScenes.PlayModes));
        b.StartRoutine(b.loadScene(GameScenes.MapSelection));

        Assert.True(a.IsLoadingLevel);
        Assert.True(b.IsLoadingLevel);
        engine.RunFrames(2, 1f / 30f);
        // Both asked; the scene director takes the first and refuses a second pending load.
        Assert.Equal([(int)GameScenes.PlayModes], built);
    }

    [Fact]
    public void A_second_mode_press_while_loading_sets_its_mode_but_starts_no_second_load()
    {
        var engine = Fresh.Start();
        var built = RegisterScenes(engine);
        GameManager.Instance.setNetworkService(new RecordingNetworkService());
        var modes = new GameObject("modes").AddComponent<PlayModes>();

        modes.OnClickPlayAgainstOnePlayer();
        modes.OnClickFourPlayersFreeForAll();

        // The second press still wins the mode, while the single Matchmaking entry below shows
        // that it started no load.
        Assert.Equal(PlayMode.FourPlayersFreeForAll, GameManager.Instance.getPlayMode());
        engine.RunFrames(3, 1f / 30f);
        Assert.Equal([(int)GameScenes.Matchmaking], built);
    }
}
