using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Race;
using Racer.Platform.Net;

namespace Racer.Game.Cards;

/// <summary>Steal: the best-placed other runner (not a decoy) loses a card of its hand, which takes the place of the thief's Steal.</summary>
public sealed class CardSteal : Card
{
    public CardSteal()
    {
        cardName = CardName.Steal;
    }

    public override string GetCardMasterRPC() => nameof(cardStealMasterRPC);

    protected override void SendMasterCall(NetworkView view, int level, int casterViewId) => SendToMaster(nameof(cardStealMasterRPC), view, level, casterViewId);

    [RemoteCall(RemoteSender.Anyone)]
    private void cardStealMasterRPC(int level, int casterViewId, NetMessageInfo info)
    {
        if (!AcceptMasterCall(level, casterViewId, info, out var caster, out _, out _)) return;
        foreach (var r in RaceSession.Current.Runners)
        {
            if (r == null || r.isDecoy || r.GameObject == caster.GameObject || r.View is not { } view) continue;
            view.Rpc(CallNames.CardStealTarget, RpcTarget.AllViaServer, casterViewId);
            return;
        }
        SendNoTarget(caster);
    }
}
