/*
 * Launches itself in OnCreated, without a queued activation: it copies the damage and radius, gets
 * one impulse and is given a lifetime. Collisions and triggers both lead to Explode, which deals
 * the damage and destroys the object.
 */
using Racer.Game.Core;
using Racer.Platform.Net;
using Racer.Game.Multiplayer.Contract;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Cards.Objects;

/// <summary>A sentry's shot: flies along its direction from the moment it is created and blasts on its first contact.</summary>
public sealed class MultiplayerProjectile : CardSpawnedObject
{
    public float bolt_force = 1800f;
    public int missiledamage;
    public int blastRadius;
    public SentryController? sentryController;
    private bool _exploded;

    public override CardName CardName => CardName.Sentry;

    private CardObjectData.Projectile _data;

    protected override bool ReadCreationData(object?[] data) => CardObjectData.Projectile.TryRead(data, out _data);

    protected override void OnCreated()
    {
        FindCaster(_data.Caster);
        missiledamage = _data.Damage;
        blastRadius = _data.BlastRadius;
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = false;
            // A near-zero direction can't be normalised, so the projectile's own forward axis is
            // used.
            var dir = _data.Direction.LengthSquared() > 1e-8f ? Vector3.Normalize(_data.Direction) : Transform.Forward;
            // The mass cancels out of the impulse, so speed is bolt_force times the fixed step:
            // 1800 * 0.02 = 36 units per second for a light or a heavy body.
            body.AddForce(dir * bolt_force * body.Mass * GameTime.FixedDeltaTime, ForceMode.Impulse);
        }
        RemoveAfter(_data.Lifetime);
        // -1 means no sentry fired it; otherwise the shot must ignore its caster and the sentry's
        // own collider, or it could blast at the muzzle.
        if (_data.Sentry != -1)
        {
            IgnoreRunner(casterTransform);
            sentryController = View?.Net().GetView(_data.Sentry)?.GetComponent<SentryController>();
            if (sentryController?.GetComponent<Collider>() is { } own && m_collider != null) Physics.IgnoreCollision(m_collider, own);
        }
    }

    protected override void OnCollisionEnter(Collision collision) => Explode();

    protected override void OnTriggerEnter(Collider other)
    {
        if (RunnerOf(other) is { } r && r != casterTransform) Explode();
    }

    private void Explode()
    {
        // Several contacts can arrive before the object is gone; the flag lets the first one deal
        // the damage.
        if (_exploded) return;
        _exploded = true;
        if (GetComponent<Rigidbody>() is { } body) body.Velocity = Vector3.Zero;
        CardObjectTemplates.Blast(Transform.Position, blastRadius * 0.25f, new Color(1f, 0.6f, 0.2f));
        destroyAllTargetsWithinBlastRadius(blastRadius, MaskHandler.GetMaskDamageable(), casterTransform, missiledamage);
        Destroy(GameObject);
    }
}
