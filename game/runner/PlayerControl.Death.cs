using System.Collections;
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Track;
using Racer.Platform.Net;
using Racer.Platform.Physics;

namespace Racer.Game.Runner;

// Death, resurrection and position corrections. The responsible client declares a death; every client plays
// it on its copy and resurrects that copy through its lockstep queue on the tile named in the death message.
public sealed partial class PlayerControl
{
    public const float INVINCIBILITY_DURATION = 4f;

    /// <summary>How long the fall of a death lasts when its animation does not report its end first.</summary>
    public const float DEATH_FALL_DURATION = 1.4f;

    /// <summary>The respawn teleport's nominal length; the runner runs again when the rebuild effect resumes it, not after this.</summary>
    public const float RESPAWN_TELEPORT_DURATION = 1f;

    /// <summary>Longest tile name a death message may carry.</summary>
    public const int MAX_TILE_NAME_LENGTH = 64;

    public DeathType deathType = DeathType.Alive;
    public string resurrectOnThisTile = "";

    /// <summary>The index of the tile of death, used when its name is unknown here.</summary>
    public int resurrectOnThisTileIndex = -1;
    public int numberOfTimesDiedDuringRace;
    public bool m_isInvincible;

    private Routine? invincibility;
    /// <summary>The respawn under way (0 for none): only its resume call counts, and only once.</summary>
    private int respawning;
    private int respawnCount;
    private bool waitingForDeathFall;

    public int getNumberOfTimesDiedDuringRace() => numberOfTimesDiedDuringRace;

    // ---------------------------------------------------------------- declaring a death

    /// <summary>Kills the runner; acts only on the client responsible for it, once per death.</summary>
    public void killPlayer(DeathType type)
    {
        if (!isResponsible) return;
        if (playerCharacterState == PlayerCharacterState.Dying) return;
        if (playerCharacterState == PlayerCharacterState.Ziplining && type != DeathType.Immediate) return;
        DeclareDeath(type);
    }

    private void DeclareDeath(DeathType type)
    {
        setCharacterState(PlayerCharacterState.Dying);
        var view = View;
        if (view == null || !view.Net().InRoom)
        {
            playerDied(type, currentTile != null ? currentTile.Name : "", tileIndex);
            return;
        }
        view.Rpc(nameof(playerDiedRPC), RpcTarget.AllViaServer, (int)type, currentTile != null ? currentTile.Name : "", tileIndex);
    }

    /// <summary>A Falling runner more than 60 below where its fall began dies (checked by the responsible client).</summary>
    private void FallToDeathTest()
    {
        if (playerCharacterState != PlayerCharacterState.Falling || !isResponsible) return;
        if (fallStartYPos - Transform.Position.Y > FALL_TO_DEATH_DISTANCE) DeclareDeath(DeathType.GreatFall);
    }

    [RemoteCall(RemoteSender.Owner)]
    private void playerDiedRPC(int type, string tileName, int deathTileIndex, NetMessageInfo info)
    {
        if (!Enum.IsDefined((DeathType)type) || (DeathType)type == DeathType.Alive)
        {
            Log.Warn($"'{Name}': a death message with cause {type} is ignored.");
            return;
        }
        if (tileName.Length > MAX_TILE_NAME_LENGTH) tileName = "";
        noteMoveMessage(info);
        if (isCheckedClaim(info.SenderActorNumber)) (tileName, deathTileIndex) = CheckedDeathTile(tileName, deathTileIndex, info.SenderActorNumber);
        playerDied((DeathType)type, tileName, deathTileIndex);
    }

    private void playerDied(DeathType type, string tileName, int deathTileIndex)
    {
        resurrectOnThisTile = tileName;
        resurrectOnThisTileIndex = deathTileIndex;
        CapsuleProne(false);
        ignorePlayerCollisions(true);
        if (type != DeathType.NO_MORE_HEALTH) playerHealth?.deductAllHealth();
        if (isLocalHuman) GameManager.Instance.playerStatistics?.incrementNumberOfDeathsLifetime();
        deathType = type;
        numberOfTimesDiedDuringRace++;
        if (body != null) body.IsKinematic = false;
        playerVisuals?.enablePlayerShadow(false);
        playerAnim?.SetFloat(RunSpeedParameter, animationRunSpeed);
        if (playerCharacterState != PlayerCharacterState.Dying) setCharacterState(PlayerCharacterState.Dying);
        playerSpell?.playerDied();
        GetComponent<PlayerIK>()?.playerDied();
        if (View is { } view) RaceSession.Current.Hud.hideNewRadarObject(view.GameObject, true);
        playerVisuals?.stopDustAndSplash();
        enablePlayerControl(false);
        queueSlide = false;
        isChangingLanes = false;
        isAttemptingToTackleAnotherPlayer = false;
        moveDirection.X = 0f;
        if (body != null) body.Velocity = new Vector3(0f, moveDirection.Y, 0f);
        positionWhenLastDetachedFromZipline = new Vector3(float.PositiveInfinity);
        playerVisuals?.stopSounds();
        playerRace?.playerDied();
        if (playerRace != null) RaceSession.Current.RaiseRunnerDied(playerRace);
        if (type is DeathType.Zombie or DeathType.Obstacle) playerVisuals?.playImpactVFX();
        setAnimationTrigger(type == DeathType.FallForward ? FallForwardTrigger : FallBackwardTrigger);
        playerCamera?.Shake(CameraShakeStrength.High, 0.75f);
        playerCamera?.DeathStopFollowing();
        var start = deathCameraLocked ? deathPosition : Transform.Position;
        var ground = Physics.Raycast(Transform.Position + Vector3.UnitY * 6f, -Vector3.UnitY, out var hit, 10f, MaskHandler.GetMaskGround()) ? hit.Point : start;
        playerVisuals?.OnDeathTeleportAnimation(start, ground);
        deathCameraLocked = false;
        if (invincibility != null) StopRoutine(invincibility);
        invincibility = null;
        m_isInvincible = false;
        respawning = 0;
        waitingForDeathFall = true;
        CancelInvoke(nameof(DeathFallOver));
        Invoke(nameof(DeathFallOver), DEATH_FALL_DURATION);
        lastDeathFallWasBackward = type != DeathType.FallForward;
    }

    private bool lastDeathFallWasBackward = true;

    /// <summary>Animation event: the backward fall of a death is over.</summary>
    public void fall_backward_completed() => DeathFallOver();

    /// <summary>Animation event: the forward fall of a death is over.</summary>
    public void fall_forward_completed() => DeathFallOver();

    /// <summary>The fall of a death is over (its animation said so, or its time ran out): the wait before the resurrection starts.</summary>
    private void DeathFallOver()
    {
        CancelInvoke(nameof(DeathFallOver));
        if (!waitingForDeathFall) return;
        waitingForDeathFall = false;
        if (isLocalHuman && !GameManager.Instance.isCoopPlayMode()) ScreenVignette(0.5f, 1f);
        GetComponent<PlayerRagdoll>()?.controlRagdoll(true);
        if (lastDeathFallWasBackward) CapsuleProne(true);
        var manager = GameManager.Instance;
        if (manager.isCoopPlayMode() || manager.isTutorialPlayMode()) return;
        Invoke(nameof(QueueResurrection), DELAY_BEFORE_RESURRECTING);
    }

    public void QueueResurrection()
    {
        if (playerCharacterState != PlayerCharacterState.Dying) return;
        QueueAction(LockstepActionType.RESURRECT, this);
    }

    /// <summary>The vignette of the local runner's screen (the screen effects may be absent).</summary>
    private static void ScreenVignette(float strength, float duration) => RaceSession.Current.ScreenEffects?.ControlVignette(strength, duration);

    // ---------------------------------------------------------------- resurrection

    public void resurrectBegin()
    {
        playerHealth?.SetMiniHealthBarsVisible(false, false);
        if (playerCamera != null && playerCamera.isAllowed())
        {
            playerCamera.setCameraParameters(18f, 6f, 2.5f, 0f);
            playerCamera.activateMainCamera();
        }
        if (isLocalHuman)
        {
            if (!GameManager.Instance.isCoopPlayMode()) ScreenVignette(0f, 0f);
            GameManager.Instance.setGameState(GameState.Resurrect);
        }
        resetSharedLevelData(true);
        var tile = ResurrectionTile();
        if (tile == null)
        {
            Log.Warn($"'{Name}' cannot come back: no tile is named '{resurrectOnThisTile}' and none has index {resurrectOnThisTileIndex}.");
            return;
        }
        if (!tile.GameObject.ActiveSelf)
        {
            tile.GameObject.SetActive(true);
            generateLevel?.activateNextTiles(tile.tileIndex);
        }
        var heading = HeadingOf(tile.Transform.Rotation) + tile.tileType switch { TileType.Left => -90f, TileType.Right => 90f, _ => 0f };
        var location = findNearestRespawnLocation(tile) ?? tile.entrance;
        var spot = location != null ? location.Position : tile.Transform.Position;
        var height = Physics.Raycast(spot + Vector3.UnitY * 6f, -Vector3.UnitY, out var hit, 10f, MaskHandler.GetMaskGround()) ? hit.Point.Y : 0f;
        if (capsuleCollider != null) capsuleCollider.Enabled = false;
        var position = new Vector3(spot.X, height, spot.Z);
        Transform.Position = position;
        fallStartYPos = height;
        Transform.Rotation = EulerMath.FromEuler(0f, heading, 0f);
        if (body != null) body.Velocity = Vector3.Zero;
        if (capsuleCollider != null) capsuleCollider.Enabled = true;
        playerCamera?.positionCameraNow();
        CapsuleUpright();
        updateCurrentTileInfo(tile);
        trustOwnMove(RespawnSpread(tile, position), lastMoveLag);
        var tileEuler = EulerMath.ToEuler(tile.Transform.Rotation);
        Respawn(position, EulerMath.FromEuler(tileEuler.X, heading, tileEuler.Z), true);
    }

    /// <summary>The tile named by the death message; a name unknown here falls back to the tile at the message's index.</summary>
    private SegmentInfo? ResurrectionTile()
    {
        var keeper = generateLevel != null ? generateLevel : RaceSession.Current.Track;
        if (keeper == null) return null;
        if (resurrectOnThisTile.Length > 0 && keeper.TryGetSegmentInfoFromTileName(resurrectOnThisTile, out var named) && named != null) return named;
        return GenerateLevel.getSegmentInfo(keeper.getTileAt(resurrectOnThisTileIndex));
    }

    /// <summary>
    /// The respawn teleport: the runner runs again when the rebuild effect says its body is back (once), or, with no
    /// effect, a frame later. A death or another respawn before that cancels the pending resume.
    /// </summary>
    private void Respawn(Vector3 position, Quaternion rotation, bool showShadow)
    {
        setAnimationTrigger(RespawnTrigger);
        var respawn = respawning = ++respawnCount;
        void Resume() => RespawnOver(respawn, showShadow);
        if (playerVisuals != null) playerVisuals.RespawnTeleportAnimation(position, rotation, null, Resume);
        else StartRoutine(ResumeNextFrame(Resume));
    }

    private static IEnumerator ResumeNextFrame(Action resume)
    {
        yield return Wait.NextFrame;
        resume();
    }

    private void RespawnOver(int respawn, bool showShadow)
    {
        if (respawn != respawning || IsDestroyed) return;
        respawning = 0;
        setAnimationTrigger(LandAfterRespawnTrigger);
        ignorePlayerCollisions(false);
        setCharacterState(PlayerCharacterState.Respawning);
        setCharacterState(PlayerCharacterState.StartRunning);
        setCharacterState(PlayerCharacterState.Running);
        // Every client's copy runs again here, the other clients' copies too: their map icons come back with them.
        if (View is { } view) RaceSession.Current.Hud.hideNewRadarObject(view.GameObject, false);
        if (showShadow) playerVisuals?.enablePlayerShadow(true);
        resurrectEnd();
    }

    public void resurrectEnd()
    {
        if (isResponsible && View is { } view && view.Net().InRoom)
            view.Rpc(nameof(playerResurrectedRPC), RpcTarget.AllViaServer, playerAI?.botHero?.userName ?? GameManager.Instance.playerProfile?.getUserName() ?? Name);
        if (isLocalHuman)
        {
            GameManager.Instance.setGameState(GameState.Normal);
            RaceSession.Current.Hud.activateUserMessage(LocalizationManager.Instance.getText("GO"), 1.25f);
        }
        enablePlayerControl(true);
        deathType = DeathType.Alive;
    }

    [RemoteCall(RemoteSender.Owner)]
    private void playerResurrectedRPC(string userName) => GetComponent<IRunnerVoice>()?.playRaceVoice(RaceVoiceLine.Resurrect);

    public void coopResurrectBegin(string tileName)
    {
        if (isLocalHuman) playerCamera?.followRunnerAgain();
        resurrectOnThisTile = tileName;
        resurrectOnThisTileIndex = -1;
        resurrectBegin();
    }

    public void resurrectTutorialPlayer(Vector3 checkpointPosition, Quaternion checkpointRotation, GameObject tile)
    {
        if (IsHangingOnZipline) detachFromZipline(true);
        var info = tile.GetComponent<SegmentInfo>();
        if (!tile.ActiveSelf)
        {
            tile.SetActive(true);
            if (info != null) generateLevel?.activateNextTiles(info.tileIndex);
        }
        playerHealth?.SetMiniHealthBarsVisible(false, false);
        if (playerCamera != null && playerCamera.isAllowed())
        {
            playerCamera.setCameraParameters(18f, 6f, 2.5f, 0f);
            playerCamera.activateMainCamera();
        }
        if (isLocalHuman)
        {
            ScreenVignette(0f, 0f);
            GameManager.Instance.setGameState(GameState.Resurrect);
        }
        resetSharedLevelData(true);
        var height = Physics.Raycast(checkpointPosition + Vector3.UnitY * 2f, -Vector3.UnitY, out var hit, 10f, MaskHandler.GetMaskGround()) ? hit.Point.Y : 0f;
        if (capsuleCollider != null) capsuleCollider.Enabled = false;
        Transform.Position = new Vector3(checkpointPosition.X, height, checkpointPosition.Z);
        if (capsuleCollider != null) capsuleCollider.Enabled = true;
        playerCamera?.positionCameraNow();
        CapsuleUpright();
        if (info != null) updateCurrentTileInfo(info);
        playerVisuals?.enablePlayerShadow(true);
        Respawn(Transform.Position, Transform.Rotation, false);
    }

    /// <summary>Everything a resurrection starts afresh: scale, lanes, lean, jumps, corners, the camera target, speeds, the animator; then the invincibility.</summary>
    public void resetSharedLevelData(bool unlockCamera)
    {
        Transform.LocalScale = Vector3.One;
        currentLane = desiredLane = Lanes.Center;
        myLane = 0;
        playerAnim?.SetFloat(leaningBlendFactor, 0f);
        jumping = jumpStarted = queueSlide = false;
        ClearCornerData();
        isChangingLanes = false;
        isAttemptingToTackleAnotherPlayer = false;
        playerCamera?.ResetTarget();
        if (unlockCamera) playerCamera?.lockCamera(false);
        gravity = DEFAULT_GRAVITY;
        moveDirection = Vector3.Zero;
        if (playerCamera != null) playerCamera.heightDamping = PlayerCamera.DEFAULT_HEIGHT_DAMPING;
        playerAnim?.Rebind();
        if (invincibility != null) StopRoutine(invincibility);
        invincibility = StartRoutine(Invincibility());
    }

    private IEnumerator Invincibility()
    {
        m_isInvincible = true;
        yield return Wait.Seconds(INVINCIBILITY_DURATION);
        m_isInvincible = false;
        invincibility = null;
        playerHealth?.resetHealth();
        playerHealth?.SetMiniHealthBarsVisible(true, false);
    }

    /// <summary>The active respawn place of <paramref name="tile"/> nearest ahead of the runner; else the list's last; none with an empty list.</summary>
    public Transform? findNearestRespawnLocation(SegmentInfo tile)
    {
        Transform? best = null;
        var bestDistance = float.PositiveInfinity;
        Transform? last = null;
        foreach (var location in tile.respawnLocationList)
        {
            if (location == null) continue;
            last = location;
            if (!location.GameObject.ActiveInHierarchy || !IsRespawnLocationInFront(location, Transform.Position)) continue;
            var d = Vector3.Distance(location.Position, Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = location;
            }
        }
        return best ?? last;
    }

    public bool IsRespawnLocationInFront(Transform location, Vector3 position) => Vector3.Dot(Transform.Forward, location.Position - position) > 0f;

    public void updateCurrentTileInfo(SegmentInfo tile)
    {
        SetCurrentTile(tile);
        tileIndex = tile.tileIndex;
        var keeper = generateLevel != null ? generateLevel : RaceSession.Current.Track;
        tileDistanceTraveled = keeper?.getLevelLength(tileIndex) ?? 0f;
        keeper?.activateNextTiles(tileIndex);
        playerRace?.updateDistanceTravelled();
        playerRace?.calculateDistanceRemaining();
    }

    /// <summary>Makes this runner's capsule ignore (or meet again) every other runner of the race.</summary>
    public void ignorePlayerCollisions(bool ignore)
    {
        if (capsuleCollider == null) return;
        foreach (var other in RaceSession.Current.Runners)
        {
            if (other == null || other == playerRace || other.playerControl?.capsuleCollider is not { } capsule) continue;
            Physics.IgnoreCollision(capsuleCollider, capsule, ignore);
        }
    }

    // ---------------------------------------------------------------- position corrections

    /// <summary>Sends this runner's pose to the other clients; only the responsible client does, unless forced.</summary>
    public void forcePositionSynchronization(bool forceSyncInAllStates, bool forceSyncInAllCases)
    {
        if (playerCharacterState == PlayerCharacterState.Dying && !forceSyncInAllStates) return;
        if (!forceSyncInAllCases && !isResponsible) return;
        var view = View;
        if (view == null || !view.Net().InRoom) return;
        var velocity = body?.Velocity ?? Vector3.Zero;
        view.Rpc(nameof(positionSynchronizationRPC), RpcTarget.Others, Transform.Position, EulerMath.ToEuler(Transform.Rotation).Y, velocity, tileIndex,
            view.Net().Time - WorldLag);
        view.Net().SendOutgoingCommands();
        // The master's correction of another's runner puts that runner here: its owner goes on from this pose.
        if (!isResponsible) trustOwnMove();
    }

    /// <summary>
    /// How far the bodies' pose runs behind this frame's clock: the game time the fixed steps have still to
    /// simulate (all of this frame's when messages are read at its start). A correction is dated and
    /// extrapolated by the pose's time, so a copy does not run a frame ahead of its owner.
    /// </summary>
    private static float WorldLag => (float)Math.Max(0.0, GameTime.TimeAsDouble - GameTime.FixedTime);

    /// <summary>
    /// A correction from the runner's owner or from the master (which corrects everybody at marked tiles).
    /// One older than <see cref="PACKET_EXPIRY"/> is dropped; a message dated in the future counts as sent now.
    /// An owner's correction that the runner's own movement could not have made is refused, and one that comes while
    /// this copy rides a zipline (in step with its owner) is not needed; the master's is taken as it stands.
    /// </summary>
    [RemoteCall(RemoteSender.OwnerOrMaster)]
    private void positionSynchronizationRPC(Vector3 position, float heading, Vector3 velocity, int syncTileIndex, double sentTime, NetMessageInfo info)
    {
        if (!float.IsFinite(position.X + position.Y + position.Z + heading + velocity.X + velocity.Y + velocity.Z) || !double.IsFinite(sentTime)) return;
        if (!isCheckedClaim(info.SenderActorNumber))
        {
            if (applyPositionSynchronization(position, heading, velocity, syncTileIndex, sentTime))
                trustPose(position, Math.Min(sentTime, (View?.Net() ?? Network.Client).Time));
            return;
        }
        if (playerCharacterState == PlayerCharacterState.Ziplining) return;
        // Dated no later than it passed the server.
        if (!acceptClaim(position, Math.Min(sentTime, info.ServerTime), info.SenderActorNumber, nameof(positionSynchronizationRPC))) return;
        applyPositionSynchronization(position, heading, velocity, syncTileIndex, sentTime, nearTileOnly: true);
    }

    /// <summary>Whether <paramref name="p"/> lies within reach of <paramref name="tile"/>'s ground (a corner tile reaches out both ways).</summary>
    private static bool IsAround(SegmentInfo tile, Vector3 p)
    {
        var from = tile.Transform.Position;
        return Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(p.X, p.Z)) <= GenerateLevel.LengthOf(tile) * 1.5f + 10f;
    }

    /// <summary>
    /// Applies a received correction (see <see cref="positionSynchronizationRPC"/>); false when it is dropped. Where no
    /// ground answers under the pose, the copy takes the tile the message names; with <paramref name="nearTileOnly"/>
    /// (an owner's claim) only when the pose lies on that tile.
    /// </summary>
    public bool applyPositionSynchronization(Vector3 position, float heading, Vector3 velocity, int syncTileIndex, double sentTime, bool nearTileOnly = false)
    {
        if (playerCharacterState == PlayerCharacterState.Dying) return false;
        var client = View?.Net() ?? Network.Client;
        var age = MathF.Max(0f, (float)(client.Time - sentTime));
        if (age > PACKET_EXPIRY) return false;
        var p = position + velocity * (age - WorldLag);
        playerCamera?.OnPlayerSynced(p - Transform.Position);
        var e = EulerMath.ToEuler(Transform.Rotation);
        if (body != null)
        {
            body.Position = p;
            body.Rotation = EulerMath.FromEuler(e.X, heading, e.Z);
        }
        else
        {
            Transform.SetPositionAndRotation(p, EulerMath.FromEuler(e.X, heading, e.Z));
        }
        var keeper = generateLevel != null ? generateLevel : RaceSession.Current.Track;
        keeper?.activeDeactivatedTilesAhead(syncTileIndex);
        var mask = MaskHandler.GetMaskGround();
        SegmentInfo? tile = null;
        if (Physics.Raycast(p + Vector3.UnitY * 2f, -Vector3.UnitY, out var hit, SNAP_RAY_LENGTH, mask, includeTriggers: true))
        {
            var root = hit.Collider.Transform.Root;
            tile = root.GameObject.GetComponent<SegmentInfo>();
            if (tile == null && Physics.Raycast(root.Position + Vector3.UnitY * 0.05f, -Vector3.UnitY, out var second, SNAP_RAY_LENGTH, mask, includeTriggers: true))
                tile = second.Collider.Transform.Root.GameObject.GetComponent<SegmentInfo>();
        }
        if (tile == null && GenerateLevel.getSegmentInfo(keeper?.getTileAt(syncTileIndex)) is { } named && (!nearTileOnly || IsAround(named, p))) tile = named;
        if (tile != null) updateCurrentTileInfo(tile);
        recalculateCurrentLane();
        return true;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused || !isResponsible) return;
        forcePositionSynchronization(true, false);
    }
}
