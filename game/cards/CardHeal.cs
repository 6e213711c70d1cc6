/*
 * Raises the caster's health and ends a shrink through remote calls on the caster's own view. The
 * master handler works out the new health from its copy of the caster and sends the resulting
 * total, not the amount gained.
 */
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Runner;
using Racer.Platform.Net;

namespace Racer.Game.Cards;

/// <summary>Heal: the caster's health rises by the card's HEALTH_REGAIN, up to its maximum, and a shrink ends.</summary>
public sealed class CardHeal : Card
{
    public CardHeal()
    {
        cardName = CardName.Heal;
    }

    public override string GetCardMasterRPC() => nameof(cardHealMasterRPC);

    protected override void SendMasterCall(NetworkView view, int level, int casterViewId) => SendToMaster(nameof(cardHealMasterRPC), view, level, casterViewId);

    [RemoteCall(RemoteSender.Anyone)]
    private void cardHealMasterRPC(int level, int casterViewId, NetMessageInfo info)
    {
        if (!AcceptMasterCall(level, casterViewId, info, out var caster, out var card, out var acting) || caster.View is not { } view) return;
        if (caster.playerHealth is not { } health) return;
        // The regain is cut to a whole number, then capped: at 80 of 100 health, a regain of 50.6
        // gives min(80 + 50, 100) = 100.
        var healed = Math.Min(health.getHealth() + (int)card.getCardPropertyValue(CardPropertyType.HEALTH_REGAIN, acting), health.getMaxHealth());
        if (healed != health.getHealth()) view.Rpc(CallNames.ChangeHealth, RpcTarget.AllViaServer, healed, PlayerHealth.NOT_APPLICABLE, false);
        // Checked apart from the health change, so a caster already at full health still loses the
        // shrink.
        if (caster.playerSpell?.isCardActive(CardName.Shrink) ?? false) view.Rpc(CallNames.Unshrink, RpcTarget.AllViaServer);
    }
}
