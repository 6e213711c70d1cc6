using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Scenes;
using Racer.Game.Story;
using Racer.Game.Tests.Core;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Story;

/// <summary>
/// An encounter's developer scene (<see cref="StoryEncounterScenes"/>) booted on a fresh engine and stepped at 30
/// frames a second on the manual clock: as the game starts it with "--scene N" (the multiplayer flag still on), or
/// as an offline story level.
/// </summary>
internal sealed class EncounterScene
{
    public const double Frame = 1.0 / 30.0;

    public EncounterScene(int scene, bool asLaunched = false)
    {
        Engine = Fresh.Start();
        GameManager.Instance.setMultiplayerMode(asLaunched);
        if (!asLaunched) GameManager.Instance.setGameMode(GameMode.Story);
        StoryEncounterScenes.Register(Engine.Scenes);
        Engine.Scenes.Boot(scene);
        Runner = GameObject.FindWithTag("Player")!.GetComponent<PlayerController>()!;
    }

    public Engine Engine { get; }

    public PlayerController Runner { get; }

    /// <summary>Steps frames until <paramref name="done"/> holds, for at most <paramref name="seconds"/>; whether it came.</summary>
    public bool Until(Func<bool> done, double seconds)
    {
        for (var i = 0; i < seconds * 30; i++)
        {
            if (done()) return true;
            Engine.RunFrames(1, Frame);
        }
        return done();
    }

    /// <summary>Waits for tap-to-play and taps it.</summary>
    public void TapToPlay()
    {
        Assert.True(Until(() => GameManager.Instance.getGameState() == GameState.Menu, 5), "no tap-to-play");
        Assert.True(HUDHandler.hudHandler is { IsDestroyed: false, tapToPlayButton.ActiveSelf: true }, "the tap-to-play prompt is not shown");
        HUDHandler.hudHandler!.startPlaying();
    }
}
