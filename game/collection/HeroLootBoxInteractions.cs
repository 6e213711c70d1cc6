/*
 * Turns events from outside into animator triggers and footstep sounds. A landed loot box sets one
 * trigger; the other is set once enough idle cycles have been counted, after which a new threshold
 * is drawn.
 */
using Racer.Game.Economy;
using Racer.Platform.Animation;
using Racer.Platform.Audio;

namespace Racer.Game.Collection;

/// <summary>
/// The menu hero's reactions: it changes idle after 3 to 5 completed idle cycles, reacts when a menu
/// loot box lands, and steps during its victory animation.
/// </summary>
public sealed class HeroLootBoxInteractions : Behaviour
{
    public const string LOOT_BOX_LANDED = "LootBoxLanded";
    public const string CHANGE_IDLE = "ChangeIdle";

    public AudioClip? footStep;
    public int idleCounter;
    public int numberOfIdlesBeforeChange;

    private Animator? _animator;
    private AudioSource? _audio;

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        _audio = GetComponent<AudioSource>();
    }

    protected override void OnEnable()
    {
        // The event is static, so OnDisable must remove this handler or a disabled hero would go
        // on reacting.
        LootBoxHandler.lootBoxEvent += OnLootBoxEvent;
        // The upper bound is exclusive, giving 3, 4 or 5. idleCounter is not reset here.
        numberOfIdlesBeforeChange = SharedRandom.Range(3, 6);
    }

    protected override void OnDisable() => LootBoxHandler.lootBoxEvent -= OnLootBoxEvent;

    private void OnLootBoxEvent(LootBoxStatus status, Transform box)
    {
        if (status == LootBoxStatus.HIT_GROUND) _animator?.SetTrigger(LOOT_BOX_LANDED);
    }

    public void Idle_Completed()
    {
        idleCounter++;
        // With a threshold of 4, three calls return here and the fourth changes the idle. A count
        // already past a newly drawn threshold triggers on the next call.
        if (idleCounter < numberOfIdlesBeforeChange) return;
        idleCounter = 0;
        numberOfIdlesBeforeChange = SharedRandom.Range(3, 6);
        _animator?.SetTrigger(CHANGE_IDLE);
    }

    public void Win_footstep_left() => Step();

    public void Win_footstep_right() => Step();

    public void Victory_win_start() { }

    private void Step()
    {
        if (footStep != null) _audio?.PlayOneShot(footStep, 0.2f);
    }
}
