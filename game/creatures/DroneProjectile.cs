using Racer.Game.Runner;
using Racer.Platform.Physics;

namespace Racer.Game.Creatures;

/// <summary>A drone's projectile: it knocks down the runner it hits and is gone once it has travelled its range.</summary>
public sealed class DroneProjectile : Behaviour
{
    public float range = 30f;
    private Vector3 from;

    protected override void Start() => from = Transform.Position;

    protected override void Update()
    {
        if (Vector3.DistanceSquared(from, Transform.Position) >= range * range) EngineObject.Destroy(GameObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || other.GetComponentInParent<PlayerControl>() is not { } runner) return;
        runner.killPlayer(DeathType.Obstacle);
        EngineObject.Destroy(GameObject);
    }
}
