/*
 * Supplies the freeze-specific steps of a hold built on CardHoldObject: reading the target,
 * showing the block, stopping and releasing the runner, taps and the end. OnHoldRunner and
 * ReleaseRunner are a pair: the first saves the animator speed in animSpeedAtTimeOfFreeze, the
 * second puts it back. OnTap and OnHoldEnded both shed shards through BreakOff, which takes them
 * out of the shared shard fields so that none is broken twice.
 */
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Runner;
using Racer.Platform.Animation;
using Racer.Platform.Net;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Cards.Objects;

/// <summary>
/// The Freeze card's ice block: holds its runner still for the card's duration while it loses health every
/// second, shows a frost patch on the ground, breaks a shard at each tap of the held person and shatters at the end.
/// </summary>
public sealed class FreezeController : CardHoldObject
{
    public const float DELAY_BEFORE_DESTROYING = 3.5f;

    public GameObject? ice;
    public GameObject? iceGroundDecal;
    public readonly List<GameObject> iceShardsList = [];
    public GameObject? topmostIceShard;
    public int _damagePerSecond;
    public float animSpeedAtTimeOfFreeze = 1f;

    public override CardName CardName => CardName.Freeze;

    protected override void SendEndCall(NetworkView view) => view.Rpc(nameof(destroyIceRPC), RpcTarget.AllViaServer);

    protected override bool ReadCreationData(object?[] data)
    {
        // Co-op data gives a target and a duration alone, so _damagePerSecond and the taps are not
        // set and no caster is looked up here.
        if (IsCoop)
        {
            if (!CardObjectData.CreatureHold.TryRead(data, out var c)) return false;
            (targetId, duration) = (c.Target, c.Duration);
            return true;
        }
        if (!CardObjectData.Freeze.TryRead(data, out var d)) return false;
        (targetId, duration, tapsRequired, _damagePerSecond) = (d.Target, d.Duration, d.Taps, d.DamagePerSecond);
        FindCaster(d.Caster);
        return true;
    }

    protected override void ShowHold(bool shown)
    {
        if (ice != null) ice.SetActive(shown);
        if (iceGroundDecal != null) iceGroundDecal.SetActive(shown);
        if (m_collider != null) m_collider.Enabled = shown;
    }

    protected override void OnHoldRunner(PlayerControl control)
    {
        if (control.GetComponent<Animator>() is { } animator)
        {
            animSpeedAtTimeOfFreeze = animator.Speed;
            animator.Speed = 0f;
        }
        // The first loss comes at once and the next ones a second apart; zero damage starts no
        // timer.
        if (_damagePerSecond > 0) InvokeRepeating(nameof(DamageHeldRunner), 0f, 1f);
    }

    /// <summary>
    /// Passes null where a caster's control could go, so the loss names no caster.
    /// </summary>
    private void DamageHeldRunner() => affectedPlayerRace?.playerHealth?.deductHealth(_damagePerSecond, null, true);

    protected override void HoldCreature(ICreatureTarget creature, bool held) => creature.freeze(held);

    protected override void ReleaseRunner(PlayerControl control)
    {
        if (control.GetComponent<Animator>() is { } animator) animator.Speed = animSpeedAtTimeOfFreeze;
        // A runner whose health ran out during the hold goes to Dying instead of stumbling on;
        // without a health component 1 is assumed, and it stumbles.
        if ((control.playerHealth?.getHealth() ?? 1) <= 0) control.setCharacterState(PlayerCharacterState.Dying);
        else control.stumble();
    }

    protected override void OnHoldEnded()
    {
        if (m_collider != null) m_collider.Enabled = false;
        if (ice != null) ice.SetActive(false);
        // Copied because BreakOff removes from iceShardsList, and changing a list during its own
        // foreach throws.
        var shards = new List<GameObject>(iceShardsList);
        if (topmostIceShard != null) shards.Add(topmostIceShard);
        foreach (var s in shards) BreakOff(s);
        if (m_audioSource != null) m_audioSource.Play();
        RemoveAfter(DELAY_BEFORE_DESTROYING);
    }

    protected override void OnTap(Vector3 point, bool last)
    {
        GameObject? shard = null;
        // The first tap takes the topmost shard if there is one; other taps pick at random, and an
        // empty list breaks nothing off.
        if (tapsDetected == 1 && topmostIceShard != null) shard = topmostIceShard;
        else if (iceShardsList.Count > 0) shard = iceShardsList[Racer.Platform.Mathematics.SharedRandom.Range(0, iceShardsList.Count)];
        if (shard != null) BreakOff(shard);
        // With 5 taps required, the second tap gives alpha 1 - 0.6 * 2 / 5 = 0.76 and the fifth
        // 0.4, so the block thins but stays visible.
        if (ice?.GetComponent<MeshRenderer>()?.Material is { } m)
            m.Color = new Color(m.Color.R, m.Color.G, m.Color.B, 1f - 0.6f * tapsDetected / tapsRequired);
    }

    /// <summary>A shard falls off the block and goes 6 s later.</summary>
    private void BreakOff(GameObject shard)
    {
        iceShardsList.Remove(shard);
        if (ReferenceEquals(shard, topmostIceShard)) topmostIceShard = null;
        if (shard.IsDestroyed) return;
        shard.SetActive(true);
        // Detached so that the shard can outlive the block, which is removed after 3.5 s.
        shard.Transform.SetParent(null, worldPositionStays: true);
        var body = shard.GetComponent<Rigidbody>() ?? shard.AddComponent<Rigidbody>();
        body.IsKinematic = false;
        body.UseGravity = true;
        // Outwards from the block plus upwards: a shard 0.5 to the side gets (0.5, 1, 0) * 2 = (1,
        // 2, 0) as velocity, whatever its mass.
        body.AddForce((shard.Transform.Position - Transform.Position + Vector3.UnitY) * 2f, ForceMode.VelocityChange);
        Destroy(shard, 6f);
    }

    protected override void OnTriggerEnter(Collider other) => OnRunnerBumped(other);

    [RemoteCall(RemoteSender.Anyone)]
    private void destroyIceRPC(NetMessageInfo info) => HearEnd(info);
}
