/*
 * Turns the trigger volumes a runner meets into game effects, carries it along ziplines and
 * strikes obstacles ahead of a Raging Bull charge. OnTriggerEnter picks the effect by collider
 * tag, and entrance volumes make their tile the current one, which the lane geometry and distance
 * count then use. For a zipline, the owner's copy enters the Ziplining state and sends a message;
 * attachToZipline swaps the parenting so that the runner hangs under the handle, Ride moves the
 * handle each physics step, and detachFromZipline undoes it. RagingBullSweep runs from FixedUpdate
 * once the step's velocity is set.
 */
using System.Collections;
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Track;
using Racer.Platform.Net;
using Racer.Platform.Physics;
using Racer.Platform.Tween;

namespace Racer.Game.Runner;

// The track's trigger volumes, the zipline ride, and the sweep of a runner charging under Raging Bull.
public sealed partial class PlayerControl
{
    /// <summary>The zipline handle: a child of the runner's template until a ride hangs the runner under it.</summary>
    public Transform? ziplineAttachPoint;
    /// <summary>
    /// The handle's place in the runner's own space at the grab. Awake replaces this default with
    /// the value from RunnerSettings.
    /// </summary>
    public Vector3 ziplinePlayerOffset = new(-0.28f, 2.02f, 0f);
    public float ziplineExitAngle;

    /// <summary>Where the last zipline ended; +infinity until then and after a death.</summary>
    public Vector3 positionWhenLastDetachedFromZipline = new(float.PositiveInfinity);

    /// <summary>
    /// Latch that lets one entrance through per physics step; ClearEntranceAfterStep opens it
    /// again.
    /// </summary>
    public bool wasEntranceCrossed;
    public bool deathCameraLocked;
    public Vector3 deathPosition;

    /// <summary>
    /// The running Ride, kept so that a new attach or a detach can stop it; two rides would both
    /// move the handle.
    /// </summary>
    private Routine? ziplineRide;

    /// <summary>
    /// Tests the parenting, not the state, because the owner is already Ziplining before it hangs.
    /// setCharacterState reads this to detach a runner that dies on the cable before it stores
    /// Dying.
    /// </summary>
    private bool IsHangingOnZipline => ziplineAttachPoint != null && Transform.Parent == ziplineAttachPoint;

    /// <summary>
    /// Each client's copy of a runner can meet these volumes, so the guards differ by case: isMine
    /// for the owner's decisions, isResponsible where the master acts for bots, IsMasterClient for
    /// a forced synchronization. Cases without a guard run on whichever copy touched the volume.
    /// </summary>
    protected override void OnTriggerEnter(Collider other)
    {
        switch (other.Tag)
        {
            case "deadEnd":
                EnterDeadEnd(other);
                break;
            case "EnergyReplenisher":
                EnergyReplenisherCrossed(other);
                break;
            case "TurnSwipeWindow":
                if (TurnMechanicOn) EnterTurnSwipeWindow();
                break;
            case "Great Fall":
                if (isMine) killPlayer(DeathType.GreatFall);
                break;
            case "Lock Camera":
                playerCamera?.DeathStopFollowing();
                deathCameraLocked = true;
                deathPosition = Transform.Position;
                break;
            case "ForceMasterSync":
                if (View?.Net().IsMasterClient ?? false) forcePositionSynchronization(true, true);
                break;
            case "Entrance":
                EntranceCrossed(other);
                break;
            case "AttachZiplineTrigger":
                if (isMine) AttachPointReached();
                break;
            case "DetachZiplineTrigger":
                // The state test keeps a runner that never began a ride, or was refused one, from
                // sending a detach.
                if (isMine && playerCharacterState == PlayerCharacterState.Ziplining) SendZiplineMessage(CallNames.DetachFromZipline);
                break;
            case "LastMinuteRush":
                if (isResponsible && View is { } view && view.Net().InRoom) view.Rpc(CallNames.LastMinuteRush, RpcTarget.AllViaServer);
                break;
            case "FallenIcicles":
                // The volume is switched off after the first runner, so the icicles are set off
                // once on this client.
                if (other.Enabled)
                {
                    other.GetComponent<FallenIcicles>()?.MakeIciclesTrembleAndFall();
                    other.Enabled = false;
                }
                break;
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        // No tag is checked: while wantToTurn is set, contact with any trigger volume tries the
        // turn again.
        if (wantToTurn) TurningPoint();
    }

    protected override void OnTriggerExit(Collider other)
    {
        switch (other.Tag)
        {
            case "deadEnd":
                ExitDeadEnd();
                break;
            case "TurnSwipeWindow":
                if (TurnMechanicOn) ExitTurnSwipeWindow();
                break;
            case "CardEffectInTurn":
                RepositionPlayer();
                break;
        }
    }

    // ---------------------------------------------------------------- tiles

    private void EntranceCrossed(Collider volume)
    {
        if (wasEntranceCrossed) return;
        var tile = volume.GetComponentInParent<SegmentInfo>();
        if (tile == null) return;
        // Set only once a tile is found, so a volume without a SegmentInfo above it does not block
        // a real entrance in the same step.
        wasEntranceCrossed = true;
        StartRoutine(ClearEntranceAfterStep());
        // generateLevel is filled in Start; the session's track serves a runner that has none.
        var keeper = generateLevel != null ? generateLevel : RaceSession.Current.Track;
        keeper?.tileEntranceCrossed(tile);
        tileIndex = tile.tileIndex;
        tileDistanceTraveled = keeper?.getLevelLength(tileIndex) ?? 0f;
        // Goes with the line above: the track length now includes the tile just left, so the
        // distance on the tile must restart from zero or that tile would count twice.
        playerRace?.overrideDistanceTravelledOnThisTile(0f);
        SetCurrentTile(tile);
        // Corner tiles stop here: they neither synchronize positions nor deactivate the tile
        // behind.
        if (tile.tileType is TileType.Left or TileType.Right) return;
        // On tiles the track marks for it, the master alone forces the synchronization; on the
        // others each copy makes the unforced call.
        if (keeper != null && keeper.ShouldMasterSyncEveryone(tileIndex))
        {
            if (View?.Net().IsMasterClient ?? false) forcePositionSynchronization(true, true);
        }
        else
        {
            forcePositionSynchronization(false, false);
        }
        if (tile.tileType == TileType.End)
        {
            keeper?.activateTilesForCamera();
            return;
        }
        // Only the runner in last place releases the previous tile, since the others may still
        // have someone behind them on it.
        if (playerRace != null && playerRace.IsLastPosition()) keeper?.deactivatePreviousTile(tileIndex);
    }

    private IEnumerator ClearEntranceAfterStep()
    {
        yield return Wait.FixedStep;
        wasEntranceCrossed = false;
    }

    private void EnergyReplenisherCrossed(Collider volume)
    {
        var pad = volume.GetComponentInParent<EnergyReplenisher>();
        if (pad == null) return;
        pad.IncrementPassage();
        GainPower(pad.GetEnergyGain());
        playerHealth?.deductHealth(pad.GetHealthReduction(), null, false);
        // Has an effect only on a Running runner, and under Shrink it kills instead of stumbling.
        stumble();
        playerVisuals?.ActivateEnergizerVFX();
    }

    // ---------------------------------------------------------------- ziplines

    private void AttachPointReached()
    {
        if (playerCharacterState is PlayerCharacterState.Dying or PlayerCharacterState.Ziplining) return;
        // Set before the message goes out, so a second touch of the attach volume is stopped by
        // the test above.
        setCharacterState(PlayerCharacterState.Ziplining);
        playerSpell?.cancelRagingBull();
        playerSpell?.cancelSprint();
        SendZiplineMessage(CallNames.AttachToZipline);
    }

    private void SendZiplineMessage(string name)
    {
        var view = View;
        if (view == null || !view.Net().InRoom) return;
        view.Rpc(name, RpcTarget.All, Transform.Position, EulerMath.ToEuler(Transform.Rotation).Y);
    }

    /// <summary>
    /// Hangs the runner under the handle and rides the tile's zipline curve. When the ride cannot start (the
    /// runner is dying, or the tile has no zipline), a runner the owner already put in the zipline state goes
    /// back to running instead of staying frozen in it.
    /// </summary>
    public void attachToZipline()
    {
        var zipline = currentTileSegmentInfo != null ? currentTileSegmentInfo.GetComponent<Zipline>() : null;
        var curve = currentTileSegmentInfo != null && currentTileSegmentInfo.curveList.Count > 0 ? currentTileSegmentInfo.curveList[0] : null;
        if (playerCharacterState == PlayerCharacterState.Dying || zipline == null || curve == null || !curve.IsComplete || ziplineAttachPoint == null)
        {
            if (playerCharacterState == PlayerCharacterState.Ziplining) RefuseZipline();
            return;
        }
        // Copied now because detachFromZipline needs it later, when the current tile may be
        // another one.
        ziplineExitAngle = zipline.ziplineExitAngle;
        setCharacterState(PlayerCharacterState.Ziplining);
        enablePlayerControl(false);
        // Zeroes the velocity and makes FixedUpdate return before gravity and lane clamping, which
        // would otherwise fight the ride.
        enablePlayerMovement(false);
        moveDirection = Vector3.Zero;
        isChangingLanes = false;
        isAttemptingToTackleAnotherPlayer = false;
        if (body != null) body.IsKinematic = true;
        setAnimationTrigger(ZiplineAttachTrigger);
        var handle = ziplineAttachPoint;
        // The handle first becomes the runner's child to take its offset pose, is then released in
        // place, and only then becomes the parent. Releasing it first avoids a parenting loop.
        // With no rotation and unit scale, an offset of (-0.28, 2.02, 0) leaves the runner at
        // (0.28, -2.02, 0) under the handle.
        handle.SetParent(Transform, false);
        handle.LocalPosition = ziplinePlayerOffset;
        handle.LocalRotation = Quaternion.Identity;
        handle.SetParent(null, true);
        Transform.SetParent(handle, true);
        var e = EulerMath.ToEuler(Transform.Rotation);
        Transform.Rotation = EulerMath.FromEuler(e.X, e.Y, 6f);

        var start = curve.bezierStart!.Position;
        var c1 = curve.bezierControl1!.Position;
        var c2 = curve.bezierControl2!.Position;
        var end = curve.bezierEnd!.Position;
        var at = handle.Position;
        // The ride runs along the drawn cable, from the runner's fraction of the way (its start when the runner is before it);
        // the gap between the handle and the cable closes over the grab.
        var from = Vector3.Dot(at - start, end - start) > 0f ? Math.Clamp(Vector3.Distance(at, start) / Vector3.Distance(end, start), 0f, 1f) : 0f;
        // The fraction is measured in a straight line but used as the curve parameter: a handle 10
        // units along a 40-unit span starts at 0.25. The offset left between that curve point and
        // the handle is what Ride fades out.
        var gap = at - Utilities.Bezier3(start, c1, c2, end, from);
        if (ziplineRide != null) StopRoutine(ziplineRide);
        ziplineRide = StartRoutine(Ride(handle, (start, c1, c2, end), from, gap, zipline.ziplineDuration));
        playerCamera?.playCutscene(CutsceneType.Ziplining);
        playerVisuals?.playZiplineSound();
    }

    private void RefuseZipline()
    {
        setCharacterState(PlayerCharacterState.Running);
        enablePlayerMovement(true);
        // A runner past the finish line gets its movement back but not its controls.
        if (playerRace == null || !playerRace.playerCrossedFinishLine) enablePlayerControl(true);
    }

    /// <summary>How long the hands take to reach the cable after the attach, in seconds.</summary>
    public const float ZIPLINE_GRAB_DURATION = 0.5f;

    private IEnumerator Ride(Transform handle, (Vector3 Start, Vector3 C1, Vector3 C2, Vector3 End) cable, float from, Vector3 gap, float duration)
    {
        var elapsed = 0f;
        // Maps ride progress onto the part of the curve still ahead: from 0.25, a progress of 0.5
        // gives 0.25 + 0.75 * 0.5 = 0.625. The cap keeps the look-ahead from passing the cable's
        // end.
        Vector3 OnCable(float s) => Utilities.Bezier3(cable.Start, cable.C1, cable.C2, cable.End, from + (1f - from) * MathF.Min(1f, s));
        while (true)
        {
            // A duration of zero or less counts as finished, so the first pass puts the handle at
            // the end.
            var t = duration > 0f ? MathF.Min(1f, elapsed / duration) : 1f;
            // Fast at first, then slowing: halfway through the time, the ride has covered 0.75 of
            // its progress.
            var s = Easing.Evaluate(Ease.OutQuad, t);
            var point = OnCable(s);
            var ahead = OnCable(s + 0.01f) - point;
            var grab = Easing.Evaluate(Ease.OutQuad, MathF.Min(1f, elapsed / ZIPLINE_GRAB_DURATION));
            // After 0.25 s the grab stands at 0.75, so a quarter of the gap is left.
            handle.Position = point + gap * (1f - grab);
            var flat = ahead with { Y = 0f };
            // At the cable's end the look-ahead is zero and on a vertical stretch it has no
            // heading, so the last rotation is kept. Otherwise the full direction is used and the
            // handle pitches with the cable.
            if (flat.LengthSquared() > 1e-8f) handle.Rotation = EulerMath.LookRotation(Vector3.Normalize(ahead), Vector3.UnitY);
            // Tested after the move, so the last pass places the handle at the end. The runner
            // then keeps hanging there until detachFromZipline is called.
            if (t >= 1f) break;
            yield return Wait.FixedStep;
            elapsed += GameTime.FixedDeltaTime;
        }
        ziplineRide = null;
    }

    /// <summary>Animation event of the attach: the hero's zipline line.</summary>
    public void attach_to_zipline_completed() => GetComponent<IRunnerVoice>()?.playRaceVoice(RaceVoiceLine.Zipline);

    public void detachFromZipline(bool playerDying)
    {
        // A dying runner passes in any state; otherwise a repeated detach does nothing.
        if (playerCharacterState != PlayerCharacterState.Ziplining && !playerDying) return;
        if (ziplineRide != null) StopRoutine(ziplineRide);
        ziplineRide = null;
        positionWhenLastDetachedFromZipline = Transform.Position;
        var handle = ziplineAttachPoint;
        if (handle != null && Transform.Parent == handle)
        {
            // The runner must leave the handle before the handle can become its child again, the
            // reverse of the attach.
            Transform.SetParent(null, true);
            handle.SetParent(Transform, true);
            handle.LocalScale = Vector3.One;
        }
        playerCamera?.reactivateMaincamera();
        if (body != null) body.IsKinematic = false;
        Transform.LocalScale = Vector3.One;
        playerVisuals?.stopSounds();
        // A dying runner keeps its controls and movement off, and setCharacterState goes on to
        // store Dying after this returns.
        if (playerDying)
        {
            playerCamera?.lockCamera(true);
            return;
        }
        enablePlayerControl(true);
        enablePlayerMovement(true);
        // Must come before the lane is recalculated: the lateral offset is read along the heading
        // and is 0 at headings other than 0, 90 and 270, which would always give the centre lane.
        Transform.Rotation = EulerMath.FromEuler(0f, ziplineExitAngle, 0f);
        recalculateCurrentLane();
        // Leaves Ziplining for Falling, from which land() brings the runner back to Running.
        fall(false);
        trustOwnMove(0f, lastMoveLag);
    }

    // ---------------------------------------------------------------- lockstep moves of the devices

    /// <summary>The jump pad's move: movement on again, then a double jump with the pad's speed.</summary>
    public void jumpPadJump(float speed)
    {
        enablePlayerMovement(true);
        // Calls Jump directly, without RequestJump's ground and state tests. In DoubleJumping,
        // RequestJump then refuses another jump until landing.
        Jump(speed, PlayerCharacterState.DoubleJumping);
    }

    /// <summary>The teleporter's move: the body goes to the destination by a physics move.</summary>
    public void teleportTo(Vector3 destination)
    {
        if (body != null) body.Position = destination;
        else Transform.Position = destination;
        trustOwnMove(0f, lastMoveLag);
    }

    // ---------------------------------------------------------------- the Raging Bull sweep

    private void RagingBullSweep(float dt)
    {
        if (playerSpell == null || !playerSpell.isRagingBullActive || playerCharacterState != PlayerCharacterState.Running || capsuleCollider == null) return;
        var d = (body?.Velocity.Length() ?? 0f) * dt;
        var (bottom, top, r) = CapsuleEnds(Transform.Forward * d);
        // The capsule starts one step's travel ahead and sweeps two more: at speed 20 and a 0.02 s
        // step it covers from 0.4 to 1.2 units ahead. raycastHits is shared with changeLane, so
        // only the first n entries belong to this cast.
        var n = Physics.CapsuleCastNonAlloc(bottom, top, r, Transform.Forward, raycastHits, 2f * d, MaskHandler.GetMaskDestructible());
        for (var i = 0; i < n; i++)
        {
            var hit = raycastHits[i];
            var obstacle = hit.Collider.GetComponentInParent<ObstacleInfo>();
            if (obstacle == null || !obstacle.IsValidCollision(Transform.Forward, hit.Normal)) continue;
            obstacle.OnCollisionWithPlayer(hit.Point, playerSpell, this, false);
        }
    }

    /// <summary>
    /// Queues an action for the runner with no card; both values default to zero, so callers pass
    /// only those their action uses.
    /// </summary>
    private static void QueueAction(LockstepActionType type, PlayerControl runner, float param1 = 0f, Vector3 param3 = default)
    {
        var action = new LockstepManager.LockstepAction(type, runner.GameObject, CardName.None, param1) { param3 = param3 };
        LockstepManager.Ensure().addActionToQueue(action);
    }
}
