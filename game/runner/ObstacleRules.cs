/*
 * Decides the outcome of a runner's crash into an obstacle and steers a bot's attempts to dodge
 * one. For a crash, the first OnCollisionWithPlayer settles the rules and passes them to the
 * second, which applies them. For a dodge, TryAvoid picks a technique, IsAvoidanceTechniqueSafe
 * checks it and chooses a side, and TryDoAvoidanceMove performs it towards that side. The class
 * holds no state: each bot's remembered technique and the list of attempted ones live on the
 * obstacle.
 */
using Racer.Game.Core;
using Racer.Game.Track;
using Racer.Platform.Physics;

namespace Racer.Game.Runner;

/// <summary>
/// What an obstacle does to a runner that crashes into it (instant death, stumble, damage, as its status
/// changes them), and how a bot gets around one: a weighted pick among the obstacle's techniques, each
/// checked for a clear lane first.
/// </summary>
public static class ObstacleRules
{
    /// <summary>Applies a counted contact: the rules, replaced by the first override whose status the runner is in.</summary>
    public static void OnCollisionWithPlayer(this ObstacleInfo obstacle, Vector3 point, PlayerSpellState spell, PlayerControl runner, bool noDamage)
    {
        var instaKill = obstacle._instaKill;
        var stumbles = obstacle._playerStumbles;
        var damage = obstacle._damagesOnCollision;
        // The order of the overrides matters: the loop stops at the first one that holds, so a
        // shrunk runner who is also sliding gets whichever of the two is listed earlier.
        foreach (var o in obstacle._obstacleInfoOverrides)
        {
            var holds = o.m_playerStatus switch
            {
                ObstacleInfo.PlayerStatus.Shrunk => spell.isCardActive(CardName.Shrink),
                ObstacleInfo.PlayerStatus.RagingBull => spell.isCardActive(CardName.Raging_Bull),
                ObstacleInfo.PlayerStatus.SuperCharger => spell.isCardActive(CardName.Supercharger),
                ObstacleInfo.PlayerStatus.Sliding => runner.getCharacterState() is PlayerCharacterState.Sliding or PlayerCharacterState.Turning_and_sliding,
                _ => false,
            };
            if (!holds) continue;
            ObstacleInfo.OverrideObstacleInfo(o, ref instaKill, ref stumbles, ref damage);
            break;
        }
        // Comes after the overrides so that it also cancels damage they set; instant death and
        // stumbling still apply.
        if (noDamage) damage = 0;
        obstacle.OnCollisionWithPlayer(point, spell, runner, instaKill, stumbles, damage);
    }

    /// <summary>
    /// Applies rules that are already settled. The sound call comes first whatever the outcome;
    /// instant death returns early, without stumble, damage or explosion.
    /// </summary>
    public static void OnCollisionWithPlayer(this ObstacleInfo obstacle, Vector3 point, PlayerSpellState spell, PlayerControl runner, bool instakill, bool stumbles, int damage)
    {
        runner.onCollision(obstacle.playerCollisionSound);
        if (instakill)
        {
            runner.killPlayer(DeathType.Obstacle);
            obstacle.onHitPlayerAction?.Invoke(runner, point);
            if (obstacle._ignoreCollisionWithKilledPlayer && runner.capsuleCollider != null) obstacle.IgnoreRunnerFor(runner.capsuleCollider, ObstacleInfo.IGNORE_KILLED_PLAYER_DURATION);
            return;
        }
        if (stumbles) runner.stumble();
        if (damage > 0) runner.playerHealth?.deductHealth(damage, null, false);
        if (obstacle.obstacleShouldExplodeOrReceiveAForce) obstacle.ExplodeOrAddForceToObstacle(point, spell.isRagingBullActive ? ObstacleInfo.FORCE_WITH_RAGING_BULL : ObstacleInfo.FORCE, ObstacleInfo.FORCE_RADIUS);
        // A runner that survives the crash stumbles on through the obstacle instead of staying pinned against it.
        if (runner.capsuleCollider != null && obstacle != null) obstacle.IgnoreRunnerFor(runner.capsuleCollider, ObstacleInfo.PASS_THROUGH_DURATION);
    }

    /// <summary>
    /// A bot's attempt to get around the obstacle: its remembered technique, or a weighted draw among those not
    /// judged unsafe yet; the first safe one is performed. <paramref name="inactionTime"/> is how long the bot
    /// leaves its controls alone afterwards.
    /// </summary>
    public static bool TryAvoid(this ObstacleInfo obstacle, AutoPilot ai, PlayerInput input, PlayerControl control, bool obstacleIsFar, Vector3 detectionStart, float detectionDistance, out float inactionTime)
    {
        inactionTime = 0f;
        if (obstacle._avoidanceTechniques.Count == 0) return false;
        var attempted = obstacle.AttemptedAvoidanceTechniques;
        attempted.Clear();
        while (attempted.Count < obstacle._avoidanceTechniques.Count)
        {
            // A technique that once passed for this bot is taken again without a draw, so its
            // choice stays the same from call to call.
            if (!obstacle.AvoidanceTechniqueByBot.TryGetValue(ai, out var candidate)) candidate = obstacle.Draw();
            if (candidate == null) return false;
            if (obstacle.IsAvoidanceTechniqueSafe(candidate.m_avoidanceTechnique, ai, control, detectionStart, detectionDistance, out var goRight))
            {
                // Remembered before the move is tried, because the move may have to wait: a jump
                // chosen while the obstacle is far returns false now, and a later call can perform
                // it once the obstacle is near.
                obstacle.AvoidanceTechniqueByBot[ai] = candidate;
                return obstacle.TryDoAvoidanceMove(candidate.m_avoidanceTechnique, ai, input, control, obstacleIsFar, goRight, out inactionTime);
            }
            var index = obstacle._avoidanceTechniques.IndexOf(candidate);
            // A remembered technique that is now unsafe comes back unchanged in the next round;
            // finding its index here ends the attempt.
            if (attempted.Contains(index)) return false;
            attempted.Add(index);
        }
        return false;
    }

    /// <summary>Whether the lane a move goes to is clear: a ray along the bot's heading from the detection point, shifted into that lane.</summary>
    private static bool LaneClear(PlayerControl control, Vector3 detectionStart, float detectionDistance, int lane)
    {
        // Lanes are numbered -1, 0 and 1, so the difference counts lane widths to the right: from
        // Left to lane 1 it is 2, from Center to lane -1 it is -1.
        var shift = (lane - (int)control.currentLane) * ObstacleInfo.LANE_WIDTH;
        var origin = detectionStart + control.Transform.Right * shift;
        return !Physics.Raycast(origin, control.Transform.Forward, detectionDistance, MaskHandler.GetMaskDanger());
    }

    /// <summary>
    /// Judges the technique from the bot's present lane. goRight matters only for the random-side
    /// and other-lane moves, and must reach TryDoAvoidanceMove unchanged so that the bot enters the
    /// lane that was checked.
    /// </summary>
    public static bool IsAvoidanceTechniqueSafe(this ObstacleInfo obstacle, AvoidanceTechnique technique, AutoPilot ai, PlayerControl control, Vector3 detectionStart, float detectionDistance, out bool goRight)
    {
        goRight = false;
        var lane = control.currentLane;
        switch (technique)
        {
            // These need no other lane, so no ray is cast.
            case AvoidanceTechnique.Jump or AvoidanceTechnique.DoubleJump or AvoidanceTechnique.Slide:
                return true;
            case AvoidanceTechnique.MoveToLeftLane:
                // Being in the lane already counts as safe, though the move itself then does
                // nothing and returns false. From the right lane the bot crosses the centre, so
                // both lanes must be clear.
                return lane switch
                {
                    Lanes.Left => true,
                    Lanes.Center => LaneClear(control, detectionStart, detectionDistance, -1),
                    _ => LaneClear(control, detectionStart, detectionDistance, 0) && LaneClear(control, detectionStart, detectionDistance, -1),
                };
            case AvoidanceTechnique.MoveToRightLane:
                return lane switch
                {
                    Lanes.Right => true,
                    Lanes.Center => LaneClear(control, detectionStart, detectionDistance, 1),
                    _ => LaneClear(control, detectionStart, detectionDistance, 0) && LaneClear(control, detectionStart, detectionDistance, 1),
                };
            case AvoidanceTechnique.MoveToCenterLane:
                return lane == Lanes.Center || LaneClear(control, detectionStart, detectionDistance, 0);
            case AvoidanceTechnique.MoveToRandomSideLane:
                // Drawn anew on each call, so a remembered random move may switch sides between
                // calls.
                goRight = SharedRandom.Value < 0.5f;
                return lane != Lanes.Center || LaneClear(control, detectionStart, detectionDistance, goRight ? 1 : -1);
            case AvoidanceTechnique.MoveToOtherLane:
                // Picks a neighbour that exists: Left goes right to 0, Right goes left to 0, and
                // from Center the draw gives 1 or -1.
                goRight = lane == Lanes.Left || (lane == Lanes.Center && SharedRandom.Value < 0.5f);
                return LaneClear(control, detectionStart, detectionDistance, (int)lane + (goRight ? 1 : -1));
            default:
                return false;
        }
    }

    /// <summary>
    /// Performs the technique if the bot's situation allows it now. When a guard fails, no case
    /// runs, and the result is false with an inaction time of 0.
    /// </summary>
    public static bool TryDoAvoidanceMove(this ObstacleInfo obstacle, AvoidanceTechnique technique, AutoPilot ai, PlayerInput input, PlayerControl control, bool obstacleIsFar, bool goRight, out float inactionTime)
    {
        inactionTime = 0f;
        var free = !control.isChangingLanes;
        var lane = control.currentLane;
        var moved = false;
        switch (technique)
        {
            // Jump and slide wait until the obstacle is near; the double jump has no such guard.
            case AvoidanceTechnique.Jump when !obstacleIsFar:
                inactionTime = 0.5f;
                input.jump();
                moved = true;
                break;
            case AvoidanceTechnique.DoubleJump:
                inactionTime = 1f;
                ai.DoubleJump();
                moved = true;
                break;
            case AvoidanceTechnique.Slide when !obstacleIsFar:
                inactionTime = 0.5f;
                input.startSlide();
                moved = true;
                break;
            case AvoidanceTechnique.MoveToLeftLane when free && lane != Lanes.Left && control.isAllowedToChangeLane():
                // Crossing two lanes leaves the controls alone for 1 second, crossing one for half
                // a second.
                inactionTime = lane == Lanes.Right ? 1f : 0.5f;
                ai.moveToLeftLane();
                moved = true;
                break;
            case AvoidanceTechnique.MoveToRightLane when free && lane != Lanes.Right && control.isAllowedToChangeLane():
                inactionTime = lane == Lanes.Left ? 1f : 0.5f;
                ai.moveToRightLane();
                moved = true;
                break;
            case AvoidanceTechnique.MoveToCenterLane when free && lane != Lanes.Center && control.isAllowedToChangeLane():
                inactionTime = 0.5f;
                ai.moveToCenterLane();
                moved = true;
                break;
            case AvoidanceTechnique.MoveToRandomSideLane when free && lane == Lanes.Center && control.isAllowedToChangeLane():
                inactionTime = 0.5f;
                if (goRight) ai.moveToRightLane();
                else ai.moveToLeftLane();
                moved = true;
                break;
            // Needs no test of the present lane, because goRight was chosen to point at an
            // existing one.
            case AvoidanceTechnique.MoveToOtherLane when free && control.isAllowedToChangeLane():
                inactionTime = 0.5f;
                input.sideSwipe(goRight, false);
                moved = true;
                break;
        }
        if (moved) ai.LogAutoPilotAction(AutoPilot.ReasonToMove.AvoidObstacle, technique, obstacle.GameObject, inactionTime);
        return moved;
    }
}
