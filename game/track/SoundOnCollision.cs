using Racer.Platform.Audio;
using Racer.Platform.Physics;

namespace Racer.Game.Track;

/// <summary>An object that sounds when something hits it (not again while it still sounds).</summary>
public sealed class SoundOnCollision : Behaviour
{
    protected override void OnCollisionEnter(Collision collision)
    {
        if (GetComponent<AudioSource>() is { IsPlaying: false } source) source.Play();
    }
}
