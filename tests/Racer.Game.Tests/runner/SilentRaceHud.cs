/*
 * Lets race code make its HUD calls in tests with no screen behind them, by giving every call of
 * the runner HUD and the card HUD an empty virtual body. The class is abstract, so a test derives
 * its own HUD and overrides just the calls it wants to observe, while the others are swallowed.
 * Nothing is stored here, so calls may come in any order and leave no trace unless an override
 * records them.
 */
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Runner;

/// <summary>A race HUD for tests that shows nothing; a test's HUD overrides the calls it records.</summary>
internal abstract class SilentRaceHud : IRunnerHud, IRaceCardHud
{
    public virtual void registerLocalPlayer(PlayerRace runner, string localPlayerHeroSkinName) { }

    public virtual void updateRacePosition(RacePosition racePosition) { }

    public virtual void activateUserMessage(string text, float duration) { }

    public virtual void startEndOfRaceCountdown() { }

    public virtual void leaveRoomShortly() { }

    public virtual void displayResultsAndEmotesScreen(float displayDelay) { }

    public virtual void HideExitRaceAndTauntButtons() { }

    /// <summary>
    /// The base answers false whatever the power and points are, so a test whose runner must see
    /// power being accepted has to override this and return true itself.
    /// </summary>
    public virtual bool addPower(PlayerPower power, int pointsToAdd, bool playVFX) => false;

    public virtual void InitialisePower(float startPower) { }

    public virtual void ChangeRefillRateSpeed(RefillRateSpeed speed) { }

    public virtual void registerLocalPlayerOnMap(Transform runner) { }

    /// <summary>
    /// The icon may be null, so an override that records it must allow for that.
    /// </summary>
    public virtual void registerNewRadarObject(GameObject owner, RadarObjectType radarObjectType, Sprite? icon, float distanceFromStart) { }

    public virtual void changeColorOfLocalPlayerIcon(GameObject owner, Color background, Color hero) { }

    public virtual void deregisterNewRadarObject(GameObject owner) { }

    public virtual void hideNewRadarObject(GameObject owner, bool hide) { }

    public virtual void displayMessage(string message) { }

    public virtual void displaySecondaryIcon(int runnerNetworkId, CardName card, float duration) { }

    public virtual void displayHitMarks(bool showSkull) { }

    public virtual void displayNoTargetFound() { }

    public virtual void PlayVignetteAnimation(int previousHealth, int newHealth, bool damageOverTime) { }

    public virtual void displayIncomingMissileIndicators(bool show) { }

    public virtual void updateIncomingMissileIndicators(float distanceToTarget, float displayIndicatorDistance) { }

    public virtual void showTapInstructions(string tapInstructions) { }

    public virtual void hideTapInstructions() { }

    public virtual void cardPlayedMessage(string userName, int card) { }

    public virtual void decoyMessage(int decoyCasterViewID, int card, int cardCasterViewID) { }

    public virtual void reflectMessage(int casterViewID, int card, int playerWithReflectViewID) { }

    public virtual void hideSecondaryIcon(GameObject owner) { }

    /// <summary>
    /// As playerAI may be null, an override has to check it before reading from it.
    /// </summary>
    public virtual void addSkillBonus(int skillPoints, string skillTextID, PlayerAI? playerAI) { }
}
