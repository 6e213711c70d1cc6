using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Race;

/// <summary>
/// The HUD of a race that shows none by design (a race built without its scene's HUD, such as a runner's test
/// race): it is registered where such a race is built, and every call to it shows nothing. It also stands in once
/// the race scene's HUD is destroyed with its scene, for the runners that leave with it.
/// </summary>
public sealed class NoRunnerHud : IRunnerHud, IRaceCardHud
{
    public static readonly NoRunnerHud Instance = new();

    private NoRunnerHud()
    {
    }

    public void registerLocalPlayer(PlayerRace runner, string localPlayerHeroSkinName) { }

    public void updateRacePosition(RacePosition racePosition) { }

    public void activateUserMessage(string text, float duration) { }

    public void startEndOfRaceCountdown() { }

    public void leaveRoomShortly() { }

    public void displayResultsAndEmotesScreen(float displayDelay) { }

    public void HideExitRaceAndTauntButtons() { }

    public bool addPower(PlayerPower power, int pointsToAdd, bool playVFX) => false;

    public void InitialisePower(float startPower) { }

    public void ChangeRefillRateSpeed(RefillRateSpeed speed) { }

    public void registerLocalPlayerOnMap(Transform runner) { }

    public void registerNewRadarObject(GameObject owner, RadarObjectType radarObjectType, Sprite? icon, float distanceFromStart) { }

    public void changeColorOfLocalPlayerIcon(GameObject owner, Color background, Color hero) { }

    public void deregisterNewRadarObject(GameObject owner) { }

    public void hideNewRadarObject(GameObject owner, bool hide) { }

    public void displayMessage(string message) { }

    public void displaySecondaryIcon(int runnerNetworkId, CardName card, float duration) { }

    public void displayHitMarks(bool showSkull) { }

    public void displayNoTargetFound() { }

    public void PlayVignetteAnimation(int previousHealth, int newHealth, bool damageOverTime) { }

    public void displayIncomingMissileIndicators(bool show) { }

    public void updateIncomingMissileIndicators(float distanceToTarget, float displayIndicatorDistance) { }

    public void showTapInstructions(string tapInstructions) { }

    public void hideTapInstructions() { }

    public void cardPlayedMessage(string userName, int card) { }

    public void decoyMessage(int decoyCasterViewID, int card, int cardCasterViewID) { }

    public void reflectMessage(int casterViewID, int card, int playerWithReflectViewID) { }

    public void hideSecondaryIcon(GameObject owner) { }

    public void addSkillBonus(int skillPoints, string skillTextID, PlayerAI? playerAI) { }
}
