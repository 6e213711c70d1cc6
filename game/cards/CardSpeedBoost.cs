/*
 * Starts a timed charge on the caster through its own network view, with no spawned object.
 * cardSpeedBoostMasterRPC does nothing if the cast is refused or the caster has no view.
 */
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Runner;
using Racer.Platform.Net;

namespace Racer.Game.Cards;

/// <summary>Raging Bull: the caster charges faster for the card's duration and hurts the runners it hits.</summary>
public sealed class CardSpeedBoost : Card
{
    public CardSpeedBoost()
    {
        cardName = CardName.Raging_Bull;
    }

    public override string GetCardMasterRPC() => nameof(cardSpeedBoostMasterRPC);

    protected override void SendMasterCall(NetworkView view, int level, int casterViewId) => SendToMaster(nameof(cardSpeedBoostMasterRPC), view, level, casterViewId);

    [RemoteCall(RemoteSender.Anyone)]
    private void cardSpeedBoostMasterRPC(int level, int casterViewId, NetMessageInfo info)
    {
        if (!AcceptMasterCall(level, casterViewId, info, out var caster, out var card, out var acting) || caster.View is not { } view) return;
        // The arguments go by position, so their order must match the CardSpeedBoost receiver:
        // duration, speed multiplier, damage, caster id.
        view.Rpc(CallNames.CardSpeedBoost, RpcTarget.AllViaServer, EffectDuration(card, acting), card.getCardPropertyValue(CardPropertyType.SPEED_MULTIPLIER, acting),
            card.getCardPropertyValue(CardPropertyType.DAMAGE, acting), casterViewId);
    }
}
