using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Platform.Input;

namespace Racer.Game.Story;

/// <summary>
/// Runs a story level: it sends the runner off once the level stands, shows the save-me choice when the runner
/// has died (revive, or quit the level), and reports the end of a developer launch: the level finished, the
/// runner died, or a headless endless run went far enough.
/// </summary>
public sealed class StoryLevel : Behaviour
{
    public const float START_DELAY = 1f;
    public const string OPENING_LINE = "VO_FA_START";
    public const float OPENING_LINE_DURATION = 3.75f;

    private static StoryLevel? current;

    public static StoryLevel? Current => current == null ? null : current;

    static StoryLevel()
    {
        StaticState.Register(() => current = null);
    }

    public GameObject? saveMePanel;
    public PlayerController? runner;
    public int revives;

    /// <summary>Metres the runner has covered on the ground and in the air while the level ran.</summary>
    public float metresRun;

    private Vector3 lastPosition;

    protected override void Awake() => current = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(current, this)) current = null;
    }

    protected override void OnEnable() => GameManager.gameStateEvent += gameStateChanged;

    protected override void OnDisable() => GameManager.gameStateEvent -= gameStateChanged;

    protected override void Start()
    {
        runner = FindObjectOfType<PlayerController>();
        if (runner != null && StoryLaunch.Autopilot && runner.GetComponent<StoryAutopilot>() is { } pilot) pilot.Enabled = true;
        Invoke(nameof(go), START_DELAY);
    }

    private void go()
    {
        if (runner == null || runner.getCharacterState() != PlayerCharacterState.Idle) return;
        lastPosition = runner.Transform.Position;
        runner.startRunning();
        runner.controlTrollPursuit(true);
        if (runner.fairyController is { } fairy)
        {
            fairy.Appear(FairyEmotion.Happy);
            fairy.speak(OPENING_LINE, OPENING_LINE_DURATION, true);
            Invoke(nameof(fairyLeaves), OPENING_LINE_DURATION + 1f);
        }
    }

    private void fairyLeaves() => runner?.fairyController?.Disappear();

    private void gameStateChanged(GameState previous, GameState state)
    {
        saveMePanel?.SetActive(state == GameState.SaveMe && !StoryLaunch.Autopilot);
        if (state == GameState.SaveMe && StoryLaunch.Autopilot) report("died");
    }

    protected override void Update()
    {
        if (runner == null) return;
        if (GameManager.Instance.getGameState() == GameState.SaveMe && !StoryLaunch.Autopilot)
        {
            // The save-me choice from the keyboard too: Enter revives, the back key gives up.
            if (Input.GetActionDown(InputAction.Submit)) revive();
            else if (Input.GetActionDown(InputAction.Back)) quit();
        }
        var p = runner.Transform.Position;
        if (GameManager.Instance.getGameState() is GameState.Normal or GameState.Checkpoint && runner.getCharacterState() != PlayerCharacterState.Dying)
            metresRun += new Vector2(p.X - lastPosition.X, p.Z - lastPosition.Z).Length();
        lastPosition = p;
        if (runner.getCharacterState() == PlayerCharacterState.Winning) report("finished");
        else if (StoryLaunch.Autopilot && GameManager.Instance.getGameMode() == GameMode.Endless
                 && PlayerStatsManager.Instance.getDistanceTravelled() >= StoryLaunch.ENDLESS_DISTANCE) report("distance");
    }

    private void report(string result)
    {
        if (!StoryLaunch.IsRequested) return;
        if (result == "died") Log.Info($"The runner died ({PlayerController.deathType}) on tile '{runner?.getCurrentTileName()}'.");
        var distance = GameManager.Instance.getGameMode() == GameMode.Endless ? PlayerStatsManager.Instance.getDistanceTravelled() : (int)metresRun;
        StoryLaunch.Finish(distance, PlayerStatsManager.Instance.getCurrentCoins(), result);
    }

    /// <summary>The save-me choice: the fairy revives the runner.</summary>
    public void revive()
    {
        if (runner == null || GameManager.Instance.getGameState() != GameState.SaveMe) return;
        saveMePanel?.SetActive(false);
        revives++;
        PlayerStatsManager.Instance.incrementTimesPlayerRevivedInLevel();
        runner.resurrectBegin(false);
    }

    /// <summary>The save-me choice: give up the level.</summary>
    public void quit()
    {
        report("died");
        Application.Quit();
    }
}
