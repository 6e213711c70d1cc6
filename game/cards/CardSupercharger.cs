/*
 * Announces the supercharged state to the copies of the caster through its network view. Nothing
 * is sent if the cast is refused or the caster has no view.
 */
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Platform.Net;

namespace Racer.Game.Cards;

/// <summary>Supercharger: the caster's power refills faster and its cards act two levels higher for a while.</summary>
public sealed class CardSupercharger : Card
{
    /// <summary>
    /// Levels added while the effect lasts: a level 3 card acts as level 5.
    /// </summary>
    public const int SUPERCHARGER_LEVEL_BOOST = 2;

    public CardSupercharger()
    {
        cardName = CardName.Supercharger;
    }

    public override string GetCardMasterRPC() => nameof(cardSuperchargerMasterRPC);

    protected override void SendMasterCall(NetworkView view, int level, int casterViewId) => SendToMaster(nameof(cardSuperchargerMasterRPC), view, level, casterViewId);

    [RemoteCall(RemoteSender.Anyone)]
    private void cardSuperchargerMasterRPC(int level, int casterViewId, NetMessageInfo info)
    {
        if (!AcceptMasterCall(level, casterViewId, info, out var caster, out var card, out var acting) || caster.View is not { } view) return;
        // Unlike Sprint, this sends the acting level itself beside the duration.
        view.Rpc(CallNames.CardSupercharger, RpcTarget.AllViaServer, EffectDuration(card, acting), acting);
    }
}
