/*
 * Plays the story level from tap-to-play through a death to a revival, once by tap and once by the
 * Enter key. The fixture supplies the runner and HUD, and the level gets the HUD's save-me canvas
 * as its panel. Input is injected only after the matching button or game state has appeared,
 * because an earlier press would have nothing to act on.
 */
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Story;
using Racer.Platform.Input;
using Racer.Platform.Objects;

namespace Racer.Game.Tests.Story;

/// <summary>The story level's tap-to-play and its save-me choice, by tap and by key.</summary>
public sealed class StorySaveMeTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_level_waits_for_a_tap_to_play_and_after_a_death_the_save_me_panel_revives_the_runner(bool byKey)
    {
        var f = new StoryFixture(hud: true);
        var level = new GameObject("Story Level").AddComponent<StoryLevel>();
        level.saveMePanel = f.Hud!.saveMeCanvas;
        Assert.True(f.StepUntil(() => f.Hud!.tapToPlayButton!.ActiveSelf, 2), "the level offers tap-to-play");
        Assert.Equal(PlayerCharacterState.Idle, f.State);
        f.Step();
        if (byKey) InputSystem.Current.InjectKeyPress(Key.Enter);
        else InputSystem.Current.InjectTap(new Vector2(640, 227));
        Assert.True(f.StepUntil(() => f.State == PlayerCharacterState.Running, 2), "the tap sends the runner off");
        Assert.False(f.Hud!.tapToPlayButton!.ActiveSelf);
        // The panel must be hidden before the death, or its showing afterwards would prove
        // nothing.
        Assert.False(level.saveMePanel!.ActiveSelf);
        f.Runner.managePlayerDeath(DeathType.Obstacle);
        Assert.True(f.StepUntil(() => GameManager.Instance.getGameState() == GameState.SaveMe, 4));
        Assert.True(level.saveMePanel.ActiveSelf);

        if (byKey) InputSystem.Current.InjectKeyPress(Key.Enter);
        else InputSystem.Current.InjectTap(new Vector2(640, 373));
        Assert.True(f.StepUntil(() => f.State == PlayerCharacterState.Running, 4), $"{f.State}, {GameManager.Instance.getGameState()}");
        Assert.False(level.saveMePanel.ActiveSelf);
        // The revival is counted in two places, by the level and by the story statistics, and both
        // must agree.
        Assert.Equal(1, level.revives);
        Assert.Equal(1, StoryStats.Instance.getTimesPlayerRevivedInLevel());
    }
}
