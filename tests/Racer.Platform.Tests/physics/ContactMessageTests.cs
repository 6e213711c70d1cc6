/*
 * Checks which objects hear of an overlap or a touch, and when a pair of colliders begins, stays
 * and ends. The constructor puts a log on both gate and runner; a test then moves the runner or
 * changes a collider, steps the scene and compares the logs. Messages are sent during a step, so a
 * change shows in the logs only after the next one. A pair gives an enter in its first step, a
 * stay in each later one and a single exit when it ends, whatever ended it.
 */
using Racer.Platform.Objects;
using Racer.Platform.Physics;
using static Racer.Platform.Tests.Physics.PhysicsScene;
using PhysicsApi = Racer.Platform.Physics.Physics;

namespace Racer.Platform.Tests.Physics;

/// <summary>Trigger and contact messages: a trigger volume "gate" at the origin and a kinematic ball "runner".</summary>
[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class ContactMessageTests
{
    private readonly PhysicsScene _scene = new();
    private readonly BoxCollider _gate;
    private readonly ContactLog _gateLog;
    private readonly SphereCollider _runner;
    private readonly Rigidbody _runnerBody;
    private readonly ContactLog _runnerLog;

    public ContactMessageTests()
    {
        // The gate reaches one unit from the origin along each axis, and the runner starts well
        // outside it at z = -3.
        _gate = Box("gate", Vector3.Zero, new Vector3(2, 2, 2));
        _gate.IsTrigger = true;
        _gateLog = _gate.GameObject.AddComponent<ContactLog>();
        _runner = Sphere("runner", new Vector3(0, 0, -3), 0.5f);
        _runnerBody = Body(_runner, kinematic: true);
        _runnerLog = _runner.GameObject.AddComponent<ContactLog>();
    }

    private void PlaceRunner(float z)
    {
        // The body is moved by the physics step, not by this call, so one step follows. On return
        // the messages for the new place have been logged.
        _runnerBody.MovePosition(new Vector3(0, 0, z));
        _scene.Steps(1);
    }

    [Fact]
    public void PassingThroughEntersOnceStaysEveryStepAndExitsOnce()
    {
        // The runner overlaps in 15 of the 30 steps. The first of them gives the enter and no
        // stay, which leaves 14 stays.
        for (var k = 1; k <= 30; k++) PlaceRunner(-3f + 0.2f * k);
        // Overlapping while |z| <= 1.5: from z = -1.4 (step 8) to z = 1.4 (step 22).
        Assert.Equal(["TriggerEnter:runner", "TriggerStay:runner x14", "TriggerExit:runner"], _gateLog.Folded());
        Assert.Equal(["TriggerEnter:gate", "TriggerStay:gate x14", "TriggerExit:gate"], _runnerLog.Folded());
    }

    [Fact]
    public void DisablingAColliderInsideEndsThePairAndEnablingBeginsItAgain()
    {
        PlaceRunner(0f);
        _scene.Steps(2);
        // Two steps follow, but only the first reports the exit; after that the pair is gone.
        _runner.Enabled = false;
        _scene.Steps(2);
        // The runner has not moved, yet enabling it begins a new pair with an enter, not a stay.
        _runner.Enabled = true;
        _scene.Steps(1);
        Assert.Equal(["TriggerEnter:runner", "TriggerStay:runner x2", "TriggerExit:runner", "TriggerEnter:runner"], _gateLog.Folded());
        // The runner's own behaviours are still live, so they hear the end too.
        Assert.Equal(["TriggerEnter:gate", "TriggerStay:gate x2", "TriggerExit:gate", "TriggerEnter:gate"], _runnerLog.Folded());

        // Switching off the trigger's side ends the pair in the same way as switching off the
        // visitor's.
        _gate.Enabled = false;
        _scene.Steps(1);
        Assert.Equal("TriggerExit:gate", _runnerLog.Entries[^1]);
    }

    [Fact]
    public void DeactivatingAnObjectInsideTellsOnlyTheSideThatIsStillActive()
    {
        PlaceRunner(0f);
        _runner.GameObject.SetActive(false);
        _scene.Steps(2);
        Assert.Equal(["TriggerEnter:runner", "TriggerExit:runner"], _gateLog.Folded());
        // The runner's log sits on the inactive object, so it misses the exit and still ends with
        // its enter.
        Assert.Equal(["TriggerEnter:gate"], _runnerLog.Folded());
        // Coming back inside the gate begins a new pair, and now both sides hear of it.
        _runner.GameObject.SetActive(true);
        _scene.Steps(1);
        Assert.Equal("TriggerEnter:runner", _gateLog.Entries[^1]);
        Assert.Equal("TriggerEnter:gate", _runnerLog.Entries[^1]);
    }

    [Fact]
    public void IgnoredPairsGetNoMessagesAndRestoringThemBeginsThePair()
    {
        PhysicsApi.IgnoreCollision(_runner, _gate);
        // Asked with the two colliders swapped: the ignored pair has no order.
        Assert.True(PhysicsApi.GetIgnoreCollision(_gate, _runner));
        PlaceRunner(0f);
        _scene.Steps(2);
        Assert.Empty(_gateLog.Entries);
        // Passing false lifts the ignoring. The colliders already overlap, so the next two steps
        // give an enter and a stay.
        PhysicsApi.IgnoreCollision(_runner, _gate, false);
        _scene.Steps(2);
        // Ignoring a pair that is under way ends it with an ordinary exit, and the second step
        // adds nothing.
        PhysicsApi.IgnoreCollision(_gate, _runner);
        _scene.Steps(2);
        Assert.Equal(["TriggerEnter:runner", "TriggerStay:runner", "TriggerExit:runner"], _gateLog.Folded());
        Assert.Equal(["TriggerEnter:gate", "TriggerStay:gate", "TriggerExit:gate"], _runnerLog.Folded());
    }

    [Fact]
    public void LayerMatrixSwitchesPairsOffAndOn()
    {
        _runner.GameObject.Layer = 8;
        _gate.GameObject.Layer = 9;
        // Set as (9, 8) and read as (8, 9): the layer matrix is symmetric too.
        PhysicsApi.IgnoreLayerCollision(9, 8);
        Assert.True(PhysicsApi.GetIgnoreLayerCollision(8, 9));
        PlaceRunner(0f);
        Assert.Empty(_gateLog.Entries);
        PhysicsApi.IgnoreLayerCollision(8, 9, false);
        _scene.Steps(1);
        // Switching the layers off again after one step ends the running pair, so the log holds an
        // enter and an exit without a stay.
        PhysicsApi.IgnoreLayerCollision(8, 9);
        _scene.Steps(1);
        Assert.Equal(["TriggerEnter:runner", "TriggerExit:runner"], _gateLog.Folded());
    }

    [Fact]
    public void TriggerMessagesNeedABodyOrAControllerOnOneSide()
    {
        // The post stands inside the gate from the start, but neither has a body, so two steps
        // bring no message.
        var post = Box("post", new Vector3(0, 0.5f, 0), new Vector3(0.2f, 3, 0.2f));
        var postLog = post.GameObject.AddComponent<ContactLog>();
        _scene.Steps(2);
        Assert.Empty(postLog.Entries);
        // Giving the post a body is enough to begin the pair, although nothing has moved.
        Body(post, kinematic: true);
        _scene.Steps(1);
        Assert.Equal(["TriggerEnter:gate"], postLog.Entries);

        var walker = Object("walker", new Vector3(0, 0, 5)).AddComponent<CharacterController>();
        var walkerLog = walker.GameObject.AddComponent<ContactLog>();
        // The walker has no rigidbody; being a controller is enough.
        walker.Move(new Vector3(0, 0, -5));
        _scene.Steps(1);
        // A controller's log can also hold "Hit:" entries from its moves, so only the trigger
        // entries are compared.
        Assert.Equal(["TriggerEnter:gate"], walkerLog.Entries.Where(e => e.StartsWith("Trigger")));
    }

    [Fact]
    public void ColliderBelowABodyReportsToItsOwnObjectAndToTheBodysObject()
    {
        var rider = Object("rider", new Vector3(0, 0, -3));
        var riderBody = Body(rider.Transform, kinematic: true);
        var riderLog = rider.AddComponent<ContactLog>();
        var foot = Sphere("foot", new Vector3(0, 0, -3), 0.3f);
        // The foot has no body of its own, so once it is parented the rider's body becomes its
        // attached one.
        foot.Transform.SetParent(rider.Transform);
        var footLog = foot.GameObject.AddComponent<ContactLog>();
        Assert.Same(riderBody, foot.AttachedRigidbody);
        riderBody.MovePosition(Vector3.Zero);
        _scene.Steps(1);
        Assert.Equal(["TriggerEnter:gate"], footLog.Entries);
        // The rider has no collider, yet hears the message because its body carries the foot.
        Assert.Equal(["TriggerEnter:gate"], riderLog.Entries);
        // The gate gets one message, not two, and it names the collider that touched it, not the
        // body's object.
        Assert.Equal(["TriggerEnter:foot"], _gateLog.Entries);
    }

    [Fact]
    public void DestroyingAColliderInsideEndsThePairWithTheDestroyedCollider()
    {
        PlaceRunner(0f);
        var seen = new List<Collider>();
        // The log is compared as text only, so a separate watcher keeps the collider that the exit
        // message hands over.
        _gate.GameObject.AddComponent<ExitWatcher>().Seen = seen;
        // Destroyed at the end of the next frame: one more stay, then the end.
        EngineObject.Destroy(_runner.GameObject);
        _scene.Steps(2);
        Assert.Equal(["TriggerEnter:runner", "TriggerStay:runner", "TriggerExit:runner"], _gateLog.Folded());
        var gone = Assert.Single(seen);
        Assert.Equal("runner", gone.Name);
        // The receiver still gets a usable reference whose name can be read, even though the
        // engine's == already calls it null.
        Assert.True(gone == null, "the collider is destroyed");
    }

    [Fact]
    public void ReceiverThatThrowsDoesNotStopTheOthers()
    {
        // Sits on the gate between its first log and the one added next, so both a later receiver
        // on the same object and the other side are checked.
        _gate.GameObject.AddComponent<Thrower>();
        var after = _gate.GameObject.AddComponent<ContactLog>();
        PlaceRunner(0f);
        Assert.Equal(["TriggerEnter:runner"], after.Entries);
        Assert.Equal(["TriggerEnter:gate"], _runnerLog.Entries);
    }

    [Fact]
    public void SolidContactsBeginStayAndEndAndASupportTurnedIntoATriggerLetsTheBodyFall()
    {
        var floor = Floor();
        var floorLog = floor.GameObject.AddComponent<ContactLog>();
        // Ten units along z keeps the ball clear of the gate, and its radius of 0.5 puts it right
        // on the floor.
        var ball = Sphere("ball", new Vector3(0, 0.5f, 10), 0.5f);
        var ballLog = ball.GameObject.AddComponent<ContactLog>();
        var body = Body(ball);
        _scene.Seconds(1f);
        Assert.True(body.IsSleeping);
        Assert.Equal(["CollisionEnter:floor"], ballLog.Folded().Take(1));
        // One enter and then nothing but stays: a resting ball must not lose its contact and begin
        // it again.
        Assert.All(ballLog.Entries.Skip(1), e => Assert.Equal("CollisionStay:floor", e));

        // The ball is asleep by now, so the change must also wake it, or it would hang in the air.
        floor.IsTrigger = true;
        _scene.Steps(1);
        // Trigger messages come before contact messages.
        Assert.Equal(["TriggerEnter:floor", "CollisionExit:floor"], ballLog.Entries.TakeLast(2));
        // Both sides get the same two messages in the same order within that one step.
        Assert.Equal(["TriggerEnter:ball", "CollisionExit:ball"], floorLog.Entries.TakeLast(2));
        _scene.Seconds(1f);
        Assert.True(body.Position.Y < -1f, "it should fall through a trigger");
        // Having dropped below the floor, the ball has left the trigger, and that exit is the last
        // thing it hears.
        Assert.Equal("TriggerExit:floor", ballLog.Entries[^1]);
    }

    [Fact]
    public void CollisionDataIsSeenFromEachSide()
    {
        var wall = Box("wall", new Vector3(20, 0, 0), new Vector3(1, 4, 4));
        var wallLog = wall.GameObject.AddComponent<ContactLog>();
        var ball = Sphere("ball", new Vector3(17, 0, 0), 0.5f);
        var ballLog = ball.GameObject.AddComponent<ContactLog>();
        // Without gravity the ball flies straight along x. Its 2 free units to the wall take 0.4
        // seconds at speed 5, well within the second that is run.
        var body = Body(ball, gravity: false);
        body.Velocity = new Vector3(5, 0, 0);
        _scene.Seconds(1f);
        var fromBall = ballLog.Collisions[0];
        Assert.Same(wall, fromBall.Collider);
        // The data names the other party, and the wall has no body to name.
        Assert.Null(fromBall.Rigidbody);
        // The normal points towards the receiver: -x for the ball, +x for the wall.
        Assert.Equal(-1f, ballLog.FirstNormal.X, 3);
        Assert.Equal(19.5f, ballLog.FirstPoint.X, 1);
        // This is the speed before the impact, although the ball has been stopped by the time the
        // test reads it.
        Assert.Equal(5f, ballLog.FirstRelativeVelocity.X, 3);
        var fromWall = wallLog.Collisions[0];
        Assert.Same(ball, fromWall.Collider);
        Assert.Same(body, fromWall.Rigidbody);
        Assert.Equal(1f, wallLog.FirstNormal.X, 3);
        // The wall's face is at 19.5, so a ball of radius 0.5 comes to rest with its centre at
        // about 19.
        Assert.InRange(body.Position.X, 18.9f, 19.01f);
    }

    private sealed class ExitWatcher : Behaviour
    {
        public List<Collider> Seen { get; set; } = [];

        protected override void OnTriggerExit(Collider other) => Seen.Add(other);
    }

    private sealed class Thrower : Behaviour
    {
        protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("a receiver failed");
    }
}
