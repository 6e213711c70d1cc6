using System.Numerics;
using Racer.Platform.Objects;

namespace Racer.Platform.Animation;

/// <summary>
/// Turns a head (and a share of the body) toward a point, on top of whatever pose the part has this
/// frame. It remembers what it wrote, so when nothing else moves the part the turn does not pile up.
/// </summary>
internal static class LookAtSolver
{
    internal struct Joint
    {
        public Transform? Part;
        public Quaternion Written;
        public Quaternion Delta;
        public bool Active;

        /// <summary>The part's pose before last frame's turn, or as something else set it since.</summary>
        public readonly Quaternion Base()
        {
            var current = Part!.LocalRotation;
            if (Active && MathF.Abs(Quaternion.Dot(current, Written)) > 0.999999f)
                return Quaternion.Normalize(Quaternion.Inverse(Delta) * current);
            return current;
        }

        public void Release()
        {
            if (Part == null || !Active) return;
            Part.LocalRotation = Base();
            Active = false;
        }
    }

    /// <summary>The weights of one look: overall, body, head, and how tightly the turn is limited.</summary>
    internal readonly record struct Weights(float Weight, float Body, float Head, float Clamp, float MaxYaw, float MaxPitch);

    public static void Apply(ref Joint body, ref Joint head, Vector3 target, in Weights w)
    {
        if (body.Part != null) Turn(ref body, target, w.Weight * w.Body, 0.5f, 0.3f, w);
        if (head.Part != null) Turn(ref head, target, w.Weight * w.Head, 1f, 1f, w);
    }

    private static void Turn(ref Joint joint, Vector3 target, float weight, float yawShare, float pitchShare, in Weights w)
    {
        var part = joint.Part!;
        var baseRot = joint.Base();
        if (weight <= 1e-4f)
        {
            part.LocalRotation = baseRot;
            joint.Active = false;
            return;
        }
        var parentRot = part.Parent?.Rotation ?? Quaternion.Identity;
        var dir = Vector3.Transform(target - part.Position, Quaternion.Inverse(parentRot));
        if (dir.LengthSquared() < 1e-8f)
        {
            part.LocalRotation = baseRot;
            joint.Active = false;
            return;
        }
        var fwd = Vector3.Transform(Vector3.UnitZ, baseRot);
        var (yawNow, pitchNow) = Angles(fwd);
        var (yawWant, pitchWant) = Angles(dir);
        var yawLimit = 180f + (w.MaxYaw - 180f) * w.Clamp;
        var pitchLimit = 90f + (w.MaxPitch - 90f) * w.Clamp;
        var yaw = Math.Clamp(EulerMath.DeltaAngle(yawNow, yawWant), -yawLimit, yawLimit) * yawShare;
        var pitch = Math.Clamp(pitchWant - pitchNow, -pitchLimit, pitchLimit) * pitchShare;
        var from = EulerMath.FromEuler(pitchNow, yawNow, 0f);
        var to = EulerMath.FromEuler(pitchNow + pitch, yawNow + yaw, 0f);
        var delta = Quaternion.Slerp(Quaternion.Identity, to * Quaternion.Inverse(from), Math.Clamp(weight, 0f, 1f));
        var written = Quaternion.Normalize(delta * baseRot);
        part.LocalRotation = written;
        joint.Written = part.LocalRotation;
        joint.Delta = delta;
        joint.Active = true;
    }

    /// <summary>Yaw (about y, 0 along +z) and pitch (positive looks down) of a direction, in degrees.</summary>
    private static (float Yaw, float Pitch) Angles(Vector3 d)
    {
        var horizontal = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        return (MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, -MathF.Atan2(d.Y, horizontal) * 180f / MathF.PI);
    }
}
