using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Scenes;
using Racer.Game.Story;
using Racer.Game.Tests.Core;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Story;

/// <summary>The encounters' developer scenes played without a window: tap-to-play, and the runner is sent on again once the scene has played.</summary>
[Collection(GameCollection.Name)]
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
        var engine = Fresh.Start();
        // As the game starts with "--scene N": the multiplayer flag still on.
        GameManager.Instance.setMultiplayerMode(true);
        StoryEncounterScenes.Register(engine.Scenes);
        engine.Scenes.Boot(scene);
        bool Until(Func<bool> done, double seconds)
        {
            for (var i = 0; i < seconds * 30; i++)
            {
                if (done()) return true;
                engine.RunFrames(1, 1.0 / 30.0);
            }
            return done();
        }
        var runner = GameObject.FindWithTag("Player")!.GetComponent<PlayerController>()!;
        Assert.True(Until(() => GameManager.Instance.getGameState() == GameState.Menu, 5), "no tap-to-play");
        Assert.True(HUDHandler.hudHandler is { IsDestroyed: false, tapToPlayButton.ActiveSelf: true }, "the tap-to-play prompt is not shown");
        HUDHandler.hudHandler!.startPlaying();
        if (scene == StoryEncounterScenes.Opening)
        {
            Assert.Equal(Racer.Game.Track.TileType.Opening, runner.getCurrentTileType());
            Assert.True(Until(() => GameObject.FindObjectOfType<OpeningSequence>()?.door is { ActiveSelf: false }, 1), "the door stayed");
            Assert.True(Until(() => runner.fairyController!.fairyState == FairyState.Hover, 12), "no fairy");
            return;
        }
        Assert.True(Until(() => GameManager.Instance.getGameState() == GameState.Checkpoint, 5), "the encounter never fired");
        Assert.True(Until(() => GameObject.FindWithTag("DarkQueen") is { } queen && queen.Transform.LocalScale.X > 0.5f, 1), "the Dark Queen did not come");
        Assert.True(Until(() => GameManager.Instance.getGameState() == GameState.Normal, 40), $"the runner was not sent on ({runner.getCharacterState()})");
        Assert.NotEqual(PlayerCharacterState.Dying, runner.getCharacterState());
    }
}
