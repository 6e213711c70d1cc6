using Racer.Game.Multiplayer.Contract;
using Racer.Platform.Net;
using Racer.Platform.Physics;

namespace Racer.Game.Creatures;

/// <summary>
/// One shot of a drone: a room object the master creates; on every client it launches the same two projectiles from
/// the muzzles and then removes its own copy, here only (every client removes its own, so no removal crosses the network).
/// </summary>
public sealed class DroneProjectiles : Behaviour
{
    public Prefab? projectileTemplate;

    private void OnNetworkInstantiate(NetMessageInfo info)
    {
        var view = GetComponent<NetworkView>();
        if (!DroneShotCreationData.TryRead(view?.InstantiationData, out var shot, out var fault))
        {
            Log.Warn($"A drone shot came with creation data that will not do: {fault}; it fires nothing.");
        }
        else if (projectileTemplate != null)
        {
            var left = Launch(shot.Left, shot);
            var right = Launch(shot.Right, shot);
            if (left.GetComponent<Collider>() is { } a && right.GetComponent<Collider>() is { } b) Physics.IgnoreCollision(a, b);
        }
        EngineObject.Destroy(GameObject);
    }

    private GameObject Launch(Vector3 at, DroneShotCreationData shot)
    {
        var forward = shot.Forward.LengthSquared() > 1e-8f ? Vector3.Normalize(shot.Forward) : Vector3.UnitZ;
        var p = GameObject.Instantiate(projectileTemplate!, at, EulerMath.LookRotation(forward, Vector3.UnitY));
        if (p.GetComponent<Rigidbody>() is { } body) body.AddForce(forward * shot.Speed);
        if (p.GetComponent<DroneProjectile>() is { } projectile) projectile.range = shot.Range;
        return p;
    }
}
