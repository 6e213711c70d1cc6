using Racer.Platform.Audio;

namespace Racer.Game.Track;

/// <summary>Plays its object's sound a while after the scene starts.</summary>
public sealed class DelayedSound : Behaviour
{
    public float delayBeforeSoundPlays = 3f;

    protected override void Start() => Invoke(nameof(PlayNow), delayBeforeSoundPlays);

    public void PlayNow() => GetComponent<AudioSource>()?.Play();
}
