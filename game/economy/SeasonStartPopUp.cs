using Racer.Game.Core;
using Racer.Game.Ui;
using Racer.Platform.Ui;

namespace Racer.Game.Economy;

/// <summary>
/// The season-start popup: the new season, the player's score and league for it and the time it runs.
/// A player in a league who ran no race in the previous season starts the season at 4000 CP.
/// </summary>
public sealed class SeasonStartPopUp : Behaviour
{
    public const int SORTING_ORDER = 101;

    public Text? subtitleSeason;
    public Text? cpNewSeason;
    public Text? StartSeasonText;
    public Text? SeasonEndTimeText;
    public UITimer? uiTimer;
    public Button? closeButton;

    private static string T(string key) => LocalizationManager.Instance.getText(key);

    private static string F(string key, object value) => string.Format(GameCulture.EnUs, T(key), value);

    public void DisplayPopUpSeasonStart(League leagueAfterDemotion, int currentCp, SeasonPass activeSeason, TimeSpan seasonEnd, GameObject popUp, bool hasPlayedOneRaceDuringThePreviousSeason)
    {
        popUp.SetActive(true);
        var number = activeSeason.seasonNumber.ToString(GameCulture.EnUs);
        if (subtitleSeason != null) subtitleSeason.Value = F("BOUNTY_ROAD_SEASON_NUMBER", number);
        var profile = GameManager.Instance.playerProfile;
        if (LeagueManager.IsInLeague(currentCp) && !hasPlayedOneRaceDuringThePreviousSeason && profile != null)
        {
            profile.setCompetitivePoints(LeagueManager.CP_TO_BE_IN_LEAGUE, true);
            var league = LeagueManager.Instance?.getLeagueByPoints(LeagueManager.CP_TO_BE_IN_LEAGUE) ?? leagueAfterDemotion;
            profile.setCurrentLeague((int)league, true);
            Show(F("SEASON_LAUNCH_READJUSTED_SCORE", NumberFormat.Grouped(LeagueManager.CP_TO_BE_IN_LEAGUE)), F("SEASON_LAUNCH_LEAGUE", league.ToString()));
        }
        else if (LeagueManager.IsInLeague(currentCp))
            Show(F("SEASON_LAUNCH_READJUSTED_SCORE", NumberFormat.Grouped(currentCp)), F("SEASON_LAUNCH_LEAGUE", leagueAfterDemotion.ToString()));
        else
            Show(F("SEASON_LAUNCH_CURRENT_SCORE", NumberFormat.Grouped(currentCp)), F("SEASON_LAUNCH_PRE_LEAGUE", leagueAfterDemotion.ToString()));
        uiTimer?.UpdateTimer(seasonEnd);
        if (SeasonEndTimeText != null) SeasonEndTimeText.Value = F("SEASON_LAUNCH_TIME", number);
        closeButton?.OnClick.RemoveAllListeners();
        closeButton?.OnClick.AddListener(() => DestroyPopUp(popUp));
    }

    // The time left goes on counting while the popup is up.
    protected override void Update()
    {
        if (SeasonTime.Instance is { activeSeasonPass: not null } clock) uiTimer?.UpdateTimer(clock.timeRemainingBeforeSeasonEnd);
    }

    private void Show(string score, string league)
    {
        if (cpNewSeason != null) cpNewSeason.Value = score;
        if (StartSeasonText != null) StartSeasonText.Value = league;
    }

    /// <summary>Closes the popup (the popup is a panel of the screen, so it is hidden rather than destroyed).</summary>
    public void DestroyPopUp(GameObject popUp) => popUp.SetActive(false);
}
