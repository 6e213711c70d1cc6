/*
 * Tests audio sources, the listener and clip loading by advancing the engine in frames of a
 * sixtieth of a second and measuring the mixed output. Source creates a source with an optional
 * clip, and Tones supplies sine clips and reads back the last samples mixed. Levels are compared
 * as RMS, which for a sine is its amplitude divided by the square root of two. Frame counts are
 * picked to stop just before and just after an expected end, so a changed frame length or tone
 * length means working them out again.
 */
using Racer.Platform.Audio;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Platform.Tests.Audio;

[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class AudioSourceTests
{
    private const double Frame = 1.0 / 60.0;
    private readonly Engine _engine = Engine.StartFresh();

    /// <summary>
    /// The source is enabled before it has a clip, so play on awake has nothing to start and tests
    /// begin playback themselves.
    /// </summary>
    private static AudioSource Source(AudioClip? clip = null, string name = "source")
    {
        var s = new GameObject(name).AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    [Theory]
    [InlineData(1f, 441f, 1.0)]
    [InlineData(2f, 882f, 0.5)]
    [InlineData(0.5f, 220.5f, 2.0)]
    public void PitchResamplesFrequencyAndLength(float pitch, float hz, double seconds)
    {
        var s = Source(Tones.Sine(441f, 1f, 0.5f));
        s.Pitch = pitch;
        s.Play();
        // Twelve frames are 0.2 seconds, or 8820 samples at 44100 per second, enough to fill the
        // 8192 that are analysed.
        _engine.RunFrames(12, Frame);
        Assert.Equal(hz, AudioAnalysis.DominantFrequency(Tones.LastOutput(8192), Tones.Rate), 1f);
        var frames = (int)Math.Round(seconds / Frame);
        // Stops one frame before the expected end. At pitch 2 the sound lasts 30 frames: 12 and 17
        // make 29, still playing, and two more make 31, past the end.
        _engine.RunFrames(frames - 13, Frame);
        Assert.True(s.IsPlaying);
        _engine.RunFrames(2, Frame);
        Assert.False(s.IsPlaying);
    }

    [Theory]
    [InlineData(1.3f, false)]
    [InlineData(1f, false)]
    [InlineData(1f, true)]
    public void UnheardSoundThatIsNotMixedMovesOnAndEndsAsMixedSoundDoes(float pitch, bool loop)
    {
        (float Time, bool Playing, int Sounding, long Frames)[] Run(bool mix)
        {
            // Each run has its own engine, so sources and the count of mixed frames from the first
            // run do not reach the second.
            var engine = Engine.StartFresh();
            var audio = engine.GetService<AudioSystem>();
            audio.MixWhenSilent = mix;
            // A length that ends between blocks.
            var s = Source(Tones.Sine(441f, 0.73f));
            s.Pitch = pitch;
            s.Loop = loop;
            // The delay takes 6 frames and the clip about 44 at pitch 1, so the 60 frames observed
            // cover the wait, the playback and the end, or the wrap when looping.
            s.PlayDelayed(0.1f);
            s.PlayOneShot(Tones.Sine(600f, 0.2f));
            var seen = new List<(float, bool, int, long)>();
            for (var i = 0; i < 60; i++)
            {
                engine.RunFrames(1, Frame);
                seen.Add((s.Time, s.IsPlaying, audio.PlayingSourceCount, audio.MixedFrames));
            }
            return [.. seen];
        }
        // Compares the 60 records field by field without tolerance, so skipping the mix must give
        // exactly the same times, flags and counts.
        Assert.Equal(Run(mix: true), Run(mix: false));
    }

    [Fact]
    public void TimeFollowsPlaybackAndCanBeSet()
    {
        var s = Source(Tones.Sine(441f, 2f));
        s.Play();
        _engine.RunFrames(30, Frame);
        Assert.Equal(0.5f, s.Time, 2);
        // Leaves half a second of the two, so the sound still plays after 29 frames and is over
        // after 31.
        s.Time = 1.5f;
        _engine.RunFrames(29, Frame);
        Assert.True(s.IsPlaying);
        _engine.RunFrames(2, Frame);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void ALoopKeepsPlayingAndStopEndsEverything()
    {
        var s = Source(Tones.Sine(300f, 0.1f));
        s.Loop = true;
        s.Play();
        // At two seconds the one-shot would still sound after the 60 frames, so the silence below
        // shows that Stop ends it along with the loop.
        s.PlayOneShot(Tones.Sine(600f, 2f), 0.5f);
        _engine.RunFrames(60, Frame);
        Assert.True(s.IsPlaying);
        s.Stop();
        // Two frames are 1470 samples, so the 1024 measured were mixed after the stop.
        _engine.RunFrames(2, Frame);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, Tones.Rms(1024));
    }

    [Fact]
    public void OneShotsMixOverTheClipWithTheirOwnVolume()
    {
        var s = Source(Tones.Sine(1000f, 1f, 0.4f));
        s.Loop = true;
        s.Play();
        _engine.RunFrames(10, Frame);
        var alone = Tones.Rms(4096);
        // The tone's amplitude of 0.4 times the volume of 0.5 gives the 0.2 used below.
        s.PlayOneShot(Tones.Sine(3000f, 1f, 0.4f), 0.5f);
        _engine.RunFrames(10, Frame);
        var both = Tones.Rms(4096);
        // Two uncorrelated tones add in power: 0.4 and 0.2 in amplitude.
        Assert.Equal(0.4f / MathF.Sqrt(2f), alone, 0.002f);
        Assert.Equal(MathF.Sqrt(0.16f + 0.04f) / MathF.Sqrt(2f), both, 0.002f);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void APlayOneShotAloneCountsAsPlayingUntilItEnds()
    {
        var s = Source();
        s.PlayOneShot(Tones.Sine(500f, 0.2f));
        Assert.True(s.IsPlaying);
        // The one-shot lasts 12 frames; the thirteenth is past its end.
        _engine.RunFrames(13, Frame);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void ADelayedPlayWaitsInSilence()
    {
        var s = Source(Tones.Sine(500f, 1f, 0.5f));
        s.PlayDelayed(0.5f);
        Assert.True(s.IsPlaying);
        // The delay is 30 frames, so 25 are still silent although the source counts as playing.
        // After 40, the tone has sounded for ten, which fills the 4096 samples measured.
        _engine.RunFrames(25, Frame);
        Assert.Equal(0f, Tones.Rms(4096));
        _engine.RunFrames(15, Frame);
        Assert.True(Tones.Rms(4096) > 0.3f);
    }

    /// <summary>
    /// Logarithmic gain is one over the distance, held at 1 below distance 1 and no longer falling
    /// past the maximum of 500. A blend of 0.5 averages 1 and 0.1 to 0.55. Linear falls from
    /// distance 1 to 100: (100 - 50.5) / 99 = 0.5.
    /// </summary>
    public static TheoryData<float, AudioRolloffMode, float, float> Distances => new()
    {
        // distance, rolloff, spatial blend, expected gain
        { 0.5f, AudioRolloffMode.Logarithmic, 1f, 1f },
        { 10f, AudioRolloffMode.Logarithmic, 1f, 0.1f },
        { 1000f, AudioRolloffMode.Logarithmic, 1f, 1f / 500f },
        { 10f, AudioRolloffMode.Logarithmic, 0.5f, 0.55f },
        { 10f, AudioRolloffMode.Logarithmic, 0f, 1f },
        { 50.5f, AudioRolloffMode.Linear, 1f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void ThreeDSourcesFadeWithDistanceFromTheListener(float distance, AudioRolloffMode mode, float blend, float gain)
    {
        new GameObject("ears").AddComponent<AudioListener>();
        var s = Source(Tones.Sine(1000f, 1f, 0.5f));
        s.Loop = true;
        s.SpatialBlend = blend;
        s.RolloffMode = mode;
        s.MaxDistance = mode == AudioRolloffMode.Linear ? 100f : 500f;
        // Straight ahead of the unturned listener, so the distance changes the level without
        // favouring a side.
        s.Transform.Position = new Vector3(0f, 0f, distance);
        s.Play();
        _engine.RunFrames(20, Frame);
        Assert.Equal(0.5f / MathF.Sqrt(2f) * gain, Tones.Rms(), 0.002f);
    }

    [Fact]
    public void ASourceToTheListenersRightIsLouderOnTheRight()
    {
        var ears = new GameObject("ears").AddComponent<AudioListener>();
        ears.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var s = Source(Tones.Sine(1000f, 1f, 0.5f));
        s.Loop = true;
        s.SpatialBlend = 1f;
        // Facing +x, the listener's right is −z.
        s.Transform.Position = new Vector3(0f, 0f, -0.5f);
        s.Play();
        _engine.RunFrames(20, Frame);
        // Channel 1 is the right one and 0 the left.
        Assert.True(Tones.Rms(channel: 1) > 4f * Tones.Rms(channel: 0));
    }

    [Fact]
    public void TheListenersPauseHoldsAllButTheSourcesThatIgnoreIt()
    {
        var game = Source(Tones.Sine(1000f, 2f), "game");
        var ui = Source(Tones.Sine(1000f, 2f), "ui");
        ui.IgnoreListenerPause = true;
        game.Play();
        ui.Play();
        AudioListener.Pause = true;
        _engine.RunFrames(30, Frame);
        // Held at its start rather than run on silently, so after the pause it needs the full 30
        // frames to reach half a second.
        Assert.Equal(0f, game.Time, 4);
        Assert.Equal(0.5f, ui.Time, 2);
        AudioListener.Pause = false;
        _engine.RunFrames(30, Frame);
        Assert.Equal(0.5f, game.Time, 2);
    }

    [Fact]
    public void TheListenerVolumeScalesAllButTheSourcesThatIgnoreIt()
    {
        var s = Source(Tones.Sine(1000f, 1f, 0.5f));
        s.Loop = true;
        s.Play();
        AudioListener.Volume = 0.5f;
        _engine.RunFrames(20, Frame);
        // Amplitude 0.5 times the listener's volume of 0.5; once the source ignores that volume,
        // the full 0.5 returns.
        Assert.Equal(0.25f / MathF.Sqrt(2f), Tones.Rms(), 0.002f);
        s.IgnoreListenerVolume = true;
        _engine.RunFrames(20, Frame);
        Assert.Equal(0.5f / MathF.Sqrt(2f), Tones.Rms(), 0.002f);
    }

    [Fact]
    public void DisablingStopsAndEnablingPlaysOnAwake()
    {
        var s = Source(Tones.Sine(500f, 5f));
        Assert.False(s.IsPlaying);
        s.Enabled = false;
        // By now the clip is set, so enabling starts it. Reactivating the object does the same
        // unless PlayOnAwake is off.
        s.Enabled = true;
        Assert.True(s.IsPlaying);
        s.GameObject.SetActive(false);
        Assert.False(s.IsPlaying);
        s.PlayOnAwake = false;
        s.GameObject.SetActive(true);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void ACopiedSourcePlaysOnItsOwn()
    {
        var s = Source(Tones.Sine(500f, 5f));
        // Without this the copy could start by itself, and the test could not tell its own Play
        // from that.
        s.PlayOnAwake = false;
        s.Play();
        var copy = GameObject.Instantiate(s);
        copy.Play();
        copy.Stop();
        Assert.True(s.IsPlaying);
        Assert.False(copy.IsPlaying);
    }

    [Fact]
    public void ChangingTheClipStopsTheOldOne()
    {
        var s = Source(Tones.Sine(500f, 5f));
        s.Play();
        s.Clip = Tones.Sine(700f, 5f);
        // The new clip does not start by itself either.
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void SourceAndOutputTapsGiveSamplesAndASpectrum()
    {
        var s = Source(Tones.Sine(1000f, 1f, 0.5f));
        s.Loop = true;
        s.Volume = 0.5f;
        s.Play();
        var own = new float[1024];
        s.GetOutputData(own, 0);
        _engine.RunFrames(20, Frame);
        // Reads again after twenty frames; only these samples are measured, at tone 0.5 times
        // volume 0.5.
        s.GetOutputData(own, 0);
        Assert.Equal(0.25f / MathF.Sqrt(2f), AudioAnalysis.Rms(own), 0.002f);

        var spectrum = new float[1024];
        AudioListener.GetSpectrumData(spectrum, 0, FftWindow.BlackmanHarris);
        var peak = Array.IndexOf(spectrum, spectrum.Max());
        // The bins share half the sample rate: 22050 / 1024 is about 21.5 Hz, so 1000 Hz falls at
        // 46.4 and the peak is expected in bin 46.
        var binHz = Tones.Rate / 2f / spectrum.Length;
        Assert.Equal(1000f / binHz, peak, 0);
        // Compared to one decimal only, as a tone lying between two bins does not show its full
        // height in either.
        Assert.Equal(0.25f, spectrum[peak], 1);
        s.GetSpectrumData(spectrum, 1, FftWindow.Hanning);
        Assert.Equal(1000f / binHz, Array.IndexOf(spectrum, spectrum.Max()), 0);
    }

    [Fact]
    public void AClipStillLoadingInTheBackgroundStartsWhenItsDataArrives()
    {
        using var gate = new ManualResetEventSlim();
        var tone = Tones.Sine(500f, 1f, 0.5f);
        var clip = AudioClip.Deferred("slow", tone.Frames, 1, Tones.Rate, () =>
        {
            // Holds the loader until the test opens the gate, so the loading state can be observed
            // for as long as needed. The load has to run on another thread, or the test would
            // block itself.
            gate.Wait();
            var data = new float[tone.Frames];
            tone.GetData(data, 0);
            return data;
        });
        clip.LoadAudioDataInBackground();
        Assert.Equal(AudioClipLoadState.Loading, clip.LoadState);
        var s = Source(clip);
        s.Play();
        _engine.RunFrames(10, Frame);
        Assert.True(s.IsPlaying);
        // While the data is missing the source counts as playing, but its time stands still, so no
        // part of the sound is skipped.
        Assert.Equal(0f, s.Time);
        Assert.Equal(0f, Tones.Rms(1024));
        gate.Set();
        // Has the data in place before the next frames run, so the level and time checks do not
        // depend on thread timing.
        Assert.True(clip.LoadAudioData());
        _engine.RunFrames(10, Frame);
        Assert.True(Tones.Rms(1024) > 0.3f);
        Assert.True(s.Time > 0.1f);
    }

    [Fact]
    public void AClipMadeAheadForTheSoundDeviceGivesItsSamplesWhenAskedAfterTheDeviceAnswered()
    {
        var window = Engine.StartFresh(hasWindow: true);
        try
        {
            var audio = window.GetService<AudioSystem>();
            audio.MixWhenSilent = false;
            // Where no sound device is ready (as under CI) the load ahead is given up and the data made when asked.
            bool found;
            // Opened and closed again just to learn whether this machine has a device; the
            // expectations below branch on it.
            using (var device = AudioDevice.TryOpen(Tones.Rate, 1024)) found = device != null;
            var tone = Tones.Sine(500f, 1f, 0.5f);
            var expected = new float[tone.Frames];
            tone.GetData(expected, 0);
            var made = 0;
            var clip = AudioClip.Deferred("ahead", tone.Frames, 1, Tones.Rate, () =>
            {
                // The data may be made on another thread, so the count is raised atomically.
                Interlocked.Increment(ref made);
                return (float[])expected.Clone();
            }, null, audio);
            clip.LoadAudioDataInBackground();
            // Waits until the data is there or the load has been given up, and fails after 30
            // seconds instead of hanging.
            Assert.True(SpinWait.SpinUntil(() => clip.DataIfReady != null || clip.LoadState != AudioClipLoadState.Loading, TimeSpan.FromSeconds(30)));
            Assert.Equal(found ? 1 : 0, made);
            Assert.Equal(found ? AudioClipLoadState.Loaded : AudioClipLoadState.Unloaded, clip.LoadState);
            // Works in both cases: the data is already there, or it is made now.
            Assert.True(clip.LoadAudioData());
            Assert.Equal(AudioClipLoadState.Loaded, clip.LoadState);
            var got = new float[tone.Frames];
            Assert.True(clip.GetData(got, 0));
            Assert.Equal(expected, got);
        }
        finally
        {
            // Runs even when an assertion fails, so the windowed engine is shut down and the
            // test's first engine is current again.
            window.Shutdown();
            _engine.MakeCurrent();
        }
    }

    [Fact]
    public void ClipsMadeLaterAreLoadedWhenFirstPlayedAndCanBeUnloaded()
    {
        var made = 0;
        var clip = AudioClip.Deferred("lazy", 4410, 1, Tones.Rate, () =>
        {
            made++;
            return new float[4410];
        });
        Assert.Equal(0.1f, clip.Length, 4);
        Assert.Equal(AudioClipLoadState.Unloaded, clip.LoadState);
        var s = Source(clip);
        s.Play();
        // Play itself made the data, before any frame was run.
        Assert.Equal(1, made);
        Assert.True(clip.UnloadAudioData());
        Assert.True(clip.LoadAudioData());
        // Unloading discards the samples, so loading again calls the maker a second time.
        Assert.Equal(2, made);

        var broken = AudioClip.Deferred("broken", 10, 1, Tones.Rate, () => throw new IOException("disk gone"));
        // The maker's exception does not reach the caller; it becomes a false result and the
        // Failed state.
        Assert.False(broken.LoadAudioData());
        Assert.Equal(AudioClipLoadState.Failed, broken.LoadState);
        // There is nothing to assert: the test passes if playing a failed clip does not throw.
        Source(broken).Play();
    }
}
