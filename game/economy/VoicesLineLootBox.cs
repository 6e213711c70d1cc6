using Racer.Platform.Audio;

namespace Racer.Game.Economy;

/// <summary>The preview player of a voice line won in a loot box.</summary>
public sealed class VoicesLineLootBox : Behaviour
{
    public AudioSource? audioSource;
    private bool m_isInitialized;

    public bool IsInitialized => m_isInitialized;

    public void initialize(AudioClip? clip)
    {
        if (audioSource == null) return;
        audioSource.Clip = clip;
        m_isInitialized = true;
    }

    /// <summary>Bound to the preview button.</summary>
    public void OnClickVoiceLine() => audioSource?.Play();

    public void UnloadSound()
    {
        if (!m_isInitialized || audioSource == null) return;
        audioSource.Clip?.UnloadAudioData();
        audioSource.Clip = null;
        m_isInitialized = false;
    }
}
