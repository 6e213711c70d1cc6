using Racer.Platform.Audio;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Platform.Tests.Audio;

/// <summary>A small scene rendered to a WAV file, then measured the way a listener would hear it.</summary>
[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class SceneRenderTests : IDisposable
{
    private readonly Engine _engine = Engine.StartFresh();
    private readonly string _path = Path.Combine(Path.GetTempPath(), $"scene-{Guid.NewGuid():N}.wav");

    public void Dispose() => File.Delete(_path);

    [Fact]
    public void TheRecordedSceneHasTheLevelsAndPitchesOfItsSourcesAndSnapshots()
    {
        var mixer = new AudioMixer("Main");
        var music = mixer.AddGroup("Music", volumeDb: -6.0206f);
        var effects = mixer.AddGroup("Effects");
        var silent = mixer.AddSnapshot("lowMusic").Set("Music/volume", Decibels.Silence);
        new GameObject("camera").AddComponent<AudioListener>();

        var tune = new GameObject("music").AddComponent<AudioSource>();
        tune.Clip = Tones.Sine(440f, 1f, 0.5f);
        tune.Loop = true;
        tune.Volume = 0.8f;
        tune.OutputAudioMixerGroup = music;

        var engineHum = new GameObject("hum").AddComponent<AudioSource>();
        engineHum.Transform.Position = new Vector3(0f, 0f, 4f);
        engineHum.Clip = Tones.Sine(1320f, 1f, 0.5f);
        engineHum.Loop = true;
        engineHum.SpatialBlend = 1f;
        engineHum.OutputAudioMixerGroup = effects;

        AudioSystem.Current.StartRecording(_path);
        tune.Play();
        engineHum.Play();
        _engine.RunSeconds(1.0, 1.0 / 60.0);
        silent.TransitionTo(0.5f);
        _engine.RunSeconds(1.0, 1.0 / 60.0);
        Assert.Equal(_path, AudioSystem.Current.StopRecording());

        var (wav, channels, rate) = WavFile.Read(_path);
        Assert.Equal((2, 44100), (channels, rate));
        Assert.Equal(2.0, wav.Length / 2 / (double)rate, 0.02);
        var left = AudioAnalysis.Channel(wav, 2, 0);
        float[] Part(double from, double to) => left[(int)(from * rate)..(int)(to * rate)];

        // Music 0.5 × 0.8 × −6 dB = 0.2; the hum 0.5 × 1/4 (four units away) = 0.125.
        var both = Part(0.5, 1.0);
        Assert.Equal(MathF.Sqrt(0.2f * 0.2f / 2f + 0.125f * 0.125f / 2f), AudioAnalysis.Rms(both), 0.002f);
        Assert.Equal(440f, AudioAnalysis.DominantFrequency(both, rate), 1f);

        var humOnly = Part(1.6, 2.0);
        Assert.Equal(0.125f / MathF.Sqrt(2f), AudioAnalysis.Rms(humOnly), 0.002f);
        Assert.Equal(1320f, AudioAnalysis.DominantFrequency(humOnly, rate), 1f);

        // Halfway through the transition the music is at −40 dB on top of its −6.
        var mid = Part(1.24, 1.26);
        Assert.True(AudioAnalysis.Rms(mid) < 0.095f);
    }
}
