using Racer.Platform.Physics;

namespace Racer.Game.Story;

/// <summary>A volume that wakes a roadside tree when the runner (or a zombie) enters it.</summary>
public sealed class TriggerTree : Behaviour
{
    public GameObject? treeToTrigger;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player") || other.CompareTag("Zombie")) treeToTrigger?.GetComponent<TreeController>()?.wakeUp();
    }
}
