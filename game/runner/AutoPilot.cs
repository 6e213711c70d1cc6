using System.Collections;
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Track;
using Racer.Platform.Net;
using Racer.Platform.Physics;

namespace Racer.Game.Runner;

/// <summary>
/// A runner that drives itself. Every frame it looks along the track with rays and, exactly as a player's
/// swipes would, makes its runner change lane, jump or slide past obstacles, fire walls, zombies and slower
/// runners, go for power pick-ups, cut the inside of a coming corner and bump a runner beside it; the
/// percentages say how often it tries each. Every move goes through the runner's input, so it is applied here
/// and replayed by the other clients from the runner's move messages. Only the copy this client owns drives
/// (the master's, for bots); the other copies follow the messages.
/// <para>
/// Every decision draws from the shared generator re-seeded from the view id, the current tile's position, the
/// runner's deaths and the room's "Seed", so the same bot on the same tile draws the same values on any client.
/// </para>
/// </summary>
public abstract class AutoPilot : NetworkBehaviour
{
    public const float BASE_RUN_SPEED = 18f;
    public const float BASE_OBSTACLE_DETECTION_LOW_DISTANCE = 8f;
    public const float BASE_OBSTACLE_DETECTION_HIGH_DISTANCE = 18f;
    public const float CHANCE_WILL_CHANGE_LANE = 0.3f;
    public const float MAX_TIME_BEFORE_NEW_DETECTION = 0.125f;
    public const float MAX_SQUARE_DISTANCE_BEFORE_NEW_DETECTION = 6.25f;
    public const float START_SLIDING_DISTANCE_MISSILE = 4f;
    public const float JUMP_TIME = 0.5f;
    public const float SLIDE_TIME = 0.5f;
    public const float CHANGE_LANE_TIME = 0.5f;
    public const float MIN_TIME_BETWEEN_CHECKING_FOR_INCOMING_TURN = 2f;
    public const float MIN_TIME_BETWEEN_TACKLE_ATTEMPTS = 2f;
    public const float MIN_TIME_BETWEEN_PLAYERS_DETECTIONS_MIN_VALUE = 2f;
    public const float MIN_TIME_BETWEEN_PLAYERS_DETECTIONS_MAX_VALUE = 3f;

    /// <summary>The pause between the two swipes of a move across two lanes.</summary>
    public const float TWO_LANE_SWIPE_PAUSE = 0.75f;

    /// <summary>How long a missile alert keeps further alerts out.</summary>
    public const float MISSILE_ALERT_DURATION = 2f;

    public const float SIDE_RAY_OFFSET = 0.25f;
    public const float TACKLE_RAY_LENGTH = 2f;

    public float percentageWillTryToAvoidObstacle;
    public float percentageWillTryToPickUpCollectable;
    public float percentageWillTryToTakeTheTurnInside;
    public float percentageWillTryToTacklePlayer;

    /// <summary>Chance, 0 to 1, to swipe perfectly in a corner's turn window (the runner's controller rolls it).</summary>
    public float percentageWillGetATurnBoost;
    public float percentageWillTryToDodgeMissile;

    public Vector3 xOffsetStartLow = new(0f, 0.5f, 0f);
    public Vector3 xOffsetStartHigh = new(0f, 1.5f, 0f);

    /// <summary>Network time of the last detection pass, pushed forward after a move.</summary>
    public double lastDetectionTime = -1.0;
    public Vector3 lastDetectionPosition;
    public bool incomingMissileAlertReceived;

    // Network time of the last move, corner check and tackle attempt; long ago at first, whatever the clock's origin.
    public double lastTimeMadeAnAvoidanceMove = double.NegativeInfinity;
    public double lastTimeCheckedForIncomingTurn = double.NegativeInfinity;
    public double lastTimeAttemptedATackle = double.NegativeInfinity;
    public float minTimeBetweenPlayersDetections;
    public int networkViewID;

    /// <summary>The room's "Seed"; 0 when the room has none.</summary>
    public int sessionSeed;

    protected PlayerControl? playerControl;
    protected PlayerInput? playerInput;
    protected PlayerRace? playerRace;
    protected PlayerRun? playerRun;

    private readonly Dictionary<Collider, ObstacleInfo?> _colliderToObstacleInfo = [];
    private readonly RaycastHit[] _hits = new RaycastHit[16];
    private Routine? moveToOppositeLane;

    public enum ReasonToMove
    {
        AvoidObstacle = 0,
        AvoidPlayer = 1,
        PickUpCollectable = 2,
        TakeTurnInside = 3,
        TacklePlayer = 4,
    }

    protected override void Awake()
    {
        playerControl = GetComponent<PlayerControl>();
        playerInput = GetComponent<PlayerInput>();
        playerRace = GetComponent<PlayerRace>();
        playerRun = GetComponent<PlayerRun>();
        networkViewID = View?.ViewId ?? 0;
        if (Client.CurrentRoom is { } room && room.CustomProperties.TryGet(RoomProperties.Seed, out var seed)) sessionSeed = seed;
        if (playerControl != null) playerControl.sideMoveSpeed = RunnerSettings.Current.botSideMoveSpeed;
    }

    /// <summary>This copy steers: the one this client owns, while the driver is on.</summary>
    public bool isDriving => IsMine && Enabled;

    private double Now => Client.Time;

    private Lanes Lane => playerControl?.currentLane ?? Lanes.Center;

    /// <summary>One lane to the runner's right.</summary>
    private Vector3 LaneOffset => Transform.Right * PlayerControl.LANE_WIDTH;

    // ---------------------------------------------------------------- shared draws

    /// <summary>Seeds the shared generator from what every client knows of this runner on its tile; the collider plays no part.</summary>
    public void InitRandomSeed(Collider? colliderInSight = null)
    {
        var tile = playerControl?.currentTilePos ?? Vector3.Zero;
        SharedRandom.Seed(SeedFor(RoundToEven(tile.X + tile.Z)));
    }

    private int SeedFor(int tilePart)
    {
        if (View is { ViewId: not 0 } view) networkViewID = view.ViewId;
        return unchecked(networkViewID + tilePart + (playerControl?.numberOfTimesDiedDuringRace ?? 0) + sessionSeed);
    }

    private static int RoundToEven(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    public bool shouldPickUpCollectable() => SharedRandom.Value <= percentageWillTryToPickUpCollectable;

    public void RecalculateNewMinTimeBetweenPlayersDetections() =>
        minTimeBetweenPlayersDetections = SharedRandom.Range(MIN_TIME_BETWEEN_PLAYERS_DETECTIONS_MIN_VALUE, MIN_TIME_BETWEEN_PLAYERS_DETECTIONS_MAX_VALUE - 0.0001f);

    /// <summary>After a move: the next detection comes <paramref name="inactionTime"/> after the one that made it (unless the runner runs on 2.5 m first).</summary>
    private void MoveMade(float inactionTime)
    {
        lastDetectionTime += inactionTime - MAX_TIME_BEFORE_NEW_DETECTION;
        lastTimeMadeAnAvoidanceMove = Now;
        RecalculateNewMinTimeBetweenPlayersDetections();
    }

    // ---------------------------------------------------------------- the decision pass

    protected override void Update() => detectObstacles();

    /// <summary>The per-frame decision pass: obstacles, pick-ups, the inside of a corner, a tackle, the first that acts.</summary>
    public void detectObstacles()
    {
        if (!isDriving || playerControl == null || playerInput == null) return;
        if (playerRace != null && playerRace.playerCrossedFinishLine) return;
        var state = playerControl.playerCharacterState;
        if (state is not (PlayerCharacterState.Sliding or PlayerCharacterState.Running or PlayerCharacterState.Jumping or PlayerCharacterState.Stumbling
            or PlayerCharacterState.Turning or PlayerCharacterState.Turning_and_sliding or PlayerCharacterState.DoubleJumping)) return;
        var now = Now;
        var position = Transform.Position;
        if (now - lastDetectionTime <= MAX_TIME_BEFORE_NEW_DETECTION && Vector3.DistanceSquared(position, lastDetectionPosition) <= MAX_SQUARE_DISTANCE_BEFORE_NEW_DETECTION) return;
        lastDetectionTime = now;
        lastDetectionPosition = position;

        var knees = Transform.TransformPoint(xOffsetStartLow);
        var head = Transform.TransformPoint(xOffsetStartHigh);
        var side = Transform.Right * SIDE_RAY_OFFSET;
        var speed = playerRun?.getRunSpeed() ?? 0f;
        var longDistance = speed * BASE_OBSTACLE_DETECTION_HIGH_DISTANCE / BASE_RUN_SPEED;
        var shortDistance = speed * BASE_OBSTACLE_DETECTION_LOW_DISTANCE / BASE_RUN_SPEED;

        if (ObstacleRays(knees, head, side, longDistance, true) || ObstacleRays(knees, head, side, shortDistance, false)) return;
        if (playerControl.playerCharacterState != PlayerCharacterState.Running) return;
        if (PickUpRays(knees, longDistance)) return;

        if (now - lastTimeCheckedForIncomingTurn >= MIN_TIME_BETWEEN_CHECKING_FOR_INCOMING_TURN)
        {
            lastTimeCheckedForIncomingTurn = now;
            InitRandomSeed();
            var turn = playerControl.currentTileSegmentInfo?.incomingTurnType ?? TileType.None;
            if (((turn == TileType.Right && Lane != Lanes.Right) || (turn == TileType.Left && Lane != Lanes.Left))
                && playerControl.playerCharacterState == PlayerCharacterState.Running && SharedRandom.Value < percentageWillTryToTakeTheTurnInside
                && TryTakeTurnInside(turn, knees, head, LaneOffset, 2f * longDistance)) return;
        }

        if (playerControl.CanAttemptToTackelAnotherPlayer() && now - lastTimeAttemptedATackle >= MIN_TIME_BETWEEN_TACKLE_ATTEMPTS)
        {
            lastTimeAttemptedATackle = now;
            InitRandomSeed();
            if (SharedRandom.Value < percentageWillTryToTacklePlayer)
            {
                switch (Lane)
                {
                    case Lanes.Left:
                        TryTacklePlayer(true, knees, head, longDistance);
                        break;
                    case Lanes.Right:
                        TryTacklePlayer(false, knees, head, longDistance);
                        break;
                    default:
                        var right = SharedRandom.Value < 0.5f;
                        if (!TryTacklePlayer(right, knees, head, longDistance)) TryTacklePlayer(!right, knees, head, longDistance);
                        break;
                }
            }
        }
    }

    /// <summary>Four rays ahead (knees and head, each a little right and left), each told the collider the one before it hit.</summary>
    private bool ObstacleRays(Vector3 knees, Vector3 head, Vector3 side, float distance, bool isLong)
    {
        Collider? previous = null;
        return TryAvoidObstacles(knees + side, distance, isLong, ref previous)
               || TryAvoidObstacles(head + side, distance, isLong, ref previous)
               || TryAvoidObstacles(knees - side, distance, isLong, ref previous)
               || TryAvoidObstacles(head - side, distance, isLong, ref previous);
    }

    private bool TryAvoidObstacles(Vector3 origin, float distance, bool isLong, ref Collider? previous)
    {
        var forward = Transform.Forward;
        if (Cast(origin, forward, distance, MaskHandler.GetMaskDanger(), out var hit))
        {
            var collider = hit.Collider;
            var same = collider == previous;
            previous = collider;
            if (same) return false;
            InitRandomSeed(collider);
            var avoid = IsTutorialMap() || SharedRandom.Value <= percentageWillTryToAvoidObstacle;
            if (avoid && React(collider, origin, distance, isLong)) return true;
        }
        else
        {
            previous = null;
        }
        return !isLong && TryOvertake(origin, distance);
    }

    /// <summary>The reaction to a danger in sight, once the roll said yes.</summary>
    private bool React(Collider collider, Vector3 origin, float distance, bool isLong)
    {
        switch (collider.Tag)
        {
            case "Obstacle":
                if (!_colliderToObstacleInfo.TryGetValue(collider, out var info))
                {
                    info = collider.GetComponentInParent<ObstacleInfo>();
                    _colliderToObstacleInfo[collider] = info;
                }
                if (info == null || !info.TryAvoid(this, playerInput!, playerControl!, isLong, origin, distance, out var inaction)) return false;
                MoveMade(inaction);
                return true;
            case "Firewall" when !isLong:
                var wall = collider.GetComponentInParent<ICastHazard>();
                if (wall != null && wall.casterName == GameObject.Name) return false;
                playerInput!.jump();
                MoveMade(JUMP_TIME);
                return true;
            case "Zombie" when !isLong:
                // A crawling or burrowing zombie is jumped over; any other is slid into, which knocks it back.
                if (collider.GetComponentInParent<ICreatureStance>() is { isLow: true }) playerInput!.jump();
                else playerInput!.startSlide();
                MoveMade(0f);
                return true;
            default:
                return false;
        }
    }

    /// <summary>A slower runner ahead: after the random pause since the last move, a swipe into a clear lane beside it.</summary>
    private bool TryOvertake(Vector3 origin, float distance)
    {
        var control = playerControl!;
        if (!Cast(origin, Transform.Forward, distance, MaskHandler.GetMaskPlayer(), out var hit) || hit.Collider.Tag != "Player") return false;
        InitRandomSeed(hit.Collider);
        if (Now - lastTimeMadeAnAvoidanceMove <= minTimeBetweenPlayersDetections) return false;
        var ahead = hit.Collider.GetComponentInParent<PlayerControl>();
        if (ahead != null && ahead.playerCharacterState is PlayerCharacterState.Dying or PlayerCharacterState.Ziplining) return false;
        if (control.isChangingLanes || !control.isAllowedToChangeLane()) return false;
        if (!(playerRun?.isRunningFast() ?? false) && !(SharedRandom.Value > CHANCE_WILL_CHANGE_LANE)) return false;
        var right = Lane switch
        {
            Lanes.Left => true,
            Lanes.Right => false,
            _ => SharedRandom.Value < 0.5f,
        };
        var longDistance = (playerRun?.getRunSpeed() ?? 0f) * BASE_OBSTACLE_DETECTION_HIGH_DISTANCE / BASE_RUN_SPEED;
        var from = origin + LaneOffset * (right ? 1f : -1f);
        if (Cast(from, Transform.Forward, longDistance, MaskHandler.GetMaskDanger() | MaskHandler.GetMaskPlayer(), out _)) return false;
        StopLaneMove();
        playerInput!.sideSwipe(right, true);
        MoveMade(CHANGE_LANE_TIME);
        return true;
    }

    /// <summary>Pick-ups ahead: the own lane first, then the other lanes, nearer first (from the centre, a side drawn at even odds).</summary>
    private bool PickUpRays(Vector3 knees, float distance)
    {
        var offset = LaneOffset;
        if (TryPickUpCollectable(knees, distance, Lane)) return true;
        switch (Lane)
        {
            case Lanes.Left:
                return TryPickUpCollectable(knees + offset, distance, Lanes.Center) || TryPickUpCollectable(knees + 2f * offset, distance, Lanes.Right);
            case Lanes.Right:
                return TryPickUpCollectable(knees - offset, distance, Lanes.Center) || TryPickUpCollectable(knees - 2f * offset, distance, Lanes.Left);
            default:
                InitRandomSeed();
                return SharedRandom.Value < 0.5f
                    ? TryPickUpCollectable(knees + offset, distance, Lanes.Right) || TryPickUpCollectable(knees - offset, distance, Lanes.Left)
                    : TryPickUpCollectable(knees - offset, distance, Lanes.Left) || TryPickUpCollectable(knees + offset, distance, Lanes.Right);
        }
    }

    private bool TryPickUpCollectable(Vector3 origin, float distance, Lanes targetLane)
    {
        var forward = Transform.Forward;
        if (!Cast(origin, forward, distance, MaskHandler.GetMaskCollectable(), out var hit)) return false;
        if (Cast(origin, forward, distance, MaskHandler.GetMaskDanger(), out _)) return false;
        InitRandomSeed(hit.Collider);
        if (!shouldPickUpCollectable()) return false;
        var lanes = Math.Abs((int)targetLane - (int)Lane);
        if (targetLane != Lane) MoveToLane(targetLane);
        MoveMade(lanes == 2 ? 2f * CHANGE_LANE_TIME : CHANGE_LANE_TIME);
        return true;
    }

    private void MoveToLane(Lanes lane)
    {
        switch (lane)
        {
            case Lanes.Left: moveToLeftLane(); break;
            case Lanes.Right: moveToRightLane(); break;
            default: moveToCenterLane(); break;
        }
    }

    /// <summary>Towards the inside lane of a coming corner when that lane is clear ahead; only to the centre when the inside is blocked beyond it.</summary>
    private bool TryTakeTurnInside(TileType turn, Vector3 knees, Vector3 head, Vector3 laneOffset, float distance)
    {
        var left = turn == TileType.Left;
        var inwards = laneOffset * (left ? -1f : 1f);
        var forward = Transform.Forward;
        var mask = MaskHandler.GetMaskDanger();
        if (Cast(knees + inwards, forward, distance, mask, out _) || Cast(head + inwards, forward, distance, mask, out _)) return false;
        var outer = left ? Lanes.Right : Lanes.Left;
        var inside = left ? Lanes.Left : Lanes.Right;
        if (Lane == outer)
        {
            if (Cast(knees + 2f * inwards, forward, distance, mask, out _) || Cast(head + 2f * inwards, forward, distance, mask, out _))
            {
                moveToCenterLane();
                MoveMade(CHANGE_LANE_TIME);
                return true;
            }
            MoveToLane(inside);
            MoveMade(2f * CHANGE_LANE_TIME);
            return true;
        }
        MoveToLane(inside);
        MoveMade(CHANGE_LANE_TIME);
        return true;
    }

    /// <summary>A runner right beside the head, and the lane ahead of it clear: a swipe into it.</summary>
    private bool TryTacklePlayer(bool right, Vector3 knees, Vector3 head, float distance)
    {
        var direction = Transform.Right * (right ? 1f : -1f);
        if (!Cast(head, direction, TACKLE_RAY_LENGTH, MaskHandler.GetMaskPlayer(), out var hit) || hit.Collider.GetComponentInParent<PlayerControl>() == null) return false;
        var offset = LaneOffset * (right ? 1f : -1f);
        var mask = MaskHandler.GetMaskDanger();
        if (Cast(knees + offset, Transform.Forward, distance, mask, out _) || Cast(head + offset, Transform.Forward, distance, mask, out _)) return false;
        playerInput!.sideSwipe(right, true);
        MoveMade(CHANGE_LANE_TIME);
        return true;
    }

    /// <summary>The nearest hit of a ray, triggers included, leaving out this runner's own colliders.</summary>
    private bool Cast(Vector3 origin, Vector3 direction, float distance, int mask, out RaycastHit hit)
    {
        hit = default;
        if (distance <= 0f) return false;
        var n = Physics.RaycastNonAlloc(origin, direction, _hits, distance, mask, includeTriggers: true);
        var found = false;
        for (var i = 0; i < n; i++)
        {
            var h = _hits[i];
            if (h.Collider.Transform.IsChildOf(Transform)) continue;
            if (found && h.Distance >= hit.Distance) continue;
            hit = h;
            found = true;
        }
        return found;
    }

    private static bool IsTutorialMap() => LevelManager.Instance.getSelectedCircuit()?.isTutorialMode() ?? false;

    // ---------------------------------------------------------------- lane and jump moves

    public void moveToLeftLane() => MoveToSide(false);

    public void moveToRightLane() => MoveToSide(true);

    /// <summary>From a side lane, one swipe towards the centre.</summary>
    public void moveToCenterLane()
    {
        if (playerControl == null) return;
        StopLaneMove();
        playerControl.recalculateCurrentLane();
        if (playerControl.currentLane == Lanes.Left) Swipe(true);
        else if (playerControl.currentLane == Lanes.Right) Swipe(false);
    }

    /// <summary>From the centre one swipe; from the far lane a swipe, a pause of 0.75 s and a second swipe.</summary>
    private void MoveToSide(bool right)
    {
        if (playerControl == null) return;
        StopLaneMove();
        playerControl.recalculateCurrentLane();
        var lane = playerControl.currentLane;
        if (lane == (right ? Lanes.Right : Lanes.Left)) return;
        if (lane == Lanes.Center) Swipe(right);
        else moveToOppositeLane = StartRoutine(AcrossTwoLanes(right));
    }

    private IEnumerator AcrossTwoLanes(bool right)
    {
        Swipe(right);
        yield return Wait.Seconds(TWO_LANE_SWIPE_PAUSE);
        Swipe(right);
        moveToOppositeLane = null;
    }

    private void StopLaneMove()
    {
        if (moveToOppositeLane != null) StopRoutine(moveToOppositeLane);
        moveToOppositeLane = null;
    }

    private void Swipe(bool right) => playerInput?.sideSwipe(right, true);

    /// <summary>A jump, then the second jump 0.5 s later.</summary>
    public void DoubleJump() => StartRoutine(DoubleJumping());

    private IEnumerator DoubleJumping()
    {
        playerInput?.jump();
        yield return Wait.Seconds(JUMP_TIME);
        playerInput?.jump();
    }

    /// <summary>Called after each avoidance move; a hook for watching the bots, doing nothing here.</summary>
    public void LogAutoPilotAction(ReasonToMove reason, AvoidanceTechnique technique, GameObject? target, float inactionTime)
    {
    }

    // ---------------------------------------------------------------- triggers and alerts

    /// <summary>The track's steering volumes, on the copy that drives.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (!isDriving || playerControl == null || playerInput == null) return;
        switch (other.Tag)
        {
            case "deadEnd":
                StopLaneMove();
                playerInput.sideSwipe(other.GetComponent<deadEnd>()?.deadEndType == DeadEndType.Right, false);
                return;
            case "MoveToCenterLane":
                moveToCenterLane();
                break;
            case "MoveToLeftLane":
                moveToLeftLane();
                break;
            case "MoveToRightLane":
                moveToRightLane();
                break;
            case "MoveToSideLaneRandom":
                if (playerControl.currentLane != Lanes.Center) break;
                SharedRandom.Seed(SeedFor(RoundToEven(playerControl.currentTilePos.LengthSquared())));
                playerInput.sideSwipe(SharedRandom.Range(0, 2) == 0, true);
                break;
            case "Jump":
                playerInput.jump();
                break;
            case "DoubleJump":
                DoubleJump();
                break;
            default:
                OnOtherTrigger(other);
                return;
        }
        lastTimeMadeAnAvoidanceMove = Now;
    }

    /// <summary>A trigger volume the steering does not know, on the copy that drives.</summary>
    protected virtual void OnOtherTrigger(Collider other)
    {
    }

    /// <summary>
    /// A homing missile's ray met this runner: within 4 m, once per 2 s, the runner slides under it when a draw
    /// seeded by the missile's view id says so (the same draw on every client).
    /// </summary>
    public void incomingMissileAlert(float distanceToMissile, int missileID)
    {
        if (!isDriving || distanceToMissile >= START_SLIDING_DISTANCE_MISSILE || incomingMissileAlertReceived) return;
        incomingMissileAlertReceived = true;
        Invoke(nameof(clearIncomingMissileAlert), MISSILE_ALERT_DURATION);
        SharedRandom.Seed(missileID);
        if (SharedRandom.Value <= percentageWillTryToDodgeMissile && playerControl?.playerCharacterState == PlayerCharacterState.Running) playerInput?.startSlide();
    }

    public void clearIncomingMissileAlert() => incomingMissileAlertReceived = false;
}
