/*
 * Looks up the tagged player once, at start, then turns the bat towards it in each late update,
 * pitch included.
 */
using Racer.Game.Track;
using Racer.Platform.Physics;

namespace Racer.Game.Creatures;

/// <summary>A bat that keeps facing the runner it finds first.</summary>
[TrackDataComponent]
public sealed class BatController : Behaviour
{
    public Transform? player;

    protected override void Start() => player = GameObject.FindWithTag("Player")?.Transform;

    protected override void LateUpdate()
    {
        if (player == null || player.GameObject.IsDestroyed) return;
        var to = player.Position - Transform.Position;
        // Within 0.001 units the bat keeps its rotation, since normalizing a near-zero vector
        // gives no usable direction.
        if (to.LengthSquared() > 1e-6f) Transform.Rotation = EulerMath.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
    }
}
