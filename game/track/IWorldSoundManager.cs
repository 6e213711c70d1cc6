using System.Collections;
using Racer.Platform.Audio;

namespace Racer.Game.Track;

/// <summary>The world sound of a race scene (on the object tagged "World Sound Manager"), as the track keeper uses it.</summary>
// Minimal: the ambience the track keeper sets, until the audio subsystem's world sound manager lands and implements it.
public interface IWorldSoundManager
{
    AudioSource? mainAmbienceAudioSource { get; }

    /// <summary>A timed routine that cross-fades to the main ambience.</summary>
    IEnumerator crossFadeToMainAmbience(float seconds);
}
