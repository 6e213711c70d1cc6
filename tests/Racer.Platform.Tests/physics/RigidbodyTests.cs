/*
 * Checks rigid body behaviour from the outside: resting contact, forces and explosions,
 * constraints, fast motion, kinematic pushing, parenting, sleep and repeatability. Each test
 * places colliders with the PhysicsScene helpers, gives some of them a body through Body, and then
 * advances _scene by steps or seconds before reading the results. The _scene field is initialised
 * before a test body runs, so the helpers find a fresh engine to work in. Expected values are
 * worked out by hand from mass, Step (0.02 s) and the shapes' sizes, so a change to a default such
 * as mass or drag can break them.
 */
using Racer.Platform.Physics;
using static Racer.Platform.Tests.Physics.PhysicsScene;

namespace Racer.Platform.Tests.Physics;

[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class RigidbodyTests
{
    private readonly PhysicsScene _scene = new();

    public enum Shape
    {
        Sphere,
        Box,
        Capsule,
        LyingCapsule,
    }

    /// <summary>
    /// The rest height is the shape's half-height above the floor's top face, which lies at y =
    /// -0.5 + 0.5 = 0. The standing capsule of height 2 rests at 1, while the same capsule lying
    /// along x rests at its radius, 0.5.
    /// </summary>
    [Theory]
    [InlineData(Shape.Sphere, 0.5f)]
    [InlineData(Shape.Box, 0.5f)]
    [InlineData(Shape.Capsule, 1f)]
    [InlineData(Shape.LyingCapsule, 0.5f)]
    public void BodyFallingOntoABoxComesToRestOnIt(Shape shape, float restHeight)
    {
        var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        Collider c = shape switch
        {
            Shape.Sphere => Sphere("body", new Vector3(0.3f, 3, -0.2f), 0.5f),
            Shape.Box => Box("body", new Vector3(0.3f, 3, -0.2f), Vector3.One),
            Shape.Capsule => Capsule("body", new Vector3(0.3f, 3, -0.2f), 0.5f, 2f),
            _ => Capsule("body", new Vector3(0.3f, 3, -0.2f), 0.5f, 2f, direction: 0),
        };
        var log = c.GameObject.AddComponent<ContactLog>();
        // The floor has no body of its own, yet it must receive the collision messages too, with
        // the normal reversed.
        var floorLog = floor.GameObject.AddComponent<ContactLog>();
        var rb = Body(c);
        _scene.Seconds(4f);

        var p = rb.Position;
        // Sinking in by up to 0.02 is tolerated, hovering only by 0.01.
        Assert.InRange(p.Y, restHeight - 0.02f, restHeight + 0.01f);
        Assert.InRange(MathF.Abs(p.X - 0.3f), 0f, 0.02f);
        Assert.InRange(MathF.Abs(p.Z + 0.2f), 0f, 0.02f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
        Assert.True(EulerMathAngle(rb.Rotation) < 1f, "it tipped over");
        Assert.True(rb.IsSleeping);
        // Stay messages repeat, so they are filtered out. What remains must be a single enter: a
        // bounce that lost and regained contact would add an exit and a second enter.
        Assert.Equal(["CollisionEnter:floor"], log.Entries.Where(e => !e.StartsWith("CollisionStay")).ToList());
        Assert.Equal(["CollisionEnter:body"], floorLog.Entries.Where(e => !e.StartsWith("CollisionStay")).ToList());
        // The normal points from the floor toward the body; the first contact lies on the floor's top face.
        Assert.True(Vector3.Distance(log.FirstNormal, Vector3.UnitY) < 1e-3f, $"normal {log.FirstNormal}");
        Assert.True(Vector3.Distance(floorLog.FirstNormal, -Vector3.UnitY) < 1e-3f);
        Assert.InRange(log.FirstPoint.Y, -0.05f, 0.05f);

        // At rest it stays put step after step.
        _scene.Seconds(2f);
        Assert.True(Vector3.Distance(p, rb.Position) < 1e-4f);
    }

    [Fact]
    public void ExplosionPushesBodiesAwayHarderWhenNearerAndNotBeyondItsRadius()
    {
        // The surfaces nearest to the blast at the origin are 2 - 0.5 = 1.5, 5 - 0.5 = 4.5 and 9 -
        // 0.5 = 8.5 away. The last lies beyond the radius of 8, so that body must stay still.
        var near = Body(Sphere("near", new Vector3(2, 0, 0), 0.5f), gravity: false);
        var far = Body(Sphere("far", new Vector3(-5, 0, 0), 0.5f), gravity: false);
        var outside = Body(Sphere("outside", new Vector3(0, 0, 9), 0.5f), gravity: false);
        // Impulse mode changes the velocity at once, so the checks below need no step. With a mass
        // of 1 the speeds come to 81.25 for near and 43.75 for far.
        foreach (var rb in new[] { near, far, outside }) rb.AddExplosionForce(100f, Vector3.Zero, 8f, 0f, ForceMode.Impulse);

        Assert.True(near.Velocity.X > 0f && far.Velocity.X < 0f, "pushed the wrong way");
        // Linear fall-off over the distance to the nearest surface point: 1.5 of 8 and 4.5 of 8.
        Assert.Equal(100f * (1f - 1.5f / 8f), near.Velocity.Length(), 3);
        Assert.Equal(100f * (1f - 4.5f / 8f), far.Velocity.Length(), 3);
        Assert.Equal(Vector3.Zero, outside.Velocity);
        // With an upward modifier of 0 the push has no lift in it.
        Assert.InRange(near.Velocity.Y, -1e-4f, 1e-4f);
    }

    [Fact]
    public void UpwardModifierLiftsAndAForceActsOverOneStep()
    {
        var rb = Body(Sphere("piece", new Vector3(1, 0, 0), 0.25f), gravity: false);
        rb.Mass = 2f;
        // Centred on the piece, with a large modifier: straight up, full strength.
        rb.AddExplosionForce(400f, new Vector3(1, 0, 0), 1f, 400f);
        // Without a mode argument the push counts as a force, which leaves the velocity alone
        // until the next step.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        _scene.Steps(1);
        var v = rb.Velocity;
        // 400 / 2 * 0.02 gives 4 units per second straight up.
        Assert.Equal(400f / 2f * Step, v.Y, 3);
        Assert.InRange(MathF.Abs(v.X) + MathF.Abs(v.Z), 0f, 1e-3f);
    }

    /// <summary>
    /// With a push of 10, a mass of 2 and a step of 0.02 s the four rules give 0.1, 0.2, 5 and 10:
    /// the first and third divide by mass, and the first two scale by the step.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 10f * Step / 2f)]
    [InlineData(ForceMode.Acceleration, 10f * Step)]
    [InlineData(ForceMode.Impulse, 10f / 2f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void ForceModesChangeVelocityByTheirRule(ForceMode mode, float expected)
    {
        var rb = Body(Sphere("ball", Vector3.Zero, 0.5f), gravity: false);
        rb.Mass = 2f;
        rb.AddForce(new Vector3(0, 0, 10), mode);
        _scene.Steps(1);
        Assert.Equal(expected, rb.Velocity.Z, 4);
        // A second step without a new push must change nothing: the force was used up by the first
        // step, and default drag must not eat into the speed.
        _scene.Steps(1);
        Assert.Equal(expected, rb.Velocity.Z, 4);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionX)]
    [InlineData(RigidbodyConstraints.FreezePositionY)]
    [InlineData(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ)]
    public void FrozenPositionAxisDoesNotMove(RigidbodyConstraints frozen)
    {
        var rb = Body(Box("crate", new Vector3(0, 5, 0), Vector3.One));
        rb.Constraints = frozen;
        // Both pushes act along all three axes, so a frozen axis is really tested and a free one
        // is sure to get motion. Gravity is on as well and must not move a frozen y.
        rb.AddForce(new Vector3(3, 3, 3), ForceMode.VelocityChange);
        rb.AddExplosionForce(500f, new Vector3(-1, 4, -1), 5f);
        _scene.Seconds(0.5f);
        var p = rb.Position;
        float[] coords = [p.X, p.Y, p.Z];
        float[] start = [0, 5, 0];
        for (var i = 0; i < 3; i++)
        {
            // Relies on the position flags being the three lowest bits in the order x, y, z, so
            // that i picks the same axis here and in both arrays.
            var locked = (frozen & (RigidbodyConstraints)(1 << i)) != 0;
            if (locked) Assert.Equal(start[i], coords[i], 5);
            else Assert.NotEqual(start[i], coords[i], 2);
        }
    }

    [Fact]
    public void FrozenRotationKeepsTheBodyUprightUnderTorqueAndOffCentreHits()
    {
        Floor();
        // The capsule is 2 high, so it drops from 1.2 and ends with its centre at 1.
        var rb = Body(Capsule("runner", new Vector3(0, 1.2f, 0), 0.4f, 2f));
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        rb.AddTorque(new Vector3(5, 5, 5), ForceMode.Impulse);
        // Applied one unit above the centre, this impulse would tip a body that was free to turn.
        rb.AddForceAtPosition(new Vector3(10, 0, 0), rb.Position + Vector3.UnitY, ForceMode.Impulse);
        _scene.Seconds(1f);
        // Exact equality is intended: a frozen rotation must not pick up even rounding drift from
        // the contacts.
        Assert.Equal(Quaternion.Identity, rb.Rotation);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        Assert.True(rb.Position.X > 1f);
        Assert.InRange(rb.Position.Y, 0.99f, 1.01f);
    }

    [Fact]
    public void TorqueImpulseSpinsUpToTheMaximumAngularSpeed()
    {
        var rb = Body(Box("piece", Vector3.Zero, Vector3.One), gravity: false);
        // Drag would slow the spin and spoil the angle reached after 25 steps.
        rb.AngularDrag = 0f;
        rb.AddTorque(new Vector3(0, 1, 0), ForceMode.Impulse);
        // A unit cube of mass 1 has inertia 1/6 about its axes.
        Assert.Equal(6f, rb.AngularVelocity.Y, 3);
        rb.MaxAngularVelocity = 2f;
        // Unlimited, the second impulse would bring the spin to 12 rad/s; the new maximum cuts it
        // to 2.
        rb.AddTorque(new Vector3(0, 1, 0), ForceMode.Impulse);
        Assert.Equal(2f, rb.AngularVelocity.Length(), 4);
        _scene.Steps(25);
        // Half a second at 2 rad/s about y.
        var yaw = Racer.Platform.Objects.EulerMath.ToEuler(rb.Rotation).Y;
        // 2 rad/s for 25 * 0.02 s is 1 rad, about 57.3 degrees, compared to the nearest whole
        // degree.
        Assert.Equal(1f * 180f / MathF.PI, yaw, 0);
    }

    [Fact]
    public void FastBodyDoesNotPassThroughAThinWall()
    {
        // The wall spans z 4.95 to 5.05. At 2.4 per step the ball's centre would be at 4.8 and
        // then 7.2, touching the wall at neither, so a check made only at step ends would miss it.
        var wall = Box("wall", new Vector3(0, 0, 5), new Vector3(4, 4, 0.1f));
        var log = wall.GameObject.AddComponent<ContactLog>();
        var rb = Body(Sphere("bolt", Vector3.Zero, 0.1f), gravity: false);
        rb.Velocity = new Vector3(0, 0, 120f); // 2.4 units per step
        _scene.Steps(10);
        Assert.True(rb.Position.Z < 5f, $"tunnelled to {rb.Position}");
        Assert.Equal("CollisionEnter:bolt", log.Entries[0]);
    }

    [Fact]
    public void KinematicMovePushesADynamicBodyAndReportsItsSpeed()
    {
        Floor();
        var pusher = Box("pusher", new Vector3(-2, 0.5f, 0), Vector3.One);
        var kin = Body(pusher, kinematic: true);
        var crate = Body(Box("crate", new Vector3(0, 0.5f, 0), Vector3.One));
        for (var i = 0; i < 50; i++)
        {
            // The next target is built from the body's current position, so one step must follow
            // each call for the moves to add up: 50 * 0.05 takes the pusher from -2 to 0.5.
            kin.MovePosition(kin.Position + new Vector3(0.05f, 0, 0));
            _scene.Steps(1);
        }
        // Nobody sets this velocity; it has to come from the move itself, 0.05 / 0.02 = 2.5 units
        // per second.
        Assert.Equal(0.05f / Step, kin.Velocity.X, 3);
        Assert.Equal(0.5f, pusher.Transform.Position.X, 3);
        // The pusher's front face ends at x = 1, which puts the crate's centre near 1.5; 1.4
        // leaves some slack.
        Assert.True(crate.Position.X > 1.4f, $"crate at {crate.Position}");
        Assert.InRange(crate.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void ChildBodiesAreCarriedWhenGameCodeMovesTheirParent()
    {
        var parent = Object("handle", Vector3.Zero);
        var rider = Sphere("rider", new Vector3(1, 0, 0), 0.2f);
        rider.Transform.SetParent(parent.Transform);
        var held = Sphere("held", new Vector3(-1, 0, 0), 0.2f);
        held.Transform.SetParent(parent.Transform);
        var riderBody = Body(rider, gravity: false);
        // Freezing every axis stops the body's own motion but must not stop it from being carried
        // by its parent.
        riderBody.Constraints = RigidbodyConstraints.FreezeAll;
        Body(held, kinematic: true);
        // Lets the bodies go through one step at their starting pose before the parent begins to
        // move.
        _scene.Steps(1);
        for (var i = 1; i <= 10; i++)
        {
            // The handle has no body and is moved between steps, as game code would do it. Ten
            // moves of 0.3 end at z = 3, and both children must arrive there with their x offsets
            // intact.
            parent.Transform.Position = new Vector3(0, 0, 0.3f * i);
            _scene.Steps(1);
        }
        Assert.True(Vector3.Distance(new Vector3(1, 0, 3), rider.Transform.Position) < 1e-4f, $"rider at {rider.Transform.Position}");
        Assert.True(Vector3.Distance(new Vector3(-1, 0, 3), held.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void LooseChildKeepsItsOwnMotionWhileItsBodyParentMoves()
    {
        // Both dynamic: the parent's motion in a step does not drag the child, which moves by its own velocity.
        var parent = Body(Sphere("torso", Vector3.Zero, 0.2f), gravity: false);
        var child = Sphere("hand", new Vector3(2, 0, 0), 0.2f);
        child.Transform.SetParent(parent.Transform);
        var hand = Body(child, gravity: false);
        parent.Velocity = new Vector3(0, 0, 5);
        hand.Velocity = new Vector3(0, 1, 0);
        _scene.Seconds(1f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 5), parent.Position) < 1e-3f);
        // Had the parent dragged it along, the hand would be at z = 5 by now.
        Assert.True(Vector3.Distance(new Vector3(2, 1, 0), hand.Position) < 1e-3f, $"hand at {hand.Position}");
    }

    [Fact]
    public void SleepingBodyWakesWhenItsSupportGoesOrSomethingHitsIt()
    {
        // The shelf's top is at y = 0 and holds the crate's centre at 0.5; the floor's top at -5
        // catches it at -4.5 once the shelf is gone.
        var shelf = Box("shelf", new Vector3(0, -0.5f, 0), new Vector3(2, 1, 2));
        Floor(-5f);
        var crate = Body(Box("crate", new Vector3(0, 0.5f, 0), Vector3.One));
        var other = Body(Box("other", new Vector3(5, -4.5f, 0), Vector3.One));
        _scene.Seconds(1.5f);
        Assert.True(crate.IsSleeping && other.IsSleeping);

        // Nothing touches the sleeping crate here, so losing its support has to be enough to wake
        // it.
        shelf.Enabled = false;
        _scene.Seconds(1.5f);
        Assert.InRange(crate.Position.Y, -4.52f, -4.48f);

        // Starts clear of the fallen crate, whose side is at x = 0.5, and level with the other
        // box's centre. The gap to that box is 4.5 - 1.3 = 3.2, which takes about 0.53 s at 6
        // units per second, well inside the second simulated.
        var ball = Body(Sphere("ball", new Vector3(1, -4.5f, 0), 0.3f), gravity: false);
        ball.Velocity = new Vector3(6, 0, 0);
        _scene.Seconds(1f);
        Assert.True(other.Position.X > 5.2f, $"not pushed: {other.Position}");
    }

    [Fact]
    public void SameSceneGivesTheSameResultEveryRun()
    {
        // Each run builds its own scene and drops a leaning pile of boxes and spheres, with
        // torques that differ per body, so that many contacts are solved and any dependence on
        // order or leftover state would show.
        static string Run()
        {
            var scene = new PhysicsScene();
            Floor();
            var bodies = new List<Rigidbody>();
            for (var i = 0; i < 6; i++)
            {
                var c = i % 2 == 0 ? (Collider)Box("b" + i, new Vector3(i * 0.3f, 1 + i * 1.1f, 0), Vector3.One) : Sphere("s" + i, new Vector3(i * 0.3f, 1 + i * 1.1f, 0.2f), 0.5f);
                var rb = Body(c);
                rb.AddTorque(new Vector3(i, 1, -i), ForceMode.Impulse);
                bodies.Add(rb);
            }
            scene.Seconds(3f);
            // The R format keeps every digit a float needs to be read back unchanged, so even a
            // difference in the last bit makes the strings unequal.
            return string.Join(";", bodies.Select(b => $"{b.Position.X:R},{b.Position.Y:R},{b.Position.Z:R},{b.Rotation.W:R}"));
        }
        Assert.Equal(Run(), Run());
    }

    private static float EulerMathAngle(Quaternion q) => Racer.Platform.Objects.EulerMath.Angle(q, Quaternion.Identity);
}
