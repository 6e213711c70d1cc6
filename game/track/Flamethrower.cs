using Racer.Platform.Audio;
using Racer.Platform.Physics;

namespace Racer.Game.Track;

/// <summary>A flame jet: a runner that enters it hears the flame once and loses <see cref="flameDamage"/> health, with no attacker.</summary>
public sealed class Flamethrower : Behaviour
{
    public AudioClip? onFlameContact;
    public int flameDamage = 50;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        var runner = other.GetComponentInParent<ITrackRunner>();
        if (onFlameContact != null) GetComponent<AudioSource>()?.PlayOneShot(onFlameContact);
        runner?.deductHealth(flameDamage);
    }
}
