using Racer.Platform.Physics;

namespace Racer.Game.Track;

/// <summary>Keeps a body hovering: each thruster point pushes the body up the harder the nearer the ground below it is.</summary>
public sealed class Thruster : Behaviour
{
    public float thrusterStrengh = 20f;
    public float thrusterDistance = 2f;
    public Transform[] thrusters = [];

    private Rigidbody? body;

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (body == null || thrusterDistance <= 0f) return;
        foreach (var point in thrusters)
        {
            if (point == null) continue;
            if (!Physics.Raycast(point.Position, -point.Up, out var hit, thrusterDistance, Physics.AllLayers)) continue;
            var force = body.Transform.Up * thrusterStrengh * (1f - hit.Distance / thrusterDistance) * GameTime.FixedDeltaTime * body.Mass;
            body.AddForceAtPosition(force, point.Position);
        }
    }
}
