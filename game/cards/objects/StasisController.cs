/*
 * Supplies the Stasis-specific parts of a timed hold: which creation data to read, what to show,
 * and how a runner or creature is held and let go. The end call goes out by name to
 * destroyStasisRPC, which passes it to HearEnd; OnHoldEnded then removes the object.
 */
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Runner;
using Racer.Platform.Net;
using Racer.Platform.Rendering;

namespace Racer.Game.Cards.Objects;

/// <summary>The Stasis card's floating sphere: holds its runner in the air for the card's duration, then lets it fall.</summary>
public sealed class StasisController : CardHoldObject
{
    public float y_pos_player_in_sphere = -0.45f;
    public GameObject? sphere;
    public ParticleSystem? tapParticleSystem;

    public override CardName CardName => CardName.Stasis;

    protected override void SendEndCall(NetworkView view) => view.Rpc(nameof(destroyStasisRPC), RpcTarget.AllViaServer);

    protected override Vector3 HoldPoint => Transform.TransformPoint(new Vector3(0f, y_pos_player_in_sphere, 0f));

    protected override bool ReadCreationData(object?[] data)
    {
        // The co-operative record names a creature and carries no tap count, so tapsRequired is
        // left as it was. The other record sets all three values.
        if (IsCoop)
        {
            if (!CardObjectData.CreatureHold.TryRead(data, out var c)) return false;
            (targetId, duration) = (c.Target, c.Duration);
            return true;
        }
        if (!CardObjectData.Stasis.TryRead(data, out var d)) return false;
        (targetId, duration, tapsRequired) = (d.Target, d.Duration, d.Taps);
        return true;
    }

    /// <summary>
    /// Sphere and collider switch together, so a hidden sphere leaves no active collider behind.
    /// </summary>
    protected override void ShowHold(bool shown)
    {
        if (sphere != null) sphere.SetActive(shown);
        if (m_collider != null) m_collider.Enabled = shown;
    }

    protected override void OnHoldRunner(PlayerControl control) => control.setAnimationTrigger(Racer.Platform.Animation.Animator.StringToHash("Stasis"));

    protected override void HoldCreature(ICreatureTarget creature, bool held) => creature.stasis(held);

    protected override void ReleaseRunner(PlayerControl control)
    {
        // The runner is put into a fall first and then marked as having jumped.
        control.fall(false);
        control.SetAsIfWasJumping();
    }

    protected override void OnHoldEnded() => Destroy(GameObject);

    protected override void OnTap(Vector3 point, bool last)
    {
        // The last tap skips this sound, but its particles still play.
        if (!last && m_audioSource != null) m_audioSource.Play();
        tapParticleSystem?.Play();
    }

    [RemoteCall(RemoteSender.Anyone)]
    private void destroyStasisRPC(NetMessageInfo info) => HearEnd(info);
}
