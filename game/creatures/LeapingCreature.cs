using Racer.Game.Runner;
using Racer.Platform.Physics;

namespace Racer.Game.Creatures;

/// <summary>
/// What the skeleton and the goblin share: they leap at a runner who comes within their jump range and land running,
/// they strike once when the runner is near, and they loose missiles that leave their own colliders behind.
/// </summary>
public abstract class LeapingCreature : PlacedCreature
{
    public float jumpPlayerDistanceMultiplier = 3.3f;

    private bool firstActivation = true;

    /// <summary>The speed the creature runs at once it has landed.</summary>
    protected abstract float LandingSpeed { get; }

    /// <summary>True the first time the creature is enabled, false ever after.</summary>
    protected bool FirstActivation()
    {
        if (!firstActivation) return false;
        firstActivation = false;
        return true;
    }

    protected override void Landed()
    {
        if (knockbackSound != null) audioSource?.PlayOneShot(knockbackSound);
        anim?.CrossFade("run", CROSS_FADE_DURATION);
        setCreatureState(CreatureState.Running);
        moveSpeed = LandingSpeed;
    }

    private bool Airborne => creatureState is CreatureState.Running or CreatureState.Jumping;

    /// <summary>Within the jump range: a strike when the runner is within 0.85 run speeds, otherwise a leap at it.</summary>
    protected void JumpAndAttack(float distance, float runSpeed, float jumpSpeed)
    {
        if (distance < 0.85f * runSpeed) Attack("attack2");
        else if (!Airborne) Go(CreatureState.Jumping, jumpSpeed, "jump");
    }

    /// <summary>A leap at a runner within the jump range, unless already on the way; true when it leaps.</summary>
    protected bool LeapAt(float distance, float runSpeed, float jumpSpeed)
    {
        if (distance >= jumpPlayerDistanceMultiplier * runSpeed || Airborne) return false;
        Go(CreatureState.Jumping, jumpSpeed, "jump");
        return true;
    }

    /// <summary>
    /// The missile passes through the creature's own colliders, flies off with <paramref name="force"/> (stays put
    /// without one) and is gone after <paramref name="lifetime"/> seconds.
    /// </summary>
    protected void Loose(GameObject missile, Vector3? force, float lifetime)
    {
        if (missile.GetComponent<Collider>() is { } collider)
            foreach (var own in GetComponentsInChildren<Collider>()) Physics.IgnoreCollision(collider, own);
        if (force is { } push && missile.GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = false;
            if (push != Vector3.Zero) body.AddForce(push);
        }
        foreach (var part in missile.GetComponents<ILaunchedMissile>()) part.launchProjectile();
        EngineObject.Destroy(missile, lifetime);
    }
}
