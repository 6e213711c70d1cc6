using System.Collections;

namespace Racer.Game.Story;

/// <summary>
/// How the fairy and the ghost hover by the runner: a damped turn around it and a damped climb to a height above
/// it, facing back at it, and the timed flight that brings them to their place.
/// </summary>
public static class HoverPlacement
{
    /// <summary>One placement step of <paramref name="dt"/> seconds: <paramref name="distance"/> out at the runner's heading plus the offset.</summary>
    public static void step(Transform self, Transform runner, float distance, float height, float heightDamping, float rotationDamping,
        float yRotationOffset, float xRotation, Vector3 xOffset, float dt)
    {
        var yaw = self.EulerAngles.Y;
        yaw += EulerMath.DeltaAngle(yaw, runner.EulerAngles.Y + yRotationOffset) * Math.Min(1f, rotationDamping * dt);
        var h = self.Position.Y + (runner.Position.Y + height - self.Position.Y) * Math.Min(1f, heightDamping * dt);
        var back = Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(0f, yaw, 0f));
        var p = runner.Position - distance * back;
        self.Position = new Vector3(p.X, h, p.Z);
        self.LookAt(runner.Position);
        var look = self.EulerAngles;
        self.Rotation = EulerMath.FromEuler(xRotation, look.Y, look.Z);
        self.Position = self.TransformPoint(xOffset);
    }

    /// <summary>
    /// The arrival flight, a step each physics step: the heading turns from where it was to the runner's heading plus
    /// <paramref name="headingOffset"/> and the position moves to the runner's local point <paramref name="target"/>,
    /// both by the share of <paramref name="timeToArrive"/> gone; <paramref name="onArrived"/> runs at the end.
    /// </summary>
    public static IEnumerator flight(Transform self, Func<Transform?> runner, float timeToArrive, Vector3 target, float headingOffset, Action? onArrived)
    {
        var start = GameTime.Time;
        var startHeading = self.EulerAngles.Y;
        var startPosition = self.Position;
        while (GameTime.Time - start <= timeToArrive)
        {
            var r = runner();
            if (r == null) yield break;
            var t = Math.Min(1f, (GameTime.Time - start) / timeToArrive);
            var heading = startHeading + EulerMath.DeltaAngle(startHeading, r.EulerAngles.Y + headingOffset) * t;
            self.Position = Vector3.Lerp(startPosition, r.TransformPoint(target), t);
            self.Rotation = EulerMath.FromEuler(-8f, heading, 0f);
            yield return Wait.FixedStep;
        }
        onArrived?.Invoke();
    }
}
