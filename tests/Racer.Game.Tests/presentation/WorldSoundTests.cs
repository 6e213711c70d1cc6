/*
 * Checks which sounds a level plays and which mixer snapshot is in force as the race or story
 * moves on. Sound finds the scene's WorldSoundManager by tag, so a scene has to be set up first.
 * The tests then change game or character states, or send sound events, and read
 * lastMusicSnapshot, the audio sources and the effects mixer. The ambience test also measures
 * signal levels, with Rms for a single source and MixRms for the whole output. Most snapshot
 * checks run no frames after the change, so the manager has to pick the new mix within the call
 * itself.
 */
using Racer.Game.Core;
using Racer.Game.Presentation;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Tests.Runner;
using Racer.Game.Track;
using Racer.Platform.Audio;
using Racer.Platform.Objects;

namespace Racer.Game.Tests.Presentation;

/// <summary>
/// The level's music and ambience in a race scene, heard through the mixer's output tap and read off the world
/// mixers: the ambience of each map (rain when the track draws it), the music when the runner starts, the action
/// mix and its sting, the low mix of a death, and the reverb and echo of the sound-event triggers.
/// </summary>
public sealed class WorldSoundTests
{
    private static WorldSoundManager Sound() => GameObject.FindWithTag(WorldSoundManager.TAG)!.GetComponent<WorldSoundManager>()!;

    private static float Rms(AudioSource source)
    {
        var samples = new float[16384]; // a third of a second: longer than the tune's rests
        source.GetOutputData(samples, 0);
        return AudioAnalysis.Rms(samples);
    }

    /// <summary>
    /// Measures everything heard together, where Rms covers one source; comparing two readings
    /// shows what a newly started sound adds.
    /// </summary>
    private static float MixRms()
    {
        var samples = new float[16384]; // a third of a second: longer than the tune's rests
        AudioSystem.Current.GetOutputData(samples, 0);
        return AudioAnalysis.Rms(samples);
    }

    [Theory]
    [InlineData("Forest")]
    [InlineData("Glacier")]
    [InlineData("Neopolis")]
    public void A_race_plays_its_maps_ambience_then_its_music_once_the_runner_starts(string map)
    {
        var f = new RaceFixture(map, hud: true);
        var sound = Sound();
        // The expected clip follows the rain drawn for this race, so the test holds whether or not
        // the map turns out rainy.
        var expected = LevelManager.Instance.rainType != RainType.No_Rain ? "Rain" : "Wind";
        var person = f.Person(RaceFixture.OnTile(f.Tile(1), 3f), 0f);
        f.Frames(2);
        f.Seconds(0.5);
        Assert.Equal(expected, sound.mainAmbienceAudioSource!.Clip!.Name);
        GameManager.Instance.setGameState(GameState.Countdown);
        Rms(sound.mainAmbienceAudioSource); // the taps record once asked for
        MixRms();
        // Gives the taps time to fill the whole sample window with ambience before the levels are
        // read.
        f.Seconds(3.5);
        Assert.Same(sound.ambienceMainActive, sound.lastAmbienceSnapshot);
        Assert.True(sound.mainAmbienceAudioSource.IsPlaying);
        Assert.False(sound.introMusicAudioSource!.IsPlaying);
        Assert.True(Rms(sound.mainAmbienceAudioSource) > 0.005f, "the ambience sounds");
        // Taken before the runner starts, while there is no music, as the baseline for the later
        // mix.
        var ambienceOnly = MixRms();
        Assert.True(ambienceOnly > 0.005f, "the ambience is heard in the mix");

        f.Go();
        // The result is dropped: this first read only starts the tap, so that the next one has
        // recorded music to measure.
        Rms(sound.quietMusicAudioSource!);
        f.Seconds(2.5);
        Assert.True(Rms(sound.quietMusicAudioSource!) > 0.02f, "the quiet music plays");
        Assert.Same(sound.onlyQuietMusic, sound.lastMusicSnapshot);
        Assert.True(sound.quietMusicAudioSource!.IsPlaying);
        var withMusic = MixRms();
        // Unrelated sounds add by power, not by level, so the music's share is the root of the
        // difference of squares: 0.05 with music against 0.03 without gives 0.04. Max keeps a
        // slightly quieter second reading from putting a negative number under the root, which
        // would yield NaN.
        var added = MathF.Sqrt(MathF.Max(0f, withMusic * withMusic - ambienceOnly * ambienceOnly));
        Assert.True(added > 0.02f, $"the music is heard over the ambience ({withMusic} against {ambienceOnly})");
        Assert.Same(person, RaceSession.Current.LocalRunner?.playerControl);
    }

    [Fact]
    public void Combat_music_brings_the_action_mix_and_a_sting_and_a_death_returns_to_it_after_the_low_mix()
    {
        var f = new RaceFixture(hud: true);
        var sound = Sound();
        var person = f.Person(RaceFixture.OnTile(f.Tile(1), 3f), 0f);
        var bot = f.Bot(RaceFixture.OnTile(f.Tile(1), 3f, 2f), 0f);
        f.Frames(2);

        sound.SendSoundEvent(SoundEvent.To_Combat_Music, 0f);
        // The flag, both sources and the snapshot are read straight after the event, with no frame
        // in between.
        Assert.True(sound.isActionMusicPlaying);
        Assert.True(sound.actionMusicAudioSource!.IsPlaying);
        Assert.True(sound.stingAudioSource!.IsPlaying);
        Assert.Same(sound.withActionMusic, sound.lastMusicSnapshot);

        bot.setCharacterState(PlayerCharacterState.Dying); // a bot's death changes nothing
        Assert.Same(sound.withActionMusic, sound.lastMusicSnapshot);
        person.setCharacterState(PlayerCharacterState.Dying);
        Assert.Same(sound.lowMusic, sound.lastMusicSnapshot);
        // Running again restores the mix from before the death, here the action mix rather than
        // the quiet one.
        person.setCharacterState(PlayerCharacterState.StartRunning);
        Assert.Same(sound.withActionMusic, sound.lastMusicSnapshot);

        sound.SendSoundEvent(SoundEvent.To_Quiet_Music, 0f);
        Assert.False(sound.isActionMusicPlaying);
        Assert.Same(sound.onlyQuietMusic, sound.lastMusicSnapshot);
        // Completing the race brings the low mix too, without any death.
        RaceSession.Current.Complete("test");
        Assert.Same(sound.lowMusic, sound.lastMusicSnapshot);
    }

    [Fact]
    public void Without_stings_the_action_mix_still_comes_and_a_level_without_quiet_music_keeps_its_mix()
    {
        new RaceFixture(hud: true);
        var sound = Sound();
        // With no sting to choose, the event must still switch the mix and leave the sting source
        // silent.
        sound.stings = [];
        sound.SendSoundEvent(SoundEvent.To_Combat_Music, 0f);
        Assert.Same(sound.withActionMusic, sound.lastMusicSnapshot);
        Assert.False(sound.stingAudioSource!.IsPlaying);

        sound.SendSoundEvent(SoundEvent.To_Quiet_Music, 0f);
        sound.SetTracks("", "", "", "", "");
        // Cleared as a marker: if startMusic chose any mix for a level with no tracks, the field
        // would no longer be null.
        sound.lastMusicSnapshot = null;
        sound.startMusic();
        Assert.Null(sound.lastMusicSnapshot);
    }

    /// <summary>
    /// Each row pairs a start event with the mixer parameter it drives and the intensity that
    /// should arrive there unchanged.
    /// </summary>
    [Theory]
    [InlineData(SoundEvent.Start_Reverb, WorldSoundManager.REVERB, -6f)]
    [InlineData(SoundEvent.Start_Echo, WorldSoundManager.ECHO, -10f)]
    public void A_sound_event_trigger_sets_and_clears_the_world_effects(SoundEvent start, string parameter, float intensity)
    {
        var f = new RaceFixture(hud: true);
        var sound = Sound();
        var trigger = new GameObject("Tunnel").AddComponent<TriggerSoundEvent>();
        trigger.eventType = start;
        trigger.intensity = intensity;
        // Set before the first frame, so the trigger sends its event by itself when it starts; the
        // second event is sent by hand.
        trigger.sendOnStart = true;
        f.Frames(1);
        Assert.True(sound.worldEffectsMixer!.GetFloat(parameter, out var on));
        Assert.Equal(intensity, on);
        // Relies on the order of the SoundEvent values: the event that ends an effect must
        // directly follow the one that starts it. Inserting a value between them would break this
        // step.
        trigger.eventType = start + 1;
        trigger.Send();
        sound.worldEffectsMixer.GetFloat(parameter, out var off);
        Assert.Equal(WorldSoundManager.OFF, off);
    }

    [Fact]
    public void A_story_level_plays_its_episodes_tracks_lowers_the_music_on_a_death_and_brings_it_back_on_running()
    {
        var engine = Racer.Game.Tests.Core.Fresh.Start();
        // The level mode and episode number are set before the scene boots, because the scene's
        // tracks are expected to come from that episode.
        Racer.Game.Story.StoryLaunch.PrepareLevel(GameMode.Story);
        LevelManager.Instance.setCurrentEpisodeNumber(0);
        Racer.Game.Scenes.StoryScenes.Register(engine.Scenes);
        engine.Scenes.Boot(Racer.Game.Scenes.StoryScenes.StoryScene);
        engine.RunFrames(2, 1.0 / 30.0);
        var sound = Sound();
        var episode = LevelManager.Instance.getCurrentEpisodeInfo();
        // The episode stores track paths while a clip carries only the last part as its name,
        // hence the comparison by file name.
        Assert.Equal(Path.GetFileName(episode.quietMusicTrack), sound.quietMusicAudioSource!.Clip!.Name);
        Assert.Equal(Path.GetFileName(episode.mainAmbienceTrack), sound.mainAmbienceAudioSource!.Clip!.Name);
        Assert.Same(sound, EngineObject.FindObjectOfType<Racer.Game.Story.StormManager>()!.worldSoundManager);

        var runner = GameObject.FindWithTag("Player")!.GetComponent<Racer.Game.Story.PlayerController>()!;
        runner.setCharacterState(PlayerCharacterState.StartRunning);
        Assert.Same(sound.onlyQuietMusic, sound.lastMusicSnapshot);
        Assert.True(sound.quietMusicAudioSource.IsPlaying);
        // The low mix replaces the quiet one at death, and the next start of running has to bring
        // the quiet mix back.
        runner.setCharacterState(PlayerCharacterState.Dying);
        Assert.Same(sound.lowMusic, sound.lastMusicSnapshot);
        runner.setCharacterState(PlayerCharacterState.StartRunning);
        Assert.Same(sound.onlyQuietMusic, sound.lastMusicSnapshot);
    }
}
