using System.Numerics;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Platform.Physics;

/// <summary>
/// The physics of one engine: every live collider and rigid body, the layer collision matrix, ignored pairs and
/// the simulation. It steps in the engine's physics phase, after each FixedUpdate pass:
/// <list type="number">
/// <item>colliders pick up their transforms' poses; kinematic bodies make their moves;</item>
/// <item>dynamic bodies get gravity, forces and drag, then contacts against solids are solved and they move;</item>
/// <item>trigger overlaps are found, and the Enter, Stay and Exit messages of triggers and contacts are sent to
/// every live behaviour of both objects (and of the rigid body's object when a collider sits below its body).</item>
/// </list>
/// A pair ends, with an Exit message, whatever the reason: the shapes parted, a collider was disabled, destroyed or
/// deactivated, the pair was ignored, or a layer pair was switched off. Trigger messages need a rigid body (kinematic
/// or not) or a character controller on at least one side; contact messages need a dynamic body on one side.
/// Everything runs on the main thread in creation order, so equal inputs give equal results.
/// </summary>
public sealed class PhysicsWorld : IEngineService
{
    /// <summary>The layer that queries skip unless their mask names it.</summary>
    public const int IgnoreRaycastLayer = 2;

    internal const float ContactOffset = 0.01f;
    private const float SleepSpeed = 0.05f;
    private const float SleepTime = 0.5f;

    private readonly List<Collider> _colliders = [];
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<Rigidbody> _writeOrder = [];
    private readonly uint[] _layerCollides = new uint[32];
    private readonly HashSet<PairKey> _ignored = [];
    private readonly List<Collider> _scratch = [];
    private Engine? _engine;
    private int _bodyEpoch;
    private int _syncedCounter = -1;
    private int _syncedEpoch = -1;
    private bool _retestAll;

    public PhysicsWorld()
    {
        Array.Fill(_layerCollides, uint.MaxValue);
        Grid = new SpatialGrid(4f);
        Solver = new ContactSolver(this);
        Pairs = new PairTracker(this);
        Queries = new WorldQueries(this);
    }

    /// <summary>The physics of the running engine.</summary>
    public static PhysicsWorld Current => Engine.Current.GetService<PhysicsWorld>();

    /// <summary>Acceleration of bodies that use gravity, in units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Passes of the contact solver per step; more is stiffer and costs more.</summary>
    public int SolverIterations { get; set; } = 10;

    /// <summary>Physics steps run so far.</summary>
    public int StepCount { get; private set; }

    public int ColliderCount => _colliders.Count;

    public int BodyCount => _bodies.Count;

    /// <summary>Trigger overlaps and solid contacts going on after the last step.</summary>
    public int TriggerPairCount => Pairs.TriggerPairCount;

    public int ContactPairCount => Pairs.ContactPairCount;

    internal SpatialGrid Grid { get; }

    internal ContactSolver Solver { get; }

    internal PairTracker Pairs { get; }

    internal WorldQueries Queries { get; }

    internal IReadOnlyList<Collider> Colliders => _colliders;

    internal IReadOnlyList<Rigidbody> Bodies => _bodies;

    internal bool ShapesChanged;

    public void Attach(Engine engine)
    {
        _engine = engine;
        engine.AddPhaseHandler(EnginePhase.PhysicsStep, 0, Step);
    }

    // ---- layers and ignored pairs ----

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            _layerCollides[layer1] &= ~(1u << layer2);
            _layerCollides[layer2] &= ~(1u << layer1);
        }
        else
        {
            _layerCollides[layer1] |= 1u << layer2;
            _layerCollides[layer2] |= 1u << layer1;
        }
        _retestAll = true;
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (_layerCollides[layer1] & (1u << layer2)) == 0;
    }

    /// <summary>Stops (or restores) contacts and trigger messages between two colliders; an existing pair ends with Exit at the next step.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (ReferenceEquals(a, b)) return;
        var key = new PairKey(a, b);
        if (ignore)
        {
            if (_ignored.Add(key))
            {
                a.Ignores++;
                b.Ignores++;
                a.Home ??= this;
                b.Home ??= this;
            }
        }
        else if (_ignored.Remove(key))
        {
            a.Ignores--;
            b.Ignores--;
        }
        a.MovedSinceStep = true;
        b.MovedSinceStep = true;
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => _ignored.Contains(new PairKey(a, b));

    internal bool LayersCollide(int a, int b) => (_layerCollides[a] & (1u << b)) != 0;

    internal bool IsIgnored(Collider a, Collider b) => a.Ignores > 0 && b.Ignores > 0 && _ignored.Contains(new PairKey(a, b));

    internal void ForgetIgnores(Collider c)
    {
        _ignored.RemoveWhere(k =>
        {
            if (k.Low != c.InstanceId && k.High != c.InstanceId) return false;
            return true;
        });
        c.Ignores = 0;
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
    }

    // ---- registry ----

    internal void Register(Collider c)
    {
        c.World = this;
        c.Home = this;
        c.ShapeDirty = true;
        c.MovedSinceStep = true;
        c.BodyEpochSeen = -1;
        InsertSorted(_colliders, c);
        ShapesChanged = true;
        Refresh(c);
    }

    internal void Unregister(Collider c)
    {
        RemoveSorted(_colliders, c);
        Grid.Remove(c);
        if (c.Body != null)
        {
            c.Body.Colliders.Remove(c);
            c.Body.MassDirty = true;
            c.Body.WakeUp();
        }
        c.Body = null;
        c.World = null;
        ShapesChanged = true;
    }

    internal void Register(Rigidbody b)
    {
        b.World = this;
        b.HasSimPose = false;
        b.MassDirty = true;
        b.Colliders.Clear();
        InsertSorted(_bodies, b);
        _bodyEpoch++;
    }

    internal void Unregister(Rigidbody b)
    {
        RemoveSorted(_bodies, b);
        foreach (var c in b.Colliders) c.BodyEpochSeen = -1;
        b.Colliders.Clear();
        b.World = null;
        _bodyEpoch++;
    }

    internal void BodyChanged() => ShapesChanged = true;

    private static void InsertSorted<T>(List<T> list, T item) where T : EngineObject
    {
        var i = LowerBound(list, item.InstanceId);
        if (i < list.Count && ReferenceEquals(list[i], item)) return;
        list.Insert(i, item);
    }

    private static void RemoveSorted<T>(List<T> list, T item) where T : EngineObject
    {
        var i = LowerBound(list, item.InstanceId);
        if (i < list.Count && ReferenceEquals(list[i], item)) list.RemoveAt(i);
        else list.Remove(item);
    }

    private static int LowerBound<T>(List<T> list, long id) where T : EngineObject
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (list[mid].InstanceId < id) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    // ---- keeping shapes current ----

    /// <summary>Brings every collider's world shape up to date when anything may have moved since the last sync.</summary>
    internal void SyncAll(bool force = false)
    {
        if (!force && !ShapesChanged && _syncedCounter == Transform.ChangeCounter && _syncedEpoch == _bodyEpoch) return;
        ShapesChanged = false;
        for (var i = 0; i < _colliders.Count; i++) Refresh(_colliders[i], untilUsed: true);
        _syncedCounter = Transform.ChangeCounter;
        _syncedEpoch = _bodyEpoch;
    }

    /// <summary>
    /// Updates one collider's body, layer and shape from its object, when they changed. A change wakes the sleeping
    /// body it belongs to, unless it comes from the step writing that body's pose (<paramref name="ownWrite"/>).
    /// With <paramref name="untilUsed"/>, a moved collider whose body detects nothing (a ragdoll's part before it
    /// goes on) keeps its old shape until the body detects again or the collider is asked for its shape.
    /// </summary>
    internal void Refresh(Collider c, bool ownWrite = false, bool untilUsed = false)
    {
        var t = c.Transform;
        var layer = c.GameObject.Layer;
        if (layer != c.LayerSeen)
        {
            c.LayerSeen = layer;
            c.MovedSinceStep = true;
            // A sleeping body whose collider changed looks again at what it touches.
            if (c.Body is { IsDynamic: true, Sleeping: true } sleeper) sleeper.WakeUp();
        }
        var moved = c.ShapeDirty || t.Version != c.SeenVersion;
        if (moved || c.BodyEpochSeen != _bodyEpoch)
        {
            c.BodyEpochSeen = _bodyEpoch;
            var body = FindBody(c);
            if (!ReferenceEquals(body, c.Body))
            {
                if (c.Body != null)
                {
                    c.Body.Colliders.Remove(c);
                    c.Body.MassDirty = true;
                }
                c.Body = body;
                if (body != null)
                {
                    InsertSorted(body.Colliders, c);
                    body.MassDirty = true;
                }
                c.MovedSinceStep = true;
            }
        }
        if (!moved || (untilUsed && c.Body is { DetectCollisions: false })) return;
        if (c.ShapeDirty && c.Body != null) c.Body.MassDirty = true;
        if (!ownWrite && c.Body is { IsDynamic: true, Sleeping: true } asleep) asleep.WakeUp();
        c.Shape = c.BuildShape();
        c.SeenVersion = t.Version;
        c.ShapeBounds = c.Shape.Bounds;
        c.ShapeDirty = false;
        c.MovedSinceStep = true;
        Grid.Update(c, c.ShapeBounds);
    }

    private Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.ComponentList;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && ReferenceEquals(rb.World, this)) return rb;
        }
        return null;
    }

    /// <summary>Whether a collider takes part in physics now (registered, and its body detects collisions).</summary>
    internal bool Participates(Collider c) => ReferenceEquals(c.World, this) && (c.Body == null || c.Body.DetectCollisions);

    /// <summary>Trigger messages need a rigid body or a character controller on at least one side.</summary>
    internal static bool CanReport(Collider c) => c.Body != null || c is CharacterController;

    // ---- mass ----

    internal void RefreshMass(Rigidbody b)
    {
        if (ReferenceEquals(b.World, this)) SyncAll();
        if (!b.MassDirty) return;
        b.MassDirty = false;
        var t = b.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        var inv = Quaternion.Inverse(rot);
        var solids = 0;
        foreach (var c in b.Colliders)
            if (!c.IsTrigger) solids++;
        var totalVolume = 0f;
        var weighted = Vector3.Zero;
        foreach (var c in b.Colliders)
        {
            if (solids > 0 && c.IsTrigger) continue;
            var v = Volume(c.Shape);
            totalVolume += v;
            weighted += c.Shape.Center * v;
        }
        if (totalVolume <= 1e-9f)
        {
            b.ComLocal = Vector3.Zero;
            var i0 = 0.4f * b.Mass * 0.25f;
            b.InverseInertiaLocal = new Vector3(1f / i0);
            return;
        }
        var com = weighted / totalVolume;
        b.ComLocal = Vector3.Transform(com - pos, inv);
        var inertia = Vector3.Zero;
        foreach (var c in b.Colliders)
        {
            if (solids > 0 && c.IsTrigger) continue;
            var s = c.Shape;
            var m = b.Mass * Volume(s) / totalVolume;
            var local = Vector3.Transform(s.Center - com, inv);
            Vector3 own;
            if (s.Kind == ShapeKind.Sphere)
            {
                own = new Vector3(0.4f * m * s.Radius * s.Radius);
            }
            else
            {
                // A box of the shape's extent in the body's axes: close enough for boxes and capsules.
                var e = LocalExtent(s, inv);
                own = new Vector3(e.Y * e.Y + e.Z * e.Z, e.X * e.X + e.Z * e.Z, e.X * e.X + e.Y * e.Y) * (m / 3f);
            }
            inertia += own + m * new Vector3(local.Y * local.Y + local.Z * local.Z, local.X * local.X + local.Z * local.Z, local.X * local.X + local.Y * local.Y);
        }
        var floor = 1e-6f * b.Mass;
        b.InverseInertiaLocal = new Vector3(1f / MathF.Max(inertia.X, floor), 1f / MathF.Max(inertia.Y, floor), 1f / MathF.Max(inertia.Z, floor));
    }

    private static float Volume(in WorldShape s)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box:
                return 8f * s.Half.X * s.Half.Y * s.Half.Z;
            default:
                var r = s.Radius;
                var len = Vector3.Distance(s.P0, s.P1);
                return MathF.PI * r * r * len + 4f / 3f * MathF.PI * r * r * r;
        }
    }

    private static Vector3 LocalExtent(in WorldShape s, Quaternion inv)
    {
        if (s.Kind == ShapeKind.Box)
        {
            var ax = Vector3.Abs(Vector3.Transform(s.AxisX, inv)) * s.Half.X;
            var ay = Vector3.Abs(Vector3.Transform(s.AxisY, inv)) * s.Half.Y;
            var az = Vector3.Abs(Vector3.Transform(s.AxisZ, inv)) * s.Half.Z;
            return ax + ay + az;
        }
        var half = Vector3.Abs(Vector3.Transform(s.P1 - s.Center, inv));
        return half + new Vector3(s.Radius);
    }

    // ---- the step ----

    /// <summary>Runs one physics step now (the engine calls this after each FixedUpdate pass).</summary>
    public void Step()
    {
        var dt = _engine?.Time.FixedDeltaTime ?? 0.02f;
        StepCount++;
        SyncAll(force: true);
        if (_retestAll)
        {
            foreach (var c in _colliders) c.MovedSinceStep = true;
            _retestAll = false;
        }
        foreach (var b in _bodies)
            if (b.MassDirty) RefreshMass(b);

        MoveKinematicBodies(dt);
        SyncAll();
        WakeBodiesNearMovedSolids();
        IntegrateVelocities(dt);
        Solver.Solve(dt);
        IntegratePositions(dt);
        SyncAll();
        Pairs.FindTriggers();
        Pairs.Conclude(StepCount);
        foreach (var c in _colliders) c.MovedSinceStep = false;
        Pairs.Deliver();
    }

    private void MoveKinematicBodies(float dt)
    {
        foreach (var b in _bodies)
        {
            if (!b.IsKinematic) continue;
            var t = b.Transform;
            // Only the body's own moves give it a velocity; moving its transform is a teleport.
            b.LinearVelocity = Vector3.Zero;
            b.AngularVel = Vector3.Zero;
            if (b.PendingPosition is { } p)
            {
                b.LinearVelocity = (p - t.Position) / dt;
                t.Position = p;
            }
            if (b.PendingRotation is { } q)
            {
                b.AngularVel = AngularVelocityBetween(t.Rotation, q, dt);
                t.Rotation = q;
            }
            b.PendingPosition = null;
            b.PendingRotation = null;
        }
        // After every kinematic move, so a dynamic body under a moved parent sees where it was carried.
        foreach (var b in _bodies)
        {
            if (b.IsKinematic) continue;
            AdoptPose(b);
            if (b.PendingRotation is { } nq)
            {
                var origin = b.SimCom - Vector3.Transform(b.ComLocal, b.SimRotation);
                b.SimRotation = nq;
                b.SimCom = origin + Vector3.Transform(b.ComLocal, nq);
                b.WakeUp();
            }
            if (b.PendingPosition is { } np)
            {
                b.SimCom = np + Vector3.Transform(b.ComLocal, b.SimRotation);
                b.WakeUp();
            }
            if (b.PendingPosition != null || b.PendingRotation != null)
            {
                b.PendingPosition = null;
                b.PendingRotation = null;
                WritePose(b);
            }
        }
    }

    /// <summary>
    /// A dynamic body takes its transform's world pose on its first step and whenever something other than the
    /// physics step moved it since (its own transform or a parent's), keeping its velocity.
    /// </summary>
    private static void AdoptPose(Rigidbody b)
    {
        var t = b.Transform;
        if (b.HasSimPose && t.Position == b.WrittenPosition && t.Rotation == b.WrittenRotation) return;
        if (b.HasSimPose) b.WakeUp();
        b.SimRotation = t.Rotation;
        b.SimCom = t.Position + Vector3.Transform(b.ComLocal, b.SimRotation);
        b.HasSimPose = true;
        b.WrittenPosition = t.Position;
        b.WrittenRotation = t.Rotation;
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var d = to * Quaternion.Inverse(from);
        if (d.W < 0f) d = -d;
        var s = MathF.Sqrt(MathF.Max(0f, 1f - d.W * d.W));
        if (s < 1e-6f) return Vector3.Zero;
        var angle = 2f * MathF.Acos(Math.Clamp(d.W, -1f, 1f));
        return new Vector3(d.X, d.Y, d.Z) / s * (angle / dt);
    }

    private void WakeBodiesNearMovedSolids()
    {
        var anyAsleep = false;
        foreach (var b in _bodies)
        {
            if (b.IsDynamic && b.Sleeping)
            {
                anyAsleep = true;
                break;
            }
        }
        if (!anyAsleep) return;
        foreach (var c in _colliders)
        {
            if (!c.MovedSinceStep || c.IsTrigger || (c.Body != null && c.Body.IsDynamic)) continue;
            var box = c.ShapeBounds;
            box.Expand(ContactOffset * 4f);
            Grid.Query(box, _scratch);
            foreach (var o in _scratch)
                if (o.Body is { IsDynamic: true, Sleeping: true } sleeper) sleeper.WakeUp();
        }
    }

    /// <summary>The solver's view of a dynamic body: its inverse mass per world axis and its world inverse inertia.</summary>
    internal static void PrepareForSolver(Rigidbody b)
    {
        b.InverseMassAxes = b.PositionUnlocked * (1f / b.Mass);
        b.InverseInertiaWorld = Mat3.RotatedDiagonal(b.SimRotation, b.InverseInertiaLocal, b.RotationUnlocked);
    }

    private void IntegrateVelocities(float dt)
    {
        foreach (var b in _bodies)
        {
            if (!b.IsDynamic || b.Sleeping)
            {
                b.ForceSum = Vector3.Zero;
                b.TorqueSum = Vector3.Zero;
                continue;
            }
            var unlockedP = b.PositionUnlocked;
            var unlockedR = b.RotationUnlocked;
            var invMass = 1f / b.Mass;
            PrepareForSolver(b);
            var v = b.LinearVelocity;
            if (b.UseGravity) v += Gravity * dt;
            v += b.ForceSum * (invMass * dt);
            var w = b.AngularVel + b.InverseInertiaWorld.Times(b.TorqueSum) * dt;
            v *= 1f / (1f + b.Drag * dt);
            w *= 1f / (1f + b.AngularDrag * dt);
            b.LinearVelocity = Rigidbody.Lock(v, unlockedP);
            b.AngularVel = b.ClampSpin(Rigidbody.Lock(w, unlockedR));
            b.ForceSum = Vector3.Zero;
            b.TorqueSum = Vector3.Zero;
        }
    }

    private void IntegratePositions(float dt)
    {
        _writeOrder.Clear();
        foreach (var b in _bodies)
        {
            if (!b.IsDynamic || b.Sleeping) continue;
            b.AngularVel = b.ClampSpin(b.AngularVel);
            b.SimCom += b.LinearVelocity * dt;
            var w = b.AngularVel;
            if (w != Vector3.Zero)
            {
                var q = b.SimRotation;
                var spin = new Quaternion(w.X, w.Y, w.Z, 0f) * q;
                q = new Quaternion(q.X + 0.5f * dt * spin.X, q.Y + 0.5f * dt * spin.Y, q.Z + 0.5f * dt * spin.Z, q.W + 0.5f * dt * spin.W);
                b.SimRotation = Quaternion.Normalize(q);
            }
            var depth = 0;
            for (var p = b.Transform.Parent; p != null; p = p.Parent) depth++;
            b.Depth = depth;
            _writeOrder.Add(b);

            if (b.LinearVelocity.LengthSquared() < SleepSpeed * SleepSpeed && b.AngularVel.LengthSquared() < SleepSpeed * SleepSpeed)
            {
                b.SleepTimer += dt;
                if (b.SleepTimer >= SleepTime) b.Sleep();
            }
            else
            {
                b.SleepTimer = 0f;
            }
        }
        // Parents first, so a child's world pose is written against its parent's new pose.
        _writeOrder.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.InstanceId.CompareTo(b.InstanceId));
        foreach (var b in _writeOrder) WritePose(b);
    }

    private void WritePose(Rigidbody b)
    {
        var t = b.Transform;
        t.SetPositionAndRotation(b.SimCom - Vector3.Transform(b.ComLocal, b.SimRotation), b.SimRotation);
        b.WrittenPosition = t.Position;
        b.WrittenRotation = t.Rotation;
        foreach (var c in b.Colliders) Refresh(c, ownWrite: true);
    }
}
