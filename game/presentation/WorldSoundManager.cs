/*
 * Runs the level's music, ambience and mixer effects by starting audio sources and then sending
 * mixers to snapshots. Build assembles the object, Awake loads the level's tracks onto the sources
 * and starts the intro, and from then on static game events drive everything. The private handlers
 * first check that the event belongs to this component's engine, then pass it to public methods
 * such as SendSoundEvent and PlayerStateChange, which end in To. Sources, snapshots and mixers may
 * each be null, in which case that step is skipped.
 */
using System.Collections;
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Story;
using Racer.Game.Track;
using Racer.Platform.Audio;
using Racer.Platform.Input;

namespace Racer.Game.Presentation;

/// <summary>
/// The level's music and ambience on six sources, mixed by moving the world mixers between snapshots: the intro
/// tune until the countdown, then quiet music, action music with a sting when the track asks for it, a lowered mix
/// when the local runner dies, reaches a checkpoint or the race ends, and two ambience beds. It also drives the
/// reverb and echo of the world effects for tunnels and caves. Without an audio device everything still runs, silent.
/// </summary>
public sealed class WorldSoundManager : Behaviour, IWorldSoundManager
{
    public const string TAG = "World Sound Manager";
    public const string MusicMixerPath = "Audio/Mixers/WorldMusic";
    public const string AmbienceMixerPath = "Audio/Mixers/WorldAmbience";
    public const string EffectsMixerPath = "Audio/Mixers/WorldEffects";
    public const string DialogMixerPath = "Audio/Mixers/WorldDialog";
    public const string REVERB = "Reverb Intensity";
    public const string ECHO = "Echo Intensity";
    /// <summary>
    /// Written to the reverb and echo parameters by the stop events, in the place where a start
    /// event writes its intensity.
    /// </summary>
    public const float OFF = -80f;

    public AudioSource? quietMusicAudioSource, actionMusicAudioSource, stingAudioSource, mainAmbienceAudioSource, secondaryAmbienceAudioSource, introMusicAudioSource;
    public AudioMixerSnapshot? onlyQuietMusic, withActionMusic, lowMusic, ambienceNoneActive, ambienceMainActive, ambienceMainActiveQuiet, ambienceSecondaryActive;
    public AudioMixer? worldEffectsMixer, worldDialogMixer;
    public AudioClip[] stings = [];
    /// <summary>
    /// Records which mix was last asked for, not what is audible: it stays true while lowMusic is
    /// active, so startMusic knows to return to the action mix.
    /// </summary>
    public bool isActionMusicPlaying;
    /// <summary>
    /// Seconds for the fade into action music; the longer m_TransitionOut serves both the return to
    /// quiet music and startMusic's return to the action mix.
    /// </summary>
    public float m_TransitionIn = 1.5f;
    public float m_TransitionOut = 3f;

    /// <summary>The last snapshot each mixer was sent to (for the looks of a test and the developer's eye).</summary>
    public AudioMixerSnapshot? lastMusicSnapshot, lastAmbienceSnapshot;

    /// <summary>
    /// The engine that was current in Awake, kept so that Mine can compare it with the one current
    /// when an event arrives.
    /// </summary>
    private Engine? engine;

    AudioSource? IWorldSoundManager.mainAmbienceAudioSource => mainAmbienceAudioSource;

    /// <summary>
    /// Tracks come from the selected circuit in multiplayer and from the current episode otherwise;
    /// if neither is found, the sources keep the clips they already have. SetTracks has to run
    /// before the intro's Play, because it replaces the clip.
    /// </summary>
    protected override void Awake()
    {
        engine = Engine.Current;
        GameObject.Tag = TAG;
        var level = LevelManager.Instance;
        if (GameManager.Instance.isMultiplayer())
        {
            if (level.getSelectedCircuit() is { } map)
                SetTracks(map.quietMusicTrack, map.actionMusicTrack, map.mainAmbienceTrack, map.secondaryAmbienceTrack, map.introMusicTrack);
        }
        else if (level.getLevelData()?.getEpisodeInfo(level.getCurrentEpisodeNumber()) is { } episode)
            SetTracks(episode.quietMusicTrack, episode.actionMusicTrack, episode.mainAmbienceTrack, episode.secondaryAmbienceTrack, episode.introMusicTrack);
        introMusicAudioSource?.Play();
        To(ambienceNoneActive, 0f);
        worldEffectsMixer?.SetFloat(REVERB, OFF);
        worldDialogMixer?.SetFloat(ECHO, OFF);
    }

    /// <summary>Puts the level's five tracks on their sources (an empty or unknown track leaves its source without a clip).</summary>
    public void SetTracks(string quiet, string action, string mainAmbience, string secondaryAmbience, string intro)
    {
        Put(quietMusicAudioSource, quiet);
        Put(actionMusicAudioSource, action);
        Put(mainAmbienceAudioSource, mainAmbience);
        Put(secondaryAmbienceAudioSource, secondaryAmbience);
        Put(introMusicAudioSource, intro);
    }

    /// <summary>
    /// The clip is cleared before loading, so an empty name or a failed load cannot leave the
    /// previous track in place. A null clip is then what PlayIfSilent and startMusic take as
    /// nothing to play. Only the three listed exception types are turned into a warning; others
    /// reach the caller.
    /// </summary>
    private static void Put(AudioSource? source, string track)
    {
        if (source == null) return;
        source.Clip = null;
        if (string.IsNullOrEmpty(track)) return;
        try
        {
            source.Clip = AudioClip.Load(track);
        }
        catch (Exception e) when (e is IOException or FormatException or InvalidDataException)
        {
            Log.Warn($"The level track '{track}' could not be loaded ({e.Message}).");
        }
    }

    /// <summary>
    /// These events are static and outlive the component, so each subscription here needs its
    /// matching removal in OnDisable; otherwise a disabled manager would go on reacting and be kept
    /// in memory.
    /// </summary>
    protected override void OnEnable()
    {
        TriggerSoundEvent.sendSoundEvent += OnSoundEvent;
        PlayerController.playerStateChanged += OnStoryRunnerState;
        PlayerControl.multiplayerStateChanged += MultiplayerStateChanged;
        GameManager.gameStateEvent += OnGameStateChange;
        PlayerRaceManager.raceStatusChanged += RaceStatusChanged;
    }

    protected override void OnDisable()
    {
        TriggerSoundEvent.sendSoundEvent -= OnSoundEvent;
        PlayerController.playerStateChanged -= OnStoryRunnerState;
        PlayerControl.multiplayerStateChanged -= MultiplayerStateChanged;
        GameManager.gameStateEvent -= OnGameStateChange;
        PlayerRaceManager.raceStatusChanged -= RaceStatusChanged;
    }

    private bool Mine => ReferenceEquals(Engine.Current, engine);

    /// <summary>
    /// A null snapshot, as after a failed mixer load, changes neither the mix nor the last-snapshot
    /// fields. Anything that is not one of the four ambience snapshots is recorded as music, so a
    /// new ambience snapshot must be added to this test.
    /// </summary>
    private void To(AudioMixerSnapshot? snapshot, float seconds)
    {
        if (snapshot == null) return;
        snapshot.TransitionTo(seconds);
        if (snapshot == ambienceNoneActive || snapshot == ambienceMainActive || snapshot == ambienceMainActiveQuiet || snapshot == ambienceSecondaryActive)
            lastAmbienceSnapshot = snapshot;
        else lastMusicSnapshot = snapshot;
    }

    /// <summary>
    /// A source that is already playing is left alone, so its track keeps its position when only
    /// the mix changes. The pattern also rejects a null source.
    /// </summary>
    private static void PlayIfSilent(AudioSource? source)
    {
        if (source is { IsPlaying: false, Clip: not null }) source.Play();
    }

    /// <summary>
    /// An iterator, so nothing happens until it is run as a coroutine. With timeToReach 2, the
    /// ambience mix drops to none at once, the frame ends, and only then does the two-second fade
    /// to the main bed begin.
    /// </summary>
    public IEnumerator crossFadeToMainAmbience(float timeToReach)
    {
        To(ambienceNoneActive, 0f);
        yield return Wait.EndOfFrame;
        PlayIfSilent(mainAmbienceAudioSource);
        To(ambienceMainActive, timeToReach);
    }

    public void crossFadeToMainAmbienceQuiet(float timeToReach)
    {
        PlayIfSilent(mainAmbienceAudioSource);
        To(ambienceMainActiveQuiet, timeToReach);
    }

    public void crossFadeToSecondaryAmbience(float timeToReach)
    {
        PlayIfSilent(secondaryAmbienceAudioSource);
        To(ambienceSecondaryActive, timeToReach);
    }

    /// <summary>
    /// With three stings the index is 0, 1 or 2. They share one source, so a new sting takes the
    /// place of one still sounding.
    /// </summary>
    public void PlaySting()
    {
        if (stings.Length == 0 || stingAudioSource == null) return;
        stingAudioSource.Clip = stings[Racer.Platform.Mathematics.LocalRandom.Range(0, stings.Length)];
        stingAudioSource.Play();
    }

    /// <summary>
    /// Brings the music back when a runner starts running. In the action case only the snapshot
    /// changes, since the combat event already started that source and lowering the mix does not
    /// stop it.
    /// </summary>
    public void startMusic()
    {
        if (isActionMusicPlaying)
        {
            To(withActionMusic, m_TransitionOut);
            return;
        }
        if (quietMusicAudioSource?.Clip == null) return;
        PlayIfSilent(quietMusicAudioSource);
        To(onlyQuietMusic, 2f);
    }

    private void OnSoundEvent(SoundEvent eventType, float intensity)
    {
        if (Mine) SendSoundEvent(eventType, intensity);
    }

    /// <summary>
    /// Makes no engine check itself; OnSoundEvent does that for events from the track. Only
    /// Start_Reverb and Start_Echo read the intensity.
    /// </summary>
    public void SendSoundEvent(SoundEvent eventType, float intensity)
    {
        switch (eventType)
        {
            case SoundEvent.To_Combat_Music:
                isActionMusicPlaying = true;
                PlayIfSilent(actionMusicAudioSource);
                To(withActionMusic, m_TransitionIn);
                PlaySting();
                break;
            // The action source is faded out by the snapshot but not stopped, so a later combat
            // event picks the track up wherever it has got to.
            case SoundEvent.To_Quiet_Music:
                isActionMusicPlaying = false;
                To(onlyQuietMusic, m_TransitionOut);
                break;
            case SoundEvent.Start_Reverb:
                worldEffectsMixer?.SetFloat(REVERB, intensity);
                break;
            case SoundEvent.Stop_Reverb:
                worldEffectsMixer?.SetFloat(REVERB, OFF);
                break;
            case SoundEvent.Start_Echo:
                worldEffectsMixer?.SetFloat(ECHO, intensity);
                break;
            case SoundEvent.Stop_Echo:
                worldEffectsMixer?.SetFloat(ECHO, OFF);
                break;
        }
    }

    /// <summary>The story runner's state: a death lowers the music, running again brings it back.</summary>
    public void PlayerStateChange(PlayerCharacterState state)
    {
        // Only Dying and StartRunning matter here; every other state leaves the mix as it is.
        if (state == PlayerCharacterState.Dying) To(lowMusic, 1f);
        else if (state == PlayerCharacterState.StartRunning) startMusic();
    }

    private void OnStoryRunnerState(PlayerCharacterState state)
    {
        if (Mine) PlayerStateChange(state);
    }

    private void MultiplayerStateChanged(Transform runner, PlayerCharacterState previous, PlayerCharacterState next)
    {
        // Lets through only a runner that has a PlayerControl whose playerAI is null; a bot, or an
        // object without the component, is ignored.
        if (!Mine || runner.GameObject.GetComponent<PlayerControl>() is not { playerAI: null }) return;
        PlayerStateChange(next);
    }

    private void OnGameStateChange(GameState previous, GameState next)
    {
        if (!Mine) return;
        if (next == GameState.Countdown) introMusicAudioSource?.Stop();
        else if (next == GameState.Checkpoint) To(lowMusic, 1f);
    }

    private void RaceStatusChanged(RaceStatus status)
    {
        if (Mine && status == RaceStatus.COMPLETED) To(lowMusic, 1f);
    }

    protected override void Update()
    {
        // The F and G keys trigger the same switches as the track's music events; the intensity of
        // 0 is not read by those cases.
        var input = InputSystem.Current;
        if (input.GetKeyDown(Key.F)) SendSoundEvent(SoundEvent.To_Combat_Music, 0f);
        else if (input.GetKeyDown(Key.G)) SendSoundEvent(SoundEvent.To_Quiet_Music, 0f);
    }

    /// <summary>The race or story scene's world sound: the six sources on the world mixers' groups, their snapshots, the stings.</summary>
    public static WorldSoundManager Build()
    {
        var go = new GameObject("World Sound Manager") { Tag = TAG };
        var music = Mixer(MusicMixerPath);
        var ambience = Mixer(AmbienceMixerPath);
        // Makes a child object with one non-positional source that waits for an explicit Play.
        // Without a mixer the output group is null.
        AudioSource Source(string name, AudioMixer? mixer, string group, bool loop)
        {
            var child = new GameObject(name);
            child.Transform.SetParent(go.Transform, false);
            var s = child.AddComponent<AudioSource>();
            s.PlayOnAwake = false;
            s.Loop = loop;
            s.SpatialBlend = 0f;
            s.OutputAudioMixerGroup = mixer?.FindGroup(group);
            return s;
        }
        // The music and ambience beds loop, while the sting and the intro play through once.
        var quiet = Source("Quiet Music", music, "Quiet", true);
        var action = Source("Action Music", music, "Action", true);
        var sting = Source("Sting", music, "Sting", false);
        var intro = Source("Intro Music", music, "Intro", false);
        var main = Source("Main Ambience", ambience, "MainAmbience", true);
        var secondary = Source("Secondary Ambience", ambience, "SecondaryAmbience", true);
        using (GameObject.Construct())
        {
            // Awake plays the intro source and uses the snapshots and mixers, so these fields must
            // be filled before it runs; keep the assignments inside the Construct scope.
            var manager = go.AddComponent<WorldSoundManager>();
            (manager.quietMusicAudioSource, manager.actionMusicAudioSource, manager.stingAudioSource) = (quiet, action, sting);
            (manager.introMusicAudioSource, manager.mainAmbienceAudioSource, manager.secondaryAmbienceAudioSource) = (intro, main, secondary);
            manager.onlyQuietMusic = music?.FindSnapshot("onlyQuietMusic");
            manager.withActionMusic = music?.FindSnapshot("withActionMusic");
            manager.lowMusic = music?.FindSnapshot("lowMusic");
            manager.ambienceNoneActive = ambience?.FindSnapshot("ambienceNoneActive");
            manager.ambienceMainActive = ambience?.FindSnapshot("ambienceMainActive");
            manager.ambienceMainActiveQuiet = ambience?.FindSnapshot("ambienceMainActiveQuiet");
            manager.ambienceSecondaryActive = ambience?.FindSnapshot("ambienceSecondaryActive");
            manager.worldEffectsMixer = Mixer(EffectsMixerPath);
            manager.worldDialogMixer = Mixer(DialogMixerPath);
            manager.stings = [.. new[] { "Audio/Music/Sting1", "Audio/Music/Sting2", "Audio/Music/Sting3" }.Select(AudioClip.Load)];
            return manager;
        }
    }

    /// <summary>
    /// A null result passes through the ?. calls in Build, leaving groups and snapshots null, which
    /// To and the other methods then skip.
    /// </summary>
    private static AudioMixer? Mixer(string path)
    {
        try
        {
            return AudioMixer.Load(path);
        }
        catch (Exception e) when (e is IOException or FormatException or InvalidDataException)
        {
            Log.Warn($"The mixer '{path}' could not be loaded ({e.Message}); the level sound plays unmixed.");
            return null;
        }
    }
}
