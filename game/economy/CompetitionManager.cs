using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Runner;

namespace Racer.Game.Economy;

/// <summary>
/// The competitive-point change of one race and the points lost at a season's end. Against every
/// runner of another place the local player gains W(d) when ahead and loses L(d) when behind, d being
/// its own points less the other's clamped to −59..59; the sum is divided by the number of runners
/// less one, truncated toward zero. Exists once and survives scene loads.
/// </summary>
public sealed class CompetitionManager : SingletonBehaviour<CompetitionManager>, ICompetition
{
    public const double WIN_VARIABLE1 = -0.63599;
    public const double WIN_VARIABLE2 = 60.07066;
    public const double WIN_VARIABLE3 = 0.991798;
    public const double WIN_VARIABLE4 = 0.00576;
    public const double LOST_VARIABLE1 = 39.0907;
    public const double LOST_VARIABLE2 = 39.0619;
    public const double LOST_VARIABLE3 = 0.993;
    public const double LOST_VARIABLE4 = 0.00595;
    public const int MIN_CP_DIFFERENTIAL = -59;
    public const int MAX_CP_DIFFERENTIAL = 59;

    /// <summary>
    /// Ranked races: the one-against-one online mode; in a test build every mode that is neither co-operative nor a
    /// tutorial race (the tutorial grants those races' points itself, and its promotion step waits for exactly them).
    /// </summary>
    public bool canEarnCompetitivePoints()
    {
        var gm = GameManager.Instance;
        if (gm.getPlayMode() == PlayMode.PlayAgainstOnePlayer) return true;
        return PlayerDataManager.Instance is { } loader && loader.isTestBuild() && !gm.isCoopPlayMode() && !gm.isTutorialPlayMode();
    }

    /// <summary>
    /// The local player's change for a race with these results (every runner that is not a decoy, then
    /// the leavers at DEFEAT), the local runner finishing at <paramref name="localPosition"/> with the
    /// profile's current points; 0 when the list holds one runner or none.
    /// </summary>
    public int getCompetitivePointsEarnedAndLost(IReadOnlyList<RacePositionAndCP> playersList, RacePosition localPosition)
    {
        var cp = GameManager.Instance.playerProfile?.getCompetitivePoints() ?? 0;
        return ComputeChange(playersList, localPosition, cp);
    }

    /// <summary>The local player's change for the running race: its results list, the local runner's final place.</summary>
    public int getCompetitivePointsEarnedAndLost()
    {
        var session = Racer.Game.Race.RaceSession.Current;
        return getCompetitivePointsEarnedAndLost(session.FillResults(), session.LocalRunner?.raceFinalPosition ?? RacePosition.DEFEAT);
    }

    /// <summary>The change for a runner at <paramref name="position"/> holding <paramref name="ownPoints"/>.</summary>
    public static int ComputeChange(IReadOnlyList<RacePositionAndCP> entries, RacePosition position, int ownPoints)
    {
        var n = entries.Count;
        if (n <= 1) return 0;
        var sum = 0;
        foreach (var entry in entries)
        {
            if (entry.racePosition == position) continue;
            var d = Math.Clamp((long)ownPoints - entry.competitivePoint, MIN_CP_DIFFERENTIAL, MAX_CP_DIFFERENTIAL);
            if (position < entry.racePosition) sum += Win(d);
            else sum -= Lost(d);
        }
        return sum / (n - 1);
    }

    /// <summary>The gain against a runner finishing behind, at a difference of <paramref name="d"/> points.</summary>
    public static int Win(double d) => (int)Math.Ceiling(WIN_VARIABLE2 / (WIN_VARIABLE3 * Math.Exp(WIN_VARIABLE4 * d) + 1.0) + WIN_VARIABLE1);

    /// <summary>The loss against a runner finishing ahead, at a difference of <paramref name="d"/> points.</summary>
    public static int Lost(double d) => (int)Math.Ceiling(LOST_VARIABLE1 - LOST_VARIABLE2 / (LOST_VARIABLE3 * Math.Exp(LOST_VARIABLE4 * d) + 1.0));

    /// <summary>Half of the points above 4000, truncated; 0 below 4000.</summary>
    public int getCompetitivePointsLostAfterTheEndOfSeason()
    {
        var cp = GameManager.Instance.playerProfile?.getCompetitivePoints() ?? 0;
        return cp >= LeagueManager.CP_TO_BE_IN_LEAGUE ? (cp - LeagueManager.CP_TO_BE_IN_LEAGUE) / 2 : 0;
    }
}
