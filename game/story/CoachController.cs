/*
 * Ties the coach to the runner's state event for as long as the component is enabled. When the
 * runner turns to Dying, the driver's clip starts and then stopMoving halts the horses, the
 * coach's own animation and its sound.
 */
using Racer.Game.Runner;
using Racer.Platform.Animation;
using Racer.Platform.Audio;

namespace Racer.Game.Story;

/// <summary>A horse coach that drives off on the level's mark; its driver runs the runner over when it dies under the horses.</summary>
public sealed class CoachController : SimpleController
{
    public GameObject? leftHorse, rightHorse, coachDriver;

    protected override void OnEnable()
    {
        base.OnEnable();
        PlayerController.playerStateChanged += playerStateChanged;
        coachDriver?.GetComponent<AnimationPlayer>()?.Play("CoachDriverDriving");
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        PlayerController.playerStateChanged -= playerStateChanged;
    }

    /// <summary>
    /// Clears allowMove first, then drops a delayed call to this same method, so a stop made early
    /// is not repeated later.
    /// </summary>
    public override void stopMoving()
    {
        allowMove = false;
        CancelInvoke(nameof(stopMoving));
        leftHorse?.GetComponent<AnimationPlayer>()?.Stop();
        rightHorse?.GetComponent<AnimationPlayer>()?.CrossFade("idle_01", 0.2f);
        anim?.CrossFade(idleAnim, 0.5f);
        GetComponent<AudioSource>()?.Stop();
    }

    private void playerStateChanged(PlayerCharacterState state)
    {
        if (state != PlayerCharacterState.Dying) return;
        Log.Info("Player collided with coach horses.");
        var driver = coachDriver?.GetComponent<AnimationPlayer>();
        // The idle clip is queued, so it starts only once the run-over clip has ended.
        driver?.Play("CoachDriverRunOverPlayer");
        driver?.PlayQueued("CoachDriverIdle");
        stopMoving();
    }
}
