using Racer.Game.Core;

namespace Racer.Game.Story;

/// <summary>A short scene that plays as a story level opens, before the player may start: at its end it offers tap-to-play.</summary>
public abstract class LevelStartScene : Behaviour
{
    /// <summary>The story HUD shows its tap-to-play button on the Menu state.</summary>
    public void showTapToPlay() => GameManager.Instance.setGameState(GameState.Menu);
}
