/*
 * Checks that a Ragdoll can let a posed model fall loose and afterwards put it back as it was. The
 * constructor builds the model above a floor, and xUnit runs it anew for each test, so no pose or
 * body state carries over. Colliders, the arm's body and the Pose behaviour are in place before
 * the Ragdoll is added, and the tests then switch it on and off and advance time through _scene.
 * Bodies is read by index as well as by name, so its order of torso, head, arm matters here.
 */
using Racer.Platform.Objects;
using Racer.Platform.Physics;
using static Racer.Platform.Tests.Physics.PhysicsScene;

namespace Racer.Platform.Tests.Physics;

/// <summary>A runner-like model: a root with its own body and capsule, a torso, a head on the torso and an arm with its own body.</summary>
[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class RagdollTests
{
    private readonly PhysicsScene _scene = new();
    private readonly GameObject _root;
    private readonly Rigidbody _rootBody;
    private readonly Transform _torso;
    private readonly Transform _head;
    private readonly Transform _arm;
    private readonly Rigidbody _armBody;
    private readonly Pose _poseStandIn;
    private readonly Ragdoll _ragdoll;

    public RagdollTests()
    {
        Floor();
        _root = Object("hero", new Vector3(0, 0, 0));
        var capsule = _root.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0, 1, 0);
        capsule.Radius = 0.4f;
        _rootBody = _root.AddComponent<Rigidbody>();
        _rootBody.UseGravity = false;
        _rootBody.Constraints = RigidbodyConstraints.FreezeAll;
        _torso = Object("torso", new Vector3(0, 1.1f, 0), parent: _root.Transform).Transform;
        _torso.Position = new Vector3(0, 1.1f, 0);
        _torso.GameObject.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.7f, 0.3f);
        // Parented first and placed by world position afterwards: at 1.7 under a torso at 1.1, the
        // head sits 0.6 up in local terms.
        _head = Object("head", Vector3.Zero, parent: _torso).Transform;
        _head.Position = new Vector3(0, 1.7f, 0);
        _head.GameObject.AddComponent<SphereCollider>().Radius = 0.2f;
        _arm = Object("arm", Vector3.Zero, parent: _torso).Transform;
        _arm.Position = new Vector3(0.4f, 1.1f, 0);
        _arm.GameObject.AddComponent<CapsuleCollider>().Radius = 0.08f;
        _arm.GameObject.GetComponent<CapsuleCollider>()!.Height = 0.6f;
        // The arm brings its own body, kinematic but detecting collisions, so switching off has to
        // bring back that state and not the one the torso's body has.
        _armBody = _arm.GameObject.AddComponent<Rigidbody>();
        _armBody.IsKinematic = true;
        _poseStandIn = _root.AddComponent<Pose>();
        _ragdoll = _root.AddComponent<Ragdoll>();
        _ragdoll.DisabledWhileOn.Add(_poseStandIn);
    }

    [Fact]
    public void PartsAreFoundAndStayInPlaceWhileOff()
    {
        var bodies = _ragdoll.Bodies;
        // The exact list also proves that the root's own body is not counted as a part.
        Assert.Equal(["torso", "head", "arm"], bodies.Select(b => b.Name));
        Assert.All(bodies, b => Assert.True(b.IsKinematic));
        Assert.False(bodies[0].DetectCollisions);
        Assert.True(_armBody.DetectCollisions);
        _scene.Seconds(0.5f);
        Assert.Equal(new Vector3(0, 1.7f, 0), _head.Position);
    }

    [Fact]
    public void SwitchedOnThePartsFallLooseAndSwitchedOffTheyComeBack()
    {
        var headLocal = _head.LocalPosition;
        var torsoLocal = _torso.LocalRotation;
        _ragdoll.TurnOn(new Vector3(1, 0, 0));
        Assert.True(_ragdoll.IsOn);
        Assert.False(_poseStandIn.Enabled);
        Assert.All(_ragdoll.Bodies, b => Assert.False(b.IsKinematic));
        _scene.Seconds(2f);

        // Down on the floor, a little way along the push, not thrown about by the root's own capsule.
        foreach (var b in _ragdoll.Bodies)
        {
            // The torso starts at 1.1 and the head at 1.7, so a part still held by the model would
            // fail the upper bound.
            Assert.InRange(b.Position.Y, 0f, 0.45f);
            // Torso and head start at x = 0, so the lower bound shows that the push moved them.
            Assert.InRange(b.Position.X, 0.1f, 2.5f);
        }
        Assert.Equal(Vector3.Zero, _rootBody.Position);

        _ragdoll.TurnOff();
        Assert.False(_ragdoll.IsOn);
        Assert.True(_poseStandIn.Enabled);
        // Compared exactly: the local pose has to be restored, not merely approached.
        Assert.Equal(headLocal, _head.LocalPosition);
        Assert.Equal(torsoLocal, _torso.LocalRotation);
        Assert.True(_armBody.IsKinematic);
        Assert.True(_armBody.DetectCollisions);
        Assert.False(_ragdoll.Bodies[0].DetectCollisions);

        // Kinematic again, the parts follow the model.
        _root.Transform.Position = new Vector3(0, 0, 5);
        _scene.Steps(3);
        Assert.True(Vector3.Distance(new Vector3(0, 1.7f, 5), _head.Position) < 1e-4f);
    }

    /// <summary>
    /// Empty because the tests look just at its Enabled flag, which the Ragdoll clears and sets
    /// again through DisabledWhileOn.
    /// </summary>
    private sealed class Pose : Behaviour
    {
    }
}
