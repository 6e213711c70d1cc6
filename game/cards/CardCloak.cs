/*
 * Runs a timed cloak in two calls and a routine. The master call reads duration and speed from the
 * card at the acting level and sends them to all clients, so each copy works with the same
 * numbers. Each client then applies the effects to its copy of the caster and starts CloakEnd,
 * which waits out the duration and undoes them.
 */
using System.Collections;
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Platform.Audio;
using Racer.Platform.Net;

namespace Racer.Game.Cards;

/// <summary>
/// Cloak: for a while the caster runs a little faster and, on every client but its own person's, cannot be seen
/// nor found on the linear map. The master sends the cloak to every client on the card object's view; every copy
/// marks the card in the caster's spell state.
/// </summary>
public sealed class CardCloak : Card
{
    public const float SPEED_RAMP = 0.8f;

    public AudioClip? soundFx;

    public CardCloak()
    {
        cardName = CardName.Cloak;
    }

    public override string GetCardMasterRPC() => nameof(cardCloakMasterRPC);

    protected override void SendMasterCall(NetworkView view, int level, int casterViewId) => SendToMaster(nameof(cardCloakMasterRPC), view, level, casterViewId);

    [RemoteCall(RemoteSender.Anyone)]
    private void cardCloakMasterRPC(int level, int casterViewId, NetMessageInfo info)
    {
        if (!AcceptMasterCall(level, casterViewId, info, out _, out var card, out var acting)) return;
        View?.Rpc(nameof(cardCloakRPC), RpcTarget.AllViaServer, EffectDuration(card, acting),
            card.getCardPropertyValue(CardPropertyType.SPEED_MULTIPLIER, acting), casterViewId);
    }

    [RemoteCall(RemoteSender.Master)]
    private void cardCloakRPC(float duration, float speedMultiplier, int casterViewId)
    {
        // NaN and infinities are turned away before the clamps, so only finite numbers reach the
        // wait and the run speed.
        if (getPlayerControl(casterViewId) is not { } caster || !float.IsFinite(duration) || !float.IsFinite(speedMultiplier)) return;
        duration = CallRanges.CardCloak.Duration.Clamp(duration);
        // Decided once and handed to CloakEnd, so the end undoes just what this client did at the
        // start. It is false only where the caster is the local person, who stays visible to
        // themselves.
        var hidden = !caster.isLocalHuman;
        if (soundFx != null) caster.GetComponent<PlayerSounds>()?.playSound(soundFx, false);
        caster.playerRun?.addVariableSpeedMultiplier(SpeedMultiplierType.Cloak, CallRanges.CardCloak.Speed.Clamp(speedMultiplier), SPEED_RAMP);
        caster.playerSpell?.activeCardList.Add(CardName.Cloak);
        StartRoutine(CloakEnd(caster, duration, hidden));
        caster.playerCamera?.setCameraProfile(PostProcessingProfileType.Cloak, caster.isMine, caster.playerAI == null);
        // The speed, card mark and camera calls above are made on every client; the radar and
        // invisibility steps below are for the others.
        if (!hidden) return;
        RaceSession.Current.Hud?.hideNewRadarObject(caster.GameObject, true);
        caster.playerSpell?.makePlayerInvisible(INVISIBILITY_REQUESTER.CLOAK, true);
    }

    private IEnumerator CloakEnd(PlayerControl caster, float duration, bool hidden)
    {
        yield return Wait.Seconds(duration);
        // The caster may have been destroyed during the wait, and then there is nothing left to
        // restore.
        if (caster == null || caster.IsDestroyed) yield break;
        if (soundFx != null) caster.GetComponent<PlayerSounds>()?.playSound(soundFx, false);
        caster.playerRun?.removeVariableSpeedMultiplier(SpeedMultiplierType.Cloak, SPEED_RAMP);
        caster.playerCamera?.setCameraProfile(PostProcessingProfileType.Blank, caster.isMine, caster.playerAI == null);
        // Visibility is given back only if the cloak's own request is still listed; if it was
        // already withdrawn, the radar and the runner are left as they are.
        if (hidden && caster.playerSpell is { } spell && spell.invisibilityRequesterList.Contains(INVISIBILITY_REQUESTER.CLOAK))
        {
            RaceSession.Current.Hud?.hideNewRadarObject(caster.GameObject, false);
            spell.makePlayerVisible(INVISIBILITY_REQUESTER.CLOAK, true);
        }
        (caster.playerSpell as PlayerSpell)?.cardDurationExpired(CardName.Cloak, false);
    }
}
