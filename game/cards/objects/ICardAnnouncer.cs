using Racer.Game.Core;

namespace Racer.Game.Cards.Objects;

/// <summary>
/// What the race HUD and the voices show of the cards played, on every client: the linear map's lines (card played, decoy
/// and reflect marks) and the hero's casting voice-over. The HUD registers itself on <see cref="CardServices.Announcer"/>.
/// </summary>
public interface ICardAnnouncer
{
    /// <summary>The linear map's line telling who played which card.</summary>
    void showCardPlayed(string userName, CardName card) { }

    /// <summary>
    /// The caster's casting voice-over for a card, when it is played (<paramref name="onHit"/> false) or when it hits;
    /// the hero's voice data says at which of the two a card speaks.
    /// </summary>
    void playCastingVoiceOver(Runner.PlayerRace caster, CardName card, bool onHit) { }

    /// <summary>On the master: the card of <paramref name="casterViewId"/> aimed at <paramref name="targetViewId"/> went to one of the target's decoys.</summary>
    void showDecoyTargeted(int targetViewId, CardName card, int casterViewId) { }

    /// <summary>On the master: the card of <paramref name="casterViewId"/> was turned back by the Reflect of <paramref name="reflectingViewId"/>.</summary>
    void showCardReflected(int casterViewId, CardName card, int reflectingViewId) { }
}
