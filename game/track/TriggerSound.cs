using Racer.Platform.Audio;
using Racer.Platform.Mathematics;
using Racer.Platform.Physics;

namespace Racer.Game.Track;

/// <summary>A trigger volume that plays a sound when a runner passes, with a chance (a new entry restarts it).</summary>
public sealed class TriggerSound : Behaviour
{
    public bool loop = true;
    public GameObject? objectWithAudioSource;
    public float percentageChanceEventTriggered = 1f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != "Player") return;
        if (LocalRandom.Value > percentageChanceEventTriggered) return;
        if (objectWithAudioSource != null)
        {
            objectWithAudioSource.GetComponent<AudioSource>()?.Play();
            return;
        }
        if (GetComponent<AudioSource>() is not { } own) return;
        own.Loop = loop;
        own.Play();
    }
}
