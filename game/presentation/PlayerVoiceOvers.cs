using Racer.Platform.Audio;

namespace Racer.Game.Presentation;

/// <summary>The runner's voice-over player.</summary>
// Minimal: it only plays a taunt on its own source, until the runner voices land with the audio subsystem (which also sends taunts to the other players).
public sealed class PlayerVoiceOvers : Behaviour
{
    public AudioSource? voiceOverAudioSource;

    /// <summary>The id of the last taunt played; −1 before any.</summary>
    public int lastTauntId = -1;

    public void playTaunt(VoiceOversData.VoiceOverData taunt)
    {
        lastTauntId = taunt.uniqueId;
        if (voiceOverAudioSource != null && taunt.clipAudio != null) voiceOverAudioSource.PlayOneShot(taunt.clipAudio);
    }
}
