using Racer.Game.Cards.Objects;
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Runner;
using Racer.Platform.Net;

namespace Racer.Game.Cards;

/// <summary>Freeze: its target (nearest or best-placed, as the card's bits say) is held in an ice block; a reflecting target freezes the caster 0.3 s later.</summary>
public sealed class CardFreeze : CardHold
{
    public const float HEIGHT = 0.02f;

    public CardFreeze()
    {
        cardName = CardName.Freeze;
        templateName = CardServices.FREEZE;
    }

    protected override float Height => HEIGHT;

    protected override bool RaiseWhenNoGround => false;

    public override string GetCardMasterRPC() => nameof(cardFreezeMasterRPC);

    protected override void SendMasterCall(NetworkView view, int level, int casterViewId) => SendToMaster(nameof(cardFreezeMasterRPC), view, level, casterViewId);

    [RemoteCall(RemoteSender.Anyone)]
    private void cardFreezeMasterRPC(int level, int casterViewId, NetMessageInfo info) => Hold(level, casterViewId, info);

    protected override object?[] RunnerHoldData(CardsData.CardData card, int acting, float duration, int casterViewId, int targetViewId) =>
        new CardObjectData.Freeze(targetViewId, duration, Whole(card, CardPropertyType.TAPS, acting), casterViewId, Whole(card, CardPropertyType.DAMAGE_PER_SECOND, acting)).Write();
}
