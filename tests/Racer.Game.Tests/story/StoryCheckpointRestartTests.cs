/*
 * Boots the story scene in a real engine and checks what giving up, or loading the level again,
 * keeps and what it resets. Level prepares a fresh start in the first episode; a test then sets
 * checkpoint, coin or torch values on LevelManager, usually puts the game in SaveMe and calls
 * quit, and runs a few frames so that the next scene is built. LevelManager carries the checkpoint
 * data across that load, so scene objects must be looked up again afterwards.
 */
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Scenes;
using Racer.Game.Story;
using Racer.Game.Tests.Core;
using Racer.Game.Track;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Scenes;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Story;

/// <summary>Giving up after a checkpoint: the first episode starts again at the checkpoint passed, with its score.</summary>
public sealed class StoryCheckpointRestartTests
{
    /// <summary>
    /// One frame at 30 per second, so RunFrames(3, Frame) covers 0.1 s and RunSeconds(1.2, Frame)
    /// about 36 frames.
    /// </summary>
    private const double Frame = 1.0 / 30.0;

    /// <summary>
    /// The mode and episode are set before the boot, because the scene is built from them. The two
    /// frames let the level come into being, so callers can read GenerateLevel.Instance straight
    /// away.
    /// </summary>
    private static Engine Level()
    {
        var engine = Fresh.Start();
        StoryLaunch.PrepareLevel(GameMode.Story);
        LevelManager.Instance.setCurrentEpisodeNumber(0);
        StoryScenes.Register(engine.Scenes);
        engine.Scenes.Boot(StoryScenes.StoryScene);
        engine.RunFrames(2, Frame);
        return engine;
    }

    /// <summary>
    /// Looks the level up on each call, so after a restart it gives the first tile of the new level
    /// and not of the old one.
    /// </summary>
    private static SegmentInfo FirstTile() => GenerateLevel.Instance!.worldRoadSegments[0].GetComponent<SegmentInfo>()!;

    [Fact]
    public void Giving_up_after_a_checkpoint_restarts_the_level_at_that_checkpoint_with_its_score()
    {
        var engine = Level();
        Assert.Equal(TileType.Opening, FirstTile().tileType);
        // Kept from the full level, since the restarted one must be shorter: the tiles before the
        // checkpoint are left out.
        var fullLength = GenerateLevel.Instance!.worldRoadSegments.Count;
        engine.RunSeconds(1.2, Frame);
        Assert.Equal(GameState.Menu, GameManager.Instance.getGameState());
        Assert.False(HUDHandler.hudHandler!.restartFromCheckpointPanel!.ActiveSelf);

        // A checkpoint passed with 500 points, then a death the player gives up on.
        LevelManager.Instance.incrementNumberOfCheckpointsPassed();
        // The checkpoint is set by hand instead of being run through. These 500 coins are what
        // getScore must return after the restart.
        LevelManager.Instance.setCoinsAtLastCheckpoint(500);
        GameManager.Instance.setGameState(GameState.SaveMe);
        StoryLevel.Current!.quit();
        engine.RunFrames(3, Frame);

        var first = FirstTile();
        Assert.Equal(TileType.Checkpoint, first.tileType);
        Assert.True(GenerateLevel.Instance!.worldRoadSegments.Count < fullLength);
        // The first tile is the checkpoint's own, yet it must hold no Checkpoint, even an inactive
        // one, or the runner starting there could pass the same checkpoint twice. Later tiles keep
        // theirs.
        Assert.Empty(first.GetComponentsInChildren<Checkpoint>(includeInactive: true));
        Assert.NotEmpty(GenerateLevel.Instance.worldRoadSegments[1..].SelectMany(t => t.GetComponentsInChildren<Checkpoint>(includeInactive: true)));
        Assert.Equal(500, LevelManager.Instance.getScore());
        engine.RunSeconds(1.2, Frame);
        Assert.Equal(GameState.Menu, GameManager.Instance.getGameState());
        Assert.True(HUDHandler.hudHandler!.restartFromCheckpointPanel!.ActiveSelf);
        Assert.True(HUDHandler.hudHandler.tapToPlayButton!.ActiveSelf);
        // The restart waits in Menu with its panel up, as the first start did without it; only
        // startPlaying hides the panel and sets the runner off.
        HUDHandler.hudHandler.startPlaying();
        Assert.False(HUDHandler.hudHandler.restartFromCheckpointPanel.ActiveSelf);
        engine.RunSeconds(1, Frame);
        Assert.Equal(PlayerCharacterState.Running, GameObject.FindWithTag("Player")!.GetComponent<PlayerController>()!.getCharacterState());
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_restart_from_a_checkpoint_past_the_dark_mines_keeps_their_dark_and_before_them_lights_the_torches(bool minesBeforeCheckpoint, bool lit)
    {
        var engine = Level();
        engine.RunSeconds(1.2, Frame);
        // With the mines before the checkpoint the torches are already off when it is activated,
        // so off is the setting the restart has to bring back.
        if (minesBeforeCheckpoint) LevelManager.Instance.setEnableTorches(false);
        new GameObject("Checkpoint").AddComponent<Checkpoint>().activateCheckpoint();
        // Switched off in both cases, so only the setting at the moment of the checkpoint can make
        // the results differ.
        LevelManager.Instance.setEnableTorches(false);
        GameManager.Instance.setGameState(GameState.SaveMe);
        StoryLevel.Current!.quit();
        engine.RunFrames(3, Frame);

        Assert.Equal(lit, LevelManager.Instance.getEnableTorches());
        // The level's torches and the runner's own are opposites: with lit false the runner
        // carries a torch and the sunlight is 0, with lit true it carries none and the sunlight is
        // above or below 0 but not 0.
        Assert.Equal(!lit, GameObject.FindWithTag("Player")!.GetComponent<Torch>()!.isUsingTorch);
        Assert.Equal(!lit, GameObject.FindWithTag("Sunlight")!.GetComponent<Light>()!.Intensity == 0f);
    }

    [Fact]
    public void The_level_after_the_dark_mines_starts_with_the_torches_lit()
    {
        var engine = Level();
        LevelManager.Instance.setEnableTorches(false);
        // The scene is loaded directly, with no checkpoint passed, so the switched-off torches
        // must not carry over into the new level.
        SceneManager.LoadScene(StoryScenes.StoryScene);
        engine.RunFrames(3, Frame);
        Assert.True(LevelManager.Instance.getEnableTorches());
        Assert.False(GameObject.FindWithTag("Player")!.GetComponent<Torch>()!.isUsingTorch);
    }

    [Fact]
    public void Giving_up_before_any_checkpoint_leaves_for_the_main_menu()
    {
        var engine = Level();
        engine.Scenes.Register((int)GameScenes.MainMenu, "Main Menu", _ => new GameObject("Menu Marker"));
        GameManager.Instance.setGameState(GameState.SaveMe);
        StoryLevel.Current!.quit();
        engine.RunFrames(2, Frame);
        Assert.NotNull(GameObject.Find("Menu Marker"));
        // Level chose the story mode, and leaving for the menu must undo that choice.
        Assert.True(GameManager.Instance.isMultiplayer());
    }
}
