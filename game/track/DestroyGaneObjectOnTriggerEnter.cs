using Racer.Platform.Physics;

namespace Racer.Game.Track;

/// <summary>Destroys its own object when a runner enters it.</summary>
public sealed class DestroyGaneObjectOnTriggerEnter : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) Destroy(GameObject);
    }
}
