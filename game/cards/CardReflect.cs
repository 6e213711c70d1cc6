using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Platform.Net;

namespace Racer.Game.Cards;

/// <summary>Reflect: for a while, cards aimed at the caster turn back on their own caster; every copy marks it.</summary>
public sealed class CardReflect : Card
{
    public CardReflect()
    {
        cardName = CardName.Reflect;
    }

    public override string GetCardMasterRPC() => nameof(cardReflectMasterRPC);

    protected override void SendMasterCall(NetworkView view, int level, int casterViewId) => SendToMaster(nameof(cardReflectMasterRPC), view, level, casterViewId);

    [RemoteCall(RemoteSender.Anyone)]
    private void cardReflectMasterRPC(int level, int casterViewId, NetMessageInfo info)
    {
        if (!AcceptMasterCall(level, casterViewId, info, out var caster, out var card, out var acting) || caster.View is not { } view) return;
        view.Rpc(CallNames.CardReflect, RpcTarget.AllViaServer, EffectDuration(card, acting));
    }
}
