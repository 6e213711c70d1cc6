using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Race;

/// <summary>
/// The race HUD, its linear map, power bar, health feedback and exit menu, as the runners use them. The
/// HUD registers itself with the race session; every member has a default that does nothing,
/// so a HUD implements what it shows. Calls come only for the local person's runner unless said.
/// </summary>
public interface IRunnerHud
{
    /// <summary>The local person's runner, registered with its skin's template name.</summary>
    void registerLocalPlayer(PlayerRace runner, string localPlayerHeroSkinName) { }

    void updateRacePosition(RacePosition racePosition) { }

    void activateUserMessage(string text, float duration) { }

    void displayHitMarks(bool showSkull) { }

    void displayNoTargetFound() { }

    void startEndOfRaceCountdown() { }

    void leaveRoomShortly() { }

    /// <summary>Waits <paramref name="displayDelay"/> seconds and the results, then shows them.</summary>
    void displayResultsAndEmotesScreen(float displayDelay) { }

    /// <summary>The exit menu's resume action (any runner's finish closes the menu).</summary>
    void OnClickResume() { }

    void HideExitRaceAndTauntButtons() { }

    /// <summary>The full-screen feedback of a health change of the local runner.</summary>
    void PlayVignetteAnimation(int previousHealth, int newHealth, bool damageOverTime) { }

    /// <summary>Adds points through the power bar (after a frame, with its sparks); false when there is no bar.</summary>
    bool addPower(PlayerPower power, int pointsToAdd, bool playVFX) => false;

    void InitialisePower(float startPower) { }

    void ChangeRefillRateSpeed(RefillRateSpeed speed) { }

    // The linear map: every runner is registered, the local one also as the local player.
    void registerLocalPlayerOnMap(Transform runner) { }

    void registerNewRadarObject(GameObject owner, RadarObjectType radarObjectType, Sprite? icon, float distanceFromStart) { }

    void changeColorOfLocalPlayerIcon(GameObject owner, Color background, Color hero) { }

    void deregisterNewRadarObject(GameObject owner) { }

    void hideNewRadarObject(GameObject owner, bool hide) { }

    void displayMessage(string message) { }

    void displaySecondaryIcon(int runnerNetworkId, CardName card, float duration) { }
}
