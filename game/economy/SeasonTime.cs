using Racer.Game.Core;
using Racer.Game.Ui;
using Racer.Platform.Ui;

namespace Racer.Game.Economy;

/// <summary>
/// The season clock of the main menu: the active season's number and time left, and the season end. A season
/// end clears the seen flag and takes the league CP loss exactly once: the number of the season whose start
/// has had its loss applied is kept in the key-value store with the profile's save, so neither a later frame
/// nor a later launch in the same season applies it again.
/// </summary>
public sealed class SeasonTime() : SingletonBehaviour<SeasonTime>(SecondCopy.LastWins)
{
    public const int CP_NEEDED_TO_DISPLAY_POPUP = 100;
    public const string SEASON_END_APPLIED_KEY = "SEASON_END_APPLIED";

    public enum PopUp
    {
        None,
        SeasonEnd,
        SeasonStart,
    }

    public DateTime seasonTimeEnd = DateTime.MaxValue;
    public TimeSpan timeRemainingBeforeSeasonEnd;
    public SeasonPass? activeSeasonPass;
    public string seasonText = "";
    /// <summary>The shown clock: the season's line and its time left; without a season, what the line says then.</summary>
    public UITimer? displaySeasonTimer;
    public SeasonEndPopUp? seasonEndPopUp;
    public SeasonStartPopUp? seasonStartPopUp;

    /// <summary>The popup the last start chose (the season popups are shown at most once for a player).</summary>
    public PopUp shownPopUp;

    /// <summary>The game clock: the season server's, so both read the same time.</summary>
    public Func<DateTime> Clock { get; set; } = static () => SeasonPassServerManager.Instance is { } server ? server.Clock() : TimeManager.GetCurrentTime();

    protected override bool SurvivesSceneLoads => false;

    public void UpdateTimerForNewSeason()
    {
        activeSeasonPass = SeasonPassClientManager.Instance?.GetActiveSeasonPass();
        if (activeSeasonPass == null)
        {
            seasonText = "";
            seasonTimeEnd = DateTime.MaxValue;
            return;
        }
        seasonText = string.Format(GameCulture.EnUs, LocalizationManager.Instance.getText("SEASON_END_MAIN_MENU"), activeSeasonPass.seasonNumber);
        seasonTimeEnd = DateText.TryRead(activeSeasonPass.endDateString, out var end) ? end : DateTime.MaxValue;
        timeRemainingBeforeSeasonEnd = TimeLeft(activeSeasonPass, Clock());
        displaySeasonTimer?.SetPrefix(seasonText);
    }

    /// <summary>The time from <paramref name="now"/> to the season's end, never below zero (zero when the end cannot be read).</summary>
    public static TimeSpan TimeLeft(SeasonPass season, DateTime now)
    {
        if (!DateText.TryRead(season.endDateString, out var end)) return TimeSpan.Zero;
        return end > now ? end - now : TimeSpan.Zero;
    }

    private void ShowClock()
    {
        if (displaySeasonTimer?.timeBeforeSeasonEnd is not { } text) return;
        if (activeSeasonPass == null) text.Value = LocalizationManager.Instance.getText("SEASON_NONE_ACTIVE");
        else displaySeasonTimer.UpdateTimer(timeRemainingBeforeSeasonEnd);
    }

    protected override void Start()
    {
        UpdateTimerForNewSeason();
        if (GameManager.Instance.playerProfile is not { } profile) return;
        using var save = PlayerStatsManager.Instance.holdSaves();
        if (!profile.hasReachedCP && profile.getCompetitivePoints() >= CP_NEEDED_TO_DISPLAY_POPUP && !SeasonPassClientManager.seasonHasChanged)
        {
            profile.hasReachedCP = true;
            profile.serializePlayerprofile(true);
            DisplayPopUp();
        }
        var raced = GetLastSeasonRaceCompleted();
        if (raced.seasonNumber != 0 && !profile.hasReachedCP && profile.GetSeasonPlayedRaceButNotReachCP().seasonNumber == 0)
        {
            profile.seasonhasPlayedRaceButNotReachCp = raced;
            profile.serializePlayerprofile(true);
        }
        if (Clock() >= seasonTimeEnd || SeasonPassClientManager.seasonHasChanged)
        {
            profile.hasAlreadySeenSeasonEnd = false;
            profile.serializePlayerprofile(true);
        }
        Tick();
    }

    protected override void Update() => Tick();

    /// <summary>One step of the clock: the time left, and the season end once.</summary>
    public void Tick()
    {
        var now = Clock();
        timeRemainingBeforeSeasonEnd = seasonTimeEnd == DateTime.MaxValue ? TimeSpan.Zero : seasonTimeEnd - now;
        if (timeRemainingBeforeSeasonEnd < TimeSpan.Zero) timeRemainingBeforeSeasonEnd = TimeSpan.Zero;
        ShowClock();
        if (activeSeasonPass == null || GameManager.Instance.playerProfile is not { } profile) return;
        // The end of the season before this number is the one to apply.
        var ending = SeasonPassClientManager.seasonHasChanged ? activeSeasonPass.seasonNumber : now >= seasonTimeEnd ? activeSeasonPass.seasonNumber + 1 : 0;
        if (ending == 0 || SavedKeys.ReadInt(SEASON_END_APPLIED_KEY, 0, static v => v >= 0) >= ending) return;
        using var save = PlayerStatsManager.Instance.holdSaves();
        Prefs.SetInt(SEASON_END_APPLIED_KEY, ending);
        profile.hasAlreadySeenSeasonEnd = false;
        var loss = CompetitionManager.Instance?.getCompetitivePointsLostAfterTheEndOfSeason() ?? 0;
        if (LeagueManager.Instance is { } leagues) leagues.UpdateCPAndLeagues(-loss, true, false);
        profile.serializePlayerprofile(true);
        Log.Info($"Season end before season {ending}: {loss} CP lost.");
    }

    /// <summary>Which season popup the player sees, by the last season raced in and the CP.</summary>
    public PopUp DisplayPopUp()
    {
        var profile = GameManager.Instance.playerProfile;
        var active = activeSeasonPass;
        if (profile == null || active == null) return shownPopUp = PopUp.None;
        var last = GetLastSeasonRaceCompleted();
        var played = profile.GetSeasonPlayedRaceButNotReachCP();
        var enoughCp = profile.getCompetitivePoints() >= CP_NEEDED_TO_DISPLAY_POPUP;
        if (last.seasonNumber != 0 && enoughCp && played.seasonNumber != active.seasonNumber)
        {
            if (seasonEndPopUp != null) seasonEndPopUp.UpdateContentSeasonEnd(seasonEndPopUp.GameObject, active, last, played);
            else profile.hasAlreadySeenSeasonEnd = true;
            return shownPopUp = PopUp.SeasonEnd;
        }
        if ((enoughCp && last.seasonNumber == 0) || played.seasonNumber == active.seasonNumber)
        {
            DisplayPopUpSeasonStart(null);
            return shownPopUp = PopUp.SeasonStart;
        }
        return shownPopUp = PopUp.None;
    }

    /// <summary>Closes the end popup when one is given and shows the season-start popup.</summary>
    public void DisplayPopUpSeasonStart(GameObject? seasonEnd)
    {
        seasonEnd?.SetActive(false);
        if (seasonStartPopUp == null || activeSeasonPass == null || GameManager.Instance.playerProfile is not { } profile) return;
        var raced = GetLastSeasonRaceCompleted();
        seasonStartPopUp.DisplayPopUpSeasonStart(profile.getCurrentLeague(), profile.getCompetitivePoints(), activeSeasonPass, timeRemainingBeforeSeasonEnd,
            seasonStartPopUp.GameObject, raced.seasonNumber + 1 == activeSeasonPass.seasonNumber);
    }

    /// <summary>The last season, in text order, in which the player ran a race; an empty record when none.</summary>
    public static SeasonPass GetLastSeasonRaceCompleted()
    {
        var result = new SeasonPass();
        if (SeasonPassServerManager.Instance is not { } server || GameManager.Instance.playerStatistics is not { } stats) return result;
        foreach (var info in server.seasonPassesInfoList)
        {
            if (info.seasonPass is { } s && stats.getNumberOfRacesForSeason(s.seasonNumber) > 0) result = s;
        }
        return result;
    }

    /// <summary>The title of the season-end popup: the ended season, 1 while season 1 is active.</summary>
    public static int EndedSeasonNumber(int activeNumber) => activeNumber <= 1 ? 1 : activeNumber - 1;
}
