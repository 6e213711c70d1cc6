namespace Racer.Game.Core;

/// <summary>
/// The player's settings, saved under "playerConfiguration": first start, social-network login and
/// the three volumes in decibels. The setters only hold; callers serialize.
/// </summary>
public sealed class PlayerConfiguration
{
    public const float DEFAULT_SOUND_FX_VOLUME = -18f;
    public const float DEFAULT_MUSIC_VOLUME = -18f;
    public const float DEFAULT_VOICES_VOLUME = -5f;

    /// <summary>The first-run hero choice has not been confirmed yet.</summary>
    public bool firstTimePlaying = true;
    /// <summary>The player chose the social-network login.</summary>
    public bool usesSocialNetwork;
    /// <summary>Mixer "SoundEffectsVolume", dB.</summary>
    public float soundFxVolume = DEFAULT_SOUND_FX_VOLUME;
    /// <summary>Mixer "MusicVolume", dB.</summary>
    public float musicVolume = DEFAULT_MUSIC_VOLUME;
    /// <summary>Mixer "VoicesVolume", dB.</summary>
    public float voicesVolume = DEFAULT_VOICES_VOLUME;

    public bool isFirstTimePlaying() => firstTimePlaying;
    public void setFirstTimePlaying(bool value) => firstTimePlaying = value;
    public bool getUsesSocialNetwork() => usesSocialNetwork;
    public void setUsesSocialNetwork(bool value) => usesSocialNetwork = value;
    public float getSoundFxVolume() => soundFxVolume;
    public void setSoundFxVolume(float volume) => soundFxVolume = volume;
    public float getMusicVolume() => musicVolume;
    public void setMusicVolume(float volume) => musicVolume = volume;
    public float getVoicesVolume() => voicesVolume;
    public void setVoicesVolume(float volume) => voicesVolume = volume;

    /// <summary>Puts the JSON text into the save hub, and has the hub save everything when asked.</summary>
    public void serializePlayerConfiguration(bool saveImmediately)
    {
        var hub = PlayerStatsManager.Instance;
        hub.setPlayerConfiguration(JsonRecord.ToJson(this));
        if (saveImmediately) hub.savePlayerStats();
    }

    /// <summary>A new player's settings, saved at once.</summary>
    public void createNewConfiguration()
    {
        firstTimePlaying = true;
        usesSocialNetwork = false;
        soundFxVolume = DEFAULT_SOUND_FX_VOLUME;
        musicVolume = DEFAULT_MUSIC_VOLUME;
        voicesVolume = DEFAULT_VOICES_VOLUME;
        serializePlayerConfiguration(true);
    }
}
