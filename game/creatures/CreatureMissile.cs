using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Platform.Physics;

namespace Racer.Game.Creatures;

/// <summary>
/// An arrow, crossbow bolt or fire bolt of a placed creature in flight: a running race runner it reaches stumbles,
/// and it is gone on the first thing it strikes after it has left the creature's hand. A missile covers more than
/// a runner's width in one physics step, so it also looks along the way it came each step.
/// </summary>
public sealed class CreatureMissile : Behaviour
{
    public float radius = 0.15f;

    private Rigidbody? body;
    private Vector3 last;
    private bool flying;

    protected override void Awake() => body = GetComponent<Rigidbody>();

    private bool InHand => body == null || body.IsKinematic;

    protected override void FixedUpdate()
    {
        if (InHand)
        {
            flying = false;
            return;
        }
        var here = Transform.Position;
        var step = here - last;
        var length = step.Length();
        if (flying && length > 1e-4f)
        {
            // The box the missile swept through this step, against where the runners stand now.
            var along = step / length;
            var turn = EulerMath.LookRotation(along, MathF.Abs(along.Y) > 0.99f ? Vector3.UnitX : Vector3.UnitY);
            foreach (var c in Physics.OverlapBox(last + step / 2f, new Vector3(radius, radius, length / 2f + radius), turn, Physics.MaskOf(MaskHandler.playerLayer)))
            {
                if (c.GetComponentInParent<PlayerControl>() is not { } runner) continue;
                Strike(runner);
                return;
            }
        }
        last = here;
        flying = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (InHand) return;
        if (other.GetComponentInParent<PlayerControl>() is { } runner)
        {
            Strike(runner);
            return;
        }
        if (!other.IsTrigger && other.GameObject.Layer != MaskHandler.creatureLayer) EngineObject.Destroy(GameObject);
    }

    private void Strike(PlayerControl runner)
    {
        runner.stumble();
        EngineObject.Destroy(GameObject);
    }
}
