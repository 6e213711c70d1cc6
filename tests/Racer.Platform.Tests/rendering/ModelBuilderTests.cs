/*
 * Builds a humanoid figure and checks its joints, its height and that its parts hang together. The
 * figure is inspected through the transforms and renderers of its children, found by joint name.
 */
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;

namespace Racer.Platform.Tests.Rendering;

[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class ModelBuilderTests
{
    private readonly Engine _engine = Engine.StartFresh();

    [Fact]
    public void AHumanoidHasEveryJointAndTurningAJointMovesWhatHangsOnIt()
    {
        var m = new Material(Color.White);
        var figure = ModelBuilder.Humanoid("Runner", m, m, m);
        // Reflection reads the joint names from the static fields, so a newly added name is
        // covered without changing the test. Each public field there must be a string.
        var names = typeof(ModelBuilder.Joints).GetFields().Select(f => (string)f.GetValue(null)!).ToList();
        var joints = figure.GetComponentsInChildren<Transform>().Select(t => t.Name).ToHashSet();
        foreach (var n in names) Assert.Contains(n, joints);

        // Encapsulate widens a in place and the lambda hands it back as the running total.
        var bounds = figure.GetComponentsInChildren<MeshRenderer>().Select(r => r.Bounds).Aggregate((a, b) => { a.Encapsulate(b); return a; });
        Assert.InRange(bounds.Min.Y, -0.05f, 0.05f);
        Assert.InRange(bounds.Max.Y, 1.7f, 1.95f);

        var shoulder = figure.GetComponentsInChildren<Transform>().First(t => t.Name == ModelBuilder.Joints.RightUpperArm);
        var hand = figure.GetComponentsInChildren<Transform>().First(t => t.Name == ModelBuilder.Joints.RightHand);
        var before = hand.Position;
        shoulder.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        Assert.True(Vector3.Distance(before, hand.Position) > 0.4f);
        // A turn moves the hand on a sphere about the shoulder, so their distance must not change.
        Assert.Equal(Vector3.Distance(shoulder.Position, before), Vector3.Distance(shoulder.Position, hand.Position), 3);
    }
}
