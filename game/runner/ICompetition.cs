using Racer.Game.Core;
using Racer.Game.Race;

namespace Racer.Game.Runner;

/// <summary>
/// The competitive points of a race, as the race manager and the bot-against-bot runs reckon them; the competition
/// manager implements it. <see cref="Instance"/> is null while no manager is live.
/// </summary>
public interface ICompetition
{
    /// <summary>The live competition manager, or null.</summary>
    static ICompetition? Instance => SingleInstanceOf<ICompetition>.Current;

    /// <summary>The race's play mode earns and loses competitive points.</summary>
    bool canEarnCompetitivePoints();

    /// <summary>The local player's change for a race with these results, the local runner finishing at <paramref name="localPosition"/>.</summary>
    int getCompetitivePointsEarnedAndLost(IReadOnlyList<RacePositionAndCP> playersList, RacePosition localPosition);
}
