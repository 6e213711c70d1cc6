using Racer.Platform.Ui;

namespace Racer.Game.Core;

/// <summary>
/// The league table and the change of competitive points, as the records, runners and screens below the
/// economy use them; the league manager implements it. <see cref="Instance"/> is null while no manager is live.
/// </summary>
public interface ILeagues
{
    /// <summary>The live league manager, or null.</summary>
    static ILeagues? Instance => SingleInstanceOf<ILeagues>.Current;

    List<LeaguesData.SectorData> getSectorDataList();

    League getLeagueByPoints(int competitivePoints);

    /// <summary>The league's threshold; −1 for a league the table lacks.</summary>
    int getPointsRequired(League league);

    Sprite? getIconPerLeague(League league, bool hdpi);

    /// <summary>Applies a change of competitive points to the profile, with promotion and demotion.</summary>
    void UpdateCPAndLeagues(int CPAmountToAdd, bool isEndOfSeason, bool saveImmediatly);
}
