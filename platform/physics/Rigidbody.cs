using System.Numerics;
using Racer.Platform.Objects;

namespace Racer.Platform.Physics;

/// <summary>
/// Moves its object by physics. A dynamic body is integrated in every physics step (gravity, forces, drag)
/// and stopped by solid colliders; a kinematic body is moved only by its transform or by
/// <see cref="MovePosition"/>/<see cref="MoveRotation"/>, pushes dynamic bodies and is not pushed. The colliders
/// on the body's object and below it (down to another body) move with it. Velocities are in world units
/// per second; angular velocity in radians per second about world axes. Moving a dynamic body's transform, or a
/// parent's, between steps teleports it (its velocity stays); its own motion is written back parents first.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _detectCollisions = true;
    private float _maxAngularVelocity = 7f;
    private RigidbodyConstraints _constraints;

    // Engine-side state, owned by the physics world.
    internal PhysicsWorld? World;
    internal Vector3 LinearVelocity;
    internal Vector3 AngularVel;
    internal Vector3 ForceSum;
    internal Vector3 TorqueSum;
    internal Vector3? PendingPosition;
    internal Quaternion? PendingRotation;
    internal bool HasSimPose;
    internal Vector3 SimCom;
    internal Quaternion SimRotation = Quaternion.Identity;
    internal Vector3 WrittenPosition;
    internal Quaternion WrittenRotation;
    internal Vector3 ComLocal;
    internal Vector3 InverseInertiaLocal = new(10f);
    internal Mat3 InverseInertiaWorld;
    internal Vector3 InverseMassAxes;
    internal bool MassDirty = true;
    internal bool Sleeping;
    internal float SleepTimer;
    internal readonly List<Collider> Colliders = [];
    internal int Depth;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A mass must be positive.");
            _mass = value;
            MassDirty = true;
        }
    }

    /// <summary>Linear damping per second (0: none).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = MathF.Max(0f, value);
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = MathF.Max(0f, value);
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            WakeUp();
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            HasSimPose = false;
            if (!value) WakeUp();
            CollidersChanged();
        }
    }

    /// <summary>Off: the body's colliders take part in nothing (no contacts, triggers or queries) until it is on again.</summary>
    public bool DetectCollisions
    {
        get => _detectCollisions;
        set
        {
            if (_detectCollisions == value) return;
            _detectCollisions = value;
            WakeUp();
            CollidersChanged();
        }
    }

    /// <summary>The largest angular speed the body may reach, in radians per second (7 unless set).</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = MathF.Max(0f, value);
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            LinearVelocity = Lock(LinearVelocity, PositionUnlocked);
            AngularVel = Lock(AngularVel, RotationUnlocked);
        }
    }

    /// <summary>
    /// Velocity of the centre of mass; setting it wakes the body (values that are not finite are ignored).
    /// A kinematic body reports the speed of its last <see cref="MovePosition"/>, and zero when it was not moved that way.
    /// </summary>
    public Vector3 Velocity
    {
        get => LinearVelocity;
        set
        {
            if (!IsFinite(value)) return;
            LinearVelocity = Lock(value, PositionUnlocked);
            WakeUp();
        }
    }

    public Vector3 AngularVelocity
    {
        get => AngularVel;
        set
        {
            if (!IsFinite(value)) return;
            AngularVel = ClampSpin(Lock(value, RotationUnlocked));
            WakeUp();
        }
    }

    /// <summary>The object's world position (setting it teleports the body).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            Transform.Position = value;
            HasSimPose = false;
            WakeUp();
        }
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            HasSimPose = false;
            WakeUp();
        }
    }

    /// <summary>The centre of mass in world space (the middle of the body's colliders).</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            World?.RefreshMass(this);
            return Transform.Position + Vector3.Transform(ComLocal, Transform.Rotation);
        }
    }

    public bool IsSleeping => Sleeping;

    public void Sleep()
    {
        Sleeping = true;
        SleepTimer = 0f;
        LinearVelocity = Vector3.Zero;
        AngularVel = Vector3.Zero;
    }

    public void WakeUp()
    {
        Sleeping = false;
        SleepTimer = 0f;
    }

    /// <summary>
    /// Adds a force. Force and acceleration act over the next physics step; impulse and velocity change act at once.
    /// Kinematic bodies ignore forces.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force:
                ForceSum += force;
                break;
            case ForceMode.Acceleration:
                ForceSum += force * _mass;
                break;
            case ForceMode.Impulse:
                LinearVelocity = Lock(LinearVelocity + force / _mass, PositionUnlocked);
                break;
            default:
                LinearVelocity = Lock(LinearVelocity + force, PositionUnlocked);
                break;
        }
        WakeUp();
    }

    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) =>
        AddForce(VectorMath.Rotate(Transform.Rotation, localForce), mode);

    /// <summary>Adds a torque about world axes, with the same modes as <see cref="AddForce"/>.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force:
                TorqueSum += torque;
                break;
            case ForceMode.Acceleration:
                TorqueSum += InertiaTimes(torque);
                break;
            case ForceMode.Impulse:
                AngularVel = ClampSpin(Lock(AngularVel + InverseInertiaTimes(torque), RotationUnlocked));
                break;
            default:
                AngularVel = ClampSpin(Lock(AngularVel + torque, RotationUnlocked));
                break;
        }
        WakeUp();
    }

    public void AddRelativeTorque(Vector3 localTorque, ForceMode mode = ForceMode.Force) =>
        AddTorque(VectorMath.Rotate(Transform.Rotation, localTorque), mode);

    /// <summary>A force applied at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force)) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>
    /// A push away from an explosion at <paramref name="explosionPosition"/>: the strength falls linearly from
    /// <paramref name="explosionForce"/> at the centre to 0 at <paramref name="explosionRadius"/> (measured to the
    /// nearest point of the body's colliders; no fall-off when the radius is 0 or less, nothing beyond it). The
    /// direction runs from the centre, moved down by <paramref name="upwardsModifier"/>, to the body's centre of mass,
    /// so a positive modifier lifts bodies. It acts at the centre of mass.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        var com = WorldCenterOfMass;
        var nearest = com;
        var nearestDist = float.PositiveInfinity;
        foreach (var c in GameObject.GetComponentsInChildren<Collider>())
        {
            if (!c.IsActiveAndEnabled || c.IsTrigger || c.AttachedRigidbody != this) continue;
            var p = c.ClosestPoint(explosionPosition);
            var d = Vector3.Distance(p, explosionPosition);
            if (d < nearestDist)
            {
                nearestDist = d;
                nearest = p;
            }
        }
        var distance = Vector3.Distance(nearest, explosionPosition);
        float scale;
        if (explosionRadius > 0f)
        {
            if (distance > explosionRadius) return;
            scale = 1f - distance / explosionRadius;
        }
        else
        {
            scale = 1f;
        }
        var from = explosionPosition - Vector3.UnitY * upwardsModifier;
        var dir = com - from;
        var len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        AddForce(dir * (explosionForce * scale), mode);
    }

    /// <summary>
    /// Moves the body to a position at the next physics step. A kinematic body travels there with the
    /// matching velocity (it pushes what is in the way); a dynamic one is placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        PendingPosition = position;
        WakeUp();
    }

    public void MoveRotation(Quaternion rotation)
    {
        PendingRotation = Quaternion.Normalize(rotation);
        WakeUp();
    }

    /// <summary>The velocity of a world point carried by the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => LinearVelocity + Vector3.Cross(AngularVel, worldPoint - WorldCenterOfMass);

    internal Vector3 PositionUnlocked => new(
        (_constraints & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : 1f,
        (_constraints & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : 1f,
        (_constraints & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : 1f);

    internal Vector3 RotationUnlocked => new(
        (_constraints & RigidbodyConstraints.FreezeRotationX) != 0 ? 0f : 1f,
        (_constraints & RigidbodyConstraints.FreezeRotationY) != 0 ? 0f : 1f,
        (_constraints & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0f : 1f);

    internal bool IsDynamic => !_isKinematic;

    internal Vector3 ClampSpin(Vector3 w)
    {
        var len = w.Length();
        return len > _maxAngularVelocity && len > 0f ? w * (_maxAngularVelocity / len) : w;
    }

    private Vector3 InverseInertiaTimes(Vector3 torque)
    {
        World?.RefreshMass(this);
        var q = Transform.Rotation;
        var local = VectorMath.Rotate(Quaternion.Inverse(q), torque);
        return VectorMath.Rotate(q, local * InverseInertiaLocal);
    }

    private Vector3 InertiaTimes(Vector3 accel)
    {
        World?.RefreshMass(this);
        var q = Transform.Rotation;
        var local = Vector3.Transform(accel, Quaternion.Inverse(q));
        var inertia = new Vector3(Inv(InverseInertiaLocal.X), Inv(InverseInertiaLocal.Y), Inv(InverseInertiaLocal.Z));
        return Vector3.Transform(local * inertia, q);
    }

    private static float Inv(float x) => x > 0f ? 1f / x : 0f;

    internal static Vector3 Lock(Vector3 v, Vector3 unlocked) => v * unlocked;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void CollidersChanged()
    {
        foreach (var c in Colliders) c.MarkShapeDirty();
        World?.BodyChanged();
    }

    internal override void LiveEnable() => CurrentEngine.GetService<PhysicsWorld>().Register(this);

    internal override void LiveDisable() => World?.Unregister(this);

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        World = null;
        ForceSum = TorqueSum = Vector3.Zero;
        PendingPosition = null;
        PendingRotation = null;
        HasSimPose = false;
        MassDirty = true;
        Sleeping = false;
        SleepTimer = 0f;
    }

    protected override void OnCloned()
    {
        // The list was copied with the component; the copy gathers its own colliders.
        Colliders.Clear();
    }
}
