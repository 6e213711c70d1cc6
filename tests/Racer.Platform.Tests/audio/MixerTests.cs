/*
 * Exercises mixers at two levels: the parameter values they report, and the sound that reaches the
 * output. The constructor builds a mixer with three groups and two exposed names, and Tone starts
 * a looping source in a chosen group. Tests of values read Volume or GetFloat after stepping the
 * engine, while tests of sound measure the output with Tones.Rms or through a recorded WAV file.
 * The last tests build mixers from JSON text and check the errors for faulty ones.
 */
using Racer.Platform.Audio;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Platform.Tests.Audio;

[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class MixerTests
{
    private readonly Engine _engine = Engine.StartFresh();
    private readonly AudioMixer _mixer;
    private readonly AudioMixerGroup _music;
    private readonly AudioMixerGroup _effects;

    /// <summary>
    /// xUnit creates a new instance for each test, so exposed values and snapshots set on this
    /// mixer do not carry over. An exposed name is an alias for a path made of a group and a
    /// parameter.
    /// </summary>
    public MixerTests()
    {
        _mixer = new AudioMixer("Main");
        _music = _mixer.AddGroup("Music");
        _effects = _mixer.AddGroup("Effects");
        _mixer.AddGroup("Voices");
        _mixer.Expose("MusicVolume", "Music/volume");
        _mixer.Expose("SoundEffectsVolume", "Effects/volume");
    }

    private AudioSource Tone(AudioMixerGroup? group, float hz = 1000f, float amplitude = 0.5f)
    {
        var source = new GameObject("tone").AddComponent<AudioSource>();
        // A whole number of cycles fits into the one-second clip at 1000 Hz, so the loop has no
        // jump at its seam and the level stays steady.
        source.Clip = Tones.Sine(hz, 1f, amplitude);
        source.Loop = true;
        source.OutputAudioMixerGroup = group;
        source.Play();
        return source;
    }

    /// <summary>
    /// −6.0206 dB halves the amplitude, so the same cut on group and master leaves a quarter.
    /// </summary>
    public static TheoryData<float, float, float> Volumes => new()
    {
        // music dB, master dB, expected gain of a music source
        { 0f, 0f, 1f },
        { -6.0206f, 0f, 0.5f },
        { -6.0206f, -6.0206f, 0.25f },
        { -20f, 0f, 0.1f },
        { -80f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void GroupVolumesMultiplyDownTheTree(float musicDb, float masterDb, float gain)
    {
        // The constructor does not expose the master volume, and SetFloat only reports false for a
        // name that is not exposed, so this must come before the master is set.
        _mixer.Expose("MasterVolume", "Master/volume");
        _mixer.SetFloat("MusicVolume", musicDb);
        _mixer.SetFloat("MasterVolume", masterDb);
        Tone(_music);
        // Thirty frames are half a second, or 22050 samples at 44100 Hz, which is more than the
        // 8192 that Rms reads. The measured window therefore lies well inside the running tone.
        _engine.RunFrames(30, 1.0 / 60.0);
        // The RMS of a sine is its amplitude divided by √2: with both volumes at −6.0206 dB that
        // is 0.354 × 0.25 = 0.088.
        var expected = 0.5f / MathF.Sqrt(2f) * gain;
        Assert.Equal(expected, Tones.Rms(), 0.002f);
    }

    [Fact]
    public void ExposedValuesHoldOverSnapshotsUntilCleared()
    {
        var quiet = _mixer.AddSnapshot("Quiet").Set("Music/volume", -30f);
        Assert.True(_mixer.SetFloat("MusicVolume", -10f));
        // A transition of zero seconds takes effect at once, without an engine step. The −30 it
        // brings stays hidden behind the value set by name until ClearFloat uncovers it.
        quiet.TransitionTo(0f);
        Assert.True(_mixer.GetFloat("MusicVolume", out var held));
        Assert.Equal(-10f, held);
        Assert.True(_mixer.ClearFloat("MusicVolume"));
        Assert.Equal(-30f, _music.Volume);

        // A name that was not exposed is answered with false, not with an exception.
        Assert.False(_mixer.SetFloat("Echo Intensity", 0f));
        Assert.False(_mixer.GetFloat("Echo Intensity", out _));
    }

    [Fact]
    public void ASnapshotTransitionMovesItsValuesOverItsTimeAndLeavesTheRest()
    {
        var action = _mixer.AddSnapshot("withActionMusic").Set("Music/volume", -40f);
        _mixer.SetFloat("SoundEffectsVolume", -3f);
        action.TransitionTo(1f);
        _engine.RunFrames(5, 0.1);
        // Five steps of 0.1 s are half of the one-second transition, so the value is halfway from
        // 0 to −40.
        Assert.Equal(-20f, _music.Volume, 2);
        _engine.RunFrames(5, 0.1);
        Assert.Equal(-40f, _music.Volume, 3);
        // Another half second past the end shows that the value stays at its target and does not
        // overshoot.
        _engine.RunFrames(5, 0.1);
        Assert.Equal(-40f, _music.Volume, 3);
        Assert.Equal(-3f, _effects.Volume);

        // A new transition starts from where the value is.
        _mixer.AddSnapshot("onlyQuietMusic").Set("Music/volume", 0f).TransitionTo(2f);
        _engine.RunFrames(5, 0.1);
        // The new transition runs from −40 to 0 over 2 s; after 0.5 s a quarter of it is done,
        // which gives −30.
        Assert.Equal(-30f, _music.Volume, 2);
    }

    [Fact]
    public void TransitionsFollowGameTimeUnlessTheMixerRunsUnscaled()
    {
        var low = _mixer.AddSnapshot("lowMusic").Set("Music/volume", -20f);
        _engine.Time.TimeScale = 0f;
        low.TransitionTo(1f);
        _engine.RunFrames(5, 0.1);
        Assert.Equal(0f, _music.Volume);
        _mixer.UpdateMode = AudioMixerUpdateMode.UnscaledTime;
        // The half second spent at time scale zero does not count, so the transition is only now
        // halfway from 0 to −20.
        _engine.RunFrames(5, 0.1);
        Assert.Equal(-10f, _music.Volume, 2);
    }

    [Fact]
    public void WeightedSnapshotsBlendTheirValues()
    {
        var a = _mixer.AddSnapshot("A").Set("Music/volume", 0f);
        var b = _mixer.AddSnapshot("B").Set("Music/volume", -20f).Set("Effects/volume", -10f);
        _mixer.TransitionToSnapshots([a, b], [3f, 1f], 0f);
        // Weights count relative to their sum: (3 × 0 + 1 × −20) / 4 = −5.
        Assert.Equal(-5f, _music.Volume, 4);
        // Only B holds a value for this parameter, so A's weight does not pull it towards 0; the
        // result is −10 and not −2.5.
        Assert.Equal(-10f, _effects.Volume, 4);
    }

    [Fact]
    public void AMixerCanPlayIntoAnotherMixersGroupButNotInALoop()
    {
        var world = new AudioMixer("World Effects");
        world.OutputGroup = _effects;
        _mixer.SetFloat("SoundEffectsVolume", -6.0206f);
        Tone(world.Master);
        _engine.RunFrames(30, 1.0 / 60.0);
        // The tone passes through Effects at half gain, so its amplitude of 0.5 arrives as 0.25.
        Assert.Equal(0.25f / MathF.Sqrt(2f), Tones.Rms(), 0.002f);
        // The world mixer already plays into this one, so sending this one back into it would
        // close a loop.
        Assert.Throws<InvalidOperationException>(() => _mixer.OutputGroup = world.Master);
    }

    [Fact]
    public void AnEchoRepeatsTheSoundAfterItsDelayAndIsSilentAtMinusEighty()
    {
        var world = new AudioMixer("World");
        world.Master.AddEcho(Decibels.Silence, 0.25f, 0f);
        world.Expose("Echo Intensity", "Master/echo/wet");
        var click = new GameObject("click").AddComponent<AudioSource>();
        click.OutputAudioMixerGroup = world.Master;
        click.Clip = Tones.Sine(1000f, 0.05f, 0.5f);

        // Sums the squares of the left samples between two times; the factor 2 steps over the
        // interleaved right channel.
        float Energy(float from, float to, float[] wav)
        {
            var sum = 0f;
            for (var i = (int)(from * Tones.Rate); i < (int)(to * Tones.Rate); i++) sum += wav[2 * i] * wav[2 * i];
            return sum;
        }
        // Renders directly from the audio system without stepping the engine. Half a second is
        // enough to hold the 0.05 s click and its echo at 0.25 s.
        float[] Record(float echoDb)
        {
            world.SetFloat("Echo Intensity", echoDb);
            var path = Path.Combine(Path.GetTempPath(), $"echo-{Guid.NewGuid():N}.wav");
            AudioSystem.Current.StartRecording(path);
            click.Play();
            AudioSystem.Current.Render(Tones.Rate / 2);
            AudioSystem.Current.StopRecording();
            var (wav, _, _) = WavFile.Read(path);
            File.Delete(path);
            return wav;
        }
        var dry = Record(Decibels.Silence);
        Assert.True(Energy(0f, 0.05f, dry) > 10f);
        Assert.True(Energy(0.25f, 0.3f, dry) < 1e-6f);
        var wet = Record(-6.0206f);
        // An echo at half the amplitude carries a quarter of the energy, about 69 against 276 for
        // the click itself. The last argument compares them rounded to whole numbers.
        Assert.Equal(Energy(0f, 0.05f, wet) / 4f, Energy(0.25f, 0.3f, wet), 0);
    }

    [Fact]
    public void AReverbAddsATailOnlyWhenItsLevelIsUp()
    {
        var world = new AudioMixer("Cave");
        world.Master.AddReverb();
        world.Expose("Reverb Intensity", "Master/reverb/wet");
        var click = new GameObject("click").AddComponent<AudioSource>();
        click.OutputAudioMixerGroup = world.Master;
        click.Clip = Tones.Sine(800f, 0.05f, 0.5f);
        click.Play();
        AudioSystem.Current.Render(Tones.Rate / 4);
        // The click ends after 0.05 s of the 0.25 s rendered, and the last 4096 samples cover only
        // about 0.09 s, so anything heard in them must be a reverb tail.
        Assert.Equal(0f, Tones.Rms(4096));

        world.SetFloat("Reverb Intensity", 0f);
        click.Play();
        AudioSystem.Current.Render(Tones.Rate / 4);
        Assert.True(Tones.Rms(4096) > 0.005f);
    }

    [Fact]
    public void AMixerFileBuildsGroupsExposedNamesAndSnapshots()
    {
        var mixer = AudioDataReader.ReadMixer("""
            { "name": "Level", "groups": [ { "name": "Master" }, { "name": "Music", "volume": -3 },
                                           { "name": "Quiet", "parent": "Music" },
                                           { "name": "Effects", "reverb": { "wet": -80 }, "echo": { "wet": -80, "delay": 0.4 } } ],
              "exposed": { "Reverb Intensity": "Effects/reverb/wet" },
              "snapshots": [ { "name": "lowMusic", "values": { "Music/volume": -20 } }, { "name": "normal", "values": { "Music/volume": 0 } } ],
              "startSnapshot": "normal" }
            """, "Level.json");
        Assert.Equal("Master/Music/Quiet", mixer.FindGroup("Quiet")!.Path);
        // The start snapshot sets Music to 0, which replaces the −3 given with the group.
        Assert.Equal(0f, mixer.FindGroup("Music")!.Volume);
        Assert.True(mixer.SetFloat("Reverb Intensity", -10f));
        Assert.Equal(0.4f, mixer.GetParameter("Effects/echo/delay"));
        // With the trailing slash only the path Master/Music/Quiet contains the text; the Music
        // group itself ends before it.
        Assert.Single(mixer.FindMatchingGroups("Music/"));
    }

    /// <summary>
    /// Each row pairs a mixer file with a piece of text its error must contain. The last row shows
    /// that a misspelt key is refused, not ignored.
    /// </summary>
    public static TheoryData<string, string> BadMixers => new()
    {
        { """{ "name": "M", "groups": [] }""", "no group" },
        { """{ "name": "M", "groups": [ { "name": "Master", "parent": "X" } ] }""", "is the master" },
        { """{ "name": "M", "groups": [ { "name": "Master" }, { "name": "A", "parent": "B" } ] }""", "unknown parent 'B'" },
        { """{ "name": "M", "groups": [ { "name": "Master" } ], "exposed": { "V": "Music/volume" } }""", "unknown parameter 'Music/volume'" },
        { """{ "name": "M", "groups": [ { "name": "Master" } ], "snapshots": [ { "name": "s", "values": { "Master/reverb/wet": 0 } } ] }""", "unknown parameter" },
        { """{ "name": "M", "groups": [ { "name": "Master", "echo": { "delay": 5 } } ] }""", "delay" },
        { """{ "name": "M", "groups": [ { "name": "Master" } ], "startSnapshot": "x" }""", "start snapshot 'x'" },
        { """{ "name": "M", "groups": [ { "name": "Master", "volum": 0 } ] }""", "volum" },
    };

    [Theory]
    [MemberData(nameof(BadMixers))]
    public void ABadMixerFileNamesTheFileAndTheFault(string json, string fragment)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioDataReader.ReadMixer(json, "Main.json"));
        Assert.StartsWith("Main.json: ", e.Message);
        Assert.Contains(fragment, e.Message);
    }
}
