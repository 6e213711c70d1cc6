using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Platform.Input;
using Racer.Platform.Ui;

namespace Racer.Game.Story;

/// <summary>
/// The story level's pause and give-up questions. The pause button or the back key (Escape) while the runner runs
/// stops the level (Resume, or Give up); on the save-me choice the back key and Give up ask first. The question
/// says what giving up does (the level again from the last checkpoint, or back to the menu) and how far the run
/// got; only its confirmation gives up. The back key closes whichever question is open.
/// </summary>
public sealed class StoryPauseMenu : Behaviour
{
    public GameObject? pausePanel;
    public GameObject? giveUpPanel;

    /// <summary>What giving up does, under the question.</summary>
    public Text? giveUpWord;

    /// <summary>The run so far: metres and coins.</summary>
    public Text? runWord;

    public const string CHECKPOINT_KEY = "STORY_GIVE_UP_CHECKPOINT";
    public const string MENU_KEY = "STORY_GIVE_UP_MENU";
    public const string RUN_KEY = "STORY_RUN_SO_FAR";

    private float scaleBeforePause = 1f;

    public bool IsPaused => pausePanel?.ActiveSelf ?? false;

    public bool IsAskingToGiveUp => giveUpPanel?.ActiveSelf ?? false;

    private static StoryLevel? Level => StoryLevel.Current;

    protected override void Awake()
    {
        pausePanel?.SetActive(false);
        giveUpPanel?.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (IsPaused) Resume();
    }

    protected override void Update()
    {
        if (StoryLaunch.Autopilot || !InputSystem.Current.GetActionDown(InputAction.Back)) return;
        if (IsAskingToGiveUp) KeepGoing();
        else if (IsPaused) Resume();
        else if (GameManager.Instance.getGameState() == GameState.SaveMe) AskGiveUp();
        else if (CanPause) Pause();
    }

    /// <summary>The level can stop: it was started and the runner runs (not dying, not in a scripted scene).</summary>
    public bool CanPause =>
        Level is { started: true, runner: { } runner } && GameManager.Instance.getGameState() == GameState.Normal
        && runner.getCharacterState() != PlayerCharacterState.Dying;

    /// <summary>The pause button: time stands still and the runner takes no swipes until Resume.</summary>
    public void Pause()
    {
        if (IsPaused || !CanPause) return;
        scaleBeforePause = GameTime.TimeScale;
        GameTime.TimeScale = 0f;
        Level?.runner?.enablePlayerControl(false);
        pausePanel?.SetActive(true);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        pausePanel?.SetActive(false);
        giveUpPanel?.SetActive(false);
        GameTime.TimeScale = scaleBeforePause;
        Level?.runner?.enablePlayerControl(true);
    }

    /// <summary>Asks whether to give up, saying where that leads and how far the run got.</summary>
    public void AskGiveUp()
    {
        if (Level is not { } level || !IsPaused && GameManager.Instance.getGameState() != GameState.SaveMe) return;
        var texts = LocalizationManager.Instance;
        var checkpoint = !StoryLaunch.IsRequested && LevelManager.Instance.getNumberOfCheckpointsPassed() > 0;
        if (giveUpWord != null) giveUpWord.Value = texts.getText(checkpoint ? CHECKPOINT_KEY : MENU_KEY);
        if (runWord != null)
        {
            var stats = StoryStats.Instance;
            var metres = GameManager.Instance.getGameMode() == GameMode.Endless ? stats.getDistanceTravelled() : (int)level.metresRun;
            runWord.Value = texts.getText(RUN_KEY)
                .Replace("{0}", metres.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
                .Replace("{1}", stats.getCurrentCoins().ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
        giveUpPanel?.SetActive(true);
    }

    /// <summary>No: back to the pause or to the save-me choice.</summary>
    public void KeepGoing() => giveUpPanel?.SetActive(false);

    /// <summary>Yes: on the save-me choice it gives up as its Give up does; paused, the run ends the same way.</summary>
    public void ConfirmGiveUp()
    {
        if (Level is not { } level || !IsAskingToGiveUp) return;
        giveUpPanel?.SetActive(false);
        if (GameManager.Instance.getGameState() == GameState.SaveMe)
        {
            level.quit();
            return;
        }
        pausePanel?.SetActive(false);
        GameTime.TimeScale = scaleBeforePause;
        if (!StoryLaunch.IsRequested && LevelManager.Instance.getNumberOfCheckpointsPassed() > 0) level.restartFromCheckpoint();
        else level.leaveLevel();
    }
}
