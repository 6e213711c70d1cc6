/*
 * Carries out the one attack that attackType selects. The base class's Update moves the goblin and
 * then calls ChooseAttack on the copy that decides; other copies reach the same method through
 * ApplyAttack, with the decider's numbers. A case whose range or facing test fails does nothing
 * and is tried again next frame, until the state is Attacking, Dying or Victory. The fence for a
 * push is made in OnEnable and destroyed in OnDisable, so it lasts only while the goblin is
 * enabled.
 */
using System.Collections;
using Racer.Game.Runner;
using Racer.Platform.Physics;

namespace Racer.Game.Creatures;

/// <summary>
/// The goblin, a placed creature: spear thrusts, a run or a jump at the runner, a crossbow bolt, or a push of a fence
/// onto the track in front of the runner. Its clothing varies at random.
/// </summary>
public sealed class GoblinController : LeapingCreature
{
    /// <summary>
    /// The two short range values differ only in the animation they play.
    /// </summary>
    public enum AttackType
    {
        short_range_Spear_1 = 1,
        short_range_Spear_2 = 2,
        long_range_Spear = 3,
        Crossbow = 4,
        Push_Object = 5,
        jump_and_attack = 6,
        jump_and_long_range_attack = 7,
    }

    public const float BOLT_FORCE = 700f;

    public AttackType attackType = AttackType.short_range_Spear_1;
    public GameObject? clothItem1;
    public GameObject? clothItem2;
    public Rigidbody? pushedObject;
    public Transform? locationOfPushedObject;
    public Prefab? pushedObjectTemplate;
    public float barrelForwardForce = 1300f;
    /// <summary>
    /// Counted in the runner's run speeds: against a runner at speed 10 the push starts below 14.5
    /// units.
    /// </summary>
    public float barrelPlayerDistanceMultiplier = 1.45f;
    public bool playGoblinTaunt;
    public Prefab? boltTemplate;
    public Vector3 initialBoltPositionOffset = new(0f, 0.47f, 0.46f);
    public float runSpeed = 4.6f;

    protected override string NamePrefix => "Goblin";

    /// <summary>
    /// The base class applies its fall only in these states too, so a waiting or attacking goblin
    /// is not pulled down.
    /// </summary>
    protected override bool MovesIn(CreatureState state) => state is CreatureState.Running or CreatureState.Jumping;

    protected override void Awake()
    {
        base.Awake();
        // A placement only waits, hidden, for its room object, so it needs neither speed nor
        // clothing.
        if (IsPlacement) return;
        moveSpeed = runSpeed;
        if (LocalRandom.Value < 0.3f) clothItem1?.SetActive(false);
        if (LocalRandom.Value < 0.3f) clothItem2?.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (locationOfPushedObject != null && pushedObjectTemplate != null)
        {
            // The fence becomes the goblin's sibling and copies the marker's local pose, which
            // matches the marker's place only if the marker has the same parent.
            var fence = GameObject.Instantiate(pushedObjectTemplate, Transform.Parent);
            fence.Name = "Fence";
            fence.Transform.LocalPosition = locationOfPushedObject.LocalPosition;
            fence.Transform.LocalRotation = locationOfPushedObject.LocalRotation;
            pushedObject = fence.GetComponent<Rigidbody>();
        }
        // Enabling the goblin again makes a new fence but does not schedule the taunt again.
        if (!FirstActivation()) return;
        Invoke(nameof(Fun), 3f * LocalRandom.Value);
    }

    protected override void OnDisable()
    {
        if (pushedObject != null) EngineObject.Destroy(pushedObject.GameObject);
        pushedObject = null;
    }

    private void Fun() => anim?.CrossFade("fun1", CROSS_FADE_DURATION);

    // It leaps at its own run speed, so it lands running at that speed.
    protected override float LandingSpeed => runSpeed;

    protected override void ChooseAttack(float d, float s)
    {
        var facing = Facing;
        switch (attackType)
        {
            case AttackType.short_range_Spear_1 or AttackType.short_range_Spear_2 when d < 0.85f * s && facing > 0.98f:
                Attack(attackType == AttackType.short_range_Spear_1 ? "attack1" : "attack2");
                break;
            // Running does not end the choosing, so this repeats each frame in range; only the
            // first pass changes the state and is sent to other copies.
            case AttackType.long_range_Spear when d < 2f * s:
                followsPlayer = true;
                moveSpeed = runSpeed;
                setCreatureState(CreatureState.Running);
                anim?.Play("run");
                break;
            case AttackType.Crossbow when d < 2.2f * s && facing > 0.85f:
                setCreatureState(CreatureState.Attacking);
                // The roll is drawn here, not inside the routine, because Update sends it as soon
                // as ChooseAttack returns; every copy then waits the same delay, under a second.
                if (GameObject.ActiveInHierarchy) StartRoutine(Shoot(AttackRoll));
                break;
            case AttackType.Push_Object when d < barrelPlayerDistanceMultiplier * s:
                setCreatureState(CreatureState.Attacking);
                push();
                break;
            // At run speed 10 and the default multiplier it leaps below 33 units, then strikes
            // once within 8.5.
            case AttackType.jump_and_attack when d < jumpPlayerDistanceMultiplier * s:
                JumpAndAttack(d, s, runSpeed);
                break;
            // The guard itself performs the leap; switching the type then lets the spear run take
            // over within two run speeds.
            case AttackType.jump_and_long_range_attack when LeapAt(d, s, runSpeed):
                attackType = AttackType.long_range_Spear;
                break;
        }
    }

    private IEnumerator Shoot(float delay)
    {
        yield return Wait.Seconds(delay);
        // The runner may be gone after the wait; aiming only now also uses its latest position.
        if (boltTemplate == null || player == null) yield break;
        var bolt = GameObject.Instantiate(boltTemplate, Transform.TransformPoint(initialBoltPositionOffset), Quaternion.Identity);
        var to = player.Position - bolt.Transform.Position;
        var yaw = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
        // Negated, so a runner above the bolt gives a negative pitch: an offset of (0, 1, 1) gives
        // -45 degrees.
        var pitch = -MathF.Atan2(to.Y, MathF.Sqrt(to.X * to.X + to.Z * to.Z)) * 180f / MathF.PI;
        bolt.Transform.Rotation = EulerMath.FromEuler(pitch, yaw, 0f);
        // The goblin takes only the yaw, so it stays upright.
        Transform.Rotation = EulerMath.FromEuler(0f, yaw, 0f);
        anim?.CrossFade("attack", CROSS_FADE_DURATION);
        Loose(bolt, bolt.Transform.Forward * BOLT_FORCE, 8f);
    }

    /// <summary>The fence goes onto the track; without one (no template or no place for it) the goblin pushes thin air.</summary>
    public void push()
    {
        if (playGoblinTaunt && win != null) audioSource?.PlayOneShot(win, 0.7f);
        anim?.CrossFade("push", CROSS_FADE_DURATION);
        if (pushedObject == null || pushedObject.IsDestroyed) return;
        // A kinematic body ignores forces, so this must come before them.
        pushedObject.IsKinematic = false;
        pushedObject.AddForce(Transform.Forward * barrelForwardForce + new Vector3(0f, 400f, 0f));
        pushedObject.AddTorque(new Vector3(0f, 300f, 0f));
    }

    /// <summary>The story runner fell (the goblin halts) or went down near it (it celebrates).</summary>
    public void targetFell() => halt();

    /// <summary>
    /// Replaces the base version to follow the idle pose with a taunt; a dying goblin never
    /// celebrates.
    /// </summary>
    public override void victory(bool playWinSound)
    {
        if (creatureState == CreatureState.Dying) return;
        if (playWinSound && win != null) audioSource?.PlayOneShot(win);
        setCreatureState(CreatureState.Victory);
        StartRoutine(Celebrate());
    }

    private IEnumerator Celebrate()
    {
        anim?.CrossFade("idle", CROSS_FADE_DURATION);
        // A random pause of up to two seconds keeps neighbouring goblins from celebrating in step.
        yield return Wait.Seconds(2f * LocalRandom.Value);
        anim?.CrossFade(LocalRandom.Value < 0.5f ? "fun1" : "fun2", CROSS_FADE_DURATION);
    }
}
