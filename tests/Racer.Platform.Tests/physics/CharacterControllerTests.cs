/*
 * Drives a character controller with plain Move calls and checks where it ends up, which sides it
 * reports as touched and which hits its log receives. Move settles collisions within the call, so
 * these tests never step the physics scene. Walk adds a downward part to each move, because the
 * controller has no gravity of its own here and counts as grounded only if the last move pressed
 * it onto something. Positions are checked as ranges, since the controller keeps up to a skin
 * width away from surfaces.
 */
using Racer.Platform.Objects;
using Racer.Platform.Physics;
using static Racer.Platform.Tests.Physics.PhysicsScene;
using PhysicsApi = Racer.Platform.Physics.Physics;

namespace Racer.Platform.Tests.Physics;

/// <summary>A creature-sized controller (radius 0.5, height 2, feet at its position) walking on a floor at height 0.</summary>
[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class CharacterControllerTests
{
    private const float Fall = 16f * Step;

    /// <summary>
    /// Field initialisers run before the constructor body, so the scene is there when Floor adds to
    /// it.
    /// </summary>
    private readonly PhysicsScene _scene = new();
    private readonly CharacterController _cc;
    private readonly ContactLog _log;

    public CharacterControllerTests()
    {
        Floor();
        var go = Object("walker", new Vector3(0, 0.5f, 0));
        _cc = go.AddComponent<CharacterController>();
        // Lifts the capsule by half its height, so that the object's position is at the feet. The
        // walker starts with them 0.5 above the floor.
        _cc.Center = new Vector3(0, 1, 0);
        _log = go.AddComponent<ContactLog>();
    }

    private Vector3 Feet => _cc.Transform.Position;

    private void Walk(Vector3 perStep, int steps)
    {
        for (var i = 0; i < steps; i++) _cc.Move(perStep + new Vector3(0, -Fall, 0));
    }

    [Fact]
    public void FallsOntoTheFloorAndIsGrounded()
    {
        Assert.False(_cc.IsGrounded);
        Walk(Vector3.Zero, 20);
        Assert.True(_cc.IsGrounded);
        Assert.Equal(CollisionFlags.Below, _cc.CollisionFlags);
        Assert.InRange(Feet.Y, 0f, _cc.SkinWidth + 1e-3f);
        Assert.Contains("Hit:floor", _log.Entries);
        var hit = _log.Hits[^1];
        Assert.Same(_cc, hit.Controller);
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.Normal) < 1e-3f);
        Assert.InRange(hit.Point.Y, -1e-3f, 1e-3f);
        // The hit tells the direction of travel, straight down here, while the normal points back
        // up at the walker.
        Assert.True(Vector3.Distance(-Vector3.UnitY, hit.MoveDirection) < 1e-3f);

        // A move without a downward part leaves the ground behind.
        _cc.Move(new Vector3(0.1f, 0, 0));
        Assert.False(_cc.IsGrounded);
        Assert.Equal(CollisionFlags.None, _cc.CollisionFlags);
    }

    [Fact]
    public void StopsAtAWallAndSlidesAlongIt()
    {
        Box("wall", new Vector3(0, 1, 5), new Vector3(20, 2, 1));
        // Forty steps ask for 8 units forward and 4 sideways. The wall's near face at z = 4.5
        // stops the first, less the radius of 0.5 and the skin, while the sideways part must come
        // through almost whole.
        Walk(new Vector3(0.1f, 0, 0.2f), 40);
        Assert.InRange(Feet.Z, 4.5f - 0.5f - _cc.SkinWidth - 0.01f, 4.5f - 0.5f);
        Assert.InRange(Feet.X, 3.8f, 4.01f);
        // The flags describe the last move alone, which pressed against both wall and floor.
        Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, _cc.CollisionFlags);
        Assert.True(_cc.IsGrounded);
        Assert.Contains("Hit:wall", _log.Entries);
        var wallHit = _log.Hits.Last(h => h.Collider.Name == "wall");
        Assert.True(Vector3.Distance(-Vector3.UnitZ, wallHit.Normal) < 1e-3f);
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.6f, false)]
    public void StepsOntoLowLedgesOnly(float ledge, bool climbs)
    {
        // The box reaches from z = 2 to z = 6 with its top at the ledge height.
        Box("ledge", new Vector3(0, ledge * 0.5f, 4), new Vector3(4, ledge, 4));
        // Settles the walker on the floor first, so that it meets the ledge while grounded.
        Walk(Vector3.Zero, 5);
        Walk(new Vector3(0, 0, 0.1f), 40);
        if (climbs)
        {
            Assert.InRange(Feet.Y, ledge, ledge + _cc.SkinWidth + 1e-3f);
            Assert.True(Feet.Z > 3f);
        }
        else
        {
            Assert.InRange(Feet.Y, 0f, _cc.SkinWidth + 1e-3f);
            // Blocked at the face at z = 2, the centre stays one radius back, at 1.5 or a little
            // less.
            Assert.InRange(Feet.Z, 1.4f, 1.5f);
        }
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(60f, false)]
    public void WalksUpGentleSlopesButNotSteepOnes(float degrees, bool climbs)
    {
        // A long plank tilted about x, its low edge buried at z = 2.
        var plank = Box("ramp", Vector3.Zero, new Vector3(6, 0.2f, 20));
        var a = degrees * MathF.PI / 180f;
        // A positive pitch tips forward down, so the negative one raises the far end.
        plank.Transform.Rotation = EulerMath.FromEuler(-degrees, 0, 0);
        // Moves the plank's centre half its length, 10 units, up the slope from the low edge.
        plank.Transform.Position = new Vector3(0, 10f * MathF.Sin(a) - 0.1f, 2f + 10f * MathF.Cos(a));
        Walk(Vector3.Zero, 5);
        // Six units along a 20 degree slope rise about 6 × 0.34 = 2.05, so the limit of 1.8 below
        // leaves some margin.
        Walk(new Vector3(0, 0, 0.1f), 80);
        // Eight units walked, six of them on the ramp.
        if (climbs) Assert.True(Feet.Y > 1.8f, $"stuck at {Feet}");
        else Assert.True(Feet.Y < 0.4f && Feet.Z < 2.5f, $"climbed to {Feet}");
    }

    [Fact]
    public void HitsACeilingAbove()
    {
        Box("ceiling", new Vector3(0, 3.5f, 0), new Vector3(4, 1, 4));
        // The head starts at 2.5 and the ceiling's underside is at 3, so only about 0.5 of the 2
        // units can be travelled.
        var flags = _cc.Move(new Vector3(0, 2, 0));
        Assert.Equal(CollisionFlags.Above, flags);
        Assert.InRange(Feet.Y + 2f, 3f - _cc.SkinWidth - 1e-3f, 3f);
    }

    [Fact]
    public void OwnCollidersAndIgnoredCollidersAreNoObstacle()
    {
        // This capsule overlaps the controller on the same object and would block each move if it
        // counted.
        var own = _cc.GameObject.AddComponent<CapsuleCollider>();
        own.Center = new Vector3(0, 1, 0);
        var wall = Box("wall", new Vector3(0, 1, 3), new Vector3(4, 2, 0.5f));
        PhysicsApi.IgnoreCollision(_cc, wall);
        Walk(Vector3.Zero, 5);
        var x = Feet.X;
        // Thirty steps make 6 units, straight through the wall between z = 2.75 and 3.25. An
        // unchanged x shows that the walker was not led around it.
        Walk(new Vector3(0, 0, 0.2f), 30);
        Assert.Equal(x, Feet.X, 4);
        Assert.True(Feet.Z > 5.5f);
        Assert.DoesNotContain("Hit:wall", _log.Entries);
        Assert.DoesNotContain("Hit:walker", _log.Entries);
    }

    [Fact]
    public void IsPushedOutOfASolidThatMovedIntoIt()
    {
        Walk(Vector3.Zero, 5);
        Box("crate", new Vector3(0.9f, 1, 0), new Vector3(1, 1, 1));
        // The move goes straight down, so a change in x can only come from pushing the capsule out
        // of the crate.
        _cc.Move(new Vector3(0, -Fall, 0));
        // The crate's face is at x = 0.4: the capsule (radius 0.5) ends up just beyond it.
        Assert.InRange(Feet.X, -0.1f - _cc.SkinWidth, -0.1f);
    }
}
