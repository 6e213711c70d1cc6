/*
 * Picks and performs a placed skeleton's attack from its attackType, its distance and its facing.
 * ChooseAttack is the centre: sword, charge and summoning cases go through Attack or Go, while the
 * bow and the staff first put a missile in the hand. That missile stays in arrow or magicMissile
 * until an animation event, Arrow_launched or Fireball_launched, hands it to Release. A sleeper is
 * shrunk with its colliders off in OnEnable, started by WakeUp, and made an ordinary sword fighter
 * by Wake_up_completed, so those three must run in that order.
 */
using System.Collections;
using Racer.Game.Runner;
using Racer.Platform.Audio;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Creatures;

/// <summary>
/// The skeleton, a placed creature: sword strikes when the runner is near and in front, a charge, jumps, a bow, a
/// fire-bolt staff, the summoning of sleeping skeletons and the waking of a sleeping one. Ranges are in target run
/// speeds, so a slowed runner is attacked from nearer.
/// </summary>
public sealed class SkeletonController : LeapingCreature
{
    public enum AttackType
    {
        Short_range_sword_1 = 1,
        Short_range_sword_2 = 2,
        Charge_and_attack = 3,
        Bow = 4,
        Jump_and_attack = 6,
        Jump_and_long_range_attack = 7,
        Summon_skeletons = 8,
        Fire_magic_missile = 9,
        Wake_walk_attack_with_sword = 11,
    }

    public const float RUN_SPEED = 4.6f;
    public const float SLEEPING_SCALE = 0.002f;

    /// <summary>
    /// Changes during play: a successful leap turns it into Charge_and_attack, and waking replaces
    /// Wake_walk_attack_with_sword with one of the two sword strikes.
    /// </summary>
    public AttackType attackType = AttackType.Short_range_sword_1;
    public float missilePlayerDistanceMultiplier = 3f;
    public float summonSkeletonsPlayerDistanceMultiplier = 3f;
    public float magicMissilePlayerDistanceMultiplier = 2.4f;
    public Prefab? missileTemplate;
    public GameObject? arrow_06;
    public GameObject? arrow;
    public GameObject? magicMissile;
    public Transform? rightHand;
    public float wakeUpDelay = 1f;
    public ParticleSystem? lightningStrike;
    public List<SkeletonController> summonedSkeletons = [];
    public Prefab? summoningEffect;
    public float bolt_force = 900f;
    /// <summary>
    /// An instance field in spite of its constant-like name; Wake_up_completed copies it into
    /// moveSpeed.
    /// </summary>
    public float WALK_SPEED = 3.2f;

    // The size it was placed at, which a sleeping skeleton shrinks from and wakes back to.
    private Vector3 awakeScale = Vector3.One;

    protected override string NamePrefix => "Skeleton";

    protected override bool MovesIn(CreatureState state) => state is CreatureState.Walking or CreatureState.Running or CreatureState.Jumping;

    protected override void OnEnable()
    {
        // The setup must not run twice on a sleeper, because a second pass would save the already
        // shrunken scale as awakeScale.
        if (!FirstActivation()) return;
        if (attackType == AttackType.Wake_walk_attack_with_sword)
        {
            SetColliders(false);
            anim?.Play("sleeping");
            // Saved before the next line overwrites it; in the other order waking would restore a
            // scale of 0.002.
            awakeScale = Transform.LocalScale;
            Transform.LocalScale = new Vector3(SLEEPING_SCALE);
            return;
        }
        // The idle clip starts after a random wait of up to three seconds, so skeletons enabled
        // together do not sway in step.
        Invoke(nameof(Idle), 3f * LocalRandom.Value);
    }

    private void Idle() => anim?.CrossFade("idle", CROSS_FADE_DURATION);

    protected override float LandingSpeed => RUN_SPEED;

    /// <summary>
    /// Ranges grow with s: at s = 4 a sword strikes below 2.8, while a charge starts below 9.2 and
    /// strikes below 3. A case whose guard fails does nothing. Wake_walk_attack_with_sword has no
    /// case, so a sleeper stays passive here until its type changes.
    /// </summary>
    protected override void ChooseAttack(float d, float s)
    {
        var facing = Facing;
        switch (attackType)
        {
            case AttackType.Short_range_sword_1 or AttackType.Short_range_sword_2 when d < 0.7f * s && facing > 0.9f:
                followsPlayer = true;
                Attack(attackType == AttackType.Short_range_sword_1 ? "attack1" : "attack2");
                break;
            case AttackType.Charge_and_attack when d < 2.3f * s:
                // The nearer range is tested first, since it lies inside the outer one. The state
                // check below keeps a skeleton that is already running from restarting its run.
                if (d < 0.75f * s) Attack("attack1");
                else if (creatureState != CreatureState.Running) Go(CreatureState.Running, RUN_SPEED, "run");
                break;
            case AttackType.Bow when d < missilePlayerDistanceMultiplier * s && facing > 0.8f:
                setCreatureState(CreatureState.Attacking);
                DrawArrow();
                break;
            case AttackType.Jump_and_attack when d < jumpPlayerDistanceMultiplier * s:
                JumpAndAttack(d, s, moveSpeed);
                break;
            // The guard is also the action: LeapAt is called here, and only when it returns true
            // does the type change, so later choices follow the charge rules.
            case AttackType.Jump_and_long_range_attack when LeapAt(d, s, moveSpeed):
                attackType = AttackType.Charge_and_attack;
                break;
            case AttackType.Summon_skeletons when d < summonSkeletonsPlayerDistanceMultiplier * s && facing > 0.8f:
                Attack("Call Lightning");
                break;
            case AttackType.Fire_magic_missile when d < magicMissilePlayerDistanceMultiplier * s && facing > 0.8f:
                setCreatureState(CreatureState.Attacking);
                CastFireBolt();
                break;
        }
    }

    /// <summary>
    /// Turns about the vertical axis only, so a target higher or lower does not tilt the body. A
    /// horizontal offset of (3, 3) in X and Z gives 45 degrees. Within about a thousandth of a unit
    /// there is no usable direction and the rotation stays.
    /// </summary>
    private void FaceTarget()
    {
        if (player == null) return;
        var to = player.Position - Transform.Position;
        if (to.X * to.X + to.Z * to.Z > 1e-6f) Transform.Rotation = EulerMath.FromEuler(0f, MathF.Atan2(to.X, to.Z) * 180f / MathF.PI, 0f);
    }

    private void DrawArrow()
    {
        FaceTarget();
        arrow_06?.SetActive(false);
        if (missileTemplate != null)
        {
            // Parented to the hand so that it follows the draw, or to the skeleton itself when no
            // hand is set. Arrow_launched later detaches it.
            arrow = GameObject.Instantiate(missileTemplate, rightHand ?? Transform);
            arrow.Transform.LocalPosition = new Vector3(-0.03378291f, 0.02765007f, -0.004029159f);
            arrow.Transform.LocalEulerAngles = new Vector3(-28f, 0f, 0f);
        }
        anim?.SetTrigger("Fire");
    }

    private void CastFireBolt()
    {
        FaceTarget();
        if (missileTemplate != null)
        {
            magicMissile = GameObject.Instantiate(missileTemplate, rightHand ?? Transform);
            magicMissile.Name = "Skeleton fireball";
            magicMissile.Transform.LocalPosition = new Vector3(-0.8f, 0f, 0f);
        }
        anim?.CrossFade("Fire Magic Missile", CROSS_FADE_DURATION);
    }

    // Animation events.
    public void Arrow_launched()
    {
        Release(arrow, 0.2f);
        // Cleared so that a repeated event finds null and Release returns at once, instead of
        // shooting the same arrow again.
        arrow = null;
    }

    public void Fireball_launched()
    {
        Release(magicMissile, 0.4f);
        magicMissile = null;
    }

    /// <summary>The missile leaves the hand towards a point above the target and is gone 10 s later.</summary>
    private void Release(GameObject? missile, float aimHeight)
    {
        if (missile == null) return;
        // Detached before it is loosed, otherwise it would go on following the arm.
        missile.Transform.SetParent(null, true);
        // Stays null without a target. With one, the direction is scaled to bolt_force, so an aim
        // of (0, 0, 9) becomes (0, 0, 900) at the default. An aim of almost no length gives zero
        // force, because normalizing a zero vector yields NaN.
        Vector3? force = null;
        if (player != null)
        {
            var aim = player.Position + Vector3.UnitY * aimHeight - missile.Transform.Position;
            force = aim.LengthSquared() > 1e-6f ? Vector3.Normalize(aim) * bolt_force : Vector3.Zero;
        }
        Loose(missile, force, 10f);
    }

    public void Call_lightning()
    {
        // Without a lightning effect the method ends here, and no sleeper in the list is woken
        // either.
        if (lightningStrike == null) return;
        lightningStrike.Play();
        lightningStrike.GetComponent<AudioSource>()?.Play();
        // Each routine runs on the woken skeleton but waits for this summoner's wakeUpDelay,
        // unlike skeletonsSummoned, where a sleeper uses its own.
        foreach (var sleeper in summonedSkeletons)
            if (CreaturePlacements.Live(sleeper) is SkeletonController awake) awake.StartRoutine(awake.WakeUp(wakeUpDelay));
    }

    /// <summary>The story's summoning: every sleeping skeleton wakes after its own delay.</summary>
    public void skeletonsSummoned()
    {
        if (attackType == AttackType.Wake_walk_attack_with_sword) StartRoutine(WakeUp(wakeUpDelay));
    }

    /// <summary>
    /// Brings back the colliders and plays the clip after the delay. Scale, state and attack type
    /// are left to Wake_up_completed.
    /// </summary>
    public IEnumerator WakeUp(float delay)
    {
        yield return Wait.Seconds(delay);
        SetColliders(true);
        anim?.Play("wake");
        if (summoningEffect != null)
        {
            var effect = GameObject.Instantiate(summoningEffect, Transform.Position + Vector3.UnitY * 0.25f, Quaternion.Identity);
            effect.GetComponent<ParticleSystem>()?.Play();
            effect.GetComponent<AudioSource>()?.Play();
            EngineObject.Destroy(effect, 10f);
        }
    }

    public void Wake_up_completed()
    {
        Transform.LocalScale = awakeScale;
        followsPlayer = true;
        moveSpeed = WALK_SPEED;
        setCreatureState(CreatureState.Walking);
        // Leaving the sleeping type gives ChooseAttack a case to match, and makes a later
        // skeletonsSummoned call pass this skeleton by.
        attackType = LocalRandom.Value < 0.5f ? AttackType.Short_range_sword_2 : AttackType.Short_range_sword_1;
    }

    private void SetColliders(bool on)
    {
        foreach (var c in GetComponentsInChildren<CapsuleCollider>(includeInactive: true)) c.Enabled = on;
    }

    public override void targetDied(float withinDistance = 4f)
    {
        base.targetDied(withinDistance);
        if (player != null && Vector3.Distance(player.Position, Transform.Position) < withinDistance)
            StartRoutine(fadeOutLookAtPosition(0.2f, 2f + 2f * LocalRandom.Value, 0.9f));
    }
}
