/*
 * Drives the training menu and the map selection screen headlessly and checks which play mode,
 * circuit and next scene come out of a click. Start registers scene builders that only note their
 * scene in a list, so a scene change shows as an entry in that list. MapSelection then boots the
 * real selection screen over the same level data. Play mode is read from the GameManager
 * singleton, so a test sets it before the screen is built.
 */
using Racer.Game.Core;
using Racer.Game.Scenes;
using Racer.Game.Tests.Core;
using Racer.Game.Track;
using Racer.Game.Ui;
using Racer.Platform.Objects;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Ui;

public sealed class ModeSelectionTests
{
    private static (Engine Engine, List<GameScenes> Loaded, LevelData Levels) Start()
    {
        // The engine comes first, as the scenes are registered on it; the level data is returned
        // too, so that a test can compare map objects by reference.
        var engine = Fresh.Start();
        var loaded = new List<GameScenes>();
        foreach (var s in new[] { GameScenes.Matchmaking, GameScenes.MapSelection, GameScenes.MainMenu })
            engine.Scenes.Register((int)s, s.ToString(), _ => loaded.Add(s));
        GameManager.Instance.setNetworkService(new RecordingNetworkService());
        var levels = LevelData.Load();
        LevelManager.Instance.setLevelData(levels);
        return (engine, loaded, levels);
    }

    [Theory]
    [InlineData(nameof(TrainingModes.OnClickPlaySolo), PlayMode.PlayAlone, GameScenes.MapSelection)]
    [InlineData(nameof(TrainingModes.OnClickPlayAgainstOneBot), PlayMode.PlayAgainstOneBot, GameScenes.MapSelection)]
    [InlineData(nameof(TrainingModes.OnClickPlayBotAgainstBot), PlayMode.PlayBotAgainstBot, GameScenes.MapSelection)]
    [InlineData(nameof(TrainingModes.OnClickPlayCoopWithOneBot), PlayMode.PlayCoopWithOneBot, GameScenes.Matchmaking)]
    [InlineData(nameof(TrainingModes.OnClickPlayTutorial), PlayMode.PlayTutorialFirstRace, GameScenes.Matchmaking)]
    public void Each_training_button_sets_its_offline_mode_and_opens_its_next_screen(string button, PlayMode mode, GameScenes next)
    {
        // The mode starts as PlayAgainstOnePlayer, which is none of the expected ones, so a button
        // that sets nothing fails. The handler is invoked by name, and three frames give the
        // requested scene time to load.
        var (engine, loaded, levels) = Start();
        GameManager.Instance.setPlayMode(PlayMode.PlayAgainstOnePlayer);
        var menu = new GameObject("training").AddComponent<TrainingModes>();

        typeof(TrainingModes).GetMethod(button)!.Invoke(menu, null);
        engine.RunFrames(3, 1f / 30f);

        Assert.Equal(mode, GameManager.Instance.getPlayMode());
        Assert.True(GameManager.isOfflinePlayMode(mode));
        Assert.Equal([next], loaded);
        if (mode == PlayMode.PlayTutorialFirstRace)
            Assert.Same(levels.getTutorialMap(TutorialMode.Phase_1), LevelManager.Instance.getSelectedCircuit());
    }

    private static CircuitSelectionManager MapSelection(Engine engine)
    {
        // Index 30 keeps the real screen apart from GameScenes.MapSelection, whose builder only
        // records the load.
        engine.Scenes.Register(30, "Map Selection Test", MapSelectionScene.Build);
        engine.Scenes.Boot(30);
        engine.RunFrames(2, 1f / 30f);
        return EngineObject.FindObjectsOfType<CircuitSelectionManager>().Single();
    }

    [Fact]
    public void The_map_row_holds_one_tile_per_race_map_and_starts_scrolled_to_the_left()
    {
        var (engine, _, levels) = Start();
        GameManager.Instance.setPlayMode(PlayMode.PlayAlone);
        var screen = MapSelection(engine);

        var maps = levels.getSortedRaceTrackList(PlayMode.PlayAlone)!;
        Assert.Equal(maps.Count, screen.tiles.Count);
        Assert.All(maps, m => Assert.False(m.isCoop || m.isTutorialMode() || m.isTestMap()));
        var layout = screen.mapSelectionHolder!.GetComponent<HorizontalLayoutGroup>()!;
        // Spacing lies between tiles, so n tiles bring n widths but n - 1 gaps: three tiles have
        // two gaps.
        var expected = layout.Padding.Left + 50 + screen.tileWidth * maps.Count + layout.Spacing * (maps.Count - 1);
        Assert.Equal(expected, screen.mapSelectionHolder.Rect.Width, 2);
        Assert.Equal(0f, screen.scrollView!.HorizontalNormalizedPosition, 3);
        Assert.Equal(LocalizationManager.Instance.getText("MAP_" + maps[0].circuitInfo.mapNumber), screen.tiles[0].mapName!.Value);
    }

    [Fact]
    public void Every_track_card_shows_the_picture_of_its_own_map()
    {
        var (engine, _, _) = Start();
        GameManager.Instance.setPlayMode(PlayMode.PlayAgainstOneBot);
        var screen = MapSelection(engine);

        var sprites = screen.tiles.Select(t => t.mapImage!.Sprite!).ToList();
        Assert.All(sprites, s => Assert.True(s.Texture.Width > 0 && s.PixelRect.Width <= s.Texture.Width));
        // Counting distinct textures catches two cards that share a picture, which the size check
        // above would let through.
        Assert.Equal(sprites.Count, sprites.Select(s => s.Texture).Distinct().Count());
        Assert.All(screen.tiles, t => Assert.Equal("", t.mapImageLabel!.Value));
    }

    [Fact]
    public void A_playable_track_flashes_then_opens_matchmaking_and_an_unplayable_one_only_flashes()
    {
        var (engine, loaded, levels) = Start();
        GameManager.Instance.setPlayMode(PlayMode.PlayAgainstOneBot);
        var maps = levels.getSortedRaceTrackList(PlayMode.PlayAgainstOneBot)!;
        // The flag has to change before MapSelection builds the tiles from this level data.
        maps[1].isPlayable = false;
        var screen = MapSelection(engine);
        var locked = screen.tiles[1].GetComponent<MainMenuBtnAnimationPlaceholder>()!;
        var open = screen.tiles[2].GetComponent<MainMenuBtnAnimationPlaceholder>()!;

        locked.OnPointerClick(null!);
        Assert.True(locked.IsInAnim);
        // Fifteen frames are half a second, enough for the flash to end; the list stays empty
        // because the map is not playable.
        engine.RunFrames(15, 1f / 30f);
        Assert.False(locked.IsInAnim);
        Assert.Empty(loaded);

        // The double click must still load one scene. Nothing is loaded after 3 frames (0.1 s),
        // while the flash runs, and exactly one entry is there after 15 (0.5 s).
        open.OnPointerClick(null!);
        open.OnPointerClick(null!);
        engine.RunFrames(3, 1f / 30f);
        Assert.Empty(loaded);
        engine.RunFrames(12, 1f / 30f);

        Assert.Equal([GameScenes.Matchmaking], loaded);
        Assert.Same(maps[2], LevelManager.Instance.getSelectedCircuit());
    }
}
