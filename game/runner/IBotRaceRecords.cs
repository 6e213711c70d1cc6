using Racer.Game.Core;

namespace Racer.Game.Runner;

/// <summary>
/// The bot-against-bot run's record of each bot's race, as the runners fill it in; the bot simulation manager
/// implements it. <see cref="Instance"/> is null while no run is live.
/// </summary>
public interface IBotRaceRecords
{
    /// <summary>The live bot simulation manager, or null.</summary>
    static IBotRaceRecords? Instance => SingleInstanceOf<IBotRaceRecords>.Current;

    void grantBotXPByUserName(string userName, int xpGranted);

    void setBotRacePositionByUserName(string userName, RacePosition racePosition);

    void setBotArrivalTimeByUserName(string userName, long ticks);
}
