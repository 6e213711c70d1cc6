using System.Collections;
using Racer.Game.Collection;

namespace Racer.Game.Runner;

/// <summary>
/// The base of a bot's driver: the identity it races as, its chances, and the moves with which it steers its
/// runner (always through the runner's input, as a bot's swipe). The obstacles offer it ways around them.
/// </summary>
// Minimal: the identity, the chances and the lane moves the runner and the obstacles call, until the bot driving lands with the bots and takes this over.
public abstract class AutoPilot : Behaviour
{
    public HeroesData.BotHeroCharacter? botHero;
    public bool isTutorialBot;

    /// <summary>Chance, 0 to 1, that a turn window gives the bot a power point.</summary>
    public float percentageWillGetATurnBoost = 0.5f;
    public float percentageWillTryToDodgeMissile = 0.5f;

    protected PlayerControl? playerControl;
    protected PlayerInput? playerInput;
    private Routine? laneMove;
    private bool laneMoveGoesRight;

    public enum AvoidanceTechnique
    {
        Jump = 0,
        DoubleJump = 1,
        Slide = 2,
        MoveToLeftLane = 3,
        MoveToCenterLane = 4,
        MoveToRightLane = 5,
        MoveToRandomSideLane = 6,
        MoveToOtherLane = 7,
    }

    public enum ReasonToMove
    {
        AvoidObstacle = 0,
    }

    protected override void Awake()
    {
        playerControl = GetComponent<PlayerControl>();
        playerInput = GetComponent<PlayerInput>();
        if (playerControl != null) playerControl.sideMoveSpeed = RunnerSettings.Current.botSideMoveSpeed;
    }

    /// <summary>Seeds the shared generator from what every client knows of this bot, before a draw that must agree.</summary>
    public void InitRandomSeed()
    {
        var name = botHero?.userName ?? GameObject.Name;
        SharedRandom.Seed(name.Length * 7919 + (playerControl?.tileIndex ?? 0) * 31 + (playerControl?.numberOfTimesDiedDuringRace ?? 0));
    }

    public bool isAllowedToChangeLane() => playerControl?.isAllowedToChangeLane() ?? false;

    public bool CanAttemptToTackelAnotherPlayer() => playerControl?.CanAttemptToTackelAnotherPlayer() ?? false;

    public float getRunSpeed() => playerControl?.playerRun?.getRunSpeed() ?? 0f;

    public bool isRunningFast() => playerControl?.playerRun?.isRunningFast() ?? false;

    public void moveToLeftLane() => MoveToSide(false);

    public void moveToRightLane() => MoveToSide(true);

    public void moveToCenterLane()
    {
        if (playerControl == null) return;
        StopLaneMove();
        playerControl.recalculateCurrentLane();
        if (playerControl.currentLane == Lanes.Left) Swipe(true);
        else if (playerControl.currentLane == Lanes.Right) Swipe(false);
    }

    private void MoveToSide(bool right)
    {
        if (playerControl == null) return;
        if (laneMove != null && laneMoveGoesRight != right) StopLaneMove();
        playerControl.recalculateCurrentLane();
        var lane = playerControl.currentLane;
        if (lane == (right ? Lanes.Right : Lanes.Left)) return;
        if (lane == Lanes.Center)
        {
            Swipe(right);
            return;
        }
        StopLaneMove();
        laneMoveGoesRight = right;
        laneMove = StartRoutine(AcrossTwoLanes(right));
    }

    private IEnumerator AcrossTwoLanes(bool right)
    {
        Swipe(right);
        yield return Wait.Until(() => playerControl == null || !playerControl.isChangingLanes);
        Swipe(right);
        laneMove = null;
    }

    private void StopLaneMove()
    {
        StopRoutine(laneMove);
        laneMove = null;
    }

    private void Swipe(bool right)
    {
        if (playerInput != null) playerInput.sideSwipe(right, false);
        else playerControl?.sideSwipe(right);
    }

    /// <summary>A double jump: a jump, then the second one once in the air.</summary>
    public void DoubleJump() => StartRoutine(DoubleJumping());

    private IEnumerator DoubleJumping()
    {
        playerInput?.jump();
        yield return Wait.Seconds(0.25f);
        playerInput?.jump();
    }

    public void LogAutoPilotAction(ReasonToMove reason, AvoidanceTechnique technique, GameObject? target, float inactionTime)
    {
    }
}
