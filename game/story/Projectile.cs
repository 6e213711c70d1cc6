using Racer.Game.Core;
using Racer.Game.Creatures;
using Racer.Game.Runner;
using Racer.Platform.Audio;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Story;

/// <summary>
/// A shot of a creature (a fireball, an arrow, a bolt): it burns while it flies and stops dead on whatever it
/// hits; the story runner it hits dies, unless its Shield takes the hit or a speed boost carries it through.
/// </summary>
public sealed class Projectile : Behaviour, ILaunchedMissile
{
    public Light? fireLight;
    public ParticleSystem? fireParticleSystem, impactParticleSystem;
    public AudioClip? inFlightSound, collisionSound;

    /// <summary>True from the moment the creature looses it to its first impact.</summary>
    public bool isFlying { get; private set; }

    public void launchProjectile()
    {
        isFlying = true;
        if (GetComponent<AudioSource>() is { } source)
        {
            source.Clip = inFlightSound;
            source.Play();
        }
        if (fireLight != null) fireLight.Enabled = true;
        fireParticleSystem?.GameObject.SetActive(true);
    }

    protected override void OnCollisionEnter(Collision collision) => impact(collision.Collider);

    // A creature's missile finds what it strikes through its trigger: a solid thing it flies into is its collision.
    protected override void OnTriggerEnter(Collider other)
    {
        if (isFlying && !other.IsTrigger && other.GameObject.Layer != MaskHandler.creatureLayer) impact(other);
    }

    private void impact(Collider struck)
    {
        isFlying = false;
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.Sleep();
        }
        if (GetComponent<AudioSource>() is { } source)
        {
            source.Clip = collisionSound;
            source.Play();
        }
        if (fireLight != null) fireLight.Enabled = false;
        fireParticleSystem?.GameObject.SetActive(false);
        if (impactParticleSystem != null)
        {
            impactParticleSystem.Transform.SetParent(null, true);
            impactParticleSystem.GameObject.SetActive(true);
            impactParticleSystem.Play();
        }
        if (GetComponent<MeshRenderer>() is { } renderer) renderer.Enabled = false;
        // Only the story runner's own body counts: a race runner or any other "Player" collider is no one's death here.
        var runner = StoryHazard.runnerOf(struck);
        if (runner == null || StoryHazard.shieldTakesIt() || PowerUpManager.isThisPowerUpActive(PowerUpType.SpeedBoost)) return;
        runner.managePlayerDeath(DeathType.Obstacle);
    }
}
