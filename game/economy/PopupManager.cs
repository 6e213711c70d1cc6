using System.Collections;
using Racer.Game.Core;
using Racer.Game.Ui;
using Racer.Platform.Device;
using Racer.Platform.Storage;

namespace Racer.Game.Economy;

/// <summary>
/// Decides, each time the main menu comes up, which of the league popup, the level-up popup and the
/// rate-this-app panel to show and when: the promotion after the top bar's points have flown in, a demotion at
/// once, the level-up and the rate prompt after the flight only when the points rose. A second copy in the
/// scene removes itself.
/// </summary>
public sealed class PopupManager() : SingletonBehaviour<PopupManager>(SecondCopy.FirstWins)
{
    public const int MAX_TIMES_DISPLAY_RATE_THIS_APP = RateThisAppHandler.MAX_TIMES_DISPLAY_RATE_THIS_APP;
    public const int HOURS_TO_WAIT_BEFORE_SHOWING_AGAIN = RateThisAppHandler.HOURS_TO_WAIT_BEFORE_SHOWING_AGAIN;
    public const int NUMBER_OF_CONSECUTIVE_WINS_NEEDED = RateThisAppHandler.NUMBER_OF_CONSECUTIVE_WINS_NEEDED;
    public const float ADDITIONAL_DELAY = 1.5f;
    public const string CURRENT_LEVEL_KEY = "currentLevel";

    public PromotionAndDemotionDisplayer? promotionAndDemotionDisplayer;
    public LevelUpManager? levelUpManager;
    public RateThisAppHandler? rateThisAppHandler;
    public float animationIconCPDuration = 1f;
    public int currentPlayerCP;
    public int previousCP;

    protected override bool SurvivesSceneLoads => false;

    private static PlayerProfile? Profile => GameManager.Instance.playerProfile;

    protected override void AwakeSingle()
    {
        currentPlayerCP = Profile?.getCompetitivePoints() ?? 0;
        previousCP = Profile?.getPreviousCompetitivePoints() ?? 0;
    }

    protected override void OnEnable() => PlayerProfile.analyticsProgression += OnExperienceAdded;

    protected override void OnDisable() => PlayerProfile.analyticsProgression -= OnExperienceAdded;

    private void OnExperienceAdded(int previous, int total) => VerifyIfLevelChanged();

    protected override void Start()
    {
        if (UniversalTopBar.Instance?.m_animateSprites is { } flight) animationIconCPDuration = flight.duration;
        if (PlayerDataManager.Instance?.playerTutorial.GetTutorialStage() != TutorialStage.SECOND_RACE_COMPLETED)
            VerifyIfLeagueChanged(animationIconCPDuration + ADDITIONAL_DELAY);
        if (!SavedKeys.TryReadInt(CURRENT_LEVEL_KEY, out _, IsLevel)) Prefs.SetInt(CURRENT_LEVEL_KEY, Profile?.getLevel() ?? ProgressionManager.MIN_LEVEL);
        VerifyIfLevelChanged();
        DecideForRateThisApp();
    }

    /// <summary>Seconds the level-up and the rate prompt wait: the points' flight and a moment when the points rose, otherwise none.</summary>
    public float PostRaceDelay => previousCP < currentPlayerCP ? animationIconCPDuration + ADDITIONAL_DELAY : 0f;

    /// <summary>The promotion after <paramref name="delay"/> seconds, a demotion at once; the change is then acknowledged.</summary>
    public void VerifyIfLeagueChanged(float delay)
    {
        if (LeagueManager.Instance is not { } leagues) return;
        if (leagues.NewLeague > leagues.PreviousLeague)
        {
            StartRoutine(Promotion(leagues, delay));
        }
        else if (leagues.NewLeague < leagues.PreviousLeague)
        {
            var line = leagues.getPointsRequired(leagues.NewLeague + 1) - LeagueManager.LEAGUE_DEMOTION_MARGIN;
            promotionAndDemotionDisplayer?.DisplayPopUpDemotion(line, leagues.NewLeague, Profile?.getCompetitivePoints() ?? 0);
            leagues.PreviousLeague = leagues.NewLeague;
        }
    }

    private IEnumerator Promotion(LeagueManager leagues, float delay)
    {
        yield return Wait.Seconds(delay);
        promotionAndDemotionDisplayer?.DisplayPopUpPromotion(leagues.NewLeague, Profile?.getCompetitivePoints() ?? 0);
        leagues.PreviousLeague = leagues.NewLeague;
    }

    /// <summary>A level other than the one last settled: settle it, then show the level-up after the post-race delay.</summary>
    public void VerifyIfLevelChanged()
    {
        var level = Profile?.getLevel() ?? ProgressionManager.MIN_LEVEL;
        var previous = SavedKeys.ReadInt(CURRENT_LEVEL_KEY, 0, IsLevel);
        if (level == previous) return;
        Prefs.SetInt(CURRENT_LEVEL_KEY, level);
        StartRoutine(LevelUp(level, previous));
    }

    private static bool IsLevel(int level) => level is >= ProgressionManager.MIN_LEVEL and <= ProgressionManager.MAX_LEVEL;

    private IEnumerator LevelUp(int level, int previous)
    {
        yield return Wait.Seconds(PostRaceDelay);
        levelUpManager?.LevelUp(level, previous);
    }

    /// <summary>Whether the rate prompt is due: not rated, put off fewer than 3 times, 72 hours since the last, 4 wins in a row, online.</summary>
    public static bool RateThisAppIsDue(PlayerProfile profile, DateTime now, bool reachable) =>
        !profile.didPlayerRateApp
        && profile.timesRateThisAppDisplayed < MAX_TIMES_DISPLAY_RATE_THIS_APP
        && now >= profile.getLastTimeRateThisAppWasShown().AddHours(HOURS_TO_WAIT_BEFORE_SHOWING_AGAIN)
        && profile.getConsecutiveWins() >= NUMBER_OF_CONSECUTIVE_WINS_NEEDED
        && reachable;

    public void DecideForRateThisApp()
    {
        if (Profile is not { } profile || !RateThisAppIsDue(profile, TimeManager.GetCurrentTime(), Reachability.IsReachable)) return;
        StartRoutine(RateThisApp());
    }

    private IEnumerator RateThisApp()
    {
        yield return Wait.Seconds(PostRaceDelay);
        rateThisAppHandler?.displayRateThisApp();
    }

    public void DisplayRateThisApp() => rateThisAppHandler?.displayRateThisApp();
}
