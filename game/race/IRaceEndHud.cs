namespace Racer.Game.Race;

/// <summary>The race HUD's end of a race: the exit menu's buttons, the results and emotes screen and the way out of the room.</summary>
public interface IRaceEndHud
{
    /// <summary>The first of several runners finished: the others have the end-of-race countdown to finish in.</summary>
    void startEndOfRaceCountdown();

    /// <summary>Stops the end-of-race countdown and plans the return to the menu.</summary>
    void leaveRoomShortly();

    /// <summary>Waits <paramref name="displayDelay"/> seconds and the results, then shows them.</summary>
    void displayResultsAndEmotesScreen(float displayDelay);

    void HideExitRaceAndTauntButtons();
}
