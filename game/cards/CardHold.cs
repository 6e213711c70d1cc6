using Racer.Game.Multiplayer.Contract;
using Racer.Game.Runner;
using Racer.Platform.Net;

namespace Racer.Game.Cards;

/// <summary>
/// A card that holds its target in an object (the ice block, the stasis sphere): in the co-operative modes the
/// nearest creature in front, otherwise the runner its bits choose, with Reflect (the caster held a moment later)
/// and the decoy rule; the object is created on the room at the held one's place.
/// </summary>
public abstract class CardHold : Card
{
    public const float REFLECT_DELAY = 0.3f;

    /// <summary>The object's template in the room's card objects.</summary>
    public string templateName = "";

    /// <summary>The object's height over the ground under the held one.</summary>
    protected abstract float Height { get; }

    /// <summary>Whether, with no ground found, the object is still raised by <see cref="Height"/>.</summary>
    protected abstract bool RaiseWhenNoGround { get; }

    /// <summary>The creation data of the object that holds the runner <paramref name="targetViewId"/>.</summary>
    protected abstract object?[] RunnerHoldData(CardsData.CardData card, int acting, float duration, int casterViewId, int targetViewId);

    /// <summary>Where the object holding <paramref name="held"/> stands.</summary>
    protected virtual Vector3 PlaceFor(PlayerRace held) => GroundPlacement(held.Transform.Position, Height, RaiseWhenNoGround);

    /// <summary>The master call: the target is found and held, or the caster hears there is none.</summary>
    protected void Hold(int level, int casterViewId, NetMessageInfo info)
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
            CreateRoomObject(templateName, GroundPlacement(creature.Transform.Position, Height, RaiseWhenNoGround), creature.Transform.Rotation, new CardObjectData.CreatureHold(creature.networkId, duration).Write());
            return;
        }
        if (GetTarget(caster, card, acting) is not { } target)
        {
            SendNoTarget(caster);
            return;
        }
        var final = FinalTarget(caster, target, cardName, out var reflected);
        AfterDelay(reflected ? REFLECT_DELAY : 0f, () =>
        {
            if (final?.View is not { } view || final.IsDestroyed) return;
            if (final.GameObject != caster.GameObject) SendHitVoiceOver(caster);
            CreateRoomObject(templateName, PlaceFor(final), final.Transform.Rotation, RunnerHoldData(card, acting, duration, casterViewId, view.ViewId));
        });
    }
}
