/*
 * Turns a cast into one networked rift object. SendMasterCall passes the level and caster id to
 * cardQuantumRiftMasterRPC, which goes on only once AcceptMasterCall has resolved the caster, the
 * card and the acting level. Co-operative play aims at a creature and spawns at once; a race picks
 * a runner, settles reflection, then spawns through AfterDelay.
 */
using Racer.Game.Cards.Objects;
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Runner;
using Racer.Platform.Net;

namespace Racer.Game.Cards;

/// <summary>Quantum Rift: a rift opens over its target and throws its rock at it; a reflecting target has it open over the caster 0.1 s later.</summary>
public sealed class CardQuantumRift : Card
{
    public const float REFLECT_DELAY = 0.1f;

    public string templateName = CardServices.QUANTUM_RIFT;

    public CardQuantumRift()
    {
        cardName = CardName.Quantum_Rift;
        spawnOffset = new Vector3(0f, 4f, 3f);
        coopSpawnOffset = new Vector3(0f, 4f, 0f);
    }

    public override string GetCardMasterRPC() => nameof(cardQuantumRiftMasterRPC);

    protected override void SendMasterCall(NetworkView view, int level, int casterViewId) => SendToMaster(nameof(cardQuantumRiftMasterRPC), view, level, casterViewId);

    public override bool CheckIfAllowed() => true;

    [RemoteCall(RemoteSender.Anyone)]
    private void cardQuantumRiftMasterRPC(int level, int casterViewId, NetMessageInfo info)
    {
        if (!AcceptMasterCall(level, casterViewId, info, out var caster, out var card, out var acting)) return;
        if (IsCoop)
        {
            if (Runner.CreatureTargets.Current.NearestInFront(caster.Transform, Value(card, CardPropertyType.RANGE, acting)) is not { } creature)
            {
                SendNoTarget(caster);
                return;
            }
            SendHitVoiceOver(caster);
            // Keeps only the caster's turn about Y, so the rift stays upright: Euler angles (20,
            // 90, 0) become (0, 90, 0).
            var yaw = EulerMath.FromEuler(0f, EulerMath.ToEuler(caster.Transform.Rotation).Y, 0f);
            CreateRoomObject(templateName, creature.Transform.TransformPoint(coopSpawnOffset), yaw, new CardObjectData.CasterOnly(casterViewId).Write());
            return;
        }
        if (GetTarget(caster, card, acting) is not { } target)
        {
            SendNoTarget(caster);
            return;
        }
        // May be the caster instead of the target, or null, so the code below works with this
        // result only.
        var final = FinalTarget(caster, target, cardName, out var reflected);
        var damage = Whole(card, CardPropertyType.DAMAGE, acting);
        AfterDelay(reflected ? REFLECT_DELAY : 0f, () =>
        {
            // Checked when the delay ends, because the runner can disappear in the meantime; then
            // no rift opens and no message is sent.
            if (final?.View is not { } view || final.IsDestroyed) return;
            if (final.GameObject != caster.GameObject) SendHitVoiceOver(caster);
            // The offset is in the runner's own space, so (0, 4, 3) turns with it.
            CreateRoomObject(templateName, final.Transform.TransformPoint(spawnOffset), final.Transform.Rotation, new CardObjectData.Rift(casterViewId, damage, view.ViewId).Write());
        });
    }
}
