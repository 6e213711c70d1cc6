/*
 * Hands card events to whichever race HUD is current, and casting lines to the caster's voice
 * component; with neither present the event is dropped, not queued. Only the missile warning keeps
 * state, so updates can repeat until hide ends it.
 */
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Runner;

namespace Racer.Game.Cards.Objects;

/// <summary>Passes what the cards announce to the race HUD and to the caster's voice.</summary>
public sealed class RaceHudCardAnnouncer : ICardAnnouncer, IIncomingMissileIndicator
{
    private bool _warning;

    public void playCastingVoiceOver(PlayerRace caster, CardName card, bool onHit) =>
        caster.GetComponent<IRunnerVoice>()?.playCardVoiceOver((int)card, onHit);

    public void showDecoyTargeted(int targetViewId, CardName card, int casterViewId) =>
        IRaceCardHud.Current?.decoyMessage(targetViewId, (int)card, casterViewId);

    public void showCardReflected(int casterViewId, CardName card, int reflectingViewId) =>
        IRaceCardHud.Current?.reflectMessage(casterViewId, (int)card, reflectingViewId);

    public void updateIncomingMissileIndicator(float distance, float warningDistance)
    {
        // Returning before the flag is set lets a HUD that appears mid-warning still have its
        // indicators switched on by the next update.
        if (IRaceCardHud.Current is not { } hud) return;
        if (!_warning) hud.displayIncomingMissileIndicators(true);
        _warning = true;
        hud.updateIncomingMissileIndicators(distance, warningDistance);
    }

    public void hideIncomingMissileIndicator()
    {
        _warning = false;
        IRaceCardHud.Current?.displayIncomingMissileIndicators(false);
    }
}
