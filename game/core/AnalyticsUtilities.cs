namespace Racer.Game.Core;

/// <summary>The value types of the game's analytics events.</summary>
// Minimal: only the loading-time steps the title screen and the matchmaking screen raise, until the analytics land with the online services.
public static class AnalyticsUtilities
{
    public enum ActionStep
    {
        START = 0,
        STOP = 1,
    }

    public enum LoadingStep
    {
        FIRST_LAUNCH = 0,
        NORMAL_LAUNCH = 1,
        MAIN_MENU_ACTION_PHASE = 2,
    }

    /// <summary>A finished or abandoned race, as the end-of-race event reports it.</summary>
    public sealed class AnalyticsEndOfRace(int racePosition, string result, bool crossedFinishLine, float distaceTraveled, float timeRace, int numberDied)
    {
        public int racePosition = racePosition;
        public string result = result;
        public bool crossedFinishLine = crossedFinishLine;
        public float distaceTraveled = distaceTraveled;
        public float timeRace = timeRace;
        public int numberDied = numberDied;
    }
}
