/*
 * Applies its effect straight to runners by remote call instead of spawning an object. After
 * AcceptMasterCall, co-operative play hands the work to HitCreatures, while a race filters the
 * runners by validity and distance and lets FinalTarget settle each one separately.
 */
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Platform.Net;

namespace Racer.Game.Cards;

/// <summary>Shrink: every other runner within range (reachable, not cloaked) shrinks; a reflecting one shrinks the caster instead.</summary>
public sealed class CardShrink : Card
{
    public const float TUTORIAL_RANGE = 1000f;

    public CardShrink()
    {
        cardName = CardName.Shrink;
    }

    public override string GetCardMasterRPC() => nameof(cardShrinkMasterRPC);

    protected override void SendMasterCall(NetworkView view, int level, int casterViewId) => SendToMaster(nameof(cardShrinkMasterRPC), view, level, casterViewId);

    [RemoteCall(RemoteSender.Anyone)]
    private void cardShrinkMasterRPC(int level, int casterViewId, NetMessageInfo info)
    {
        if (!AcceptMasterCall(level, casterViewId, info, out var caster, out var card, out var acting)) return;
        if (IsCoop)
        {
            HitCreatures(caster, card, acting, static (c, by) => c.shrink(by, true));
            return;
        }
        var duration = Value(card, CardPropertyType.DURATION, acting);
        // A null anywhere in the tutorial chain compares unequal to the stage, so the card's own
        // RANGE applies.
        var range = PlayerDataManager.Instance?.playerTutorial?.GetTutorialStage() == TutorialStage.SECOND_RACE_BEGINING ? TUTORIAL_RANGE : Value(card, CardPropertyType.RANGE, acting);
        var hit = false;
        // Looping over a copy keeps the enumeration valid if the runner list changes meanwhile.
        foreach (var r in RaceSession.Current.Runners.ToArray())
        {
            if (r == null || r.GameObject.Name == caster.GameObject.Name || !TargetManager.isPlayerValidTarget(r, true, true, false)) continue;
            // A runner exactly at the range is still hit.
            if (Vector3.Distance(r.Transform.Position, caster.Transform.Position) > range) continue;
            if (FinalTarget(caster, r, cardName, out var reflected)?.View is not { } target) continue;
            target.Rpc(CallNames.ShrinkSpell, RpcTarget.AllViaServer, duration);
            // One unreflected hit is enough for the single voice-over after the loop; if all are
            // reflected, it stays silent.
            hit |= !reflected;
        }
        if (hit) SendHitVoiceOver(caster);
    }
}
