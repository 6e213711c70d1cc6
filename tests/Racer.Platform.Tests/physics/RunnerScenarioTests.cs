using Racer.Platform.Objects;
using Racer.Platform.Physics;
using static Racer.Platform.Tests.Physics.PhysicsScene;
using PhysicsApi = Racer.Platform.Physics.Physics;

namespace Racer.Platform.Tests.Physics;

/// <summary>
/// A runner as the race drives it: a capsule on a dynamic body without gravity and with rotation frozen, whose
/// velocity its own FixedUpdate sets every step (forward speed, and down onto the ground its ray finds).
/// </summary>
[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class RunnerScenarioTests
{
    private readonly PhysicsScene _scene = new();
    private readonly Rigidbody _body;
    private readonly ContactLog _log;

    public RunnerScenarioTests()
    {
        for (var i = 0; i < 6; i++)
            Box("tile" + i, new Vector3(0, -0.5f, i * 10f + 5f), new Vector3(6, 1, 10), layer: 9);
        var go = Object("runner", new Vector3(0, 0.3f, 1), layer: 8);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0, 0.9f, 0);
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        capsule.Friction = 0f;
        _body = Body(capsule, gravity: false);
        _body.Constraints = RigidbodyConstraints.FreezeRotation;
        go.AddComponent<RunnerDrive>();
        _log = go.AddComponent<ContactLog>();
    }

    [Fact]
    public void RunsAcrossTileSeamsWithoutLosingSpeedAndMeetsEachTileOnce()
    {
        _scene.Seconds(4f);
        Assert.Equal(1f + 40f, _body.Position.Z, 1);
        Assert.InRange(_body.Position.Y, -1e-3f, 2e-3f);
        Assert.Equal(["tile0", "tile1", "tile2", "tile3", "tile4"],
            _log.Entries.Where(e => e.StartsWith("CollisionEnter")).Select(e => e["CollisionEnter:".Length..]));
        Assert.All(_log.Collisions, c => Assert.StartsWith("tile", c.Collider.Name));
    }

    [Fact]
    public void HeadOnObstacleStopsItWithANormalAgainstItsRun()
    {
        var wall = Box("obstacle", new Vector3(0, 1, 12), new Vector3(6, 2, 1), layer: 13);
        wall.Tag = "Obstacle";
        Vector3? normal = null;
        _log.GameObject.AddComponent<ObstacleProbe>().OnObstacle = n => normal ??= n;
        _scene.Seconds(2f);
        Assert.NotNull(normal);
        // Facing +z, a head-on contact's normal points back along -z.
        Assert.True(Vector3.Dot(Vector3.UnitZ, normal.Value) < -0.99f, $"normal {normal}");
        Assert.InRange(_body.Position.Z, 11.5f - 0.4f - 0.02f, 11.5f - 0.4f + 1e-3f);
    }

    private sealed class RunnerDrive : Behaviour
    {
        private Rigidbody _rb = null!;

        protected override void Start() => _rb = GetComponent<Rigidbody>()!;

        protected override void FixedUpdate()
        {
            var dt = Racer.Platform.Timing.Engine.Current.Time.DeltaTime;
            var p = _rb.Position;
            var vy = PhysicsApi.Raycast(p + new Vector3(0, 0.1f, 0), -Vector3.UnitY, out var hit, 10f, 1 << 9)
                ? -(hit.Distance - 0.1f) / dt
                : -5f;
            _rb.Velocity = new Vector3(0, vy, 10f);
        }
    }

    private sealed class ObstacleProbe : Behaviour
    {
        public Action<Vector3>? OnObstacle { get; set; }

        protected override void OnCollisionEnter(Collision collision)
        {
            if (collision.GameObject.CompareTag("Obstacle")) OnObstacle?.Invoke(collision.GetContact(0).Normal);
        }
    }
}
