using Racer.Platform.Physics;
using static Racer.Platform.Tests.Physics.PhysicsScene;

namespace Racer.Platform.Tests.Physics;

/// <summary>
/// A controller set down with its feet exactly on a floor box's top (no skin gap), sometimes with its side against a
/// wall box's face or its lower cap against a low ledge's edge: what it already touches blocks only the moves that go into it.
/// </summary>
[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class ControllerTouchingContactTests
{
    private const float Skin = 0.02f;
    private const float LedgeHeight = 0.2f;

    private readonly PhysicsScene _scene = new();

    public enum Wall
    {
        None,
        // Against the capsule's +x side, standing on the floor.
        Touching,
        // A step lower than the controller's step offset on the +x side, its top edge against the capsule's lower cap.
        LowLedge,
    }

    /// <summary>The feet's displacement after one move, the controller grounded by a short drop onto the floor first.</summary>
    [Theory]
    // A creature-sized capsule on a floor whose top is at 0.
    [InlineData("sideways along the floor", 0f, 0.5f, 2f, Wall.None, 0.3f, 0f, 0f, 0.3f, 0f, 0f)]
    [InlineData("sideways and falling", 0f, 0.5f, 2f, Wall.None, 0.3f, -0.3f, 0.2f, 0.3f, 0f, 0.2f)]
    [InlineData("down into the floor", 0f, 0.5f, 2f, Wall.None, 0f, -0.3f, 0f, 0f, 0f, 0f)]
    [InlineData("up off the floor", 0f, 0.5f, 2f, Wall.None, 0f, 0.3f, 0f, 0f, 0.3f, 0f)]
    [InlineData("into the wall", 0f, 0.5f, 2f, Wall.Touching, 0.3f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData("into the wall and falling", 0f, 0.5f, 2f, Wall.Touching, 0.3f, -0.3f, 0f, 0f, 0f, 0f)]
    [InlineData("along the wall", 0f, 0.5f, 2f, Wall.Touching, 0f, 0f, 0.3f, 0f, 0f, 0.3f)]
    [InlineData("slantwise into the wall slides along it", 0f, 0.5f, 2f, Wall.Touching, 0.3f, 0f, 0.3f, 0f, 0f, 0.3f)]
    [InlineData("away from the wall", 0f, 0.5f, 2f, Wall.Touching, -0.3f, 0f, 0f, -0.3f, 0f, 0f)]
    [InlineData("onto a low ledge it touches", 0f, 0.5f, 2f, Wall.LowLedge, 0.6f, -0.1f, 0f, 0.6f, LedgeHeight + Skin, 0f)]
    // A skeleton-sized capsule on a sunken road (the figures' sizes on a floor off the origin).
    [InlineData("sideways along a sunken floor", -8.75f, 0.4f, 1.8f, Wall.None, 0.05f, -0.05f, 0.1f, 0.05f, 0f, 0.1f)]
    [InlineData("down into a sunken floor", -8.75f, 0.4f, 1.8f, Wall.None, 0f, -0.2f, 0f, 0f, 0f, 0f)]
    [InlineData("into a wall on a sunken floor", -8.75f, 0.4f, 1.8f, Wall.Touching, 0.2f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData("along a wall on a sunken floor", -8.75f, 0.4f, 1.8f, Wall.Touching, 0f, -0.05f, 0.2f, 0f, 0f, 0.2f)]
    // Off-grid values, where the touching gap comes out a rounding error above or below zero.
    [InlineData("sideways along an off-grid floor", 0.137f, 0.37f, 1.73f, Wall.None, 0.21f, 0f, -0.13f, 0.21f, 0f, -0.13f)]
    [InlineData("down into an off-grid floor", 0.137f, 0.37f, 1.73f, Wall.None, 0f, -0.21f, 0f, 0f, 0f, 0f)]
    [InlineData("into a wall on an off-grid floor", 0.137f, 0.37f, 1.73f, Wall.Touching, 0.21f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData("along a wall on an off-grid floor", 0.137f, 0.37f, 1.73f, Wall.Touching, 0f, 0f, -0.13f, 0f, 0f, -0.13f)]
    public void A_touching_contact_blocks_only_a_move_into_it(string move, float floorTop, float radius, float height, Wall wall,
        float mx, float my, float mz, float ex, float ey, float ez)
    {
        Floor(floorTop);
        var x = 1.7f;
        var z = -2.3f;
        var wallHeight = wall == Wall.LowLedge ? LedgeHeight : 3f;
        // Where the capsule's surface reaches out at the wall's height.
        var face = wallHeight >= radius ? radius : MathF.Sqrt(radius * radius - (radius - wallHeight) * (radius - wallHeight));
        if (wall != Wall.None) Box("wall", new Vector3(x + face + 0.5f, floorTop + wallHeight / 2f, z), new Vector3(1f, wallHeight, 6f));
        var go = Object("walker", new Vector3(x, floorTop, z));
        var cc = go.AddComponent<CharacterController>();
        cc.Radius = radius;
        cc.Height = height;
        cc.Center = new Vector3(0f, height / 2f, 0f);
        cc.SkinWidth = Skin;
        var start = go.Transform.Position;
        cc.Move(new Vector3(0f, -0.05f, 0f));
        Assert.True(cc.IsGrounded, $"{move}: not grounded on the floor it stands on");
        Assert.True(Vector3.Distance(start, go.Transform.Position) < 1e-4f, $"{move}: the drop onto the floor moved it to {go.Transform.Position}");

        cc.Move(new Vector3(mx, my, mz));

        var moved = go.Transform.Position - start;
        var expected = new Vector3(ex, ey, ez);
        Assert.True(Vector3.Distance(expected, moved) < 2e-3f, $"{move}: moved {moved}, not {expected}");
    }
}
