using Racer.Game.Multiplayer.Contract;
using Racer.Game.Runner;
using Racer.Platform.Audio;
using Racer.Platform.Net;
using Racer.Platform.Physics;

namespace Racer.Game.Creatures;

/// <summary>
/// The frame the placed creatures share (skeleton, goblin, wraith, demon), each with one attack chosen in the level
/// data. Every frame the creature first moves (in its own moving states, with a constant fall), then chooses its attack
/// outside Attacking, Dying and Victory; an attack puts it in Attacking for good, so it attacks once. It celebrates when
/// its target dies against it. On a track shared through a room the creature is a room object (see
/// <see cref="CreaturePlacements"/>): only the master's copy chooses, and each choice it makes is sent to the other
/// copies with what it was made from, so every client sees the same attack at the same place.
/// </summary>
public abstract class PlacedCreature : Creature, ICreature
{
    public const float FALL_SPEED = 16f;
    public const float MAX_CALL_DISTANCE = 1000f;
    public const float MAX_CALL_RUN_SPEED = 200f;

    public bool applyGravity = true;
    public AudioClip? footstepLeftSound;
    public AudioClip? footstepRightSound;
    public AudioClip? ouch;
    public AudioClip? win;
    public AudioClip? swoosh;
    public Vector3 forward;
    public float moveSpeed;
    public bool previouslyGrounded = true;
    public GameObject? weaponTrail;

    /// <summary>The name prefix of the creature's kin: touching one while the target is down counts as a win.</summary>
    protected abstract string NamePrefix { get; }

    /// <summary>A creature built from the map that waits, hidden, for its room object (see <see cref="CreaturePlacements"/>).</summary>
    public bool IsPlacement { get; private set; }

    /// <summary>The key of the placement this room copy was built from; none for a creature of this client alone.</summary>
    public string? PlacementKey { get; private set; }

    private float? facingOverride;
    private PlacedCreatureHost? host;

    /// <summary>How far the target stands in front (see <see cref="Creature.getDotProduct"/>), or what the master saw when the choice is its.</summary>
    protected float Facing => facingOverride ?? getDotProduct();

    private float? roll;

    /// <summary>The draw in [0, 1) an attack may use, the same on every copy; drawn only when an attack asks for it.</summary>
    protected float AttackRoll => roll ??= LocalRandom.Value;

    /// <summary>Whether this copy chooses the attacks: a creature of this client alone, or the master's copy of a room object.</summary>
    public bool DecidesHere => View is not { IsRoomObject: true } view || view.IsMine;

    protected override void Awake()
    {
        IsPlacement = false;
        if (CreaturePlacements.Shares(this))
        {
            IsPlacement = true;
            GameObject.SetActive(false);
            return;
        }
        base.Awake();
        if (host != null) UseView(host.View);
    }

    /// <summary>Becomes the copy <paramref name="room"/> holds: its calls go through the room object's view.</summary>
    internal void HostedBy(PlacedCreatureHost room)
    {
        host = room;
        PlacementKey = room.PlacementKey;
        UseView(room.View);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The copy goes with its room object, so no view is left without its creature.
        if (host != null && !host.IsDestroyed) EngineObject.Destroy(host.GameObject);
    }

    protected virtual bool HitsPendulums => true;

    protected virtual float FootstepVolume => 0.23f;

    protected virtual string SideHitState => "damage";

    /// <summary>Whether the creature moves in <paramref name="state"/>.</summary>
    protected abstract bool MovesIn(CreatureState state);

    /// <summary>A landing after a fall (skeleton and goblin only).</summary>
    protected virtual void Landed()
    {
    }

    /// <summary>Chooses the attack, given the distance to the target and the target's run speed.</summary>
    protected abstract void ChooseAttack(float distance, float runSpeed);

    protected override void Update()
    {
        Move();
        if (creatureState is CreatureState.Attacking or CreatureState.Dying or CreatureState.Victory) return;
        var target = getPlayer();
        if (target == null || !DecidesHere) return;
        var before = creatureState;
        var (position, rotation) = (Transform.Position, Transform.Rotation);
        var (distance, runSpeed, facing) = (Vector3.Distance(target.Position, Transform.Position), RunSpeedOf(target), getDotProduct());
        roll = null;
        ChooseAttack(distance, runSpeed);
        if (creatureState != before && View is { IsRoomObject: true } view)
            view.Rpc(nameof(PlacedCreatureHost.placedCreatureAttackRPC), RpcTarget.Others, ViewIdOf(target), distance, runSpeed, facing, roll ?? 0f, position, rotation);
    }

    /// <summary>The master's copy made a choice: this copy makes the same one, from where the master's copy stood and what it saw.</summary>
    internal void ApplyAttack(int targetViewId, float distance, float runSpeed, float facing, float roll, Vector3 position, Quaternion rotation, NetMessageInfo info)
    {
        if (creatureState is CreatureState.Attacking or CreatureState.Dying or CreatureState.Victory) return;
        if (!float.IsFinite(distance + runSpeed + facing + roll))
        {
            Log.Warn($"A placed creature's attack from actor {info.SenderActorNumber} carries numbers that are not finite; ignored.");
            return;
        }
        if ((View?.Client ?? Network.Client).GetView(targetViewId) is { IsDestroyed: false } target) player = target.Transform;
        if (float.IsFinite(position.X + position.Y + position.Z + rotation.X + rotation.Y + rotation.Z + rotation.W) && rotation.LengthSquared() > 1e-6f)
            Transform.SetPositionAndRotation(position, Quaternion.Normalize(rotation));
        facingOverride = Math.Clamp(facing, -1f, 1f);
        this.roll = Math.Clamp(roll, 0f, 0.999999f);
        try
        {
            ChooseAttack(Math.Clamp(distance, 0f, MAX_CALL_DISTANCE), Math.Clamp(runSpeed, 0f, MAX_CALL_RUN_SPEED));
        }
        finally
        {
            facingOverride = null;
        }
    }

    private void Move()
    {
        if (!MovesIn(creatureState)) return;
        if (followsPlayer) targetPlayer();
        var dt = GameTime.DeltaTime;
        forward = Transform.Forward * (dt * moveSpeed);
        if (applyGravity) forward.Y -= FALL_SPEED * dt;
        if (controller == null)
        {
            Transform.Position += forward;
            return;
        }
        controller.Move(forward);
        var grounded = controller.IsGrounded;
        if (grounded && !previouslyGrounded) Landed();
        previouslyGrounded = grounded;
    }

    /// <summary>Fires an attack: Attacking for good and the attack's animation.</summary>
    protected void Attack(string state)
    {
        setCreatureState(CreatureState.Attacking);
        anim?.CrossFade(state, CROSS_FADE_DURATION);
    }

    protected void Go(CreatureState state, float speed, string animation, bool follow = true)
    {
        followsPlayer = follow;
        moveSpeed = speed;
        setCreatureState(state);
        anim?.CrossFade(animation, CROSS_FADE_DURATION);
    }

    protected override void OnControllerColliderHit(ControllerColliderHit hit)
    {
        if (!MovesIn(creatureState) || creatureState == CreatureState.Victory) return;
        var other = hit.Collider.GameObject;
        var kin = other.Name.StartsWith(NamePrefix, StringComparison.Ordinal) || (HitsPendulums && other.Name.StartsWith("Pendulum", StringComparison.Ordinal));
        if ((kin || other.CompareTag("Player")) && player != null && IsGoingDown(player.GameObject))
            victory(false);
    }

    /// <summary>
    /// A race runner ran into the creature. A sliding or raging runner bowls it over; any other runner in its way
    /// stumbles. Either way the two pass through each other from then on, so a creature never bars the track.
    /// </summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.GetComponentInParent<PlayerControl>() is not { } runner) return;
        PassThrough(runner);
        if (creatureState is CreatureState.Dying or CreatureState.Victory) return;
        var state = runner.getCharacterState();
        if (state is PlayerCharacterState.Sliding or PlayerCharacterState.Turning_and_sliding || (runner.playerSpell?.isRagingBullActive ?? false))
        {
            knockedOver();
            return;
        }
        if (state != PlayerCharacterState.Running) return;
        if (ouch != null) audioSource?.PlayOneShot(ouch);
        runner.stumble();
    }

    /// <summary>The runner's colliders and the creature's ignore each other for good.</summary>
    private void PassThrough(PlayerControl runner)
    {
        foreach (var mine in GetComponentsInChildren<Collider>(includeInactive: true))
            foreach (var theirs in runner.GetComponentsInChildren<Collider>(includeInactive: true))
                Physics.IgnoreCollision(mine, theirs);
    }

    /// <summary>Bowled over in a race: it falls and lies still, its colliders off.</summary>
    public void knockedOver()
    {
        if (creatureState == CreatureState.Dying) return;
        weaponTrail?.SetActive(false);
        if (knockbackSound != null) audioSource?.PlayOneShot(knockbackSound);
        setCreatureState(CreatureState.Dying);
        anim?.CrossFade("death", CROSS_FADE_DURATION);
        foreach (var c in GetComponentsInChildren<Collider>()) c.Enabled = false;
    }

    /// <summary>The story runner went down near this creature: it stops its weapon and celebrates.</summary>
    public virtual void targetDied(float withinDistance = 4f)
    {
        weaponTrail?.SetActive(false);
        if (player != null && Vector3.Distance(player.Position, Transform.Position) < withinDistance) victory(false);
    }

    // Animation events.
    public void Footstep_left() => Step(footstepLeftSound);

    public void Footstep_right() => Step(footstepRightSound);

    protected virtual void Step(AudioClip? clip)
    {
        if (clip != null) audioSource?.PlayOneShot(clip, FootstepVolume);
    }

    public virtual void Start_Weapon_Trail()
    {
        weaponTrail?.SetActive(true);
        if (swoosh != null) audioSource?.PlayOneShot(swoosh);
    }

    public virtual void Stop_Weapon_Trail() => weaponTrail?.SetActive(false);

    // The interface: the base's calls, no shrink, the creature's own side hit and victory.
    public override void shrink(Transform caster, bool value)
    {
    }

    public virtual void sideCollision()
    {
        if (ouch != null) audioSource?.PlayOneShot(ouch);
        anim?.CrossFade(SideHitState, CROSS_FADE_DURATION);
    }

    public virtual void victory(bool playWinSound)
    {
        if (creatureState == CreatureState.Dying) return;
        if (playWinSound && win != null) audioSource?.PlayOneShot(win);
        setCreatureState(CreatureState.Victory);
        anim?.CrossFade("idle", CROSS_FADE_DURATION);
    }

    /// <summary>The creature's own knock-back: the base call without points, and its fall.</summary>
    public virtual void knockback(Transform attacker)
    {
        knockback(attacker, false);
        anim?.CrossFade("death", CROSS_FADE_DURATION);
    }
}
