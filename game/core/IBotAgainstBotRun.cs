namespace Racer.Game.Core;

/// <summary>The bot-against-bot run as the headless launch sets it up; the bot simulation manager implements it. <see cref="Instance"/> is null while no run manager is live.</summary>
public interface IBotAgainstBotRun
{
    /// <summary>The live bot simulation manager, or null.</summary>
    static IBotAgainstBotRun? Instance => SingleInstanceOf<IBotAgainstBotRun>.Current;

    /// <summary>Races to run before the run returns to the main menu.</summary>
    void setNumberOfSimulationsToExecute(int races);
}
