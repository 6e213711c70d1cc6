using Racer.Game.Core;

namespace Racer.Game.Ui;

/// <summary>The online play-mode screen: each button sets its mode and opens the matchmaking screen.</summary>
public sealed class PlayModes : Menu
{
    protected override void Start() => ActivityIndicator.Stop();

    public void OnClickPlayAgainstOnePlayer() => Play(PlayMode.PlayAgainstOnePlayer);

    public void OnClickFourPlayersFreeForAll() => Play(PlayMode.FourPlayersFreeForAll);

    public void PlayCoopWithOnePlayer() => Play(PlayMode.PlayCoopWithOnePlayer);

    private void Play(PlayMode mode)
    {
        GameManager.Instance.setPlayMode(mode);
        StartRoutine(loadScene(GameScenes.Matchmaking));
    }
}
