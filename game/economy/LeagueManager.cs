using Racer.Game.Core;
using Racer.Platform.Ui;

namespace Racer.Game.Economy;

/// <summary>
/// The league table and the one place where competitive points change the player's league:
/// promotion as soon as the next threshold is reached (a large gain can skip leagues), no demotion
/// below 4000 points (nor falling below the held league's threshold), and above 4000 a demotion only
/// after falling more than 50 points below the threshold. Exists once and survives scene loads.
/// </summary>
public sealed class LeagueManager : SingletonBehaviour<LeagueManager>, ILeagues
{
    public delegate void AnalyticsLeagueChange(string leagueName, int competitivePoints, bool promoted);

    public const int MAX_LEAGUE = 22;
    public const int CP_TO_BE_IN_LEAGUE = 4000;
    public const int LEAGUE_DEMOTION_MARGIN = 50;
    public const int DEFAULT_POINTS_DELTA = 299;

    /// <summary>The asset; the scene sets it before the component wakes.</summary>
    public LeaguesData leaguesData = new();

    public List<LeaguesData.SectorData> sectorDataList = [];

    /// <summary>The last league change, for the post-race popups; never saved.</summary>
    public League NewLeague;
    public League PreviousLeague;

    public static event AnalyticsLeagueChange? analyticsLeagueChange { add => _analyticsLeagueChange.Add(value); remove => _analyticsLeagueChange.Remove(value); }

    private static readonly EngineEvent<AnalyticsLeagueChange> _analyticsLeagueChange = new();

    protected override void AwakeSingle() => sectorDataList = leaguesData.sectorDataList;

    public List<LeaguesData.SectorData> getSectorDataList() => sectorDataList;

    /// <summary>Diamond4 from its threshold on; otherwise the last row whose threshold is at most the points; Not_Applicable when none is.</summary>
    public League getLeagueByPoints(int competitivePoints)
    {
        if (sectorDataList.Count > MAX_LEAGUE && competitivePoints >= sectorDataList[MAX_LEAGUE].pointsRequired) return (League)MAX_LEAGUE;
        var found = -1;
        for (var i = 0; i < sectorDataList.Count; i++)
        {
            if (sectorDataList[i].pointsRequired <= competitivePoints) found = i;
        }
        return (League)found;
    }

    /// <summary>The row's threshold; −1 outside 0..22.</summary>
    public int getPointsRequired(League league) => Row(league)?.pointsRequired ?? -1;

    /// <summary>−1 outside 0..22; 299 for Diamond4; else the points between this threshold and the next, less one.</summary>
    public int getPointsRange(League league)
    {
        if (Row(league) is not { } row) return -1;
        if ((int)league == MAX_LEAGUE) return DEFAULT_POINTS_DELTA;
        return sectorDataList[(int)league + 1].pointsRequired - row.pointsRequired - 1;
    }

    public int getCompetitionPointsNeededToReachHighestLeague() => sectorDataList.Count > MAX_LEAGUE ? sectorDataList[MAX_LEAGUE].pointsRequired : 0;

    public static bool IsInLeague(int competitivePoints) => competitivePoints >= CP_TO_BE_IN_LEAGUE;

    /// <summary>The coins a place earns in a league; 0 beyond third place and outside the table.</summary>
    public int GetLeagueSoftCurrencyDependingOfRacePosition(League league, RacePosition position)
    {
        if (Row(league) is not { } row) return 0;
        return position switch
        {
            RacePosition.FIRST_PLACE => row.victorySoftCurrency,
            RacePosition.SECOND_PLACE => row.secondPositionSoftCurrency,
            RacePosition.THIRD_PLACE => row.thirdPositionSoftCurrency,
            _ => 0,
        };
    }

    public Sprite? getIconPerLeague(League league, bool hdpi) => Row(league) is { } row ? hdpi ? row.iconLeagueHdpi : row.iconLeagueLdpi : null;

    public RewardsLeague? getRewardsLeague(League league) => sectorDataList.Find(r => r.league == league)?.rewardsLeague;

    /// <summary>The player's highest competitive points ever, against which the bounty road measures its rewards.</summary>
    public int getCpForReward() => getHighestCp();

    public int getHighestCp() => GameManager.Instance.playerStatistics?.getStatisticData(StatisticDataType.HIGHEST_COMPETITIVE_POINTS) ?? 0;

    /// <summary>
    /// Applies a change of competitive points to the profile, with promotion and demotion, the league and the points
    /// stored by one save when asked; <paramref name="isEndOfSeason"/> changes nothing.
    /// </summary>
    public void UpdateCPAndLeagues(int CPAmountToAdd, bool isEndOfSeason, bool saveImmediatly)
    {
        if (GameManager.Instance.playerProfile is not { } profile) return;
        using var save = PlayerStatsManager.Instance.holdSaves();
        var cp = profile.getCompetitivePoints();
        var league = profile.getCurrentLeague();
        int newCp;
        if (CPAmountToAdd >= 1)
        {
            newCp = (int)Math.Min((long)cp + CPAmountToAdd, int.MaxValue);
            if ((int)league < MAX_LEAGUE && newCp >= getPointsRequired(league + 1))
            {
                PreviousLeague = league;
                NewLeague = getLeagueByPoints(newCp);
                league = NewLeague;
                if (NewLeague != PreviousLeague) _analyticsLeagueChange.Handlers?.Invoke(NewLeague.ToString(), newCp, true);
            }
        }
        else if (cp < CP_TO_BE_IN_LEAGUE)
        {
            newCp = Math.Max(getPointsRequired(league), cp + CPAmountToAdd);
        }
        else
        {
            newCp = Math.Max(CP_TO_BE_IN_LEAGUE, cp + CPAmountToAdd);
            var demoted = getLeagueByPoints(newCp + LEAGUE_DEMOTION_MARGIN);
            if (demoted < league)
            {
                NewLeague = demoted;
                PreviousLeague = league;
                _analyticsLeagueChange.Handlers?.Invoke(demoted.ToString(), newCp, false);
                league = demoted;
            }
        }
        profile.setCurrentLeague((int)league, saveImmediatly);
        profile.setCompetitivePoints(newCp, saveImmediatly);
    }

    /// <summary>Developer operation: sets the profile's points and the league they give, without saving or events.</summary>
    public League GetNewLeagueFromCP_WHEN_CHEATING(int competitivePoints)
    {
        if (GameManager.Instance.playerProfile is not { } profile) return League.Not_Applicable;
        var previous = profile.competitivePoints;
        profile.competitivePoints = competitivePoints;
        var current = profile.currentLeague;
        var league = competitivePoints < previous
            ? (League)Math.Min((int)current, (int)getLeagueByPoints(competitivePoints + LEAGUE_DEMOTION_MARGIN))
            : (League)Math.Max((int)current, (int)getLeagueByPoints(competitivePoints));
        profile.currentLeague = league;
        return league;
    }

    private LeaguesData.SectorData? Row(League league) =>
        (int)league >= 0 && (int)league < sectorDataList.Count && (int)league <= MAX_LEAGUE ? sectorDataList[(int)league] : null;
}
