/*
 * Keeps awake dynamic bodies from passing into solid colliders by changing their velocities;
 * positions are not touched here. Solve drives one step: Gather finds pairs through the world's
 * grid, TryPair turns each real or coming touch into a Group with its Points, Prepare works out
 * masses and target velocities, Iterate applies impulses several times over, and Report hands the
 * outcome to the pair tracker. Points lie in one flat array; a Point names its Group by index, and
 * a Group names its Points by First and Count. Those indices hold for a single Solve, because the
 * lists are emptied and the Group objects reused at the start of the next.
 */
using System.Numerics;

namespace Racer.Platform.Physics;

/// <summary>
/// Finds the contacts of awake dynamic bodies against solids and resolves them with sequential impulses:
/// overlaps are pushed apart a little each step, and shapes about to meet within the step get a contact
/// that lets them close the gap and no more (found by sweeping, so passing close by costs nothing).
/// </summary>
internal sealed class ContactSolver(PhysicsWorld world)
{
    /// <summary>
    /// Overlap up to this depth is left alone, so resting shapes stay in touch instead of being
    /// pushed clear and falling back.
    /// </summary>
    private const float Slop = 0.005f;
    /// <summary>
    /// Share of the overlap beyond Slop to remove per step. At depth 0.015 and dt 0.02 the push-out
    /// speed is 0.2 / 0.02 * 0.01 = 0.1.
    /// </summary>
    private const float Baumgarte = 0.2f;

    private readonly List<Group> _groups = [];
    private readonly Stack<Group> _spare = new();
    /// <summary>
    /// Two awake dynamic bodies find each other from both sides; this set lets the pair through
    /// once, so its impulses are not doubled.
    /// </summary>
    private readonly HashSet<PairKey> _tested = [];
    private readonly List<Collider> _candidates = [];
    private Point[] _points = new Point[64];
    private int _pointCount;

    public void Solve(float dt)
    {
        // Groups go back to the spare stack before the list is cleared; TryPair overwrites all
        // their fields when it takes one.
        foreach (var g in _groups) _spare.Push(g);
        _groups.Clear();
        _tested.Clear();
        _pointCount = 0;
        Gather(dt);
        if (_groups.Count == 0) return;
        Prepare(dt);
        var iterations = Math.Max(1, world.SolverIterations);
        for (var i = 0; i < iterations; i++) Iterate();
        Report();
    }

    private void Gather(float dt)
    {
        var bodies = world.Bodies;
        for (var bi = 0; bi < bodies.Count; bi++)
        {
            var body = bodies[bi];
            // Pairs start from awake dynamic bodies. Anything else, sleeping bodies included,
            // enters a pair as the other side.
            if (!body.IsDynamic || body.Sleeping || !body.DetectCollisions) continue;
            for (var ci = 0; ci < body.Colliders.Count; ci++)
            {
                var c = body.Colliders[ci];
                if (c.IsTrigger) continue;
                var motion = body.LinearVelocity * dt;
                var box = c.ShapeBounds;
                // The box covers the start and end of this step's motion, so a fast body also
                // meets what lies along its path.
                var min = Vector3.Min(box.Min, box.Min + motion) - new Vector3(PhysicsWorld.ContactOffset);
                var max = Vector3.Max(box.Max, box.Max + motion) + new Vector3(PhysicsWorld.ContactOffset);
                world.Grid.Query(Bounds.FromMinMax(min, max), _candidates);
                foreach (var o in _candidates) TryPair(body, c, o, dt);
            }
        }
    }

    private void TryPair(Rigidbody body, Collider c, Collider o, float dt)
    {
        if (ReferenceEquals(o, c) || o.IsTrigger || !world.Participates(o)) return;
        var ob = o.Body;
        if (ReferenceEquals(ob, body)) return;
        if (!world.LayersCollide(c.LayerSeen, o.LayerSeen) || world.IsIgnored(c, o)) return;
        if (!_tested.Add(new PairKey(c, o))) return;

        var vB = ob?.LinearVelocity ?? Vector3.Zero;
        // A sleeping body counts as still, whatever velocity it has stored.
        if (ob is { IsDynamic: true, Sleeping: true }) vB = Vector3.Zero;
        var rel = body.LinearVelocity - vB;
        var reach = rel.Length() * dt;
        var near = c.ShapeBounds;
        near.Expand(2f * (PhysicsWorld.ContactOffset + reach));
        if (!near.Intersects(o.ShapeBounds)) return;
        if (!ContactGenerator.Collide(c.Shape, o.Shape, PhysicsWorld.ContactOffset, out var m))
        {
            // With almost no relative motion nothing can be reached, and the division by reach /
            // dt below would have a near-zero divisor.
            if (reach < 1e-6f) return;
            var gap = ShapeMath.Distance(c.Shape, o.Shape, out _, out _, out _);
            // The plain distance rules out shapes too far apart to meet in this step before the
            // costlier sweep is run.
            if (gap > reach + PhysicsWorld.ContactOffset) return;
            var dir = rel / (reach / dt);
            if (!ShapeCast.Sweep(c.Shape, dir, reach, o.Shape, out var toi, out _, out _, out _)) return;
            // toi is used as a distance along dir. The shape is tested where it would touch, with
            // a slightly wider margin so that rounding does not lose the contact.
            if (!ContactGenerator.Collide(c.Shape.Moved(dir * toi), o.Shape, PhysicsWorld.ContactOffset + 1e-3f, out m)) return;
            // The contact lies ahead: the gap along the normal is what the body may still close in this step.
            var closing = toi * MathF.Max(0f, -Vector3.Dot(dir, m.Normal));
            // If the shape meets a surface head-on after 0.3, closing is 0.3, and a separation of
            // 0 at the touch becomes 0.3 now. Prepare then allows just that much approach.
            for (var i = 0; i < m.Count; i++) m.Separation[i] += closing;
        }

        if (ob is { IsDynamic: true, Sleeping: true } sleeper)
        {
            // A sleeper is woken by a relative speed above 0.1 or an overlap deeper than 0.01. A
            // gentler touch leaves it asleep, and it then acts as an immovable surface.
            if (rel.Length() > 0.1f || m.MinSeparation < -2f * Slop)
            {
                sleeper.WakeUp();
                PhysicsWorld.PrepareForSolver(sleeper);
            }
        }
        var g = _spare.Count > 0 ? _spare.Pop() : new Group();
        g.C = c;
        g.O = o;
        g.A = body;
        // Read after the possible wake-up above, so a body that has just woken takes its share of
        // the impulses. Null means the other side does not yield.
        g.B = ob is { IsDynamic: true, Sleeping: false } ? ob : null;
        g.StaticVelocity = ob is { IsKinematic: true } ? ob.LinearVelocity : Vector3.Zero;
        g.StaticSpin = ob is { IsKinematic: true } ? ob.AngularVel : Vector3.Zero;
        g.StaticCenter = ob?.Transform.Position ?? Vector3.Zero;
        g.Manifold = m;
        g.RelativeVelocity = rel;
        g.Friction = (c.Friction + o.Friction) * 0.5f;
        g.Bounce = MathF.Max(c.Bounciness, o.Bounciness);
        g.First = _pointCount;
        g.Count = m.Count;
        for (var i = 0; i < m.Count; i++)
        {
            if (_pointCount == _points.Length) Array.Resize(ref _points, _points.Length * 2);
            // The group's index is the list's count before it is added, so the Add must stay after
            // this loop.
            _points[_pointCount++] = new Point { Group = _groups.Count, Separation = m.Separation[i], Position = m.Point[i] };
        }
        _groups.Add(g);
    }

    /// <summary>
    /// Works out what stays fixed during the iterations. It changes no velocity, so all bounce
    /// targets come from the speeds before solving.
    /// </summary>
    private void Prepare(float dt)
    {
        for (var i = 0; i < _pointCount; i++)
        {
            ref var p = ref _points[i];
            var g = _groups[p.Group];
            var n = g.Manifold.Normal;
            var a = g.A;
            var b = g.B;
            p.RA = p.Position - a.SimCom;
            p.RB = b != null ? p.Position - b.SimCom : p.Position - g.StaticCenter;
            p.T1 = Tangent(n);
            p.T2 = Vector3.Cross(n, p.T1);
            p.NormalMass = InverseOf(EffectiveMass(a, b, p.RA, p.RB, n));
            p.T1Mass = InverseOf(EffectiveMass(a, b, p.RA, p.RB, p.T1));
            p.T2Mass = InverseOf(EffectiveMass(a, b, p.RA, p.RB, p.T2));
            var vn = Vector3.Dot(RelativeVelocity(g, p), n);
            float target;
            // An open gap gives a negative target: with separation 0.02 and dt 0.02, the bodies
            // may still approach at speed 1 and end the step just touching.
            if (p.Separation > 0f) target = -p.Separation / dt;
            else target = Baumgarte / dt * MathF.Max(0f, -p.Separation - Slop);
            // Bounce applies to approaches faster than 1, so slow contacts settle. With vn = -5
            // and Bounce 0.5 the target is 2.5 away from the surface.
            if (g.Bounce > 0f && vn < -1f) target = MathF.Max(target, -g.Bounce * vn);
            p.Target = target;
            p.AccN = p.AccT1 = p.AccT2 = 0f;
        }
    }

    private void Iterate()
    {
        for (var i = 0; i < _pointCount; i++)
        {
            ref var p = ref _points[i];
            var g = _groups[p.Group];
            var n = g.Manifold.Normal;
            var vn = Vector3.Dot(RelativeVelocity(g, p), n);
            var lambda = -p.NormalMass * (vn - p.Target);
            // The running total is clamped, not the single change, so a later pass can take back
            // an earlier push but the total never pulls. With AccN 3 and lambda -5, the total
            // becomes 0 and -3 is applied.
            var acc = MathF.Max(p.AccN + lambda, 0f);
            lambda = acc - p.AccN;
            p.AccN = acc;
            Apply(g, p, n * lambda);

            // Friction is bounded by the normal impulse gathered so far, just updated above. The
            // two tangents are clamped separately.
            var limit = g.Friction * p.AccN;
            var v = RelativeVelocity(g, p);
            var lt = -p.T1Mass * Vector3.Dot(v, p.T1);
            var at = Math.Clamp(p.AccT1 + lt, -limit, limit);
            lt = at - p.AccT1;
            p.AccT1 = at;
            Apply(g, p, p.T1 * lt);

            v = RelativeVelocity(g, p);
            lt = -p.T2Mass * Vector3.Dot(v, p.T2);
            at = Math.Clamp(p.AccT2 + lt, -limit, limit);
            lt = at - p.AccT2;
            p.AccT2 = at;
            Apply(g, p, p.T2 * lt);
        }
    }

    private void Report()
    {
        foreach (var g in _groups)
        {
            var impulse = 0f;
            for (var i = g.First; i < g.First + g.Count; i++) impulse += _points[i].AccN;
            // A contact foreseen by the sweep that needed no impulse and is still apart is not
            // reported as a touch.
            if (impulse > 0f || g.Manifold.MinSeparation <= PhysicsWorld.ContactOffset)
                world.Pairs.MarkContact(g.C, g.O, g.Manifold, g.RelativeVelocity, impulse);
        }
    }

    /// <summary>
    /// Velocity of A's surface point as seen from B's, spin included. Along the normal, a negative
    /// value means they are closing.
    /// </summary>
    private static Vector3 RelativeVelocity(Group g, in Point p)
    {
        var a = g.A;
        var va = a.LinearVelocity + Vector3.Cross(a.AngularVel, p.RA);
        Vector3 vb;
        if (g.B != null) vb = g.B.LinearVelocity + Vector3.Cross(g.B.AngularVel, p.RB);
        else vb = g.StaticVelocity + Vector3.Cross(g.StaticSpin, p.RB);
        return va - vb;
    }

    private static void Apply(Group g, in Point p, Vector3 impulse)
    {
        var a = g.A;
        a.LinearVelocity += a.InverseMassAxes * impulse;
        a.AngularVel += a.InverseInertiaWorld.Times(Vector3.Cross(p.RA, impulse));
        var b = g.B;
        if (b == null) return;
        b.LinearVelocity -= b.InverseMassAxes * impulse;
        b.AngularVel -= b.InverseInertiaWorld.Times(Vector3.Cross(p.RB, impulse));
    }

    /// <summary>
    /// Inverse mass felt along dir at the point: the linear part plus the part from turning.
    /// Inverse mass is held per axis, hence the squared direction as weights; a dir of (1, 0, 0)
    /// takes the X value alone.
    /// </summary>
    private static float EffectiveMass(Rigidbody a, Rigidbody? b, Vector3 ra, Vector3 rb, Vector3 dir)
    {
        var ca = Vector3.Cross(ra, dir);
        var k = Vector3.Dot(a.InverseMassAxes, dir * dir) + Vector3.Dot(ca, a.InverseInertiaWorld.Times(ca));
        if (b != null)
        {
            var cb = Vector3.Cross(rb, dir);
            k += Vector3.Dot(b.InverseMassAxes, dir * dir) + Vector3.Dot(cb, b.InverseInertiaWorld.Times(cb));
        }
        return k;
    }

    /// <summary>
    /// If nothing can move along the direction, k is 0; returning 0 then yields no impulse instead
    /// of a division by zero.
    /// </summary>
    private static float InverseOf(float k) => k > 1e-12f ? 1f / k : 0f;

    private static Vector3 Tangent(Vector3 n)
    {
        // Crosses with an axis that is not near parallel to n. If |X| is at least 0.57, |Y| is at
        // most about 0.82, so the product is far from zero length and can be normalized.
        var t = MathF.Abs(n.X) < 0.57f ? Vector3.Cross(n, Vector3.UnitX) : Vector3.Cross(n, Vector3.UnitY);
        return Vector3.Normalize(t);
    }

    private struct Point
    {
        public int Group;
        public Vector3 Position;
        public float Separation;
        public Vector3 RA;
        public Vector3 RB;
        public Vector3 T1;
        public Vector3 T2;
        public float NormalMass;
        public float T1Mass;
        public float T2Mass;
        public float Target;
        public float AccN;
        public float AccT1;
        public float AccT2;
    }

    private sealed class Group
    {
        public Collider C = null!;
        public Collider O = null!;
        public Rigidbody A = null!;
        public Rigidbody? B;
        public Vector3 StaticVelocity;
        public Vector3 StaticSpin;
        public Vector3 StaticCenter;
        public Manifold Manifold;
        public Vector3 RelativeVelocity;
        public float Friction;
        public float Bounce;
        public int First;
        public int Count;
    }
}
