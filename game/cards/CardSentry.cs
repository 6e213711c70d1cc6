/*
 * Spawns one sentry object at the caster and hands it all its numbers in a single payload.
 * SendMasterCall forwards the cast to cardSentryMasterRPC, which stops without spawning when
 * AcceptMasterCall refuses it. No target is chosen here, so an accepted cast needs no opponent in
 * range.
 */
using Racer.Game.Cards.Objects;
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Runner;
using Racer.Platform.Net;

namespace Racer.Game.Cards;

/// <summary>Sentry: a hovering gun follows the caster and shoots at the nearest valid target in range.</summary>
public sealed class CardSentry : Card
{
    public string templateName = CardServices.SENTRY;

    public CardSentry()
    {
        cardName = CardName.Sentry;
    }

    public override string GetCardMasterRPC() => nameof(cardSentryMasterRPC);

    protected override void SendMasterCall(NetworkView view, int level, int casterViewId) => SendToMaster(nameof(cardSentryMasterRPC), view, level, casterViewId);

    [RemoteCall(RemoteSender.Anyone)]
    private void cardSentryMasterRPC(int level, int casterViewId, NetMessageInfo info)
    {
        if (!AcceptMasterCall(level, casterViewId, info, out var caster, out var card, out var acting)) return;
        // Values are read once at the acting level and travel with the object. Having
        // DURATION_WITH_TIMER also makes CardTimerHandler show a HUD timer for the person's own
        // card.
        var data = new CardObjectData.Sentry(casterViewId, Value(card, CardPropertyType.DURATION_WITH_TIMER, acting), Value(card, CardPropertyType.AIM_RANGE, acting),
            Whole(card, CardPropertyType.DAMAGE, acting), Whole(card, CardPropertyType.HEALTH, acting));
        CreateRoomObject(templateName, caster.Transform.Position, Transform.Rotation, data.Write());
    }
}
