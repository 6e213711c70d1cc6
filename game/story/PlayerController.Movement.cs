/*
 * Moves the runner through one frame at a time and decides when a run turns into a jump, slide,
 * fall, corner turn, curve or zipline ride. Update tests for a fatal drop, probes the ground,
 * refreshes the run speed, moves the capsule and then settles a finished lane change; LateUpdate
 * afterwards pulls the runner back inside the lane limits. The character state, the jumping flag
 * and moveDirection are shared by nearly all steps, with moveDirection.X as sideways speed and
 * moveDirection.Y as vertical speed. Sideways and forward offsets are measured against the current
 * tile for headings 0, 90 and 270 only, while curves use the nearest point on a Bezier instead.
 */
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Platform.Input;
using Racer.Platform.Physics;

namespace Racer.Game.Story;

// The per-frame movement: forward running, tilt steering, the swipe actions, the lanes, falls and landings,
// corner turns at dead ends and curves.
public sealed partial class PlayerController
{
    /// <summary>
    /// Boundary between the centre lane and the outer ones. It is exclusive: an offset of 0.64 is
    /// still centre, 0.65 is right and -0.65 is left.
    /// </summary>
    public const float LANE_SNAP = 0.65f;

    /// <summary>A runner held back by a solid for this long, moving at under a fifth of its speed, is killed by it.</summary>
    public const float BLOCKED_DEATH_TIME = 0.5f;

    /// <summary>
    /// Seconds of uninterrupted blocking, kept by checkBlocked; a single frame of adequate progress
    /// sets it back to zero.
    /// </summary>
    private float blockedTime;

    protected override void Update()
    {
        if (GameManager.Instance.getGameState() != GameState.Normal) return;
        countDistance();
        // Stands outside the movement gate below, so a long drop still kills when movement is
        // disabled.
        if (playerCharacterState == PlayerCharacterState.Falling && fallStartYPos - Transform.Position.Y > FALL_TO_DEATH_DISTANCE)
        {
            controlTrollPursuit(false);
            managePlayerDeath(DeathType.GreatFall);
        }
        if (playerMovementEnabled && !isSinking)
        {
            checkBelow();
            updateRunSpeed();
            moveCharacter();
            // A fall needs three misses: the centre probe taken by checkBelow before the move, and
            // two short rays from opposite corners of the body. A runner with one corner still
            // over ground therefore keeps running across small gaps and edges.
            if (playerCharacterState is not (PlayerCharacterState.Dying or PlayerCharacterState.Falling or PlayerCharacterState.Ziplining)
                && distanceToGround > MIN_DISTANCE_FOR_FALL
                && !Physics.Raycast(Transform.TransformPoint(new Vector3(-0.12f, 0f, 0.1f)), -Vector3.UnitY, MIN_DISTANCE_FOR_FALL)
                && !Physics.Raycast(Transform.TransformPoint(new Vector3(0.12f, 0f, -0.1f)), -Vector3.UnitY, MIN_DISTANCE_FOR_FALL))
                fall();
        }
        verifyIfDesiredLaneReached();
    }

    /// <summary>
    /// Runs after Update has moved the runner, so the clamp sees this frame's final position.
    /// Dying, falling and ziplining runners are left where they are.
    /// </summary>
    protected override void LateUpdate()
    {
        if (GameTime.DeltaTime <= 0f || playerCharacterState is PlayerCharacterState.Dying or PlayerCharacterState.Falling or PlayerCharacterState.Ziplining) return;
        keepInsideLanes();
    }

    public void checkBelow()
    {
        // The ray starts 0.05 above the feet so that it does not begin inside the floor, and the
        // same 0.05 is taken off again: a hit at 0.35 gives 0.30. With no ground within 10 units
        // the distance becomes 1000, which the height checks read as airborne.
        distanceToGround = Physics.Raycast(Transform.Position + Vector3.UnitY * 0.05f, -Vector3.UnitY, out var hit, 10f, MaskHandler.GetMaskGround())
            ? MathF.Max(0f, hit.Distance - 0.05f)
            : 1000f;
    }

    /// <summary>Whether something other than the runner itself lies up to 1.5 above it.</summary>
    public bool checkAbove()
    {
        foreach (var hit in Physics.RaycastAll(Transform.Position, Vector3.UnitY, 1.5f, Physics.AllLayers))
            if (!hit.Transform.IsChildOf(Transform)) return true;
        return false;
    }

    /// <summary>
    /// The order matters: slide timing and landing come first, so a swipe in the same frame acts on
    /// the settled state, and followCurve turns the runner before its forward vector is read for
    /// the move.
    /// </summary>
    private void moveCharacter()
    {
        if (controller == null) return;
        var dt = GameTime.DeltaTime;
        verifySlide();
        // A runner on its way up (a jump just begun, a jump pad) has not landed, whatever it touched last.
        if (controller.IsGrounded && moveDirection.Y <= 0f)
        {
            // Being grounded is not enough to end a fall; the centre probe must also read under
            // 0.1, otherwise the capsule merely touching an edge would count as a landing.
            if (playerCharacterState == PlayerCharacterState.Falling && distanceToGround < 0.1f) land();
            if (playerCharacterState is not (PlayerCharacterState.Dying or PlayerCharacterState.Falling))
            {
                lastGroundedPosition = Transform.Position;
                lastGroundedYaw = Transform.EulerAngles.Y;
            }
            // The flag is tested and not the state, because a lane change in mid-air replaces
            // Jumping with SideMove.
            if (jumping)
            {
                setAnimationTrigger("Land");
                moveDirection.Y = 0f;
                jumping = false;
                doingDoubleJump = false;
                // Gives back the speed that jump() reduced. This must happen before a queued jump
                // starts, or that jump would store the reduced speed as its own starting value.
                newRunSpeed = runSpeedBeforeJump;
                // Whatever the air held (a queued slide dropped for a queued jump), a landing runs at normal gravity.
                gravity = DEFAULT_GRAVITY;
                if (playerCharacterState != PlayerCharacterState.Dying && !speedBoostActive) allowRunSpeedToIncrease = true;
                // At most one of the two requests is pending, since jump() and startSlide() each
                // clear the other's flag when they queue.
                if (queueSlide)
                {
                    queueSlide = false;
                    startSlide();
                }
                else if (queueJump)
                {
                    // jump() refuses to start while the state is Jumping, so the state has to
                    // leave it first.
                    setCharacterState(PlayerCharacterState.Running);
                    queueJump = false;
                    jump();
                }
                else if (playerCharacterState != PlayerCharacterState.Dying)
                {
                    setCharacterState(PlayerCharacterState.Running);
                }
            }
            else if (moveDirection.Y < 0f)
            {
                // Replaces any larger downward speed with a small constant one, which keeps the
                // capsule pressed to the ground without carrying fall speed along.
                moveDirection.Y = -1f;
            }
        }
        else
        {
            moveDirection.Y -= gravity * dt;
        }

        handleSwipes();
        detectTaps();
        followCurve();
        // A drowned runner drifts in a fixed world direction chosen by the tile's rotation, and
        // skips the normal move and the blocked check. The sign guards make equal headings drift
        // alike: -90 becomes 90 after Abs, fails the first guard and gets the same vector as +270.
        // Any rotation not listed keeps its current horizontal speed.
        if (deathType == DeathType.Water)
        {
            var river = Math.Abs(Math.Round(tileRotationY, MidpointRounding.ToEven) % 360) switch
            {
                0 => new Vector2(4f, 0.25f),
                90 when tileRotationY > 0 => new Vector2(0.25f, -4f),
                270 when tileRotationY < 0 => new Vector2(0.25f, -4f),
                90 => new Vector2(-0.25f, 4f),
                270 => new Vector2(-0.25f, 4f),
                _ => new Vector2(moveDirection.X, moveDirection.Z),
            };
            moveDirection.X = river.X;
            moveDirection.Z = river.Y;
            controller.Move(moveDirection * dt);
            return;
        }
        // The ride routine writes the position itself, and a swipe handled just above may have
        // started it in this very frame.
        if (playerCharacterState == PlayerCharacterState.Ziplining) return;

        forward = Transform.Forward * dt * newRunSpeed;
        forward.Y = moveDirection.Y * dt;
        var tilt = 0f;
        if (playerControlsEnabled && usesAccelerometer)
        {
            var a = Input.Acceleration.X * accelerometerStrength * (GameTime.TimeScale < 1f ? SLOW_DOWN_FACTOR : 1f);
            // Averages this frame's reading with the last one to soften jitter. The raw reading is
            // stored, not the average: after 0, a steady 2 gives 1 and then 2.
            tilt = (accelerometerPreviousFrameX + a) / 2f;
            accelerometerPreviousFrameX = a;
        }
        var lateral = Transform.Right * dt * (tilt + moveDirection.X);
        // Limits the step to the room left up to the lane limit. Curves are exempt because that
        // room is measured along straight tile axes; keepInsideLanes handles them.
        if (!usesBezierCurve)
        {
            var max = MathF.Abs(getMaxDist(tilt + moveDirection.X));
            if (lateral.Length() > max) lateral = lateral.Length() > 0f ? Vector3.Normalize(lateral) * max : lateral;
        }
        // Taken before the move so that checkBlocked can compare the distance really covered with
        // the distance asked for.
        var before = Transform.Position;
        controller.Move(forward + lateral);
        checkBlocked(before, dt);
    }

    /// <summary>
    /// A solid that no contact rule names (a wall of some other track) would hold the runner in place for ever
    /// and stall the level: after a moment it kills like an obstacle.
    /// </summary>
    private void checkBlocked(Vector3 before, float dt)
    {
        var expected = newRunSpeed * dt;
        // States that do not run forward, and a zero speed or time step, clear the timer, so time
        // spent in them never counts towards a blocked death.
        if (expected <= 0f || playerCharacterState is PlayerCharacterState.Dying or PlayerCharacterState.Falling or PlayerCharacterState.Ziplining)
        {
            blockedTime = 0f;
            return;
        }
        // Projects the movement on the level forward direction, so sliding sideways along a wall
        // or dropping does not pass for progress.
        var progress = Vector3.Dot(Transform.Position - before, Vector3.Normalize(new Vector3(Transform.Forward.X, 0f, Transform.Forward.Z)));
        // At speed 10 and a step of 0.02 the expected advance is 0.2, so anything under 0.04
        // counts as blocked.
        blockedTime = progress < 0.2f * expected ? blockedTime + dt : 0f;
        if (blockedTime >= BLOCKED_DEATH_TIME)
        {
            blockedTime = 0f;
            managePlayerDeath(DeathType.Obstacle);
        }
    }

    /// <summary>
    /// Yaw in whole degrees, from 0 to 359. The small addition absorbs rounding before the floor:
    /// 89.995 becomes 90 and not 89, and 359.995 wraps to 0. Callers match 0, 90 and 270 exactly,
    /// so a yaw of 89.5 falls into their default case.
    /// </summary>
    private int Heading() => (int)MathF.Floor(EulerMath.Wrap360(Transform.EulerAngles.Y) + 0.01f) % 360;

    /// <summary>The runner's sideways offset from the current tile's centre line (positive to its right).</summary>
    public float lateralOffset()
    {
        var p = Transform.Position;
        // The signs follow the runner's right-hand side. At heading 90 it faces +X and its right
        // is -Z, so with the tile at Z 10 and the runner at Z 9 the offset is +1.
        return Heading() switch
        {
            0 => p.X - currentTilePos.X,
            90 => currentTilePos.Z - p.Z,
            270 => p.Z - currentTilePos.Z,
            _ => 0f,
        };
    }

    /// <summary>The runner's forward offset from the current tile's origin.</summary>
    public float getTurnInitiatedPosition()
    {
        // Negative before the tile's origin and positive past it; turnCorner judges the timing of
        // a turn by this value.
        var p = Transform.Position;
        return Heading() switch
        {
            0 => p.Z - currentTilePos.Z,
            90 => p.X - currentTilePos.X,
            270 => -(p.X - currentTilePos.X),
            _ => 0f,
        };
    }

    /// <summary>
    /// Exact inverse of lateralOffset, so both must cover the same headings with the same signs. It
    /// writes the position directly instead of going through the controller, and does nothing for
    /// other headings.
    /// </summary>
    private void setLateralOffset(float offset)
    {
        var p = Transform.Position;
        Transform.Position = Heading() switch
        {
            0 => new Vector3(currentTilePos.X + offset, p.Y, p.Z),
            90 => new Vector3(p.X, p.Y, currentTilePos.Z - offset),
            270 => new Vector3(p.X, p.Y, currentTilePos.Z + offset),
            _ => p,
        };
    }

    /// <summary>
    /// Signed room left in the direction of totalX, with zero treated as rightward. For a laneLimit
    /// of 1 and an offset of 0.25 it gives 0.75 to the right and -1.25 to the left. Other headings
    /// give 0, which stops sideways movement in moveCharacter.
    /// </summary>
    public float getMaxDist(float totalX)
    {
        var sign = totalX >= 0f ? 1f : -1f;
        return Heading() is 0 or 90 or 270 ? sign * laneLimit - lateralOffset() : 0f;
    }

    private void keepInsideLanes()
    {
        if (usesBezierCurve && currentBezierCurve != null && dummyTransform != null)
        {
            var p = currentBezierCurve.ClosestPointOnBezier(Transform.Position);
            // Copying the runner's height makes the distance purely horizontal, so a jump on a
            // curve is not mistaken for leaving the lanes.
            p.Y = Transform.Position.Y;
            if (Vector3.Distance(p, Transform.Position) <= laneLimit) return;
            // The helper transform sits on the curve with the runner's yaw, so a local X offset of
            // laneLimit lands at the edge beside the runner. The side comes from the points that
            // followCurve stored.
            dummyTransform.Position = p;
            dummyTransform.Rotation = EulerMath.FromEuler(0f, Transform.EulerAngles.Y, 0f);
            var side = Utilities.onWhichSide(point1, point2, Transform.Position) ? 1f : -1f;
            Transform.Position = dummyTransform.TransformPoint(new Vector3(side * laneLimit, 0f, 0f));
            return;
        }
        var yaw = Transform.EulerAngles.Y;
        if (MathF.Abs(EulerMath.DeltaAngle(yaw, 0f)) < 0.01f) Transform.Rotation = Quaternion.Identity;
        // Rounding to two decimals ignores tiny overshoots: with a laneLimit of 1, an offset of
        // 1.004 is left alone while 1.006 is pulled back to 1.
        var offset = MathF.Round(lateralOffset(), 2, MidpointRounding.ToEven);
        if (offset < -laneLimit) setLateralOffset(-laneLimit);
        else if (offset > laneLimit) setLateralOffset(laneLimit);
    }

    // ---------------------------------------------------------------- input

    private void handleSwipes()
    {
        // The chain lets through one action per frame, with left tested first. Raw touches are
        // examined separately below.
        if (Input.GetActionDown(InputAction.SwipeLeft)) sideSwipe(false);
        else if (Input.GetActionDown(InputAction.SwipeRight)) sideSwipe(true);
        else if (Input.GetActionDown(InputAction.SwipeUp)) upSwipe();
        else if (Input.GetActionDown(InputAction.SwipeDown)) startSlide();
        if (Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                touchStarted = true;
                touchStartPos = touch.Position;
                break;
            case TouchPhase.Moved:
                if (touchStarted) TestForSwipeGesture(touch.Position);
                break;
            case TouchPhase.Ended or TouchPhase.Canceled:
                touchStarted = false;
                break;
        }
    }

    /// <summary>One action per touch, once it has moved further than the swipe threshold.</summary>
    public void TestForSwipeGesture(Vector2 position)
    {
        var d = position - touchStartPos;
        if (d.Length() <= minSwipeDistancePixels) return;
        touchStarted = false;
        // Screen y grows downwards here: an upward swipe has a negative dy.
        var angle = (MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI + 360f - 45f) % 360f;
        // Subtracting 45 degrees turns the four diagonal sectors into plain quarters. A swipe to
        // the right gives 45, down gives 135, left gives 225 and up gives 315.
        if (angle < 90f) sideSwipe(true);
        else if (angle < 180f) startSlide();
        else if (angle < 270f) sideSwipe(false);
        else upSwipe();
    }

    private void upSwipe()
    {
        if (isInZiplineTrigger && playerCharacterState != PlayerCharacterState.Ziplining) attachToZipline();
        else jump();
    }

    private void detectTaps()
    {
        if (Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        if (touch.Phase == TouchPhase.Ended && touch.TapCount == 2) handlePowerUp();
    }

    public void handlePowerUp()
    {
        if (GameManager.Instance.getGameState() != GameState.Normal || playerCharacterState == PlayerCharacterState.Dying) return;
        PowerUpManager.Instance?.activatePowerUp(StoryStats.Instance.getPowerUpSelected());
    }

    public void sideSwipe(bool goingRight)
    {
        // Curves ignore side swipes, since lane offsets exist only for straight headings. In a
        // dead end the same swipe means a corner turn instead of a lane change.
        if (!playerControlsEnabled || usesBezierCurve) return;
        if (isInDeadEnd) turnCorner(goingRight);
        else changeLane(goingRight);
    }

    public void changeLane(bool goingRight)
    {
        // Lane changes start only from a jump, or by reversing one already under way. A side swipe
        // in plain running changes nothing here, and sideways movement then comes from tilt.
        switch (playerCharacterState)
        {
            case PlayerCharacterState.Jumping:
                break;
            case PlayerCharacterState.SideMove when goingRight != isGoingRight:
                break;
            default:
                return;
        }
        isGoingRight = goingRight;
        moveDirection.X = 0f;
        // The lane is re-read from the actual position, because tilt or an interrupted move may
        // have carried the runner out of the recorded lane.
        recalculateCurrentLane();
        var s = sideMoveSpeed * (GameTime.TimeScale < 1f ? SLOW_DOWN_FACTOR : 1f);
        float speed;
        if (currentLane == Lanes.Center)
        {
            desiredLane = goingRight ? Lanes.Right : Lanes.Left;
            speed = goingRight ? s : -s;
        }
        else if ((currentLane == Lanes.Right && !goingRight) || (currentLane == Lanes.Left && goingRight))
        {
            desiredLane = Lanes.Center;
            speed = goingRight ? s : -s;
        }
        else
        {
            return;
        }
        // Counts the first change out of the jump only; a reversal arrives in SideMove and is not
        // counted.
        if (playerCharacterState == PlayerCharacterState.Jumping) m_numberOfLaneChangeInJump++;
        setCharacterState(PlayerCharacterState.SideMove);
        moveDirection.X = speed;
        playSound(sideMoveSound);
    }

    public void recalculateCurrentLane()
    {
        var offset = lateralOffset();
        var lane = offset > -LANE_SNAP && offset < LANE_SNAP ? Lanes.Center : offset <= -LANE_SNAP ? Lanes.Left : Lanes.Right;
        // When the lane is unchanged desiredLane is left alone as well, so a pending target
        // survives the call.
        if (lane == currentLane) return;
        currentLane = lane;
        desiredLane = lane;
    }

    public void verifyIfDesiredLaneReached()
    {
        if (playerCharacterState is not (PlayerCharacterState.SideMove or PlayerCharacterState.Stumbling)) return;
        if (moveDirection.X == 0f) return;
        var offset = lateralOffset();
        // currentLane is still the lane the move started from. A move from an outer lane ends at
        // the centre, and one from the centre ends at the outer limit. The tests look for crossing
        // a line, because a frame's step can overshoot it, and the runner is then set exactly on
        // the target.
        if (currentLane != Lanes.Center)
        {
            var reached = currentLane == Lanes.Left ? offset >= 0f : offset <= 0f;
            if (!reached) return;
            setLateralOffset(0f);
        }
        else
        {
            var reached = isGoingRight ? offset >= adjustedLaneLimit : offset <= -adjustedLaneLimit;
            if (!reached) return;
            setLateralOffset(isGoingRight ? laneLimit : -laneLimit);
        }
        finalizeSideMove();
    }

    public void finalizeSideMove()
    {
        // The jumping flag tells whether the move ended in mid-air; returning to Running there
        // would make the runner look grounded. A stumbling runner keeps its state.
        if (playerCharacterState == PlayerCharacterState.SideMove) setCharacterState(jumping ? PlayerCharacterState.Jumping : PlayerCharacterState.Running);
        moveDirection.X = 0f;
        currentLane = desiredLane;
    }

    public void jump()
    {
        if (!playerControlsEnabled) return;
        // A jump asked for in the air is remembered for the landing and replaces a queued slide,
        // so the latest request wins.
        if (jumping)
        {
            queueJump = true;
            queueSlide = false;
        }
        // A start is allowed slightly above the ground, below 0.5, and at any height on collapsing
        // ground, where the surface may already have dropped away.
        if (playerCharacterState == PlayerCharacterState.Jumping || (distanceToGround >= 0.5f && groundType != "Collapsing")) return;
        moveDirection.X = 0f;
        recalculateCurrentLane();
        deactivateOverheadObstacles(true);
        jumping = true;
        trollController?.jump();
        // Stored before the reduction below, because landing restores this value. Speed growth
        // stays off until then.
        runSpeedBeforeJump = newRunSpeed;
        newRunSpeed = MathF.Max(newRunSpeed * JUMP_RUN_SPEED_MODIFIER, levelRunStartSpeed);
        allowRunSpeedToIncrease = false;
        setCharacterState(PlayerCharacterState.Jumping);
        if (doingDoubleJump)
        {
            moveDirection.Y = doubleJumpSpeed;
            setAnimationTrigger("Double Jump");
        }
        else
        {
            moveDirection.Y = jumpSpeed;
            setAnimationTrigger("Jump");
        }
    }

    public void startSlide()
    {
        if (!playerControlsEnabled || playerCharacterState is PlayerCharacterState.SideMove or PlayerCharacterState.Falling) return;
        if (jumping)
        {
            queueSlide = true;
            queueJump = false;
            // A slide asked for in the air also changes gravity for the rest of the jump; landing
            // resets it.
            gravity = DEFAULT_GRAVITY * gravityModifier;
            return;
        }
        // Set before the check for an ongoing slide, so a second swipe extends the slide without
        // replaying its animation.
        slideStartTime = GameTime.Time;
        if (playerCharacterState == PlayerCharacterState.Sliding) return;
        deactivateOverheadObstacles(false);
        setCharacterState(PlayerCharacterState.Sliding);
        setAnimationTrigger("Slide Down");
        if (controller != null)
        {
            // Half of the 0.9 height equals the 0.45 centre, so the capsule's bottom stays at the
            // feet while its top comes down.
            controller.Height = 0.9f;
            controller.Center = new Vector3(controllerOriginalCenter.X, 0.45f, controllerOriginalCenter.Z);
        }
    }

    public void verifySlide()
    {
        if (playerCharacterState is not (PlayerCharacterState.Sliding or PlayerCharacterState.Turning_and_sliding)) return;
        // Something overhead moves the start time along with the clock, freezing the elapsed time,
        // so the runner does not stand up inside an obstacle.
        if (checkAbove()) slideStartTime += GameTime.DeltaTime;
        if (GameTime.Time - slideStartTime <= slideDuration) return;
        setCharacterState(playerCharacterState == PlayerCharacterState.Turning_and_sliding ? PlayerCharacterState.Sliding : PlayerCharacterState.Running);
        setAnimationTrigger("Slide Up");
        deactivateOverheadObstacles(true);
        restoreCapsule();
    }

    private void restoreCapsule()
    {
        if (controller == null) return;
        // Twice the centre height puts the bottom at zero again: a centre at 0.9 would give a
        // height of 1.8.
        controller.Height = 2f * controllerOriginalCenter.Y;
        controller.Center = controllerOriginalCenter;
        controller.Radius = controllerOriginalRadius;
    }

    /// <summary>Overhead obstacles a sliding runner passes under are switched off while it slides.</summary>
    public void deactivateOverheadObstacles(bool value)
    {
        // The argument is the new enabled state: false opens the way for a slide and true closes
        // it again. Objects are matched by exact name across the scene, so renaming one of them
        // takes it out of this rule.
        foreach (var c in FindObjectsOfType<Collider>(includeInactive: true))
            if (c.Name is "DeadTree" or "Portcullis" or "Cerberus") c.Enabled = value;
    }

    public void fall()
    {
        if (playerCharacterState is PlayerCharacterState.Jumping or PlayerCharacterState.Falling) return;
        // Drops the small downward speed held on the ground, so the fall starts from rest.
        moveDirection.Y = 0f;
        allowRunSpeedToIncrease = false;
        // A speed of 10 becomes 6.5. land() does not give the loss back; it only lets the speed
        // grow again.
        newRunSpeed *= 0.65f;
        // Reference height for two later decisions: Update compares it for a fatal drop, and
        // land() uses it to choose the animation.
        fallStartYPos = Transform.Position.Y;
        gravity = 32f;
        if (sc != null) sc.heightDamping = 27f;
        allowDistanceTravelledCalculations = false;
        setCharacterState(PlayerCharacterState.Falling);
        setAnimationTrigger("Fall");
    }

    public void land()
    {
        gravity = DEFAULT_GRAVITY;
        if (sc != null) sc.heightDamping = StoryCamera.DEFAULT_HEIGHT_DAMPING;
        allowRunSpeedToIncrease = true;
        allowDistanceTravelledCalculations = true;
        setCharacterState(PlayerCharacterState.Running);
        // A short drop plays the plain landing, a longer one a stumble with a ground sound.
        if (fallStartYPos - Transform.Position.Y < DISTANCE_FOR_LAND_ANIMATION) anim?.CrossFade("Land", 0.25f);
        else
        {
            anim?.CrossFade("Stumble", 0.25f);
            playSound(landGroundSound, 0.8f);
        }
        moveDirection.Y = 0f;
    }

    /// <summary>
    /// Reads groundType, so it must run after that field has been changed. Water uses one sound for
    /// both feet.
    /// </summary>
    private void groundTypeChanged()
    {
        (leftFootstep, rightFootstep) = groundType switch
        {
            "Water" => (footstepWaterSound, footstepWaterSound),
            "Snow" => (snowFootstepLeftSound, snowFootstepRightSound),
            _ => (footstepLeftSound, footstepRightSound),
        };
    }

    // ---------------------------------------------------------------- dead ends

    public void turnCorner(bool goingRight)
    {
        if (playerCharacterState is not (PlayerCharacterState.SideMove or PlayerCharacterState.Sliding or PlayerCharacterState.Running
            or PlayerCharacterState.Jumping or PlayerCharacterState.Stumbling)) return;
        isGoingRight = goingRight;
        moveDirection.X = 0f;
        recalculateCurrentLane();
        // turnNow sets this flag, so further swipes in the same dead end cannot turn the runner
        // twice.
        if (deadEndTurnDone) return;
        var s = getTurnInitiatedPosition();
        var rightWay = currentDeadEndType switch
        {
            DeadEndType.Right => goingRight,
            DeadEndType.Left => !goingRight,
            _ => false,
        };
        // Timing decides the outcome. With a laneLimit of 1, a correct swipe at 0.5 is queued, one
        // at 1.5 turns at once, and any swipe at 2 kills. A wrong direction kills in each case, as
        // too late at 1.5 and as the wrong way at 0.5.
        if (s > 1.9f) managePlayerDeath(DeathType.Turned_Too_Late);
        else if (s > laneLimit && s < 1.9f)
        {
            if (!rightWay)
            {
                managePlayerDeath(DeathType.Turned_Too_Late);
                return;
            }
            // Distance past the tile's origin becomes sideways offset after the turn: 1.5 too far
            // along Z, then a right turn to heading 90, gives an offset of -1.5, which is the left
            // lane.
            desiredLane = goingRight ? Lanes.Left : Lanes.Right;
            turnNow();
        }
        else if (s < laneLimit)
        {
            if (rightWay) setDesiredLane(s);
            else managePlayerDeath(DeathType.Turned_Wrong_Way);
        }
    }

    public void setDesiredLane(float s)
    {
        setCharacterState(playerCharacterState == PlayerCharacterState.Sliding ? PlayerCharacterState.Turning_and_sliding : PlayerCharacterState.Turning);
        // An earlier swipe leads to a tighter turn. For a right turn and a laneLimit of 1, a swipe
        // at -2 targets the right lane, -0.5 the centre and 0.5 the left. checkTurnLine later
        // carries out the turn at the line that belongs to myLane.
        if (s < -laneLimit)
        {
            myLane = 1;
            desiredLane = isGoingRight ? Lanes.Right : Lanes.Left;
        }
        else if (s <= 0f)
        {
            myLane = 2;
            desiredLane = Lanes.Center;
        }
        else
        {
            myLane = 3;
            desiredLane = isGoingRight ? Lanes.Left : Lanes.Right;
        }
        wantToTurn = true;
    }

    public void turnNow()
    {
        wantToTurn = false;
        deadEndTurnDone = true;
        currentLane = desiredLane;
        playSound(sideMoveSound);
        var turn = isGoingRight ? 90f : -90f;
        Transform.Rotation = EulerMath.FromEuler(0f, Transform.EulerAngles.Y + turn, 0f);
        // Adds up without wrapping, so left turns can make it negative; the water drift in
        // moveCharacter handles both signs.
        tileRotationY += turn;
        moveDirection.X = 0f;
        setCharacterState(playerCharacterState == PlayerCharacterState.Turning_and_sliding ? PlayerCharacterState.Sliding : PlayerCharacterState.Running);
        allowRunSpeedToIncrease = true;
        newRunSpeed = runSpeedAtTimeOfTurn;
    }

    private void checkTurnLine()
    {
        if (!wantToTurn || deadEndTrigger == null) return;
        // Distance still to go to the trigger, shrinking as the runner advances. With a laneLimit
        // of 1, lane 1 turns one unit before the trigger, lane 2 level with it and lane 3 one unit
        // past it.
        var b = getTurnInitiatedPositionOf(deadEndTrigger.Transform.Position) - getTurnInitiatedPositionOf(Transform.Position);
        var line = myLane switch { 3 => -laneLimit, 2 => 0f, _ => laneLimit };
        if (b <= line) turnNow();
    }

    /// <summary>
    /// Coordinate along the running direction without a tile origin, which would cancel out in the
    /// subtraction made by checkTurnLine.
    /// </summary>
    private float getTurnInitiatedPositionOf(Vector3 p) => Heading() switch
    {
        0 => p.Z,
        90 => p.X,
        270 => -p.X,
        _ => 0f,
    };

    // ---------------------------------------------------------------- curves and ziplines

    public void createBezier()
    {
        // Past the end of the list, or with an incomplete entry, the previous curve and end
        // rotation stay in place.
        if (curveListIndex >= curveList.Count) return;
        var d = curveList[curveListIndex];
        if (!d.IsComplete) return;
        currentBezierCurve = new Bezier(d.bezierStart!.Position, d.bezierControl1!.Position, d.bezierControl2!.Position, d.bezierEnd!.Position);
        bezierEndRotationY = d.bezierEnd.EulerAngles.Y;
    }

    private void followCurve()
    {
        if (!usesBezierCurve || currentBezierCurve == null || dummyTransform == null) return;
        var t = currentBezierCurve.ClosestTimeOnBezier(Transform.Position);
        var ended = false;
        // Treats the last 0.025 of a curve as its end, so the look-ahead of 0.017 below normally
        // stays on it: 0.975 plus 0.017 is 0.992.
        if (t + 0.025f > 1f)
        {
            curveListIndex++;
            if (curveListIndex >= curveList.Count)
            {
                // After the last curve this call still runs to its end once, to give the runner
                // the curve's end yaw instead of a sampled tangent, ready for the tile-based lane
                // checks.
                usesBezierCurve = false;
                ended = true;
            }
            else
            {
                createBezier();
                t = currentBezierCurve.ClosestTimeOnBezier(Transform.Position);
            }
        }
        point1 = currentBezierCurve.PointOnBezier(t);
        point2 = currentBezierCurve.PointOnBezier(t + 0.017f);
        dummyTransform.Position = point1;
        // Two nearly equal points give no direction to look in, so the previous rotation is kept.
        if (Vector3.DistanceSquared(point1, point2) > 1e-8f) dummyTransform.LookAt(point2);
        Transform.Rotation = EulerMath.FromEuler(0f, ended ? bezierEndRotationY : dummyTransform.EulerAngles.Y, 0f);
    }

    /// <summary>The zipline ride: the runner hangs under the line of the current tile's first curve and glides to its end.</summary>
    public void attachToZipline()
    {
        var segment = currentTile?.GetComponent<SegmentInfo>();
        if (segment == null || segment.curveList.Count == 0 || !segment.curveList[0].IsComplete) return;
        // The state must be set before the routine starts, because the ride loop runs only while
        // it is Ziplining.
        setCharacterState(PlayerCharacterState.Ziplining);
        playerControlsEnabled = false;
        setAnimationTrigger("Zipline Attach");
        var d = segment.curveList[0];
        StartRoutine(ride(new Bezier(d.bezierStart!.Position, d.bezierControl1!.Position, d.bezierControl2!.Position, d.bezierEnd!.Position)));
    }

    private System.Collections.IEnumerator ride(Bezier line)
    {
        const float duration = 4f;
        var elapsed = 0f;
        while (elapsed < duration && playerCharacterState == PlayerCharacterState.Ziplining)
        {
            elapsed += GameTime.DeltaTime;
            var t = elapsed / duration;
            // Eases out, fast at first and slow at the end: after 1 of the 4 seconds the runner is
            // at 0.4375 of the line, after 2 at 0.75. A last step slightly beyond the duration
            // still gives a value of at most 1.
            t = 1f - (1f - t) * (1f - t);
            var p = line.Evaluate(t) - new Vector3(0f, 2.15f, 0f);
            var ahead = line.Evaluate(Math.Min(1f, t + 0.02f)) - new Vector3(0f, 2.15f, 0f);
            Transform.Position = p;
            // The target takes the runner's own height, so the body stays level on a sloping line.
            if (Vector3.DistanceSquared(p, ahead) > 1e-6f) Transform.LookAt(new Vector3(ahead.X, p.Y, ahead.Z));
            yield return Wait.FixedStep;
        }
        // The end of the line lets go even where the level has no detach volume.
        detachFromZipline();
    }

    public void detachFromZipline()
    {
        // Makes a repeated call harmless: ride() calls this after its loop even when something
        // else has already ended the ride.
        if (playerCharacterState != PlayerCharacterState.Ziplining) return;
        playerControlsEnabled = true;
        Transform.Rotation = EulerMath.FromEuler(0f, tileRotationY, 0f);
        setCharacterState(PlayerCharacterState.Running);
        // The drop is measured from the height of release, so the limits for a fatal fall and for
        // the landing animation count from there.
        fall();
    }
}
