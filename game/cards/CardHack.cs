/*
 * Sends a timed hand lock to the runners a cast reaches, or confuses creatures in the co-operative
 * modes. The master handler chooses the branch after AcceptMasterCall; no room object is created,
 * the effect being one remote call per final target.
 */
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Platform.Net;

namespace Racer.Game.Cards;

/// <summary>Hack: every other runner that is not cloaked has its hand locked for a while; a reflecting one hacks the caster instead.</summary>
public sealed class CardHack : Card
{
    public CardHack()
    {
        cardName = CardName.Hack;
    }

    public override string GetCardMasterRPC() => nameof(cardHackMasterRPC);

    protected override void SendMasterCall(NetworkView view, int level, int casterViewId) => SendToMaster(nameof(cardHackMasterRPC), view, level, casterViewId);

    [RemoteCall(RemoteSender.Anyone)]
    private void cardHackMasterRPC(int level, int casterViewId, NetMessageInfo info)
    {
        if (!AcceptMasterCall(level, casterViewId, info, out var caster, out var card, out var acting)) return;
        if (IsCoop)
        {
            // The sound goes in as a callback, so HitCreatures decides whether it plays; the race
            // branch plays it before looking at any target.
            HitCreatures(caster, card, acting, static (c, by) => c.confuse(by, true), () => caster.GetComponent<PlayerSounds>()?.PlayHackingSound());
            return;
        }
        caster.GetComponent<PlayerSounds>()?.PlayHackingSound();
        var duration = Value(card, CardPropertyType.DURATION, acting);
        foreach (var r in RaceSession.Current.Runners.ToArray())
        {
            if (r == null || r.isDecoy || r.GameObject.Name == caster.GameObject.Name || !TargetManager.isPlayerValidTarget(r, false, true, false)) continue;
            // FinalTarget may turn the call back on the caster, so several reflecting runners can
            // send the caster several calls in one cast.
            if (FinalTarget(caster, r, cardName, out _)?.View is { } target) target.Rpc(CallNames.CardHack, RpcTarget.AllViaServer, duration);
        }
    }
}
