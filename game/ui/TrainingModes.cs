using Racer.Game.Core;
using Racer.Game.Track;

namespace Racer.Game.Ui;

/// <summary>The offline training screen: the tutorial map, a solo run, a race or co-operation with a bot, or a bot-against-bot run.</summary>
public sealed class TrainingModes : Menu
{
    protected override void Start() => ActivityIndicator.Stop();

    /// <summary>The first tutorial race on the tutorial map of phase 1, in its own offline mode.</summary>
    public void OnClickPlayTutorial()
    {
        var level = LevelManager.Instance;
        level.setSelectedCircuit(level.getLevelData()?.getTutorialMap(TutorialMode.Phase_1));
        GameManager.Instance.setPlayMode(PlayMode.PlayTutorialFirstRace);
        StartRoutine(loadScene(GameScenes.Matchmaking));
    }

    public void OnClickPlaySolo() => Play(PlayMode.PlayAlone, GameScenes.MapSelection);

    public void OnClickPlayAgainstOneBot() => Play(PlayMode.PlayAgainstOneBot, GameScenes.MapSelection);

    public void OnClickPlayCoopWithOneBot() => Play(PlayMode.PlayCoopWithOneBot, GameScenes.Matchmaking);

    public void OnClickPlayBotAgainstBot() => Play(PlayMode.PlayBotAgainstBot, GameScenes.MapSelection);

    private void Play(PlayMode mode, GameScenes next)
    {
        GameManager.Instance.setPlayMode(mode);
        StartRoutine(loadScene(next));
    }
}
