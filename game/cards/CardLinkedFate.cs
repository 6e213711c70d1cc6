/*
 * Links runners to the caster by sending each one the caster's view id and a duration. The master
 * handler only hands out the links; the loss of health on the caster's death is not dealt with
 * here.
 */
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Platform.Net;

namespace Racer.Game.Cards;

/// <summary>Linked Fate: every runner that can be aimed at (the caster too) is linked for a while; when the caster dies, the linked lose 100 health.</summary>
public sealed class CardLinkedFate : Card
{
    public CardLinkedFate()
    {
        cardName = CardName.Linked_Fate;
    }

    public override string GetCardMasterRPC() => nameof(cardLinkedFateMasterRPC);

    protected override void SendMasterCall(NetworkView view, int level, int casterViewId) => SendToMaster(nameof(cardLinkedFateMasterRPC), view, level, casterViewId);

    [RemoteCall(RemoteSender.Anyone)]
    private void cardLinkedFateMasterRPC(int level, int casterViewId, NetMessageInfo info)
    {
        if (!AcceptMasterCall(level, casterViewId, info, out _, out var card, out var acting)) return;
        var duration = Value(card, CardPropertyType.DURATION_WITH_TIMER, acting);
        // Loops over a copy, so a runner joining or leaving the list meanwhile cannot break the
        // loop.
        foreach (var r in RaceSession.Current.Runners.ToArray())
        {
            if (r == null || r.isDecoy || r.View is not { } view) continue;
            // The caster skips the target check and is linked even when it could not be aimed at;
            // the others must pass it.
            if (view.ViewId != casterViewId && !TargetManager.isPlayerValidTarget(r, false, false, false)) continue;
            view.Rpc(CallNames.CardLinkedFate, RpcTarget.AllViaServer, casterViewId, duration);
        }
    }
}
