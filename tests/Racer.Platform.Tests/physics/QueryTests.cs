/*
 * Checks rays, sweeps, overlaps, closest points and bounds against results worked out by hand from
 * simple shapes. The constructor sets the shared shapes about ten units from the origin along the
 * axes, so a query from the origin meets one of them at a time. The tables Rays, SphereCasts and
 * CapsuleCasts feed the theories, which compare name, distance, normal and point; the facts add or
 * move shapes themselves. The PhysicsScene field must be initialised before any shape is made, as
 * it starts the engine.
 */
using Racer.Platform.Objects;
using Racer.Platform.Physics;
using static Racer.Platform.Tests.Physics.PhysicsScene;
using PhysicsApi = Racer.Platform.Physics.Physics;

namespace Racer.Platform.Tests.Physics;

/// <summary>
/// Rays and sweeps against one scene: a box ahead (+z), a sphere to the right (+x), an upright capsule to the
/// left (-x), a box turned 45 degrees behind (-z), a trigger volume above and a box on the ignore-raycast layer below.
/// </summary>
[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class QueryTests
{
    private const float Inf = float.PositiveInfinity;
    private const int Default = PhysicsApi.DefaultRaycastLayers;
    /// <summary>
    /// The sine and cosine of 45 degrees, about 0.707: each non-zero part of a unit normal on the
    /// turned box.
    /// </summary>
    private static readonly float R2 = MathF.Sqrt(0.5f);

    private readonly PhysicsScene _scene = new();

    /// <summary>
    /// xUnit constructs the class anew for each test case, so shapes moved or switched off by one
    /// test do not reach the next. The order of these lines matters too: the overlap test expects
    /// results in creation order.
    /// </summary>
    public QueryTests()
    {
        Box("box", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        Sphere("sphere", new Vector3(10, 0, 0), 1f);
        Capsule("capsule", new Vector3(-10, 0, 0), 0.5f, 3f);
        var tilted = Box("tilted", new Vector3(0, 0, -10), new Vector3(2, 2, 2));
        // Turned about y, the box points an edge at the origin. That edge is sqrt(2) = 1.414 from
        // the box's centre, so the nearest point is 8.586 away instead of 9.
        tilted.Transform.Rotation = EulerMath.FromEuler(0, 45, 0);
        Box("volume", new Vector3(0, 10, 0), new Vector3(2, 2, 2)).IsTrigger = true;
        Box("hidden", new Vector3(0, -10, 0), new Vector3(2, 2, 2), layer: PhysicsApi.IgnoreRaycastLayer);
    }

    /// <summary>
    /// The columns are name, origin, direction, longest distance, layer mask, whether triggers
    /// count, the collider expected (null for a miss), distance and normal. For the turned box, the
    /// faces follow |x| + |z + 10| = 1.414, so at x 0.5 the ray meets z -9.086, a distance of
    /// 9.086. The rows also fix the edge rules: a hit at exactly the longest distance counts, a
    /// start on the face hits at 0, and a start inside finds nothing.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, int, bool, string?, float, Vector3> Rays => new()
    {
        { "box face", Vector3.Zero, Vector3.UnitZ, Inf, Default, false, "box", 9f, -Vector3.UnitZ },
        { "sphere", Vector3.Zero, Vector3.UnitX, Inf, Default, false, "sphere", 9f, -Vector3.UnitX },
        { "capsule side", Vector3.Zero, -Vector3.UnitX, Inf, Default, false, "capsule", 9.5f, Vector3.UnitX },
        { "capsule cap", new Vector3(-10, 5, 0), -Vector3.UnitY, Inf, Default, false, "capsule", 3.5f, Vector3.UnitY },
        { "turned box", new Vector3(0.5f, 0, 0), -Vector3.UnitZ, Inf, Default, false, "tilted", 10f - MathF.Sqrt(2f) + 0.5f, new Vector3(R2, 0, R2) },
        { "unnormalised direction", Vector3.Zero, new Vector3(0, 0, 7), Inf, Default, false, "box", 9f, -Vector3.UnitZ },
        { "too short", Vector3.Zero, Vector3.UnitZ, 5f, Default, false, null, 0f, Vector3.Zero },
        { "exactly long enough", Vector3.Zero, Vector3.UnitZ, 9f, Default, false, "box", 9f, -Vector3.UnitZ },
        { "trigger left out", Vector3.Zero, Vector3.UnitY, Inf, Default, false, null, 0f, Vector3.Zero },
        { "trigger asked for", Vector3.Zero, Vector3.UnitY, Inf, Default, true, "volume", 9f, -Vector3.UnitY },
        { "ignore-raycast layer by default", Vector3.Zero, -Vector3.UnitY, Inf, Default, false, null, 0f, Vector3.Zero },
        { "ignore-raycast layer named", Vector3.Zero, -Vector3.UnitY, Inf, PhysicsApi.AllLayers, false, "hidden", 9f, Vector3.UnitY },
        { "empty mask", Vector3.Zero, Vector3.UnitZ, Inf, 0, false, null, 0f, Vector3.Zero },
        { "other layer only", Vector3.Zero, Vector3.UnitZ, Inf, 1 << 9, false, null, 0f, Vector3.Zero },
        { "starts inside", new Vector3(0, 0, 10), Vector3.UnitZ, Inf, Default, false, null, 0f, Vector3.Zero },
        { "starts on the face", new Vector3(0, 0, 9), Vector3.UnitZ, Inf, Default, false, "box", 0f, -Vector3.UnitZ },
        { "passes beside", new Vector3(1.01f, 0, 0), Vector3.UnitZ, Inf, Default, false, null, 0f, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Raycast(string what, Vector3 origin, Vector3 dir, float max, int mask, bool triggers, string? expected, float distance, Vector3 normal)
    {
        var hit = PhysicsApi.Raycast(origin, dir, out var h, max, mask, triggers);
        Assert.True(hit == (expected != null), what);
        // The overload that returns no hit details must agree with the detailed one, on misses as
        // well as hits.
        Assert.Equal(hit, PhysicsApi.Raycast(new Ray(origin, dir), max, mask, triggers));
        if (expected == null) return;
        Assert.Equal(expected, h.Collider.Name);
        Assert.Equal(distance, h.Distance, 3);
        AssertNear(normal, h.Normal, what);
        // Distances are in world units even for a direction of length 7. Without normalising, 9
        // times that direction would expect z 63 instead of 9.
        AssertNear(origin + Vector3.Normalize(dir) * distance, h.Point, what);
    }

    /// <summary>A sweep case: the shape (a sphere when both points agree), where it goes, and what it should meet.</summary>
    public sealed record Sweep(string What, Vector3 P1, Vector3 P2, float Radius, Vector3 Dir, bool Triggers, string? Expected, float Distance, Vector3 Normal, Vector3 Point)
    {
        public static Sweep Sphere(string what, Vector3 at, float r, Vector3 dir, string? expected, float distance = 0f, Vector3 normal = default, Vector3 point = default, bool triggers = false) =>
            new(what, at, at, r, dir, triggers, expected, distance, normal, point);

        /// <summary>
        /// Replaces the record's generated text, which lists every member, so that a case can be
        /// shown by its short name.
        /// </summary>
        public override string ToString() => What;
    }

    /// <summary>
    /// The centre of the moving sphere stops one radius short of the surface, hence 8.5 for the box
    /// face at 9. Grazing: centres touch at 1 + 0.5 = 1.5 apart, and with 1.4 of that in y the x
    /// part is sqrt(2.25 - 1.96) = sqrt(0.29), so the distance is 9.461. At 1.6 in y it passes
    /// over. Box edge: 0.3 to the side of the edge at x 1 leaves 0.4 in z, so 9 - 0.4 = 8.6, with
    /// normal (0.3, 0, -0.4) / 0.5.
    /// </summary>
    public static TheoryData<Sweep> SphereCasts => new()
    {
        Sweep.Sphere("box face", Vector3.Zero, 0.5f, Vector3.UnitZ, "box", 8.5f, -Vector3.UnitZ, new Vector3(0, 0, 9)),
        Sweep.Sphere("sphere", Vector3.Zero, 0.5f, Vector3.UnitX, "sphere", 8.5f, -Vector3.UnitX, new Vector3(9, 0, 0)),
        Sweep.Sphere("capsule", Vector3.Zero, 0.5f, -Vector3.UnitX, "capsule", 9f, Vector3.UnitX, new Vector3(-9.5f, 0, 0)),
        Sweep.Sphere("grazing the sphere", new Vector3(0, 1.4f, 0), 0.5f, Vector3.UnitX, "sphere", 10f - MathF.Sqrt(0.29f),
            new Vector3(-MathF.Sqrt(0.29f), 1.4f, 0) / 1.5f, new Vector3(10, 0, 0) + new Vector3(-MathF.Sqrt(0.29f), 1.4f, 0) / 1.5f),
        Sweep.Sphere("missing the sphere", new Vector3(0, 1.6f, 0), 0.5f, Vector3.UnitX, null),
        Sweep.Sphere("box edge", new Vector3(1.3f, 0, 0), 0.5f, Vector3.UnitZ, "box", 8.6f, new Vector3(0.6f, 0, -0.8f), new Vector3(1, 0, 9)),
        Sweep.Sphere("trigger left out", Vector3.Zero, 0.5f, Vector3.UnitY, null),
        Sweep.Sphere("trigger asked for", Vector3.Zero, 0.5f, Vector3.UnitY, "volume", 8.5f, -Vector3.UnitY, new Vector3(0, 9, 0), triggers: true),
        Sweep.Sphere("ignore-raycast layer", Vector3.Zero, 0.5f, -Vector3.UnitY, null),
    };

    /// <summary>
    /// The capsule's leading end decides the distance. Leaning towards the box, its upper end is at
    /// z 0.3 and reaches 0.6 with the radius, so it travels 9 - 0.6 = 8.4 and touches at y 0.5.
    /// Lying above the upright capsule, it has 3 - 0.5 - 1.5 = 1 to fall.
    /// </summary>
    public static TheoryData<Sweep> CapsuleCasts => new()
    {
        new Sweep("box face", new Vector3(0, -0.5f, -0.3f), new Vector3(0, 0.5f, 0.3f), 0.3f, Vector3.UnitZ, false, "box", 8.4f, -Vector3.UnitZ, new Vector3(0, 0.5f, 9)),
        new Sweep("trigger by its end", new Vector3(0, -0.5f, 0), new Vector3(0, 0.5f, 0), 0.3f, Vector3.UnitY, true, "volume", 8.2f, -Vector3.UnitY, new Vector3(0, 9, 0)),
        new Sweep("trigger left out", new Vector3(0, -0.5f, 0), new Vector3(0, 0.5f, 0), 0.3f, Vector3.UnitY, false, null, 0f, default, default),
        new Sweep("lying onto a capsule", new Vector3(-10, 3, -1), new Vector3(-10, 3, 1), 0.5f, -Vector3.UnitY, false, "capsule", 1f, Vector3.UnitY, new Vector3(-10, 1.5f, 0)),
        new Sweep("sideways onto the sphere", new Vector3(0, 0, -0.6f), new Vector3(0, 0, 0.6f), 0.4f, Vector3.UnitX, false, "sphere", 8.6f, -Vector3.UnitX, new Vector3(9, 0, 0)),
        new Sweep("ignore-raycast layer", new Vector3(0, -0.5f, 0), new Vector3(0, 0.5f, 0), 0.3f, -Vector3.UnitY, false, null, 0f, default, default),
    };

    /// <summary>
    /// Reads only P1, since the sphere cases have both points equal, and runs the overloads with
    /// and without hit details side by side.
    /// </summary>
    [Theory]
    [MemberData(nameof(SphereCasts))]
    public void SphereCast(Sweep c)
    {
        var hit = PhysicsApi.SphereCast(c.P1, c.Radius, c.Dir, out var h, Inf, Default, c.Triggers);
        Assert.Equal(hit, PhysicsApi.SphereCast(c.P1, c.Radius, c.Dir, Inf, Default, c.Triggers));
        Check(c, hit, h);
    }

    [Theory]
    [MemberData(nameof(CapsuleCasts))]
    public void CapsuleCast(Sweep c)
    {
        var hit = PhysicsApi.CapsuleCast(c.P1, c.P2, c.Radius, c.Dir, out var h, Inf, Default, c.Triggers);
        Assert.Equal(hit, PhysicsApi.CapsuleCast(c.P1, c.P2, c.Radius, c.Dir, Inf, Default, c.Triggers));
        Check(c, hit, h);
    }

    private static void Check(Sweep c, bool hit, RaycastHit h)
    {
        Assert.True(hit == (c.Expected != null), c.What);
        // After a miss there is no hit to describe, so the remaining comparisons apply only when a
        // collider was expected.
        if (c.Expected == null) return;
        Assert.Equal(c.Expected, h.Collider.Name);
        Assert.Equal(c.Distance, h.Distance, 3);
        AssertNear(c.Normal, h.Normal, c.What);
        AssertNear(c.Point, h.Point, c.What);
    }

    /// <summary>
    /// The three unit cubes are created as far, near, mid, so neither creation order nor its
    /// reverse could pass for nearest first. Their near faces lie at z 8.5, 2.5 and 5.5.
    /// </summary>
    [Fact]
    public void AllHitsComeNearestFirstAndBuffersKeepTheNearest()
    {
        Box("far", new Vector3(20, 0, 9), Vector3.One);
        Box("near", new Vector3(20, 0, 3), Vector3.One);
        Box("mid", new Vector3(20, 0, 6), Vector3.One).IsTrigger = true;
        var origin = new Vector3(20, 0, 0);

        Assert.Equal(["near", "far"], PhysicsApi.RaycastAll(origin, Vector3.UnitZ).Select(h => h.Collider.Name));
        Assert.Equal(["near", "mid", "far"], PhysicsApi.RaycastAll(origin, Vector3.UnitZ, includeTriggers: true).Select(h => h.Collider.Name));
        Assert.Equal(["near", "mid", "far"], PhysicsApi.SphereCastAll(origin, 0.2f, Vector3.UnitZ, includeTriggers: true).Select(h => h.Collider.Name));

        // Three hits compete for two slots: the farthest is dropped and the return value is the
        // number stored, not the number met.
        var buffer = new RaycastHit[2];
        Assert.Equal(2, PhysicsApi.RaycastNonAlloc(origin, Vector3.UnitZ, buffer, includeTriggers: true));
        Assert.Equal(["near", "mid"], buffer.Select(h => h.Collider.Name));
        Assert.Equal(2.5f, buffer[0].Distance, 4);
        // Only the near cube qualifies: mid is a trigger and far's face at 8.5 lies beyond the
        // limit of 5. The distance is 2.5 less the radius 0.2.
        Assert.Equal(1, PhysicsApi.CapsuleCastNonAlloc(origin, origin + Vector3.UnitY, 0.2f, Vector3.UnitZ, buffer, 5f));
        Assert.Equal("near", buffer[0].Collider.Name);
        Assert.Equal(2.3f, buffer[0].Distance, 3);
    }

    [Fact]
    public void SweepStartingInsideAColliderSkipsItButTheAllFormsReportItAtZero()
    {
        var origin = new Vector3(0, 0, 9.2f); // inside the box
        // The single-hit form leaves out a collider that the shape already overlaps, and nothing
        // else lies further along +z.
        Assert.False(PhysicsApi.SphereCast(origin, 0.5f, Vector3.UnitZ, out _));
        var all = PhysicsApi.SphereCastAll(origin, 0.5f, Vector3.UnitZ);
        var h = Assert.Single(all);
        Assert.Equal("box", h.Collider.Name);
        Assert.Equal(0f, h.Distance);
        // An overlap at the start has no approach to take a normal from, so the expected one is
        // the reversed sweep direction.
        Assert.Equal(-Vector3.UnitZ, h.Normal);
        var buffer = new RaycastHit[4];
        Assert.Equal(1, PhysicsApi.CapsuleCastNonAlloc(origin, origin + Vector3.UnitY, 0.3f, Vector3.UnitX, buffer, 3f));
    }

    [Fact]
    public void OverlapsComeInCreationOrderWithMasksAndTriggers()
    {
        // The turned box is the nearest at 8.586 yet comes last, which shows that results follow
        // creation and not distance.
        Assert.Equal(["box", "sphere", "capsule", "tilted"], PhysicsApi.OverlapSphere(Vector3.Zero, 10.2f).Select(c => c.Name));
        Assert.Equal(["box", "sphere", "capsule", "tilted", "volume", "hidden"],
            PhysicsApi.OverlapSphere(Vector3.Zero, 10.2f, PhysicsApi.AllLayers, includeTriggers: true).Select(c => c.Name));
        Assert.Empty(PhysicsApi.OverlapSphere(Vector3.Zero, 8.4f));
        // A radius of 8.6 lies between the turned box's edge at 8.586 and the next surfaces at 9;
        // 8.4 reaches neither.
        Assert.Equal(["tilted"], PhysicsApi.OverlapSphere(Vector3.Zero, 8.6f).Select(c => c.Name));
        // The size argument is half extents: from z 8, 1.01 reaches just past the box's face at 9,
        // and 0.99 stops just short.
        Assert.Equal(["box"], PhysicsApi.OverlapBox(new Vector3(0, 0, 8), new Vector3(0.5f, 0.5f, 1.01f)).Select(c => c.Name));
        Assert.Empty(PhysicsApi.OverlapBox(new Vector3(0, 0, 8), new Vector3(0.5f, 0.5f, 0.99f)));
        // Turned 45 degrees, a box reaches a corner 0.707 from its centre instead of 0.5.
        Assert.Empty(PhysicsApi.OverlapBox(new Vector3(1.6f, 0, 10), new Vector3(0.5f, 0.5f, 0.5f)));
        // The other box's face is at x 1. Unturned, this one reaches only 1.6 - 0.5 = 1.1; turned,
        // its corner reaches 1.6 - 0.707 = 0.893.
        Assert.Single(PhysicsApi.OverlapBox(new Vector3(1.6f, 0, 10), new Vector3(0.5f, 0.5f, 0.5f), EulerMath.FromEuler(0, 45, 0)));
        Assert.Equal(["capsule"], PhysicsApi.OverlapCapsule(new Vector3(-10, 2, -1), new Vector3(-10, 2, 1), 0.51f).Select(c => c.Name));
        var buffer = new Collider[2];
        // All four solid shapes are within 12, but a full buffer keeps the first two created, even
        // though the turned box is nearer.
        Assert.Equal(2, PhysicsApi.OverlapSphereNonAlloc(Vector3.Zero, 12f, buffer));
        Assert.Equal(["box", "sphere"], buffer.Select(c => c.Name));
        Assert.True(PhysicsApi.CheckSphere(new Vector3(0, 0, 8.6f), 0.5f));
        Assert.False(PhysicsApi.CheckSphere(new Vector3(0, 10, 0), 0.5f));
        Assert.True(PhysicsApi.CheckSphere(new Vector3(0, 10, 0), 0.5f, includeTriggers: true));
        Assert.True(PhysicsApi.CheckBox(new Vector3(0, -10, 0), Vector3.One, Quaternion.Identity, 1 << PhysicsApi.IgnoreRaycastLayer));
        // The far end reaches z 8 + 0.9 = 8.9, just short of the face at 9.
        Assert.False(PhysicsApi.CheckCapsule(new Vector3(0, 0, 3), new Vector3(0, 0, 8), 0.9f));
    }

    /// <summary>
    /// No step is run anywhere in this test, so each change has to reach the queries by itself.
    /// Each part first shows a miss or a hit, then changes one property and expects a different
    /// answer.
    /// </summary>
    [Fact]
    public void QueriesSeeChangesMadeSinceTheLastStep()
    {
        var mover = Sphere("mover", new Vector3(30, 0, 0), 0.5f);
        Assert.False(PhysicsApi.Raycast(new Vector3(0, 5, 0), Vector3.UnitX, 40f));
        mover.Transform.Position = new Vector3(5, 5, 0);
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 5, 0), Vector3.UnitX, out var h, 40f));
        Assert.Equal(4.5f, h.Distance, 4);

        // A capsule's axis can change at run time.
        var beam = Capsule("beam", new Vector3(0, 0, 40), 0.25f, 6f);
        // Falls at x 2, outside the upright beam's radius of 0.25. Laid along x, the beam reaches
        // 3 to either side, and its top at y 0.25 is 4.75 below the ray's start.
        var ray = new Ray(new Vector3(2, 5, 40), -Vector3.UnitY);
        Assert.False(PhysicsApi.Raycast(ray, 10f));
        beam.Direction = 0;
        Assert.True(PhysicsApi.Raycast(ray, out h, 10f));
        Assert.Equal(4.75f, h.Distance, 4);

        // Scale grows the shape; moving the parent moves it.
        var parent = Object("parent", new Vector3(0, 0, 60));
        var child = Box("scaled", new Vector3(0, 0, 60), Vector3.One);
        child.Transform.SetParent(parent.Transform);
        // The child sits at the parent's position, so scaling widens it without moving it: half of
        // 4 puts the face at x -2, 8 from the ray's start.
        parent.Transform.LocalScale = new Vector3(4, 1, 1);
        Assert.True(PhysicsApi.Raycast(new Vector3(-10, 0, 60), Vector3.UnitX, out h));
        Assert.Equal(8f, h.Distance, 4);
        // The box now spans y 2.5 to 3.5, so the ray at y 0 must miss and the one at y 3 must hit.
        parent.Transform.Position = new Vector3(0, 3, 60);
        Assert.False(PhysicsApi.Raycast(new Vector3(-10, 0, 60), Vector3.UnitX));
        Assert.True(PhysicsApi.Raycast(new Vector3(-10, 3, 60), Vector3.UnitX));

        // A layer change counts at once (objects put on the ignore-raycast layer while they cast).
        mover.GameObject.Layer = PhysicsApi.IgnoreRaycastLayer;
        Assert.False(PhysicsApi.Raycast(new Vector3(0, 5, 0), Vector3.UnitX, 40f));
    }

    /// <summary>
    /// The ray meets a before b, so each collider can be hidden in turn and the answer shows which
    /// one is left.
    /// </summary>
    [Fact]
    public void DisabledCollidersAndBodiesThatDetectNothingAreNotFound()
    {
        var a = Sphere("a", new Vector3(0, 20, 5), 1f);
        var b = Sphere("b", new Vector3(0, 20, 10), 1f);
        var ray = new Ray(new Vector3(0, 20, 0), Vector3.UnitZ);
        a.Enabled = false;
        Assert.True(PhysicsApi.Raycast(ray, out var h));
        Assert.Equal("b", h.Collider.Name);
        // Switching detection off on the body hides its collider too, although that collider stays
        // enabled.
        Body(b, kinematic: true).DetectCollisions = false;
        Assert.False(PhysicsApi.Raycast(ray));
        a.Enabled = true;
        Assert.True(PhysicsApi.Raycast(ray, out h));
        Assert.Equal("a", h.Collider.Name);
        // With b still undetected, switching off a's object leaves the ray nothing to meet.
        a.GameObject.SetActive(false);
        Assert.False(PhysicsApi.Raycast(ray));
        Assert.True(a.Raycast(ray, out h, 100f), "a collider alone answers rays even when disabled");
    }

    /// <summary>
    /// Moves the part twice while it is out of the queries. The final distance of 9, from z 15 to
    /// the face at 24, holds only if the last position counts, not the first or the one in between.
    /// </summary>
    [Fact]
    public void A_body_that_detects_nothing_is_met_where_it_moved_once_it_detects_again()
    {
        var part = Box("part", new Vector3(0, 0, 20), new Vector3(2, 2, 2));
        var body = Body(part, kinematic: true);
        body.DetectCollisions = false;
        var ahead = new Ray(new Vector3(0, 0, 15), Vector3.UnitZ);
        Assert.False(PhysicsApi.Raycast(ahead));
        part.Transform.Position = new Vector3(5, 0, 20);
        Assert.False(PhysicsApi.Raycast(ahead));
        // The bounds must follow the move even now. Asking for them here also checks that a
        // reading taken midway does not hide the later move.
        AssertNear(new Vector3(5, 0, 20), part.Bounds.Center, "asked while it detects nothing");
        part.Transform.Position = new Vector3(0, 0, 25);
        Assert.False(PhysicsApi.Raycast(ahead));
        body.DetectCollisions = true;
        Assert.True(PhysicsApi.Raycast(ahead, out var h));
        Assert.Equal("part", h.Collider.Name);
        Assert.Equal(9f, h.Distance, 3);
    }

    [Fact]
    public void ClosestPointsAndBounds()
    {
        var box = Box("b", new Vector3(0, 0, 30), new Vector3(2, 2, 2));
        box.Transform.Rotation = EulerMath.FromEuler(0, 45, 0);
        var sphere = Sphere("s", new Vector3(10, 0, 30), 1f);
        var capsule = Capsule("c", new Vector3(-10, 0, 30), 0.5f, 3f);

        // The point lies straight out from a turned face, so the answer is the middle of that
        // face, 1 from the box's centre. A point inside, as in the next check, comes back
        // unchanged.
        AssertNear(new Vector3(R2, 0, 30 + R2), box.ClosestPoint(new Vector3(5, 0, 35)), "box face");
        AssertNear(new Vector3(0.1f, 0.2f, 30), box.ClosestPoint(new Vector3(0.1f, 0.2f, 30)), "inside");
        AssertNear(new Vector3(9, 0, 30), sphere.ClosestPoint(new Vector3(0, 0, 30)), "sphere");
        AssertNear(new Vector3(-10, 1.5f, 30), capsule.ClosestPoint(new Vector3(-10, 9, 30)), "capsule cap");
        // At y 0.3 the point is level with the straight part, which spans y -1 to 1, so only x
        // changes: -10 + 0.5 = -9.5.
        AssertNear(new Vector3(-9.5f, 0.3f, 30), capsule.ClosestPoint(new Vector3(-3, 0.3f, 30)), "capsule side");

        var bounds = box.Bounds;
        AssertNear(new Vector3(0, 0, 30), bounds.Center, "bounds centre");
        // Bounds stay aligned with the axes, so the turned box needs its full diagonal of 2.828 in
        // x and z, while y keeps its 2.
        AssertNear(new Vector3(2 * MathF.Sqrt(2f), 2, 2 * MathF.Sqrt(2f)), bounds.Size, "bounds size");
        // Clamps to the bounds rather than to the shape: x 5 becomes 1.414 and y 3 becomes 1.
        AssertNear(new Vector3(MathF.Sqrt(2f), 1, 30), box.ClosestPointOnBounds(new Vector3(5, 3, 30)), "on bounds");
        AssertNear(new Vector3(-10.5f, -1.5f, 29.5f), capsule.Bounds.Min, "capsule bounds");
    }

    [Fact]
    public void RayMeetsAPlane()
    {
        var ground = Ray.PlaneThrough(Vector3.UnitY, new Vector3(0, 2, 0));
        var down = new Ray(new Vector3(1, 10, 1), new Vector3(0, -1, 1));
        Assert.True(down.Intersects(ground, out var enter));
        // The ray drops 8 from y 10 to the plane at y 2 and moves 8 along z on the way, so z 1
        // becomes 9.
        AssertNear(new Vector3(1, 2, 9), down.GetPoint(enter), "plane point");
        // A plane behind the ray gives false with a negative distance, and a parallel ray gives
        // false with 0, so the distance alone does not tell a hit from a miss.
        Assert.False(new Ray(new Vector3(0, 10, 0), Vector3.UnitY).Intersects(ground, out enter));
        Assert.True(enter < 0f);
        Assert.False(new Ray(new Vector3(0, 10, 0), Vector3.UnitX).Intersects(ground, out enter));
        Assert.Equal(0f, enter);
    }

    /// <summary>
    /// Compares the straight-line distance between the two points, not each coordinate, so rounding
    /// in all three shares one tolerance.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, string what, float tolerance = 2e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what}: expected {expected}, got {actual}");
}
