using System.Numerics;
using Racer.Platform.Objects;

namespace Racer.Platform.Physics;

/// <summary>
/// An upright capsule (along world y, whatever the object's rotation) that moves its object by
/// <see cref="Move"/>: it slides along solids instead of passing through them, climbs steps up to
/// <see cref="StepOffset"/>, treats slopes steeper than <see cref="SlopeLimit"/> as walls, and reports each
/// collider it touches to its object's behaviours (OnControllerColliderHit) during the move. Colliders on its
/// own object and below it are not obstacles to it. To other colliders it is a solid, and it counts as a body
/// for trigger messages. It is not moved by physics steps and does not push rigid bodies.
/// </summary>
public sealed class CharacterController : Collider
{
    private const int MaxSlides = 4;

    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private readonly List<ControllerColliderHit> _hits = [];

    public Vector3 Center
    {
        get => _center;
        set => SetShape(ref _center, value);
    }

    public float Radius
    {
        get => _radius;
        set => SetShape(ref _radius, MathF.Max(0f, value));
    }

    public float Height
    {
        get => _height;
        set => SetShape(ref _height, MathF.Max(0f, value));
    }

    /// <summary>The steepest slope, in degrees from the horizontal, the controller walks up.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>The highest ledge the controller steps onto while walking.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>The gap the controller keeps from surfaces.</summary>
    public float SkinWidth { get; set; } = 0.02f;

    /// <summary>Moves shorter than this do nothing.</summary>
    public float MinMoveDistance { get; set; } = 0.0001f;

    /// <summary>Whether the last move ended touching something below.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Which parts touched during the last move.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>The last move's distance over the frame (or fixed step) time.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units), sliding along what it meets, and returns which parts touched.
    /// The object is placed at once; the hits are reported before this returns.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var world = World ?? CurrentEngine.GetService<PhysicsWorld>();
        if (World == null || !float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
        {
            if (World == null) Transform.Position += motion;
            return CollisionFlags.None;
        }
        _hits.Clear();
        world.SyncAll();
        var start = Transform.Position;
        var offset = Vector3.Zero;
        var flags = CollisionFlags.None;
        var wasGrounded = IsGrounded;
        var shape = BuildShape();
        offset += PushOut(world, shape);
        if (motion.Length() >= MinMoveDistance)
        {
            var horizontal = new Vector3(motion.X, 0f, motion.Z);
            var vertical = new Vector3(0f, motion.Y, 0f);
            // Horizontal part first (with a step up when blocked low), then the vertical part.
            offset = Slide(world, shape, offset, horizontal, ref flags, wasGrounded && StepOffset > 0f);
            offset = Slide(world, shape, offset, vertical, ref flags, false);
        }
        Transform.Position = start + offset;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        var dt = CurrentEngine.Time.DeltaTime;
        Velocity = dt > 0f ? offset / dt : Vector3.Zero;
        foreach (var hit in _hits)
        {
            var comps = GameObject.ComponentList;
            var count = comps.Count;
            for (var i = 0; i < count && i < comps.Count; i++)
            {
                if (comps[i] is not Behaviour { IsLive: true } b) continue;
                try
                {
                    b.CallControllerColliderHit(hit);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"{b.GetType().Name}.OnControllerColliderHit on '{b.Name}'");
                }
            }
        }
        _hits.Clear();
        return flags;
    }

    private Vector3 Slide(PhysicsWorld world, in WorldShape shape, Vector3 offset, Vector3 motion, ref CollisionFlags flags, bool mayStep)
    {
        var remaining = motion;
        var original = motion;
        for (var i = 0; i < MaxSlides; i++)
        {
            var len = remaining.Length();
            if (len < 1e-6f) break;
            var dir = remaining / len;
            var at = shape.Moved(offset);
            if (!world.Queries.SweepController(this, at, dir, len + SkinWidth, out var hit))
            {
                offset += remaining;
                break;
            }
            var travel = MathF.Max(0f, hit.Distance - SkinWidth);
            offset += dir * MathF.Min(travel, len);
            var part = Classify(hit.Normal);
            flags |= part;
            _hits.Add(new ControllerColliderHit(this, hit.Collider, hit.Point, hit.Normal, dir, len));
            remaining -= dir * MathF.Min(travel, len);
            var n = hit.Normal;
            var feet = MathF.Min(at.P0.Y, at.P1.Y) - at.Radius + dir.Y * travel;
            var low = hit.Point.Y - feet <= StepOffset + 1e-4f;
            if (mayStep && low && (part == CollisionFlags.Sides || !Walkable(n)) && TryStep(world, shape, ref offset, remaining)) break;
            var vertical = original.X == 0f && original.Z == 0f;
            if (part == CollisionFlags.Below && Walkable(n))
            {
                // Standing on walkable ground: the fall ends here instead of sliding down the slope.
                if (vertical) break;
            }
            else if (part == CollisionFlags.Below && !vertical)
            {
                // Too steep to climb: slide across it along the horizontal.
                var flat = new Vector3(n.X, 0f, n.Z);
                if (flat.LengthSquared() > 1e-10f) n = Vector3.Normalize(flat);
            }
            remaining -= n * Vector3.Dot(remaining, n);
            // Never slide back against the wanted move.
            if (Vector3.Dot(remaining, original) < 0f) break;
        }
        return offset;
    }

    /// <summary>Up by the step height, across, then down again; kept when it ends standing on something.</summary>
    private bool TryStep(PhysicsWorld world, in WorldShape shape, ref Vector3 offset, Vector3 across)
    {
        var len = across.Length();
        if (len < 1e-5f) return false;
        var up = StepOffset;
        var trial = offset;
        var at = shape.Moved(trial);
        if (world.Queries.SweepController(this, at, Vector3.UnitY, up + SkinWidth, out var ceiling))
            up = MathF.Max(0f, ceiling.Distance - SkinWidth);
        trial += Vector3.UnitY * up;
        var dir = across / len;
        at = shape.Moved(trial);
        if (world.Queries.SweepController(this, at, dir, len + SkinWidth, out _)) return false;
        trial += across;
        at = shape.Moved(trial);
        if (!world.Queries.SweepController(this, at, -Vector3.UnitY, up + SkinWidth, out var floor)) return false;
        if (!Walkable(floor.Normal)) return false;
        trial -= Vector3.UnitY * MathF.Max(0f, floor.Distance - SkinWidth);
        offset = trial;
        return true;
    }

    private bool Walkable(Vector3 normal) => normal.Y >= MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * MathF.PI / 180f) - 1e-4f;

    /// <summary>Which part of the capsule a surface with this normal touches: its lower cap, its upper cap or its side.</summary>
    private static CollisionFlags Classify(Vector3 normal) =>
        normal.Y > 0.05f ? CollisionFlags.Below : normal.Y < -0.05f ? CollisionFlags.Above : CollisionFlags.Sides;

    /// <summary>Pushes the capsule out of solids it already overlaps (something moved into it).</summary>
    private Vector3 PushOut(PhysicsWorld world, in WorldShape shape)
    {
        var offset = Vector3.Zero;
        for (var pass = 0; pass < 3; pass++)
        {
            var at = shape.Moved(offset);
            var deepest = -1e-4f;
            var push = Vector3.Zero;
            foreach (var c in world.Queries.OverlapController(this, at))
            {
                if (!ContactGenerator.Collide(at, c.Shape, 0f, out var m)) continue;
                var sep = m.MinSeparation;
                if (sep >= deepest) continue;
                deepest = sep;
                push = m.Normal * (-sep + SkinWidth * 0.5f);
            }
            if (push == Vector3.Zero) break;
            offset += push;
        }
        return offset;
    }

    internal override WorldShape BuildShape()
    {
        var t = Transform;
        var s = AbsScale;
        var c = Vector3.Transform(_center, t.LocalToWorldMatrix);
        var r = _radius * MathF.Max(s.X, s.Z);
        var half = MathF.Max(0f, _height * s.Y * 0.5f - r);
        return WorldShape.Capsule(c - Vector3.UnitY * half, c + Vector3.UnitY * half, r);
    }
}
