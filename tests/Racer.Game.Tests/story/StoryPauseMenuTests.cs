/*
 * Drives a booted story level through its pause and give-up questions, with an injected back key,
 * simulated clicks and direct calls on StoryPauseMenu. Level builds the scene and returns the
 * engine with its menu, and Escape presses the key and lets the menu react. The tests then read
 * the outcome from the menu's flags, the time scale, the game state and the presence of a marker
 * object that only the main menu scene creates. The level must be playing before it is paused or
 * put into the save-me state.
 */
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Scenes;
using Racer.Game.Story;
using Racer.Game.Tests.Core;
using Racer.Platform.Input;
using Racer.Platform.Objects;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Story;

/// <summary>The story level's pause and give-up questions, by the back key and by their buttons.</summary>
public sealed class StoryPauseMenuTests
{
    private const double Frame = 1.0 / 30.0;

    /// <summary>
    /// Boots episode 0 with a main menu scene that holds just a named marker, so GameObject.Find
    /// tells whether giving up led there. Scenes must be registered before Boot, and the menu is
    /// looked up after 1.2 seconds of frames, once the level exists.
    /// </summary>
    private static (Engine Engine, StoryPauseMenu Menu) Level()
    {
        var engine = Fresh.Start();
        StoryLaunch.PrepareLevel(GameMode.Story);
        LevelManager.Instance.setCurrentEpisodeNumber(0);
        StoryScenes.Register(engine.Scenes);
        engine.Scenes.Register((int)GameScenes.MainMenu, "Main Menu", _ => new GameObject("Menu Marker"));
        engine.Scenes.Boot(StoryScenes.StoryScene);
        engine.RunSeconds(1.2, Frame);
        return (engine, EngineObject.FindObjectOfType<StoryPauseMenu>()!);
    }

    private static void Escape(Engine engine)
    {
        InputSystem.Current.InjectKeyPress(Key.Escape);
        engine.RunFrames(3, Frame);
    }

    [Fact]
    public void The_back_key_or_the_pause_button_stops_the_running_level_and_the_back_key_or_resume_goes_on()
    {
        var (engine, menu) = Level();
        HUDHandler.hudHandler!.startPlaying();
        engine.RunSeconds(1, Frame);
        var runner = StoryLevel.Current!.runner!;
        Assert.Equal(PlayerCharacterState.Running, runner.getCharacterState());

        Escape(engine);
        Assert.True(menu.IsPaused);
        Assert.Equal(0f, GameTime.TimeScale);
        // With the time scale at 0, a further second of frames must leave this position exactly
        // unchanged. It is compared again after the resume to show that the runner moves on.
        var at = runner.Transform.Position;
        engine.RunSeconds(1, Frame);
        Assert.Equal(at, runner.Transform.Position);
        Escape(engine);
        Assert.False(menu.IsPaused);
        Assert.Equal(1f, GameTime.TimeScale);

        EventSystem.SendPointerClick(HUDHandler.hudHandler.pauseButton!);
        Assert.True(menu.IsPaused);
        menu.Resume();
        engine.RunSeconds(0.5, Frame);
        Assert.NotEqual(at, runner.Transform.Position);
    }

    [Theory]
    [InlineData(false, "STORY_GIVE_UP_MENU")]
    [InlineData(true, "STORY_GIVE_UP_CHECKPOINT")]
    public void On_the_save_me_choice_the_back_key_and_give_up_ask_first_and_say_where_giving_up_leads(bool checkpoint, string word)
    {
        var (engine, menu) = Level();
        // One passed checkpoint is what changes both the wording of the question and the place
        // giving up leads to.
        if (checkpoint) LevelManager.Instance.incrementNumberOfCheckpointsPassed();
        // The level runs first (its opening ends in tap-to-play): the save-me choice comes after a death in the run.
        HUDHandler.hudHandler!.startPlaying();
        engine.RunSeconds(1, Frame);
        // The state is set directly, so the save-me choice appears without staging a death.
        GameManager.Instance.setGameState(GameState.SaveMe);
        engine.RunFrames(1, Frame);

        Escape(engine);
        Assert.True(menu.IsAskingToGiveUp);
        Assert.Equal(GameState.SaveMe, GameManager.Instance.getGameState());
        Assert.Equal(MenuLayout.Text(word), menu.giveUpWord!.Value);
        Assert.Contains(" m", menu.runWord!.Value);
        Escape(engine);
        Assert.False(menu.IsAskingToGiveUp);
        Assert.Equal(GameState.SaveMe, GameManager.Instance.getGameState());
        // The second back key only withdraws the question: the choice still stands and no menu was
        // loaded.
        Assert.Null(GameObject.Find("Menu Marker"));

        EventSystem.SendPointerClick(StoryLevel.Current!.saveMePanel!.Transform.Find("Quit")!.GameObject);
        Assert.True(menu.IsAskingToGiveUp);
        menu.ConfirmGiveUp();
        engine.RunFrames(3, Frame);
        // Without a checkpoint the marker must exist, as giving up loads the main menu; with one
        // it must be absent.
        Assert.Equal(!checkpoint, GameObject.Find("Menu Marker") != null);
    }
}
