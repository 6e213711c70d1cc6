using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Platform.Input;
using Racer.Platform.Rendering;

namespace Racer.Game.Story;

/// <summary>
/// Runs a story level: it sends the runner off once the level stands, shows the save-me choice when the runner
/// has died (revive, or quit the level), and reports the end of a developer launch: the level finished, the
/// runner died, or a headless endless run went far enough.
/// </summary>
public sealed class StoryLevel() : SingletonBehaviour<StoryLevel>(SecondCopy.LastWins)
{
    public const float START_DELAY = 1f;
    public const string OPENING_LINE = "VO_FA_START";
    public const float OPENING_LINE_DURATION = 3.75f;

    public static StoryLevel? Current => Instance;

    public GameObject? saveMePanel;
    public PlayerController? runner;
    public int revives;

    /// <summary>Metres the runner has covered on the ground and in the air while the level ran.</summary>
    public float metresRun;

    private Vector3 lastPosition;

    protected override bool SurvivesSceneLoads => false;

    protected override void OnEnable() => GameManager.gameStateEvent += gameStateChanged;

    protected override void OnDisable() => GameManager.gameStateEvent -= gameStateChanged;

    protected override void Start()
    {
        runner = FindObjectOfType<PlayerController>();
        if (runner != null && StoryLaunch.Autopilot && runner.GetComponent<StoryAutopilot>() is { } pilot) pilot.Enabled = true;
        // A level-start scene or the opening offers tap-to-play itself.
        hasStartScene = FindObjectOfType<LevelStartScene>() != null || FindObjectOfType<OpeningSequence>() != null;
        if (!hasStartScene) Invoke(nameof(offerTapToPlay), START_DELAY);
        // With the track's torches out from the start, the level starts again past the dark mines: in their dark, torch in hand.
        if (!LevelManager.Instance.getEnableTorches()) startInTheDark();
    }

    private void startInTheDark()
    {
        runner?.GetComponent<Torch>()?.enableTorch(true);
        if (GameObject.FindWithTag("Sunlight")?.GetComponent<Light>() is { } sun) sun.Intensity = 0f;
        RenderSettings.AmbientSkyColor = Color.Black;
    }

    /// <summary>The HUD shows its tap-to-play button (and, after a checkpoint, the restart notice) on the Menu state.</summary>
    public void offerTapToPlay() => GameManager.Instance.setGameState(GameState.Menu);

    /// <summary>The first tap-to-play: the troll sets off, and the fairy greets the runner unless a start scene played.</summary>
    private void begin()
    {
        if (runner == null) return;
        started = true;
        lastPosition = runner.Transform.Position;
        runner.controlTrollPursuit(true);
        if (hasStartScene || runner.fairyController is not { } fairy) return;
        fairy.Appear(FairyEmotion.Happy);
        fairy.speak(OPENING_LINE, OPENING_LINE_DURATION, true);
        Invoke(nameof(fairyLeaves), OPENING_LINE_DURATION + 1f);
    }

    private void fairyLeaves() => runner?.fairyController?.Disappear();

    /// <summary>Seconds the runner stands in its victory before the player is taken back to the menu.</summary>
    public const float COMPLETED_PAUSE = 3f;

    private bool completed;

    /// <summary>The episode is done: the next one is the one the story entry opens, and the player goes back to the menu.</summary>
    public void levelCompleted()
    {
        var level = LevelManager.Instance;
        var episodes = level.getLevelData()?.episodeList.Count ?? 1;
        if (GameManager.Instance.getGameMode() == GameMode.Story) level.setCurrentEpisodeNumber((level.getCurrentEpisodeNumber() + 1) % Math.Max(1, episodes));
        leaveLevel();
    }

    /// <summary>True once the player has tapped to play.</summary>
    public bool started { get; private set; }

    private bool hasStartScene;

    private void gameStateChanged(GameState previous, GameState state)
    {
        if (state == GameState.Normal && !started) begin();
        saveMePanel?.SetActive(state == GameState.SaveMe && !StoryLaunch.Autopilot);
        if (state == GameState.SaveMe && StoryLaunch.Autopilot) report("died");
    }

    protected override void Update()
    {
        if (runner == null) return;
        if (GameManager.Instance.getGameState() == GameState.Menu && !StoryLaunch.Autopilot)
        {
            // Tap-to-play from the keyboard too: Enter starts, the back key leaves the level.
            if (Input.GetActionDown(InputAction.Submit)) HUDHandler.hudHandler?.startPlaying();
            else if (Input.GetActionDown(InputAction.Back)) leaveLevel();
        }
        if (GameManager.Instance.getGameState() == GameState.SaveMe && !StoryLaunch.Autopilot)
        {
            // The save-me choice from the keyboard too: Enter revives; the back key asks whether to give up (the pause menu's).
            if (Input.GetActionDown(InputAction.Submit) && FindObjectOfType<StoryPauseMenu>() is not { IsAskingToGiveUp: true }) revive();
        }
        var p = runner.Transform.Position;
        if (GameManager.Instance.getGameState() is GameState.Normal or GameState.Checkpoint && runner.getCharacterState() != PlayerCharacterState.Dying)
            metresRun += new Vector2(p.X - lastPosition.X, p.Z - lastPosition.Z).Length();
        lastPosition = p;
        if (runner.getCharacterState() == PlayerCharacterState.Winning && !completed)
        {
            completed = true;
            report("finished");
            Invoke(nameof(levelCompleted), COMPLETED_PAUSE);
        }
        else if (StoryLaunch.Autopilot && GameManager.Instance.getGameMode() == GameMode.Endless
                 && StoryStats.Instance.getDistanceTravelled() >= StoryLaunch.ENDLESS_DISTANCE) report("distance");
    }

    private void report(string result)
    {
        if (!StoryLaunch.IsRequested) return;
        if (result == "died") Log.Info($"The runner died ({PlayerController.deathType}) on tile '{runner?.getCurrentTileName()}'.");
        var distance = GameManager.Instance.getGameMode() == GameMode.Endless ? StoryStats.Instance.getDistanceTravelled() : (int)metresRun;
        StoryLaunch.Finish(distance, StoryStats.Instance.getCurrentCoins(), result);
    }

    /// <summary>The save-me choice: the fairy revives the runner.</summary>
    public void revive()
    {
        if (runner == null || GameManager.Instance.getGameState() != GameState.SaveMe) return;
        saveMePanel?.SetActive(false);
        revives++;
        StoryStats.Instance.incrementTimesPlayerRevivedInLevel();
        runner.resurrectBegin(false);
    }

    /// <summary>
    /// The save-me choice: give up this try. After a checkpoint the level starts again from the last one passed;
    /// before any, the player leaves the level (a developer launch ends).
    /// </summary>
    public void quit()
    {
        if (GameManager.Instance.getGameState() != GameState.SaveMe) return;
        saveMePanel?.SetActive(false);
        if (!StoryLaunch.IsRequested && LevelManager.Instance.getNumberOfCheckpointsPassed() > 0)
        {
            restartFromCheckpoint();
            return;
        }
        leaveLevel();
    }

    /// <summary>Loads the level again; its track starts at the last checkpoint passed, with the score kept there.</summary>
    public void restartFromCheckpoint()
    {
        GameTime.TimeScale = 1f;
        SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex);
    }

    /// <summary>Leaves the story for the main menu; a developer launch reports and ends instead.</summary>
    public void leaveLevel()
    {
        if (StoryLaunch.IsRequested)
        {
            report("died");
            Application.Quit();
            return;
        }
        GameTime.TimeScale = 1f;
        LevelManager.Instance.resetNumberOfCheckpointsPassed();
        LevelManager.Instance.resetCoinsAtLastCheckpoint();
        GameManager.Instance.setMultiplayerMode(true);
        SceneManager.LoadScene((int)GameScenes.MainMenu);
    }
}
