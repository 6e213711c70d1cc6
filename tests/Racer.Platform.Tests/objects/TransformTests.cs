/*
 * Pins down the conventions of transforms: which way a yaw or pitch turns, how a parent's pose
 * combines with a child's, and what a clone does with references. Yaw 0 looks along +z and a
 * growing yaw turns towards +x. Poses take effect as soon as they are set, so no test here steps
 * the engine.
 */
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Platform.Tests.Objects;

[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class TransformTests
{
    private readonly Engine _engine = Engine.StartFresh();

    /// <summary>
    /// Sines and cosines leave tiny remainders where 0 is meant, so vectors are compared by
    /// distance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// At yaw 90 forward has turned from +z to +x and right from +x to -z, which gives the -1 in
    /// the last column.
    /// </summary>
    public static TheoryData<float, float, float, float> Headings => new()
    {
        // yaw, forward x, forward z, right z
        { 0f, 0f, 1f, 0f },
        { 90f, 1f, 0f, -1f },
        { 180f, 0f, -1f, 0f },
        { 270f, -1f, 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(Headings))]
    public void HeadingsFollowTheTrackConvention(float yaw, float fx, float fz, float rz)
    {
        var t = new GameObject().Transform;
        t.EulerAngles = new Vector3(0f, yaw, 0f);
        Near(new Vector3(fx, 0f, fz), t.Forward);
        Assert.Equal(rz, t.Right.Z, 4);
        // The angle comes back in the range from 0 to 360: a yaw of 270 must not be read as -90.
        Assert.Equal(yaw % 360f, t.EulerAngles.Y, 3);
    }

    [Theory]
    [InlineData(30f, 45f, 60f)]
    [InlineData(-20f, 300f, 10f)]
    [InlineData(89f, 10f, 0f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = EulerMath.FromEuler(x, y, z);
        // Compares rotations, not angles, since one rotation can be written with different angles:
        // -20 and 340 are the same pitch.
        var back = EulerMath.FromEuler(EulerMath.ToEuler(q));
        Assert.True(EulerMath.Angle(q, back) < 0.1f);
    }

    [Fact]
    public void PitchDownPointsForwardDownward()
    {
        var t = new GameObject().Transform;
        t.EulerAngles = new Vector3(90f, 0f, 0f);
        // A positive pitch tips forward downwards, so 90 degrees looks straight down.
        Near(-Vector3.UnitY, t.Forward);
    }

    [Fact]
    public void ReparentingKeepsOrDropsTheWorldPose()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10f, 0f, 0f);
        parent.EulerAngles = new Vector3(0f, 90f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);

        var kept = new GameObject("k").Transform;
        kept.Position = new Vector3(1f, 2f, 3f);
        // Keeping the world pose means the local one is worked out anew against the moved, turned
        // and doubled parent.
        kept.SetParent(parent, true);
        Near(new Vector3(1f, 2f, 3f), kept.Position);

        var dropped = new GameObject("d").Transform;
        // Set while there is no parent, so this world position is also the local one that
        // SetParent keeps.
        dropped.Position = new Vector3(0f, 0f, 1f);
        dropped.SetParent(parent, false);
        // Local (0,0,1) scaled by 2 and turned to +x, then moved to the parent.
        Near(new Vector3(12f, 0f, 0f), dropped.Position);
        // The same way back: less the parent's position (2,0,0), turned back (0,0,2), halved
        // (0,0,1).
        Near(new Vector3(0f, 0f, 1f), parent.InverseTransformPoint(new Vector3(12f, 0f, 0f)));
        // A direction is only turned: neither the parent's scale of 2 nor its position enters.
        Near(new Vector3(1f, 0f, 0f), parent.TransformDirection(Vector3.UnitZ));
    }

    [Fact]
    public void LookAtFacesTheTarget()
    {
        var t = new GameObject().Transform;
        t.Position = new Vector3(0f, 5f, 0f);
        t.LookAt(new Vector3(3f, 5f, 0f));
        Near(Vector3.UnitX, t.Forward);
        Assert.Equal(90f, t.EulerAngles.Y, 3);
    }

    [Fact]
    public void FindAndCloneKeepReferencesInsideTheCopy()
    {
        var root = new GameObject("root") { Tag = "Thing" };
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform, false);
        var link = root.AddComponent<Linker>();
        link.Target = child.Transform;
        link.Items.Add(child);

        var copy = GameObject.Instantiate(root);
        var copyLink = copy.GetComponent<Linker>()!;
        Assert.Equal("root(Clone)", copy.Name);
        // A reference to something inside the copied tree must lead to its counterpart in the
        // copy, not to the source.
        Assert.Same(copy.Transform.Find("child"), copyLink.Target);
        // The list itself must be a new one, or adding to the clone's items would change the
        // source's too.
        Assert.NotSame(link.Items, copyLink.Items);
        Assert.Same(copy.Transform.GetChild(0).GameObject, copyLink.Items[0]);
        // Only root was tagged, so the two hits are root and its clone.
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("Thing").Length);
        // The clone's path starts with "root(Clone)", so this path leads only to the source child.
        Assert.Same(child, GameObject.Find("root/child"));
    }

    private sealed class Linker : Behaviour
    {
        public Transform? Target;
        public readonly List<GameObject> Items = [];
    }
}
