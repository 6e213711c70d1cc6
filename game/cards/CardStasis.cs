using Racer.Game.Cards.Objects;
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Runner;
using Racer.Platform.Net;

namespace Racer.Game.Cards;

/// <summary>Stasis: its target is held in a floating sphere; a reflecting target holds the caster 0.3 s later.</summary>
public sealed class CardStasis : Card
{
    public const float REFLECT_DELAY = 0.3f;
    public const float DISTANCE_ABOVE_GROUND = 3.5f;

    public string templateName = CardServices.STASIS;

    public CardStasis()
    {
        cardName = CardName.Stasis;
    }

    public override string GetCardMasterRPC() => nameof(cardStasisMasterRPC);

    protected override void SendMasterCall(NetworkView view, int level, int casterViewId) => SendToMaster(nameof(cardStasisMasterRPC), view, level, casterViewId);

    [RemoteCall(RemoteSender.Anyone)]
    private void cardStasisMasterRPC(int level, int casterViewId, NetMessageInfo info)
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
            CreateRoomObject(templateName, GroundPlacement(creature.Transform.Position, DISTANCE_ABOVE_GROUND, true), creature.Transform.Rotation, new CardObjectData.CreatureHold(creature.networkId, duration).Write());
            return;
        }
        if (GetTarget(caster, card, acting) is not { } target)
        {
            SendNoTarget(caster);
            return;
        }
        var final = FinalTarget(caster, target, cardName, out var reflected);
        var taps = Whole(card, CardPropertyType.TAPS, acting);
        AfterDelay(reflected ? REFLECT_DELAY : 0f, () =>
        {
            if (final?.View is not { } view || final.IsDestroyed) return;
            if (final.GameObject != caster.GameObject) SendHitVoiceOver(caster);
            // The target's own body must not stop the rays that find the ground under it.
            var layer = final.GameObject.Layer;
            final.GameObject.Layer = MaskHandler.ignoreRaycastLayer;
            var at = GroundPlacement(final.Transform.Position, DISTANCE_ABOVE_GROUND, true);
            final.GameObject.Layer = layer;
            CreateRoomObject(templateName, at, final.Transform.Rotation, new CardObjectData.Stasis(view.ViewId, duration, taps).Write());
        });
    }
}
