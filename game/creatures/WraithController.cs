/*
 * Drives a floating wraith through standing strikes, a blurred charge or a glide past the runner.
 * ChooseAttack selects by attackType and distance. The glide is a chain of timed steps: Glide
 * starts a tween, whose end calls turnToFacePlayer, whose end calls nowFacingPlayer, which
 * switches attackType to the big strike. The blur belongs to a shared service, so starting and
 * ending it goes through MotionBlur, which records this wraith's own part in blurOn.
 */
using Racer.Game.Runner;
using Racer.Platform.Audio;
using Racer.Platform.Tween;

namespace Racer.Game.Creatures;

/// <summary>
/// The wraith, a floating placed creature: it strikes with an axe or a scythe, charges at high speed under a motion
/// blur, or glides past the runner and may turn back to strike. Hidden or destroyed while charging, it takes the
/// blur away with it.
/// </summary>
public sealed class WraithController : PlacedCreature
{
    public enum AttackType
    {
        stand_and_normal_attack = 1,
        stand_and_big_attack = 2,
        charge_and_attack = 3,
        walk_and_talk = 5,
        do_nothing = 6,
    }

    public enum WeaponType
    {
        Axe = 1,
        Scythe = 2,
    }

    public const float NORMAL_CHARGE_SPEED = 35f;
    public const float WALK_SPEED = 3.2f;

    public AttackType attackType = AttackType.stand_and_normal_attack;
    public AudioClip? charge;
    public WeaponType weaponType = WeaponType.Axe;
    public GameObject? weaponAxeLOD0;
    public GameObject? weaponAxeLOD1;
    public GameObject? weaponTrailAxe;
    public GameObject? weaponScytheLOD0;
    public GameObject? weaponScytheLOD1;
    public GameObject? weaponTrailScythe;
    public float percentageWillAttack = 0.5f;
    public float floatDuration = 5f;

    /// <summary>
    /// Guards the shared effect: a wraith that never switched the blur on does not switch it off
    /// for another one when it is disabled.
    /// </summary>
    private bool blurOn;

    protected override string NamePrefix => "Wraith";

    protected override bool HitsPendulums => false;

    protected override bool MovesIn(CreatureState state) => state is CreatureState.Walking or CreatureState.Running;

    protected override void Awake()
    {
        base.Awake();
        // A placement gets only the base setup; gravity and weapon models are left untouched.
        if (IsPlacement) return;
        applyGravity = false;
        ConfigureWeapon();
    }

    /// <summary>
    /// With do_nothing both weapons are hidden; otherwise a weaponType other than Scythe shows the
    /// axe. Awake calls it once, so a later change of weaponType or attackType shows only after
    /// another call.
    /// </summary>
    public void ConfigureWeapon()
    {
        var scythe = attackType != AttackType.do_nothing && weaponType == WeaponType.Scythe;
        var axe = attackType != AttackType.do_nothing && weaponType != WeaponType.Scythe;
        weaponScytheLOD0?.SetActive(scythe);
        weaponScytheLOD1?.SetActive(scythe);
        weaponAxeLOD0?.SetActive(axe);
        weaponAxeLOD1?.SetActive(axe);
    }

    protected override void OnDisable() => MotionBlur(false);

    protected override void ChooseAttack(float d, float s)
    {
        switch (attackType)
        {
            case AttackType.stand_and_normal_attack when d < 0.64f * s:
                Attack("attack2");
                break;
            case AttackType.stand_and_big_attack when d < 0.64f * s:
                Attack("attack1");
                break;
            case AttackType.charge_and_attack when d < 2.3f * s:
                // At s = 10 the charge begins below 23 and turns into a strike below 6.5. The blur
                // ends before the strike, and the Running check lets the sound and the run start
                // once per charge.
                if (d < 0.65f * s)
                {
                    MotionBlur(false);
                    Attack("attack1");
                }
                else if (creatureState != CreatureState.Running)
                {
                    MotionBlur(true);
                    Go(CreatureState.Running, NORMAL_CHARGE_SPEED, "move");
                    if (charge != null) audioSource?.PlayOneShot(charge);
                }
                break;
            // The state check keeps later calls from stacking new tweens on a glide already under
            // way.
            case AttackType.walk_and_talk when d < 3.4f * s && creatureState != CreatureState.Glide:
                Glide();
                break;
        }
    }

    private void Glide()
    {
        followsPlayer = false;
        setCreatureState(CreatureState.Glide);
        anim?.Play("move");
        var local = Transform.LocalPosition;
        // A roll below percentageWillAttack glides half as far and then turns. At the default
        // floatDuration of 5, removeDotProduct runs at 3.25 s, the 12-unit move ends at 5 s, and
        // the delayed turn is complete at about 5.4 s. Otherwise it drifts 24 units in 10 s, the
        // same average speed, and does not turn back.
        if (AttackRoll < percentageWillAttack)
        {
            Invoke(nameof(removeDotProduct), floatDuration * 0.65f);
            Transform.TweenLocalMove(local with { X = local.X - 12f }, floatDuration).SetEase(Ease.InOutQuad).OnCompleted(turnToFacePlayer);
            return;
        }
        Transform.TweenLocalMove(new Vector3(local.X - 24f, local.Y + 0.3f, local.Z), 2f * floatDuration).SetEase(Ease.InOutQuad);
    }

    public void removeDotProduct() => dotProductIK = 0f;

    public void turnToFacePlayer() =>
        Transform.TweenLocalRotate(new Vector3(0f, 160f, 0f), 0.3f).SetDelay(0.1f).SetEase(Ease.OutQuad).OnCompleted(nowFacingPlayer);

    public void nowFacingPlayer()
    {
        dotProductIK = 0.6f;
        // From here ChooseAttack uses the standing strike's range instead of starting another
        // glide.
        attackType = AttackType.stand_and_big_attack;
    }

    public void stopWalking()
    {
        attackType = AttackType.do_nothing;
        setCreatureState(CreatureState.Idle);
        anim?.CrossFade("idle", CROSS_FADE_DURATION);
    }

    public override void Start_Weapon_Trail()
    {
        (weaponType == WeaponType.Scythe ? weaponTrailScythe : weaponTrailAxe)?.SetActive(true);
        if (swoosh != null) audioSource?.PlayOneShot(swoosh);
    }

    public override void Stop_Weapon_Trail() => Stop_Weapon_Trails();

    /// <summary>
    /// Hides both trails, so it works whichever weapon is held.
    /// </summary>
    public void Stop_Weapon_Trails()
    {
        weaponTrailAxe?.SetActive(false);
        weaponTrailScythe?.SetActive(false);
    }

    /// <summary>
    /// Deliberately empty: a side collision changes nothing on a wraith.
    /// </summary>
    public override void sideCollision()
    {
    }

    public override void victory(bool playWinSound)
    {
        // A dying wraith must not be put into its winning state.
        if (creatureState == CreatureState.Dying) return;
        MotionBlur(false);
        base.victory(playWinSound);
    }

    public override void knockback(Transform attacker)
    {
        knockback(attacker, false);
        anim?.SetTrigger("Knockback");
        // A kinematic body ignores forces, so it is released to let the blow move it.
        if (GetComponent<Racer.Platform.Physics.Rigidbody>() is { } body) body.IsKinematic = false;
        MotionBlur(false);
    }

    public override void targetDied(float withinDistance = 5f)
    {
        // The trails go out at any distance, but only a wraith nearer than withinDistance
        // celebrates and lets its gaze fade.
        Stop_Weapon_Trails();
        if (player == null || Vector3.Distance(player.Position, Transform.Position) >= withinDistance) return;
        victory(false);
        StartRoutine(fadeOutLookAtPosition(0.2f, 2f + 2f * LocalRandom.Value, 0.9f));
    }

    /// <summary>Whether this wraith has the screen's motion blur on.</summary>
    public bool isBlurring => blurOn;

    private void MotionBlur(bool on)
    {
        // Only a change reaches the service, so repeated calls are harmless to its state. The flag
        // is updated even when there is no blur service.
        if (blurOn == on) return;
        blurOn = on;
        if (Engine.Current.GetService<CreatureServices>().MotionBlur is { } blur) blur.SetMotionBlur(on);
    }
}
