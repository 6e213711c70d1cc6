/*
 * Plays a timed chain of steps in which each method schedules the next, from firstAction to
 * playerStartsRunningAgain. Waits go through step and tween endings through guarded, so a new link
 * should use one of them too. A missing wraith or fairy shortens the chain but never breaks it, as
 * each such branch still leads to the next step. With both present the chain takes about 14.2
 * seconds: 4.5 + 3 + 5 + 0.3 + 0.6 + 0.8.
 */
using Racer.Game.Track;
using Racer.Platform.Animation;
using Racer.Platform.Tween;

namespace Racer.Game.Story;

/// <summary>
/// At a giant crystal a wraith sneaks up behind the standing runner; the fairy spins round, sees it and yells to run.
/// The wraith is scenery: it stays in its slow sneak attack and chases no one. A death ends the scene.
/// </summary>
public sealed class GiantCrystalSequence : StorySequence
{
    public const float SLOW_DOWN_DISTANCE = 18f;
    public const string SNEAK_ATTACK = "Sneak Attack";
    public const float WRAITH_YAW = -49f;
    public const float FAIRY_TURN_YAW = 188.2f;

    public float walkDistance = 3f;
    public Vector3 fairyPositionBehindPlayer = new(0f, 1f, -0.3f);
    public Transform? sneakyWraith;
    /// <summary>
    /// Local to the wraith's parent, since it is the target of a local move.
    /// </summary>
    public Vector3 wraithPositionBehindPlayer = new(0f, 1f, -0.3f);

    public override GameEvent sequenceEvent => GameEvent.Giant_Crystal_Sequence;
    public override float slowDownDistance => SLOW_DOWN_DISTANCE;

    protected override void fire(Transform? trigger)
    {
        StoryRunnerLookup.find(this);
        startSequence(trigger);
    }

    protected override void firstAction()
    {
        fairySays(new StoryLine("VO_FA_MINES_BIG_CRYSTAL", 3.25f, false));
        step(nameof(moveWraithBehindPlayer), 4.5f);
    }

    public void moveWraithBehindPlayer()
    {
        if (sneakyWraith == null)
        {
            // Without a wraith there is no move whose end could continue the scene, so the next
            // step is called directly and the 3 seconds fall away.
            wraithLookAtPlayer();
            return;
        }
        sneakyWraith.GameObject.SetActive(true);
        sneakyWraith.TweenLocalMove(wraithPositionBehindPlayer, 3f).OnCompleted(guarded(wraithLookAtPlayer));
    }

    public void wraithLookAtPlayer()
    {
        fairySays(new StoryLine("VO_FA_MINES_BIG_CRYSTAL_COLD", 3.25f, false));
        if (sneakyWraith != null)
        {
            var e = sneakyWraith.LocalEulerAngles;
            sneakyWraith.TweenLocalRotate(new Vector3(e.X, WRAITH_YAW, e.Z), 3f);
        }
        // Counted from the start of the 3-second turn, so the wraith stands turned for 2 seconds
        // before it attacks.
        step(nameof(wraithStartsAttackingPlayer), 5f);
    }

    public void wraithStartsAttackingPlayer()
    {
        if (sneakyWraith?.GetComponent<Animator>() is { } animator)
        {
            // At 0.21 of normal speed, one second of the clip lasts about 4.8 seconds. The next
            // step follows after 0.3 seconds and does not wait for the attack to end.
            animator.Speed = 0.21f;
            animator.CrossFade(SNEAK_ATTACK, 0.2f);
        }
        step(nameof(fairySpinsAroundAndSeesWraith), 0.3f);
    }

    public void fairySpinsAroundAndSeesWraith()
    {
        if (fairyController == null)
        {
            fairyYellsRun();
            return;
        }
        fairyController.setFairyState(FairyState.None);
        var e = fairyController.Transform.LocalEulerAngles;
        // Only the yaw changes; the pitch and roll read just before are kept. The yell waits for
        // the end of this turn.
        fairyController.Transform.TweenLocalRotate(new Vector3(e.X, FAIRY_TURN_YAW, e.Z), 0.6f).SetEase(Ease.OutQuint).OnCompleted(guarded(fairyYellsRun));
    }

    public void fairyYellsRun()
    {
        fairySays(new StoryLine("VO_FA_MINES_BIG_CRYSTAL_RUN", 1.8f, false));
        step(nameof(playerStartsRunningAgain), 0.8f);
    }

    public void playerStartsRunningAgain() => fullRestart(cameraBack: false);
}
