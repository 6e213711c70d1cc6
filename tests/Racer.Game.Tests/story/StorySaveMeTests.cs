using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Story;
using Racer.Platform.Input;
using Racer.Platform.Objects;

namespace Racer.Game.Tests.Story;

/// <summary>The save-me choice of the story level, by tap and by key.</summary>
[Collection(GameCollection.Name)]
public sealed class StorySaveMeTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_a_death_the_save_me_panel_shows_and_its_revive_sends_the_runner_on(bool byKey)
    {
        var f = new StoryFixture(hud: true);
        var level = new GameObject("Story Level").AddComponent<StoryLevel>();
        level.saveMePanel = f.Hud!.saveMeCanvas;
        Assert.True(f.StepUntil(() => f.State == PlayerCharacterState.Running, 2), "the level sends the runner off");
        Assert.False(level.saveMePanel!.ActiveSelf);
        f.Runner.managePlayerDeath(DeathType.Obstacle);
        Assert.True(f.StepUntil(() => GameManager.Instance.getGameState() == GameState.SaveMe, 4));
        Assert.True(level.saveMePanel.ActiveSelf);

        if (byKey) InputSystem.Current.InjectKeyPress(Key.Enter);
        else InputSystem.Current.InjectTap(new Vector2(640, 373));
        Assert.True(f.StepUntil(() => f.State == PlayerCharacterState.Running, 4), $"{f.State}, {GameManager.Instance.getGameState()}");
        Assert.False(level.saveMePanel.ActiveSelf);
        Assert.Equal(1, level.revives);
        Assert.Equal(1, PlayerStatsManager.Instance.getTimesPlayerRevivedInLevel());
    }
}
