using System.Collections;
using System.Globalization;
using Racer.Platform.Audio;
using Racer.Platform.Ui;

namespace Racer.Game.Core;

/// <summary>
/// The title scene's start-up: fixes the culture, has the save hub read the stored records, then loads
/// the version, localization and mixer volumes and fills the progress bar 0 → 5 % (0.5 s), checks the
/// internet, reads the network clock, sets the frame rate, hands the level data over, fills 20 % (0.5 s)
/// and 100 % (3 s) and loads the main menu. Offline it stops at 5 % behind the shared popup (code 101),
/// whose tap starts the title again. The headless launch skips the check, the clock and the bar and
/// starts a bot-against-bot run in the matchmaking scene. The bar follows the clock, so its fills last
/// their durations whatever the frame rate, and each fill ends exactly on its value.
/// </summary>
public sealed class TitleScreenHandler : Behaviour
{
    public delegate void AnalyticsLoadingTime(AnalyticsUtilities.ActionStep actionStep, AnalyticsUtilities.LoadingStep loadingStep);

    public const float DELAY_BEFORE_LOADING_MENU = 3.0f;
    public const float FIRST_STEP = 0.05f;
    public const float SECOND_STEP = 0.2f;
    public const float STEP_DURATION = 0.5f;
    public const float PROGRESS_WAIT = 0.005f;
    public const int MENU_FRAME_RATE = 30;
    public const string NO_INTERNET_KEY = "MENU_NO_INTERNET";

    private Routine? updateProgressRoutine;
    private IMessagePopup? multiPurpopsePopup;
    private GameManager? gameManager;

    public AudioMixer? mainMixer;
    public Image? progressBar;
    public Text? progressBarPercentage;
    public ILevelData? levelData;

    /// <summary>Skip the main menu and start a bot-against-bot run at once.</summary>
    public bool launchHeadless;

    /// <summary>Races of that run before it returns to the main menu.</summary>
    public int numberOfSimulationsToExecute = 1;

    /// <summary>Raised once, when the main menu starts loading: (STOP, FIRST_LAUNCH) on a first start, else (STOP, NORMAL_LAUNCH).</summary>
    public static event AnalyticsLoadingTime? analyticsLoadingTime { add => _analyticsLoadingTime.Add(value); remove => _analyticsLoadingTime.Remove(value); }

    private static readonly EngineEvent<AnalyticsLoadingTime> _analyticsLoadingTime = new();

    /// <summary>The bar's fill, 0 to 1.</summary>
    public float Progress => progressBar?.FillAmount ?? 0f;

    protected override void Awake()
    {
        GameCulture.Fix();
        if (progressBar != null) progressBar.FillAmount = 0f;
        StopFill();
        PlayerStatsManager.Instance.loadPlayerStats();
    }

    protected override void Start() => StartRoutine(StartSequence());

    private IEnumerator StartSequence()
    {
        gameManager = GameManager.Instance;
        gameManager.loadVersionNumber();
        multiPurpopsePopup = IMessagePopup.Instance;
        LocalizationManager.Instance.initialize();
        if (PlayerStatsManager.Instance.isSaveUnavailable()) PlayerStatsManager.TellSaveUnavailable();
        if (mainMixer != null && gameManager.playerConfiguration is { } configuration)
        {
            mainMixer.SetFloat("SoundEffectsVolume", configuration.soundFxVolume);
            mainMixer.SetFloat("MusicVolume", configuration.musicVolume);
            mainMixer.SetFloat("VoicesVolume", configuration.voicesVolume);
        }
        yield return Wait.EndOfFrame;
        if (launchHeadless) launchHeadlessMatch();
        else updateProgress(FIRST_STEP, STEP_DURATION, verifyInternet);
        yield return Wait.Until(static () => IMenuSounds.Instance is { isLoaded: true });
        IMenuSounds.Instance?.playUISound(UISoundType.TITLESTART);
    }

    /// <summary>Online: the clock, the game's set-up, then the next fills. Offline: the popup with code 101, whose tap starts the title again.</summary>
    public void verifyInternet()
    {
        if (Reachability.Current != NetworkReachability.NotReachable)
        {
            TimeManager.SaveAppStartTime();
            initialiseGame();
            updateProgress(SECOND_STEP, STEP_DURATION, loadMainMenu);
            return;
        }
        multiPurpopsePopup ??= IMessagePopup.Instance;
        multiPurpopsePopup?.displayPopup(NO_INTERNET_KEY, ConnexionErrorCode.NO_INTERNET);
        multiPurpopsePopup?.setForceReturnToTitleScreen(true);
    }

    /// <summary>No vertical sync and 30 frames a second, the level data to the match context, the social network for players who use it.</summary>
    public void initialiseGame()
    {
        var clock = Engine.Current.Time;
        clock.VSyncCount = 0;
        clock.TargetFrameRate = MENU_FRAME_RATE;
        LevelManager.Instance.setLevelData(levelData);
        ActivityIndicator.SetStyle(ActivityIndicatorStyle.Large);
        if (GameManager.Instance.playerConfiguration?.getUsesSocialNetwork() == true) SocialNetworkManager.Instance.CallSocialInit();
    }

    public void launchHeadlessMatch()
    {
        initialiseGame();
        var gm = gameManager ?? GameManager.Instance;
        gm.setPlayMode(PlayMode.PlayBotAgainstBot);
        gm.setLaunchHeadless(true);
        if (levelData?.pickRandomMap() is { } map) LevelManager.Instance.setSelectedCircuit(map);
        IBotAgainstBotRun.Instance?.setNumberOfSimulationsToExecute(numberOfSimulationsToExecute);
        SceneManager.LoadSceneAsync((int)GameScenes.Matchmaking);
    }

    public void loadMainMenu() => updateProgress(1f, DELAY_BEFORE_LOADING_MENU, loadScene);

    public void loadScene()
    {
        SceneManager.LoadSceneAsync((int)GameScenes.MainMenu);
        var first = GameManager.Instance.playerConfiguration?.isFirstTimePlaying() ?? true;
        _analyticsLoadingTime.Handlers?.Invoke(AnalyticsUtilities.ActionStep.STOP,
            first ? AnalyticsUtilities.LoadingStep.FIRST_LAUNCH : AnalyticsUtilities.LoadingStep.NORMAL_LAUNCH);
    }

    /// <summary>Fills the bar from where it stands to <paramref name="endValue"/> over <paramref name="duration"/> seconds, then calls <paramref name="nextAction"/>.</summary>
    public void updateProgress(float endValue, float duration, Action? nextAction)
    {
        StopFill();
        updateProgressRoutine = StartRoutine(Fill(endValue, duration, nextAction));
    }

    private IEnumerator Fill(float endValue, float duration, Action? nextAction)
    {
        var start = Progress;
        // The first step counts this frame's time, as if the fill had started with the frame.
        var origin = GameTime.TimeAsDouble - GameTime.DeltaTime;
        float elapsed;
        do
        {
            elapsed = (float)(GameTime.TimeAsDouble - origin);
            var t = duration <= 0f ? 1f : Math.Min(elapsed / duration, 1f);
            Show(t >= 1f ? endValue : start + (endValue - start) * t);
            yield return Wait.Seconds(PROGRESS_WAIT);
        }
        while (elapsed < duration);
        updateProgressRoutine = null;
        nextAction?.Invoke();
    }

    private void Show(float fill)
    {
        if (progressBar != null) progressBar.FillAmount = fill;
        if (progressBarPercentage != null) progressBarPercentage.Value = PercentText(fill);
    }

    /// <summary>The whole percent, truncated, and " %": 0.199 shows "19 %".</summary>
    public static string PercentText(float fill) => ((int)(fill * 100f)).ToString(CultureInfo.InvariantCulture) + " %";

    private void StopFill()
    {
        if (updateProgressRoutine == null) return;
        StopRoutine(updateProgressRoutine);
        updateProgressRoutine = null;
    }
}
