using System.Collections;
using Racer.Platform.Audio;

namespace Racer.Game.Track;

/// <summary>The world sound of a race scene (on the object tagged "World Sound Manager"), as the track keeper uses it.</summary>
public interface IWorldSoundManager
{
    AudioSource? mainAmbienceAudioSource { get; }

    /// <summary>A timed routine that cross-fades to the main ambience.</summary>
    IEnumerator crossFadeToMainAmbience(float seconds);
}
