using Racer.Game.Core;
using Racer.Platform.Audio;

namespace Racer.Game.Presentation;

/// <summary>
/// Menu sounds and music by kind. The clips are loaded through the asset loader when the manager is
/// enabled (sounds first, then music, each list in the fixed order of its map) and released when it
/// is disabled; <see cref="isLoaded"/> tells that the sounds have arrived. Survives scene loads; the
/// instance is whichever copy woke last.
/// </summary>
public sealed class UISoundManager() : SingletonBehaviour<UISoundManager>(SecondCopy.LastWins), IMenuSoundLists<AudioClip>, IMenuSounds
{
    private readonly OrderedDictionary<UISoundType, AssetReference> m_soundUIref = new()
    {
        [UISoundType.POSITIVE] = new("Audio/UI/ButtonPositive"),
        [UISoundType.NEGATIVE] = new("Audio/UI/ButtonNegative"),
        [UISoundType.LOCKED] = new("Audio/UI/ButtonLocked"),
        [UISoundType.PLAY] = new("Audio/UI/ButtonPlay"),
        [UISoundType.MATCH_FOUND] = new("Audio/UI/MatchFound"),
        [UISoundType.RACE_START] = new("Audio/UI/RaceStart"),
        [UISoundType.RACE_VICTORY] = new("Audio/UI/RaceVictory"),
        [UISoundType.RACE_DEFEAT] = new("Audio/UI/RaceDefeat"),
        [UISoundType.COUNTDOWN_BEEP] = new("Audio/UI/CountdownBeep"),
        [UISoundType.TITLESTART] = new("Audio/UI/TitleStart"),
        [UISoundType.UPGRADE] = new("Audio/UI/Upgrade"),
        [UISoundType.GET_CARD] = new("Audio/UI/GetCard"),
        [UISoundType.LOSE_OBJECT] = new("Audio/UI/LoseObject"),
        [UISoundType.RACE_GUN] = new("Audio/UI/RaceGun"),
    };

    private readonly OrderedDictionary<MusicType, AssetReference> m_musicUIref = new()
    {
        [MusicType.MAIN_MENU] = new("Audio/Music/MainMenu"),
        [MusicType.OPTIONS] = new("Audio/Music/Options"),
        [MusicType.MATCHMAKING] = new("Audio/Music/Matchmaking"),
        [MusicType.BOUNTY_ROAD] = new("Audio/Music/BountyRoad"),
    };

    private readonly Dictionary<UISoundType, AudioClip?> m_soundUIList = [];
    private readonly Dictionary<MusicType, AudioClip?> m_musicUIList = [];

    public AudioSource? uiAudioSource;
    public AudioSource? musicSource;

    /// <summary>The sound clips have arrived; false at creation and after the manager is disabled.</summary>
    public bool isLoaded;

    bool IMenuSounds.isLoaded => isLoaded;

    public const string MixerPath = "Audio/Mixers/Main";

    protected override void AwakeSingle()
    {
        uiAudioSource ??= GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        uiAudioSource.PlayOnAwake = false;
        uiAudioSource.IgnoreListenerPause = true;
        if (musicSource == null)
        {
            var music = new GameObject("Menu Music");
            music.Transform.SetParent(Transform, false);
            musicSource = music.AddComponent<AudioSource>();
            musicSource.PlayOnAwake = false;
            musicSource.Loop = true;
        }
        var mixer = Mixer();
        uiAudioSource.OutputAudioMixerGroup ??= mixer?.FindGroup("UI");
        musicSource.OutputAudioMixerGroup ??= mixer?.FindGroup("Music");
    }

    private static AudioMixer? Mixer()
    {
        try
        {
            return AudioMixer.Load(MixerPath);
        }
        catch (Exception e) when (e is IOException or FormatException or InvalidDataException)
        {
            Log.Warn($"The mixer '{MixerPath}' could not be loaded ({e.Message}); menu sounds play unmixed.");
            return null;
        }
    }

    protected override void OnEnable()
    {
        if (ReferencedAssetsManager.Instance is not { } loader) return;
        loader.LoadUISound(m_soundUIref, this);
        loader.LoadUIMusic(m_musicUIref, this);
    }

    protected override void OnDisable()
    {
        foreach (var clip in m_soundUIList.Values) clip?.UnloadAudioData();
        foreach (var clip in m_musicUIList.Values) clip?.UnloadAudioData();
        m_soundUIList.Clear();
        m_musicUIList.Clear();
        ReferencedAssetsManager.Instance?.UnloadUISoundAsset();
        isLoaded = false;
    }

    public void SetUISoundList(IReadOnlyList<AudioClip> clips)
    {
        var i = 0;
        foreach (var kind in m_soundUIref.Keys)
        {
            if (i >= clips.Count) break;
            m_soundUIList[kind] = clips[i++];
        }
        // Made on worker threads: a sound played before it is ready starts when it arrives.
        foreach (var clip in m_soundUIList.Values) clip?.LoadAudioDataInBackground();
        isLoaded = true;
    }

    public void SetUIMusicList(IReadOnlyList<AudioClip> clips)
    {
        var i = 0;
        foreach (var kind in m_musicUIref.Keys)
        {
            if (i >= clips.Count) break;
            m_musicUIList[kind] = clips[i++];
        }
        foreach (var clip in m_musicUIList.Values) clip?.LoadAudioDataInBackground();
    }

    /// <summary>Plays the kind's clip once; nothing before the sounds are loaded or without a clip.</summary>
    public void playUISound(UISoundType kind)
    {
        if (!isLoaded || uiAudioSource == null || m_soundUIList.GetValueOrDefault(kind) is not { } clip) return;
        uiAudioSource.PlayOneShot(clip);
    }

    /// <summary>Starts the kind's music unless it is already playing.</summary>
    public void PlayMusic(MusicType kind)
    {
        if (kind > MusicType.MATCHMAKING || musicSource == null || m_musicUIList.GetValueOrDefault(kind) is not { } clip) return;
        if (ReferenceEquals(musicSource.Clip, clip) && musicSource.IsPlaying) return;
        musicSource.Stop();
        musicSource.Clip = clip;
        musicSource.Play();
    }

    public void StopMusic() => musicSource?.Stop();

    public void playAudioClip(AudioClip? clip)
    {
        if (clip != null) uiAudioSource?.PlayOneShot(clip);
    }
}
