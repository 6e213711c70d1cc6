/*
 * Moves a figure in a straight line while allowMove is set. The static PlayerTrigger event
 * switches that flag on and off, Update turns it into a step per frame, and move applies the step.
 * A delayed stopMoving ends the walk when no stop mark comes.
 */
using Racer.Game.Track;
using Racer.Platform.Animation;
using Racer.Platform.Audio;
using Racer.Platform.Physics;

namespace Racer.Game.Story;

/// <summary>A figure by the road (a cow, a walker) that sets off walking on the level's Start_Moving mark and stops on Stop_Moving or after a while.</summary>
public class SimpleController : Behaviour
{
    public bool allowMove;
    public string walkAnim = "walk", idleAnim = "idle", hitAnim = "hit";
    public float walkSpeed = 1.18f;
    public AnimationPlayer? anim;
    public CharacterController? controller;
    public Vector3 forward;
    public float moveDuration = 12f;
    public bool applyGravity = true;

    protected override void Start()
    {
        anim = GetComponent<AnimationPlayer>();
        controller = GetComponent<CharacterController>();
        if (anim?[idleAnim] is { } idle) idle.Speed = 1f;
        anim?.Play(idleAnim);
    }

    protected override void OnEnable() => PlayerTrigger.playerEnteredTrigger += playerEnteredTrigger;

    protected override void OnDisable() => PlayerTrigger.playerEnteredTrigger -= playerEnteredTrigger;

    private void playerEnteredTrigger(GameEvent eventType, GameObject? uniqueObjectIdentifier)
    {
        if (eventType == GameEvent.Start_Moving)
        {
            anim?.CrossFade(walkAnim, 0.5f);
            GetComponent<AudioSource>()?.Play();
            allowMove = true;
            // Drops the stop left over from an earlier start, so a second mark at 5 seconds gives
            // a full moveDuration from then on.
            CancelInvoke(nameof(stopMoving));
            Invoke(nameof(stopMoving), moveDuration);
        }
        else if (eventType == GameEvent.Stop_Moving)
        {
            stopMoving();
        }
    }

    protected override void Update()
    {
        if (!allowMove) return;
        forward = Transform.Forward;
        var dt = GameTime.DeltaTime;
        var step = forward * dt * walkSpeed;
        // A steady fall of 16 units per second, without acceleration, keeps the figure on the
        // ground: 0.32 down in a frame of 0.02 seconds.
        if (applyGravity) step.Y += dt * -16f;
        move(step);
    }

    protected virtual void move(Vector3 step)
    {
        // The character controller respects collisions; without one the figure is simply shifted.
        if (controller != null) controller.Move(step);
        else Transform.Position += step;
    }

    public virtual void stopMoving()
    {
        allowMove = false;
        // When a mark stops the figure early, the pending call must go, or it would cut short a
        // later walk.
        CancelInvoke(nameof(stopMoving));
        anim?.CrossFade(idleAnim, 0.7f);
    }

    public void playAnim(string clip) => anim?.Play(clip);

    /// <summary>The runner bumped into the figure: it flinches and walks on.</summary>
    public void playHitAnim()
    {
        anim?.CrossFade(hitAnim, 0.25f);
        // Queued to follow the flinch. allowMove is not touched, so a walking figure keeps moving
        // meanwhile.
        anim?.CrossFadeQueued(walkAnim, 0.4f);
        GetComponent<AudioSource>()?.Play();
    }
}
