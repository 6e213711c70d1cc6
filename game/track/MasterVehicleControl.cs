/*
 * Runs a vehicle with two routines: toggle decides the next state, and movement carries out one
 * leg between the shared start and end positions. OnEnable, Trigger and Update all enter through
 * RestartToggle, which replaces a pending toggle; StartLeg likewise replaces the running leg.
 * Reaching the target leads to MovementComplete, which either locks the vehicle or sets
 * respawnTime. Update watches that time and begins the trip again from the start.
 */
using System.Collections;
using Racer.Platform.Audio;
using Racer.Platform.Tween;

namespace Racer.Game.Track;

/// <summary>
/// A vehicle that travels from its place to a target and comes back after a while. A trigger sets it off,
/// brakes it to a stop while it travels, sets it off again, and holds or releases its restart once it has
/// arrived. Its movement runs locally on every client from the same triggers.
/// </summary>
public sealed class MasterVehicleControl : Triggerable
{
    /// <summary>Metres a wheel rolls per turn.</summary>
    public const float WHEEL_CIRCUMFERENCE = 4.08407f;

    /// <summary>The least speed factor of an acceleration, so a curve that starts at 0 cannot hold the vehicle still for ever.</summary>
    public const float MIN_ACCELERATION_FACTOR = 0.05f;

    public Transform? targetPositionTransform;
    public float duration = 5f;
    public float startDelay;
    public AnimationCurve accelerationCurve = AnimationCurve.EaseInOut(0f, 0.2f, 1f, 1f);
    /// <summary>
    /// Metres over which the curve shapes the speed, and also the length of the braking leg.
    /// </summary>
    public float accelerationDistance = 2f;
    public bool activateAutomaticallyOnStart = true;
    public bool lockAfterMovement;
    public float autoRespawnDelay;
    public List<Transform> wheelAxisList = [];
    public VehicleState currentState = VehicleState.IN_START_POSITION;
    public AudioSource? vehicleAudioSource;

    private Routine? toggleRoutine;
    private Routine? movementRoutine;
    private Vector3 movementStartPosition;
    private Vector3 movementEndPosition;
    public Vector3 movementDirectionNormalized;
    public float speed;
    /// <summary>
    /// The maximum value means that no restart is pending.
    /// </summary>
    public float respawnTime = float.MaxValue;
    public bool pauseRespawn;
    public bool isLocked;
    public Vector3 initialPosition;
    public Vector3 targetPosition;
    /// <summary>
    /// The first enable only clears this flag. Positions, speed and the automatic start wait for
    /// the next enable.
    /// </summary>
    public bool skipEnable = true;

    public enum VehicleState
    {
        IN_START_POSITION = 1,
        TRAVELING = 2,
        PAUSED = 3,
        ARRIVED_AT_DESTINATION = 4,
    }

    public enum MovementType
    {
        LINEAR = 1,
        ACCELERATE = 2,
        DECELERATE = 3,
    }

    protected override void Awake() => vehicleAudioSource ??= GetComponent<AudioSource>();

    protected override void OnEnable()
    {
        if (skipEnable)
        {
            skipEnable = false;
            return;
        }
        currentState = VehicleState.IN_START_POSITION;
        initialPosition = Transform.Position;
        // Read once per enable, so a target that moves afterwards, for instance as a child of the
        // vehicle, does not shift the destination. Without a target the way has zero length.
        targetPosition = targetPositionTransform != null ? targetPositionTransform.Position : initialPosition;
        var way = targetPosition - initialPosition;
        // A way of 50 metres with a duration of 5 gives 10 metres per second.
        speed = duration > 0f ? way.Length() / duration : 0f;
        movementDirectionNormalized = way.LengthSquared() > 0f ? Vector3.Normalize(way) : Vector3.Zero;
        Transform.Position = initialPosition;
        if (movementDirectionNormalized != Vector3.Zero) Transform.Rotation = EulerMath.LookRotation(movementDirectionNormalized, Vector3.UnitY);
        if (activateAutomaticallyOnStart) RestartToggle(startDelay);
    }

    public override void Trigger() => RestartToggle(currentState == VehicleState.IN_START_POSITION ? startDelay : 0f);

    protected override void Update()
    {
        // Pushing the time forward by each frame keeps the remaining wait constant: 2 seconds left
        // when held are still about 2 when released.
        if (pauseRespawn && respawnTime != float.MaxValue) respawnTime += GameTime.DeltaTime;
        if (GameTime.Time <= respawnTime) return;
        // Cleared first, or the next frame would restart the trip again.
        respawnTime = float.MaxValue;
        currentState = VehicleState.IN_START_POSITION;
        RestartToggle(0f);
    }

    private void RestartToggle(float delay)
    {
        // The state changes only after the delay, so another trigger during it restarts the wait.
        // With a startDelay of 3, triggers at 0 and 1 seconds start the vehicle at 4.
        StopRoutine(toggleRoutine);
        toggleRoutine = StartRoutine(toggle(delay));
    }

    private IEnumerator toggle(float delay)
    {
        if (isLocked) yield break;
        if (delay > 0f) yield return Wait.Seconds(delay);
        switch (currentState)
        {
            case VehicleState.IN_START_POSITION:
                currentState = VehicleState.TRAVELING;
                StartLeg(initialPosition, targetPosition, MovementType.LINEAR);
                if (vehicleAudioSource != null && vehicleAudioSource.Clip != null) vehicleAudioSource.Play();
                break;
            case VehicleState.TRAVELING:
                currentState = VehicleState.PAUSED;
                // The braking leg may end past the target: braking 1 metre before it with a
                // distance of 2 stops 1 metre beyond. The PAUSED case checks for this before
                // setting off again.
                StartLeg(Transform.Position, Transform.Position + movementDirectionNormalized * accelerationDistance, MovementType.DECELERATE);
                break;
            case VehicleState.PAUSED:
                if (IsAtOrBeyondTargetPosition())
                {
                    MovementComplete();
                    break;
                }
                currentState = VehicleState.TRAVELING;
                if (vehicleAudioSource != null && vehicleAudioSource.Clip != null && !vehicleAudioSource.IsPlaying) vehicleAudioSource.Play();
                StartLeg(Transform.Position, targetPosition, MovementType.ACCELERATE);
                break;
            case VehicleState.ARRIVED_AT_DESTINATION:
                pauseRespawn = !pauseRespawn;
                break;
        }
        toggleRoutine = null;
    }

    private void StartLeg(Vector3 from, Vector3 to, MovementType type)
    {
        StopRoutine(movementRoutine);
        movementStartPosition = from;
        movementEndPosition = to;
        movementRoutine = StartRoutine(movement(type));
    }

    private IEnumerator movement(MovementType type)
    {
        // After a restart this puts the vehicle back at its start in one jump. Braking and
        // accelerating legs begin where it already stands.
        Transform.Position = movementStartPosition;
        while (true)
        {
            var position = Transform.Position;
            var r = Vector3.Distance(position, movementEndPosition);
            if (r <= 0.01f) break;
            var v = speed;
            if (type != MovementType.LINEAR)
            {
                // Measures distance covered when accelerating and distance left when braking, so
                // one curve serves both. With the default curve and a speed of 10, acceleration
                // begins at 2 metres per second and reaches 10 after accelerationDistance.
                var s = type == MovementType.ACCELERATE ? Vector3.Distance(position, movementStartPosition) : r;
                if (s < accelerationDistance && accelerationDistance > 0f)
                {
                    var factor = accelerationCurve.Evaluate(s / accelerationDistance);
                    v *= type == MovementType.ACCELERATE ? Math.Max(MIN_ACCELERATION_FACTOR, factor) : factor;
                }
            }
            // Capped at the distance left, because an overshoot would carry the vehicle away from
            // the end point and the loop would not finish.
            var step = Math.Min(v * GameTime.DeltaTime, r);
            Transform.Position = position + movementDirectionNormalized * step;
            // A step of 1.02 metres turns a wheel by about 90 degrees.
            var turn = step / WHEEL_CIRCUMFERENCE * 360f;
            foreach (var wheel in wheelAxisList)
                if (wheel != null) wheel.Rotate(new Vector3(turn, 0f, 0f));
            yield return Wait.EndOfFrame;
        }
        movementRoutine = null;
        vehicleAudioSource?.Stop();
        // A braking leg ends in PAUSED and so waits here for another trigger, even at the target.
        if (currentState == VehicleState.TRAVELING && IsAtOrBeyondTargetPosition()) MovementComplete();
    }

    public bool IsAtOrBeyondTargetPosition()
    {
        var p = Transform.Position;
        if (Vector3.DistanceSquared(p, targetPosition) < 0.001f) return true;
        // Positive when start and target lie on the same side of the vehicle. With the start at 0
        // and the target at 50, position 30 gives 30 times -20, not passed; 51 gives 51 times 1,
        // passed.
        return Vector3.Dot(p - initialPosition, p - targetPosition) > 0f;
    }

    public void MovementComplete()
    {
        currentState = VehicleState.ARRIVED_AT_DESTINATION;
        if (lockAfterMovement)
        {
            // Returns before a restart is scheduled, and toggle refuses to run while locked, so
            // the vehicle stays at its destination.
            isLocked = true;
            return;
        }
        StopRoutine(toggleRoutine);
        toggleRoutine = null;
        respawnTime = GameTime.Time + autoRespawnDelay;
    }
}
