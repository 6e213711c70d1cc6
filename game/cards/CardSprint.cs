/*
 * Starts a timed speed-up on the caster through its own network view. cardSprintMasterRPC needs
 * both an accepted cast and a view, and otherwise sends nothing.
 */
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Runner;
using Racer.Platform.Net;

namespace Racer.Game.Cards;

/// <summary>Sprint: the caster runs faster for the card's duration.</summary>
public sealed class CardSprint : Card
{
    public CardSprint()
    {
        cardName = CardName.Sprint;
    }

    public override string GetCardMasterRPC() => nameof(cardSprintMasterRPC);

    protected override void SendMasterCall(NetworkView view, int level, int casterViewId) => SendToMaster(nameof(cardSprintMasterRPC), view, level, casterViewId);

    [RemoteCall(RemoteSender.Anyone)]
    private void cardSprintMasterRPC(int level, int casterViewId, NetMessageInfo info)
    {
        if (!AcceptMasterCall(level, casterViewId, info, out var caster, out var card, out var acting) || caster.View is not { } view) return;
        // Duration and multiplier are worked out once here and sent as numbers, so the receiving
        // copies need not look up the card's level.
        view.Rpc(CallNames.CardSprint, RpcTarget.AllViaServer, EffectDuration(card, acting), card.getCardPropertyValue(CardPropertyType.SPEED_MULTIPLIER, acting), casterViewId);
    }
}
