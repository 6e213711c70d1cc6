using Racer.Game.Cards.Objects;
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Runner;
using Racer.Platform.Net;

namespace Racer.Game.Cards;

/// <summary>Freeze: its target (nearest or best-placed, as the card's bits say) is held in an ice block; a reflecting target freezes the caster 0.3 s later.</summary>
public sealed class CardFreeze : Card
{
    public const float REFLECT_DELAY = 0.3f;
    public const float HEIGHT = 0.02f;

    public string templateName = CardServices.FREEZE;

    public CardFreeze()
    {
        cardName = CardName.Freeze;
    }

    public override string GetCardMasterRPC() => nameof(cardFreezeMasterRPC);

    protected override void SendMasterCall(NetworkView view, int level, int casterViewId) => SendToMaster(nameof(cardFreezeMasterRPC), view, level, casterViewId);

    [RemoteCall(RemoteSender.Anyone)]
    private void cardFreezeMasterRPC(int level, int casterViewId, NetMessageInfo info)
    {
        if (!AcceptMasterCall(level, casterViewId, info, out var caster, out var card, out var acting)) return;
        var duration = Value(card, CardPropertyType.DURATION, acting);
        if (IsCoop)
        {
            if (CreatureTargets.Current.NearestInFront(caster.Transform, Value(card, CardPropertyType.RANGE, acting)) is not { } creature)
            {
                SendNoTarget(caster);
                return;
            }
            SendHitVoiceOver(caster);
            CreateRoomObject(templateName, GroundPlacement(creature.Transform.Position, HEIGHT, false), creature.Transform.Rotation, new CardObjectData.CreatureHold(creature.networkId, duration).Write());
            return;
        }
        if (GetTarget(caster, card, acting) is not { } target)
        {
            SendNoTarget(caster);
            return;
        }
        var final = FinalTarget(caster, target, out var reflected);
        var data = new CardObjectData.Freeze(0, duration, Whole(card, CardPropertyType.TAPS, acting), casterViewId, Whole(card, CardPropertyType.DAMAGE_PER_SECOND, acting));
        AfterDelay(reflected ? REFLECT_DELAY : 0f, () =>
        {
            if (final?.View is not { } view || final.IsDestroyed) return;
            if (final.GameObject != caster.GameObject) SendHitVoiceOver(caster);
            CreateRoomObject(templateName, GroundPlacement(final.Transform.Position, HEIGHT, false), final.Transform.Rotation, (data with { Target = view.ViewId }).Write());
        });
    }
}
