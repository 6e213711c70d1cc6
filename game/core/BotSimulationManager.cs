namespace Racer.Game.Core;

/// <summary>The settings and results of a bot-against-bot run.</summary>
// Minimal: only the run's race count and counter, until the bot-against-bot runs land with the bots.
public sealed class BotSimulationManager : SingletonBehaviour<BotSimulationManager>
{
    /// <summary>Races to run before returning to the main menu; a headless launch sets it.</summary>
    public int numberOfSimulationsToExecute = 3;

    /// <summary>Races that led to a rematch so far.</summary>
    public int simulationCounter;
}
