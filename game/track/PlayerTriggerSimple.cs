using Racer.Platform.Physics;

namespace Racer.Game.Track;

/// <summary>A trigger volume that sets off its elements (gates, vehicles) in list order when a runner enters.</summary>
public sealed class PlayerTriggerSimple : Behaviour
{
    public List<Triggerable?> _triggeredElements = [];

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        foreach (var element in _triggeredElements)
            if (element != null) element.Trigger();
    }
}
