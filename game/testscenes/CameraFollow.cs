/*
 * Each physics step computes a goal behind and above the target, eases the camera towards it and
 * turns it to the target.
 */
namespace Racer.Game.TestScenes;

/// <summary>A demonstration camera that follows its target from behind and above with critically damped smoothing.</summary>
public sealed class CameraFollow : Behaviour
{
    public const float SMOOTH_TIME = 0.18f;

    public Transform? target;
    public float distanceUp = 3f;
    /// <summary>
    /// Multiplies the target's forward direction, so a negative value puts the camera behind.
    /// </summary>
    public float distanceback = -6f;
    public float minimumHeight = 1f;
    public Vector3 positionVelocity;

    protected override void FixedUpdate()
    {
        if (target == null) return;
        var goal = target.Position + target.Forward * distanceback;
        // With the defaults, a target at height -5 gives -2, which is raised to 1.
        goal.Y = MathF.Max(goal.Y + distanceUp, minimumHeight);
        Transform.Position = SmoothDamp(Transform.Position, goal, ref positionVelocity, SMOOTH_TIME, GameTime.FixedDeltaTime);
        Transform.LookAt(target.Position);
    }

    private static Vector3 SmoothDamp(Vector3 current, Vector3 goal, ref Vector3 velocity, float smoothTime, float dt)
    {
        var omega = 2f / smoothTime;
        var x = omega * dt;
        // Approximates e^-x without overshoot from large steps: x = 0.222 gives about 0.80.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - goal;
        var temp = (velocity + omega * change) * dt;
        // Handed back through ref, as the next step continues from this velocity.
        velocity = (velocity - omega * temp) * exp;
        return goal + (change + temp) * exp;
    }
}
