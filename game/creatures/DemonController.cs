using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Creatures;

/// <summary>
/// The demon, a placed creature: it strikes, charges or walks at the runner, or walks and talks: a line of text with
/// its portrait in the story mode's message panel (nothing where there is no panel). The demons of a scene share
/// their lines in order.
/// </summary>
public sealed class DemonController : PlacedCreature
{
    public enum AttackType
    {
        stand_and_normal_attack = 1,
        stand_and_big_attack = 2,
        charge_and_attack = 3,
        walk_and_attack = 4,
        walk_and_talk = 5,
        do_nothing = 6,
    }

    public const float RUN_SPEED = 4.6f;
    public const float WALK_SPEED = 3.2f;
    public const float TEXT_DURATION = 3.9f;
    public const float STOP_AFTER_TALKING = 6.8f;

    public AttackType attackType = AttackType.stand_and_normal_attack;
    public ParticleSystem? sparksLeftHoof;
    public ParticleSystem? sparksRightHoof;
    public Sprite? demonPortrait;
    public List<string> demonText = new(3);

    protected override string NamePrefix => "Demon";

    protected override float FootstepVolume => 0.4f;

    protected override string SideHitState => "Damage";

    protected override bool MovesIn(CreatureState state) => state is CreatureState.Walking or CreatureState.Running;

    protected override void Awake()
    {
        base.Awake();
        if (IsPlacement) return;
        if (attackType == AttackType.walk_and_talk) Transform.Find("demon_weapon")?.GameObject.SetActive(false);
    }

    protected override void ChooseAttack(float d, float s)
    {
        var facing = Facing;
        switch (attackType)
        {
            case AttackType.stand_and_normal_attack when d < 0.76f * s && facing > 0.95f:
                Attack("Attack");
                break;
            case AttackType.stand_and_big_attack when d < 0.95f * s && facing > 0.95f:
                Attack("Skill");
                break;
            case AttackType.charge_and_attack when d < 2.3f * s && facing > 0.9f:
                if (d < 0.97f * s) Attack("Skill");
                else if (creatureState != CreatureState.Running) Go(CreatureState.Running, RUN_SPEED, "Run");
                break;
            case AttackType.walk_and_attack when d < 2.5f * s && facing > 0.9f:
                if (d < 0.97f * s) Attack("Skill");
                else Go(CreatureState.Walking, WALK_SPEED, "Walk");
                break;
            case AttackType.walk_and_talk when d < 3.3f * s && creatureState != CreatureState.Walking:
                followsPlayer = false;
                moveSpeed = WALK_SPEED;
                setCreatureState(CreatureState.Walking);
                anim?.Play("Walk");
                if (getNextText() is { } line) speak(line, TEXT_DURATION, false);
                Invoke(nameof(stopWalking), STOP_AFTER_TALKING);
                break;
        }
    }

    /// <summary>The next of the demons' shared lines, or none when this demon has no lines.</summary>
    public string? getNextText()
    {
        if (demonText.Count == 0) return null;
        var services = CreatureServices.Current;
        var pointer = services.DemonTextPointer % demonText.Count;
        services.DemonTextPointer = (pointer + 1) % demonText.Count;
        return demonText[pointer];
    }

    /// <summary>Shows the line in the story's message panel; a race has none, and then nothing is shown.</summary>
    public void speak(string textKey, float textDisplayDuration, bool hasVoiceOver)
    {
        if (CreatureServices.Current.DialogPanel is not { } panel) return;
        panel.activateDisplay(LocalizationManager.Instance.getText(textKey), demonPortrait, textDisplayDuration);
    }

    public void stopWalking()
    {
        attackType = AttackType.do_nothing;
        setCreatureState(CreatureState.Idle);
        anim?.CrossFade("Stand", CROSS_FADE_DURATION);
    }

    protected override void Step(Racer.Platform.Audio.AudioClip? clip)
    {
        base.Step(clip);
        (clip == footstepLeftSound ? sparksLeftHoof : sparksRightHoof)?.Play();
    }

    public override void knockback(Transform attacker)
    {
        knockback(attacker, false);
        anim?.SetTrigger("Knockback");
    }
}
