using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Track;

/// <summary>A trigger volume that plays a particle effect when a runner passes.</summary>
public sealed class TriggerParticle : Behaviour
{
    public ParticleSystem? effect;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag == "Player") effect?.Play();
    }
}
