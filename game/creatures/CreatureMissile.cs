using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Platform.Physics;

namespace Racer.Game.Creatures;

/// <summary>
/// An arrow, crossbow bolt or fire bolt of a placed creature in flight: a running race runner it reaches stumbles,
/// and it is gone on the first thing it strikes after it has left the creature's hand.
/// </summary>
public sealed class CreatureMissile : Behaviour
{
    private Rigidbody? body;

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void OnTriggerEnter(Collider other)
    {
        // Held in the hand (kinematic) it strikes nothing.
        if (body == null || body.IsKinematic) return;
        if (other.GetComponentInParent<PlayerControl>() is { } runner)
        {
            runner.stumble();
            EngineObject.Destroy(GameObject);
            return;
        }
        if (!other.IsTrigger && other.GameObject.Layer != MaskHandler.creatureLayer) EngineObject.Destroy(GameObject);
    }
}
