using Racer.Game.Runner;

namespace Racer.Game.Race;

/// <summary>
/// The race HUD as the cards use it: the incoming-missile warning, the traps' tap instructions, the reflect and
/// decoy marks, and the card feed of the linear map. Card numbers are <c>CardName</c> numbers. Reached through
/// <see cref="Current"/>, the race session's HUD; a race without one fails there.
/// </summary>
public interface IRaceCardHud
{
    /// <summary>The running engine's race HUD.</summary>
    static IRaceCardHud Current => RaceSession.Current.Hud as IRaceCardHud
        ?? throw new InvalidOperationException($"The race's HUD ({RaceSession.Current.Hud.GetType().Name}) does not show the cards.");

    /// <summary>A homing missile shows (true) or hides (false, also when it is destroyed) the warning.</summary>
    void displayIncomingMissileIndicators(bool show);

    /// <summary>A homing missile aimed at the local runner, every frame: the arrows close in as the distance falls to 0.</summary>
    void updateIncomingMissileIndicators(float distanceToTarget, float displayIndicatorDistance);

    /// <summary>The stasis and freeze traps caught the local runner: the tap instructions fade in with this text.</summary>
    void showTapInstructions(string tapInstructions);

    void hideTapInstructions();

    /// <summary>
    /// The card feed's "played a card" line on every client; call it on the caster's owner (the person's device, the
    /// master for a bot) with the caster's user name.
    /// </summary>
    void cardPlayedMessage(string userName, int card);

    /// <summary>On the master: a decoy of <paramref name="decoyCasterViewID"/> took the card of <paramref name="cardCasterViewID"/>; both owners see the decoy mark.</summary>
    void decoyMessage(int decoyCasterViewID, int card, int cardCasterViewID);

    /// <summary>On the master: the card of <paramref name="casterViewID"/> was reflected; its caster sees the reflected mark.</summary>
    void reflectMessage(int casterViewID, int card, int playerWithReflectViewID);

    /// <summary>A sentry or freeze object ends its secondary icon.</summary>
    void hideSecondaryIcon(GameObject owner);

    /// <summary>
    /// A feat earns a skill bonus: for the local player (<paramref name="playerAI"/> none) the points go to the race's skill
    /// bonus with a popup (<paramref name="skillTextID"/> a text key with {0} for the points); for a bot only in bot-against-bot runs.
    /// </summary>
    void addSkillBonus(int skillPoints, string skillTextID, PlayerAI? playerAI);
}
