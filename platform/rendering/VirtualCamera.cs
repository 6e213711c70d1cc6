using System.Numerics;
using Racer.Platform.Objects;

namespace Racer.Platform.Rendering;

/// <summary>
/// A camera pose that a <see cref="CameraBrain"/> gives its camera while this is the live virtual
/// camera: the enabled one of highest <see cref="Priority"/> (ties go to the one enabled last).
/// With a follow target it sits at the follow offset, damped; with a look-at target it turns to
/// it, damped; without them it uses its own transform (cut-scene cameras). Noise shakes the result.
/// Tell it when the target jumps (<see cref="OnTargetObjectWarped"/>) so it jumps along instead of
/// sweeping after it.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private float _bindingYaw;
    private Quaternion _bindingRotation = Quaternion.Identity;
    private bool _valid;
    private readonly float _phase1;
    private readonly float _phase2;

    public VirtualCamera()
    {
        var seed = (uint)InstanceId * 2654435761u;
        _phase1 = (seed & 0xFFFF) / 65536f;
        _phase2 = (seed >> 16) / 65536f;
    }

    public int Priority { get; set; } = 10;

    public Transform? Follow { get; set; }

    public Transform? LookAt { get; set; }

    public LensSettings Lens { get; } = new();

    public FollowBody Body { get; } = new();

    public AimComposer Aim { get; } = new();

    public CameraNoise Noise { get; } = new();

    /// <summary>The pose computed last frame, shake included.</summary>
    public CameraState State { get; private set; }

    /// <summary>True while a brain shows this camera, alone or as part of a blend.</summary>
    public bool IsShown => CameraRigSystem.Current.IsShown(this);

    /// <summary>False until the first update after enabling (and after a reset): the next update snaps, without damping.</summary>
    public bool PreviousStateIsValid
    {
        get => _valid;
        set => _valid = value;
    }

    internal long EnableOrder { get; set; }

    /// <summary>The target moved by <paramref name="delta"/> in one jump (a teleport, a position correction): move along with it.</summary>
    public void OnTargetObjectWarped(Transform target, Vector3 delta)
    {
        if (!_valid) return;
        if (target == Follow) _position += delta;
        CameraRigSystem.Current.NotifyWarp(this, delta);
    }

    /// <summary>Puts the camera at a pose now, forgetting the damping.</summary>
    public void ForceCameraPosition(Vector3 position, Quaternion rotation)
    {
        _position = position;
        _rotation = rotation;
        _valid = true;
        State = MakeState(position, rotation);
    }

    internal void UpdateState(float deltaTime)
    {
        var t = Transform;
        if (Follow != null)
        {
            var targetRot = Follow.Rotation;
            var desiredBinding = BindingRotation(targetRot);
            if (!_valid)
            {
                _bindingRotation = desiredBinding;
                _bindingYaw = Yaw(targetRot);
            }
            else if (Body.BindingMode == BindingMode.LockToTargetWithWorldUp)
            {
                _bindingYaw += EulerMath.DeltaAngle(_bindingYaw, Yaw(targetRot)) * Damping.Factor(Body.AngularDamping, deltaTime);
                desiredBinding = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _bindingYaw * MathF.PI / 180f);
                _bindingRotation = desiredBinding;
            }
            else
            {
                _bindingRotation = Quaternion.Slerp(_bindingRotation, desiredBinding, Damping.Factor(Body.AngularDamping, deltaTime));
            }
            var desired = Follow.Position + Vector3.Transform(Body.FollowOffset, _bindingRotation);
            if (!_valid)
            {
                _position = desired;
            }
            else
            {
                var local = Vector3.Transform(desired - _position, Quaternion.Conjugate(_bindingRotation));
                _position += Vector3.Transform(Damping.Damp(local, Body.Damping, deltaTime), _bindingRotation);
            }
        }
        else
        {
            _position = t.Position;
        }

        if (LookAt != null)
        {
            var dir = LookAt.Position + Aim.TrackedObjectOffset - _position;
            var desired = dir.LengthSquared() > 1e-8f ? EulerMath.LookRotation(dir, Vector3.UnitY) : _rotation;
            _rotation = _valid ? Quaternion.Normalize(Quaternion.Slerp(_rotation, desired, Damping.Factor(Aim.Damping, deltaTime))) : desired;
        }
        else
        {
            _rotation = t.Rotation;
        }
        _valid = true;

        if (Follow != null) t.Position = _position;
        if (LookAt != null) t.Rotation = _rotation;

        var (pos, rot) = (_position, _rotation);
        if (Noise.AmplitudeGain != 0f)
        {
            Noise.Time += deltaTime * Noise.FrequencyGain * Noise.Frequency;
            var n = Noise.Time;
            var a = Noise.AmplitudeGain;
            var pa = Noise.PositionAmplitude * a;
            var ra = Noise.RotationAmplitude * a * (MathF.PI / 180f);
            var offset = new Vector3(Wave(n, 0f) * pa.X, Wave(n, 0.31f) * pa.Y, Wave(n, 0.67f) * pa.Z);
            pos += Vector3.Transform(offset, rot);
            rot = Quaternion.Normalize(rot * Quaternion.CreateFromYawPitchRoll(Wave(n, 0.13f) * ra.Y, Wave(n, 0.47f) * ra.X, Wave(n, 0.89f) * ra.Z));
        }
        State = MakeState(pos, rot);
    }

    /// <summary>A smooth wobble in -1..1 for noise time n (two incommensurate sines).</summary>
    private float Wave(float n, float offset) =>
        0.65f * MathF.Sin(2f * MathF.PI * (n + _phase1 + offset)) + 0.35f * MathF.Sin(2f * MathF.PI * (2.37f * n + _phase2 + offset * 1.7f));

    private CameraState MakeState(Vector3 position, Quaternion rotation) =>
        new(position, rotation, Lens.FieldOfView, Lens.OrthographicSize, Lens.NearClip, Lens.FarClip);

    private Quaternion BindingRotation(Quaternion target) => Body.BindingMode switch
    {
        BindingMode.WorldSpace => Quaternion.Identity,
        BindingMode.LockToTarget => target,
        BindingMode.LockToTargetNoRoll => NoRoll(target),
        _ => Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw(target) * MathF.PI / 180f),
    };

    private static float Yaw(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    private static Quaternion NoRoll(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return EulerMath.LookRotation(f, Vector3.UnitY);
    }

    internal override void LiveEnable() => CameraRigSystem.Current.Add(this);

    internal override void LiveDisable()
    {
        CameraRigSystem.Current.Remove(this);
        _valid = false;
    }

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        _valid = false;
    }
}
