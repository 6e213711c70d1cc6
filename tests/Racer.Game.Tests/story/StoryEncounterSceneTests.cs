/*
 * Plays the encounters' developer scenes on a stepped level and waits, with a time limit for each
 * stage, for the signs that they ran. EncounterScene supplies the runner and the stepping through
 * Until; TapToPlay must come first, and the stages are then awaited in the order they have to
 * happen.
 */
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Scenes;
using Racer.Game.Story;
using Racer.Platform.Objects;

namespace Racer.Game.Tests.Story;

/// <summary>The encounters' developer scenes played without a window: tap-to-play, and the runner is sent on again once the scene has played.</summary>
public sealed class StoryEncounterSceneTests
{
    [Theory]
    [InlineData(StoryEncounterScenes.Opening)]
    [InlineData(StoryEncounterScenes.Kraken)]
    [InlineData(StoryEncounterScenes.Cemetery)]
    [InlineData(StoryEncounterScenes.SummonSkeletons)]
    [InlineData(StoryEncounterScenes.StormBringer)]
    public void An_encounter_scene_stops_the_runner_plays_and_sends_it_on(int scene)
    {
        var level = new EncounterScene(scene, asLaunched: true);
        var runner = level.Runner;
        level.TapToPlay();
        // The opening is judged by its door going inactive and its fairy hovering, not by a
        // checkpoint stop, so it leaves the test here.
        if (scene == StoryEncounterScenes.Opening)
        {
            Assert.Equal(Racer.Game.Track.TileType.Opening, runner.getCurrentTileType());
            Assert.True(level.Until(() => GameObject.FindObjectOfType<OpeningSequence>()?.door is { ActiveSelf: false }, 1), "the door stayed");
            Assert.True(level.Until(() => runner.fairyController!.fairyState == FairyState.Hover, 12), "no fairy");
            return;
        }
        Assert.True(level.Until(() => GameManager.Instance.getGameState() == GameState.Checkpoint, 5), "the encounter never fired");
        // A queen still scaled down does not count as arrived: she has to be past half size.
        Assert.True(level.Until(() => GameObject.FindWithTag("DarkQueen") is { } queen && queen.Transform.LocalScale.X > 0.5f, 1), "the Dark Queen did not come");
        Assert.True(level.Until(() => GameManager.Instance.getGameState() == GameState.Normal, 40), $"the runner was not sent on ({runner.getCharacterState()})");
        Assert.NotEqual(PlayerCharacterState.Dying, runner.getCharacterState());
    }
}
