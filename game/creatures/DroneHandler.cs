/*
 * Moves a gun sideways and times its shots in one of two modes. The trigger callbacks keep the
 * list of runners in range. In TargetNearest mode Update picks the nearest valid runner, lines up
 * with it and shoots through tryShot; in FollowPattern mode the Sweep routine chooses lanes and
 * shoots, while Update only glides the drone there through Seek. Both modes steer by writing
 * targetPosition and both end in fire, which creates the projectile on the master client alone.
 * OnEnable must have recorded the home position and rotation first, as all movement refers to
 * them.
 */
using System.Collections;
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Platform.Net;
using Racer.Platform.Physics;

namespace Racer.Game.Creatures;

/// <summary>
/// A hovering gun on a tile, facing the runners who come at it. It lines up with the nearest runner in its detection
/// volume and fires bursts at it (TargetNearest), or sweeps across the lanes firing a number of shots in each
/// (FollowPattern). Every client moves and aims its own drone while the race is under way; the shots exist only as the
/// master's room objects, so every client sees the same projectiles.
/// </summary>
public sealed class DroneHandler : Behaviour
{
    public enum Mode
    {
        TargetNearest = 0,
        FollowPattern = 1,
    }

    public enum Height
    {
        Low = 0,
        Medium = 1,
        High = 2,
    }

    public enum Direction
    {
        Left = 0,
        Right = 1,
    }

    public const string PROJECTILES_TEMPLATE = "Creatures/Drone Projectiles";
    public const float lowHeight = 0.2f;
    public const float mediumHeight = 1.1f;
    public const float highHeight = 2.1f;
    /// <summary>
    /// The sideways distance NextLane adds for each step between neighbouring lanes.
    /// </summary>
    public const float LANE_WIDTH = 2f;

    public float projectileSpeed = 1800f;
    public Transform? spawnPositionLeft;
    public Transform? spawnPositionRight;
    public float yOffset;
    public Height height = Height.Medium;
    public Mode mode = Mode.TargetNearest;
    public float targetNearest_DelayBeforeChangeLane = 0.5f;
    public int targetNearest_ConsecutiveShotsNumber = 2;
    public float targetNearest_DelayBetweenShotBurts = 1.5f;
    /// <summary>
    /// Starts far above the lane change delay, so a drone that has just been set up may follow its
    /// first target at once.
    /// </summary>
    public float timeSpentOnTargetPosition = 100f;
    public int shotsNumber;
    public float followPattern_StartPatternDelay = 1f;
    public Direction followPattern_StartDirection = Direction.Left;
    public float followPattern_LaneStartShootingDelay = 0.3f;
    public int followPattern_ShotsNumber = 2;
    /// <summary>
    /// The direction and lane of the sweep describe where targetPosition is, not where the drone is
    /// while still gliding there.
    /// </summary>
    public Direction patternCurrentDirection;
    public Lanes patternCurrentLane;
    public Transform? nearestTarget;
    public PlayerControl? nearestTargetPlayerControl;
    /// <summary>
    /// Holds runners inside the detection volume whether or not they can be shot at just now;
    /// isTargettable is asked again at every search.
    /// </summary>
    public readonly List<PlayerControl?> targetsInRange = [];
    public float seekSpeed = 3.1f;
    public float weaponCoolDown = 0.9f;
    /// <summary>
    /// Update pushes this forward after a full burst, so it may lie ahead of the current game time.
    /// </summary>
    public float timeOfLastShot;
    public BoxCollider? playersDetectionCollider;
    public Vector3 initialPosition;
    public Quaternion initialRotation;
    public Vector3 targetPosition;

    /// <summary>Shots this drone asked for, for tests.</summary>
    public int ShotsFired { get; private set; }

    private Routine? sweep;
    /// <summary>
    /// Guards the set-up in OnEnable: a second run would take wherever the drone had drifted to as
    /// its home.
    /// </summary>
    private bool started;

    protected override void OnEnable()
    {
        if (started) return;
        started = true;
        var p = Transform.Position;
        // The height is absolute, so the Y at which the drone was placed is replaced: Medium with
        // no offset puts it at 1.1.
        Transform.Position = new Vector3(p.X, yOffset + LevelHeight(height), p.Z);
        initialPosition = targetPosition = Transform.Position;
        initialRotation = Transform.LocalRotation;
        playersDetectionCollider ??= GetComponent<BoxCollider>();
    }

    /// <summary>
    /// Any value other than Low and High counts as medium.
    /// </summary>
    public static float LevelHeight(Height h) => h switch { Height.Low => lowHeight, Height.High => highHeight, _ => mediumHeight };

    /// <summary>A runner coming head-on towards the drone, running, and not cloaked.</summary>
    public bool isTargettable(PlayerControl? runner) =>
        runner != null && !runner.IsDestroyed && Vector3.Dot(runner.Transform.Forward, Transform.Forward) < -0.9f
        && runner.getCharacterState() is not (PlayerCharacterState.Idle or PlayerCharacterState.Dying)
        && !(runner.playerSpell?.isCardActive(CardName.Cloak) ?? false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || other.GetComponentInParent<PlayerControl>() is not { } runner) return;
        // The check keeps a runner from being listed twice if the trigger reports it again.
        if (!targetsInRange.Contains(runner)) targetsInRange.Add(runner);
        // One sweep serves all the runners in range; a later arrival doesn't restart it.
        if (mode == Mode.TargetNearest) searchNearestTarget();
        else sweep ??= StartRoutine(Sweep());
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player") || other.GetComponentInParent<PlayerControl>() is not { } runner) return;
        targetsInRange.Remove(runner);
        if (mode == Mode.TargetNearest)
        {
            searchNearestTarget();
            return;
        }
        // The sweep goes on while anyone is left in the volume. After the last one leaves, Seek
        // brings the drone home.
        if (targetsInRange.Count > 0) return;
        if (sweep != null) StopRoutine(sweep);
        sweep = null;
        targetPosition = initialPosition;
    }

    public void searchNearestTarget()
    {
        // Remembered before the target is cleared, because the end of the method has to tell a new
        // target from a change of target.
        var hadTarget = nearestTarget != null;
        nearestTarget = null;
        nearestTargetPlayerControl = null;
        var best = float.PositiveInfinity;
        // Runs backwards so that removing a destroyed runner doesn't skip the next entry. Runners
        // who merely can't be targeted now stay listed, as a cloak may end while they are still in
        // range.
        for (var i = targetsInRange.Count - 1; i >= 0; i--)
        {
            var runner = targetsInRange[i];
            if (runner == null || runner.IsDestroyed)
            {
                targetsInRange.RemoveAt(i);
                continue;
            }
            if (!isTargettable(runner)) continue;
            var d = Vector3.DistanceSquared(runner.Transform.Position, Transform.Position);
            if (d >= best) continue;
            best = d;
            nearestTarget = runner.Transform;
            nearestTargetPlayerControl = runner;
        }
        // A first target already in the drone's lane resets the timer, so the drone holds its lane
        // for the delay before following, though it may shoot meanwhile.
        if (!hadTarget && mode == Mode.TargetNearest && nearestTargetPlayerControl != null && nearestTargetPlayerControl.currentLane == getCurrentLane())
            timeSpentOnTargetPosition = 0f;
    }

    /// <summary>Runs while the race is under way on this client, whatever befell this client's own runner.</summary>
    private static bool RaceUnderWay => RaceSession.Current.Status == RaceStatus.IN_PROGRESS;

    protected override void Update()
    {
        // Outside a running race the drone doesn't move at all, in either mode.
        if (!RaceUnderWay) return;
        var dt = GameTime.DeltaTime;
        if (mode == Mode.FollowPattern)
        {
            Seek(dt);
            return;
        }
        // The target may have cloaked, stopped or been destroyed since the last search, so it is
        // checked every frame.
        if (!isTargettable(nearestTargetPlayerControl)) searchNearestTarget();
        if (nearestTargetPlayerControl is { } runner)
        {
            // The timer only grows near the target position and falls to 0 while travelling. The
            // drone therefore finishes a chosen move and waits out the delay before it follows the
            // runner again.
            if (timeSpentOnTargetPosition > targetNearest_DelayBeforeChangeLane)
            {
                var rp = runner.Transform.Position;
                var p = Transform.Position;
                // Only the axis across the runner's heading is copied: with heading 0 the drone
                // takes the runner's X and keeps its own Z, otherwise the reverse.
                targetPosition = runner.getHeading() == 0 ? new Vector3(rp.X, initialPosition.Y, p.Z) : new Vector3(p.X, initialPosition.Y, rp.Z);
            }
            if (tryShot())
            {
                shotsNumber++;
                if (shotsNumber >= targetNearest_ConsecutiveShotsNumber)
                {
                    shotsNumber = 0;
                    // The pause adds to the normal cooldown: with 1.5 and 0.9 the next burst can
                    // begin once more than 2.4 seconds have passed since the last shot.
                    timeOfLastShot += targetNearest_DelayBetweenShotBurts;
                }
            }
        }
        else
        {
            targetPosition = initialPosition;
        }
        Transform.Position = MoveTowards(Transform.Position, targetPosition, seekSpeed * dt);
        // Within 0.1 units counts as being in position, which is looser than the distance tryShot
        // demands.
        if (Vector3.DistanceSquared(Transform.Position, targetPosition) < 0.01f) timeSpentOnTargetPosition += dt;
        else timeSpentOnTargetPosition = 0f;
        Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, initialRotation, MathF.Min(1f, dt * seekSpeed));
    }

    private void Seek(float dt)
    {
        Transform.Position = MoveTowards(Transform.Position, targetPosition, seekSpeed * dt);
        Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, initialRotation, MathF.Min(1f, dt * seekSpeed));
    }

    /// <summary>
    /// Returns the target itself when the step reaches it, so callers can test for arrival with
    /// very small tolerances. The second test keeps a tiny length out of the division.
    /// </summary>
    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var d = to - from;
        var length = d.Length();
        return length <= step || length < 1e-6f ? to : from + d / length * step;
    }

    /// <summary>
    /// Shoots only when the drone has settled on its position, has its original rotation back and
    /// has cooled down. It returns true on clients that aren't the master too, so each client
    /// counts its bursts although only the master creates projectiles.
    /// </summary>
    private bool tryShot()
    {
        if (nearestTarget == null || Vector3.DistanceSquared(Transform.Position, targetPosition) > 0.001f) return false;
        // A rotation and its negative mean the same orientation, hence the absolute value. The
        // threshold allows a deviation of about 0.16 degrees.
        if (MathF.Abs(Quaternion.Dot(Transform.LocalRotation, initialRotation)) <= 0.999999f) return false;
        if (GameTime.Time - timeOfLastShot <= weaponCoolDown) return false;
        timeOfLastShot = GameTime.Time;
        fire();
        searchNearestTarget();
        return true;
    }

    /// <summary>The lane the drone hovers over, found by the ground 3 units to each side (its right is the runners' left).</summary>
    public Lanes getCurrentLane()
    {
        // No ground on the drone's right means it hovers over the runners' left lane. Ground on
        // both sides means the centre, and ground on the right alone means the right lane.
        var mask = MaskHandler.GetMaskGround();
        if (!Physics.Raycast(Transform.Position + Transform.Right * 3f + Vector3.UnitY, -Vector3.UnitY, 50f, mask)) return Lanes.Left;
        return Physics.Raycast(Transform.Position - Transform.Right * 3f + Vector3.UnitY, -Vector3.UnitY, 50f, mask) ? Lanes.Center : Lanes.Right;
    }

    /// <summary>
    /// Advances the stored lane and direction as well as returning the new position, so call it
    /// once per move. From the centre heading left the order is left, centre, right, centre, then
    /// left again. Moving towards the runners' left adds the drone's own right, since it faces
    /// them.
    /// </summary>
    private Vector3 NextLane()
    {
        var p = targetPosition;
        var right = Transform.Right;
        switch (patternCurrentLane)
        {
            case Lanes.Right:
                patternCurrentDirection = Direction.Left;
                patternCurrentLane = Lanes.Center;
                return p + right * LANE_WIDTH;
            case Lanes.Center when patternCurrentDirection == Direction.Left:
                patternCurrentLane = Lanes.Left;
                return p + right * LANE_WIDTH;
            case Lanes.Center:
                patternCurrentLane = Lanes.Right;
                return p - right * LANE_WIDTH;
            default:
                patternCurrentDirection = Direction.Right;
                patternCurrentLane = Lanes.Center;
                return p - right * LANE_WIDTH;
        }
    }

    private IEnumerator Sweep()
    {
        // An earlier sweep may have left the drone in an outer lane. The lane is read from the
        // ground below, so it has to be home before getCurrentLane gives the lane that belongs to
        // initialPosition.
        yield return Wait.Until(() => Vector3.DistanceSquared(Transform.Position, initialPosition) < 1e-10f);
        yield return Wait.Seconds(followPattern_StartPatternDelay);
        patternCurrentDirection = followPattern_StartDirection;
        patternCurrentLane = getCurrentLane();
        targetPosition = initialPosition;
        // NextLane steps on from targetPosition, so that is set to home first. The first shots
        // therefore fall in the neighbouring lane, not in the one the drone starts from.
        targetPosition = NextLane() with { Y = initialPosition.Y };
        var shotsLeft = followPattern_ShotsNumber;
        var firstInLane = true;
        while (true)
        {
            // Such a tight test can succeed because MoveTowards lands exactly on the target. Until
            // then the routine just waits a frame at a time while Update does the moving.
            if (Vector3.DistanceSquared(Transform.Position, targetPosition) < 1e-10f)
            {
                // With two shots per lane the drone waits the starting delay, fires, cools down,
                // fires, cools down and only then moves on.
                if (shotsLeft <= 0)
                {
                    shotsLeft = followPattern_ShotsNumber;
                    firstInLane = true;
                    targetPosition = NextLane() with { Y = initialPosition.Y };
                }
                else
                {
                    if (firstInLane) yield return Wait.Seconds(followPattern_LaneStartShootingDelay);
                    firstInLane = false;
                    fire();
                    yield return Wait.Seconds(weaponCoolDown);
                    shotsLeft--;
                }
            }
            yield return Wait.NextFrame;
        }
    }

    /// <summary>On the master: one shot, a room object every client launches.</summary>
    private void fire()
    {
        var client = Network.Client;
        // Each client runs its own drone and reaches this point, so without this test every client
        // would add a projectile of its own.
        if (!client.InRoom || !client.IsMasterClient) return;
        ShotsFired++;
        // Falls back to 30 where there is no detection box to measure; the depth travels with the
        // shot's data.
        var depth = playersDetectionCollider?.Size.Z ?? 30f;
        // Without spawn points the two shots start 0.4 units to either side of the drone's centre.
        var left = spawnPositionLeft?.Position ?? Transform.Position - Transform.Right * 0.4f;
        var right = spawnPositionRight?.Position ?? Transform.Position + Transform.Right * 0.4f;
        client.InstantiateRoomObject(PROJECTILES_TEMPLATE, Transform.Position, Transform.Rotation,
            new DroneShotCreationData(projectileSpeed, Transform.Forward, left, right, depth).Write());
    }
}
