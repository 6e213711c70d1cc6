/*
 * Identifies the sounds a runner makes by measuring the audio its source puts out, rather than by
 * asking which clip was requested. Heard captures the output after a trigger, Brightness or Pitch
 * reduces it to one number, and the test checks that this number lies nearer to the expected clip
 * than to a plausible wrong one. Looping sounds are checked through the source's own clip and
 * playing state, and distance through the peak level at a listener the test moves.
 */
using Racer.Game.Runner;
using Racer.Platform.Audio;
using Racer.Platform.Objects;

namespace Racer.Game.Tests.Runner.Presentation;

/// <summary>The runner's sounds as its source plays them through the mixer, measured from what the source put out.</summary>
public sealed class RunnerSoundTests
{
    /// <summary>What <paramref name="source"/> put out (left channel) up to 0.35 s after <paramref name="play"/>, with the runner's own animation events quiet.</summary>
    private static float[] Heard(PresentationRace race, AudioSource source, Action play)
    {
        // At the 44100 Hz that Pitch assumes, 16384 samples last about 0.37 s, just enough to hold
        // the 0.35 s that follow the trigger.
        var samples = new float[16384];
        race.Runner.playerAnim!.FireEvents = false;
        // Loads the clips held in public fields of PlayerSounds beforehand, so that loading does
        // not eat into the short time being measured.
        foreach (var field in typeof(PlayerSounds).GetFields())
            if (field.GetValue(race.Runner.GetComponent<PlayerSounds>()) is AudioClip clip) clip.LoadAudioData();
        race.Frames(3);
        source.GetOutputData(samples, 0);
        play();
        race.Seconds(0.35);
        source.GetOutputData(samples, 0);
        return samples;
    }

    /// <summary>Sign changes per sample over the part that is not silent: low for thuds, high for hiss.</summary>
    private static float Brightness(ReadOnlySpan<float> samples)
    {
        int loud = 0, changes = 0;
        var last = 0f;
        foreach (var s in samples)
        {
            // Near-silent samples are neither counted nor compared, so each loud sample is set
            // against the last loud one. For 0.5, 0, -0.5, -0.2 there are three loud samples and
            // one sign change, giving 0.333.
            if (MathF.Abs(s) < 1e-4f) continue;
            if (loud > 0 && MathF.Sign(s) != MathF.Sign(last)) changes++;
            last = s;
            loud++;
        }
        // Silence gives NaN. Comparisons with NaN are false, so a test that hears nothing fails
        // instead of matching a clip by chance.
        return loud == 0 ? float.NaN : (float)changes / loud;
    }

    private static float Brightness(AudioClip clip) => Brightness(Samples(clip));

    /// <summary>
    /// Unpacks the interleaved data and keeps only channel 0, the same channel Heard records, so
    /// that a clip and its playback can be compared.
    /// </summary>
    private static float[] Samples(AudioClip clip)
    {
        clip.LoadAudioData();
        var data = new float[clip.Frames * clip.Channels];
        clip.GetData(data, 0);
        return AudioAnalysis.Channel(data, clip.Channels, 0);
    }

    /// <summary>The strongest pitch of the first 4096 samples that are not silent.</summary>
    private static float Pitch(float[] samples)
    {
        // Drops only the silence before the sound. Quiet samples inside it stay, because removing
        // them would shift the wave and change its measured pitch. The 4096 samples cover about 93
        // ms.
        var loud = samples.SkipWhile(s => MathF.Abs(s) < 1e-4f).Take(4096).ToArray();
        return AudioAnalysis.DominantFrequency(loud, 44100);
    }

    private static AudioClip Clip(string name) => AudioClip.Load(PlayerSounds.CLIP_FOLDER + name);

    /// <summary>
    /// Each row gives the ground, the animation event, the clip expected and the clip it could be
    /// confused with. Grass shares the ordinary footstep with Floor, and water uses one clip for
    /// both feet.
    /// </summary>
    public static TheoryData<string, string, string, string> Events => new()
    {
        { "Floor", "Footstep_left", "FootstepLeft", "FootstepWater" },
        { "Floor", "Footstep_right", "FootstepRight", "SnowRight" },
        { "Grass", "Footstep_left", "FootstepLeft", "SnowLeft" },
        { "Water", "Footstep_left", "FootstepWater", "FootstepLeft" },
        { "Water", "Footstep_right", "FootstepWater", "FootstepRight" },
        { "Snow", "Footstep_left", "SnowLeft", "FootstepLeft" },
        { "Snow", "Win_footstep_right", "SnowRight", "FootstepRight" },
        { "Water", "Land_sound", "LandWater", "LandGround" },
        { "Floor", "Land_sound", "LandGround", "LandWater" },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Footsteps_and_landings_play_the_clip_of_the_ground_last_touched(string ground, string animationEvent, string expected, string other)
    {
        var race = new PresentationRace();
        var sounds = race.Runner.GetComponent<PlayerSounds>()!;
        race.Visuals.groundTypeChanged(ground);
        // The event is sent by name to the runner's object, so the test does not depend on when
        // the running animation would reach it.
        var heard = Brightness(Heard(race, sounds.audioSource!, () => race.Runner.GameObject.SendMessage(animationEvent)));
        var right = Brightness(Clip(expected));
        var wrong = Brightness(Clip(other));
        // Only the relative distance counts, so the mixer may alter the sound somewhat without
        // failing the test.
        Assert.True(MathF.Abs(heard - right) < MathF.Abs(heard - wrong), $"{animationEvent} on {ground} sounds like {other} ({heard:0.000}; {expected} {right:0.000}, {other} {wrong:0.000})");
    }

    [Theory]
    [InlineData(false, "Jump", "DoubleJump")]
    [InlineData(true, "DoubleJump", "Jump")]
    public void A_double_jump_plays_the_double_jump_clip_and_a_jump_the_jump_clip(bool doubleJump, string expected, string other)
    {
        var race = new PresentationRace();
        var source = race.Runner.GetComponent<AudioSource>()!;
        // The two rows swap the expected and the wrong clip, so playing the same clip for both
        // kinds of jump would fail one of them.
        var heard = Pitch(Heard(race, source, () => race.Visuals.playJumpSound(doubleJump)));
        var right = Pitch(Samples(Clip(expected)));
        var wrong = Pitch(Samples(Clip(other)));
        Assert.True(MathF.Abs(heard - right) < MathF.Abs(heard - wrong), $"the jump sounds like {other} ({heard:0} Hz; {expected} {right:0} Hz, {other} {wrong:0} Hz)");
    }

    [Fact]
    public void A_looping_sound_plays_until_another_replaces_it_and_a_slide_that_starts_while_dying_stays_silent()
    {
        var race = new PresentationRace();
        var sounds = race.Runner.GetComponent<PlayerSounds>()!;
        var source = sounds.audioSource!;
        sounds.Slide_sound_start();
        race.Seconds(2.0);
        Assert.Same(sounds.slidingSound, source.Clip);
        Assert.True(source.IsPlaying && source.Loop);
        sounds.playZiplineSound();
        Assert.Same(sounds.ziplineSound, source.Clip);
        // A side move is a short sound played while the zipline loops; it must neither replace the
        // looping clip nor end it.
        sounds.playSideMoveSound();
        race.Seconds(0.5);
        Assert.Same(sounds.ziplineSound, source.Clip);
        Assert.True(source.IsPlaying);
        // Stopping the slide sound silences the source whatever it is looping, here the zipline.
        // That also leaves it quiet for the dying part below, where playback could only come from
        // the new slide.
        sounds.Slide_sound_stop();
        Assert.False(source.IsPlaying);

        race.Runner.killPlayer(DeathType.Obstacle);
        race.Frames(2);
        sounds.Slide_sound_start();
        race.Frames(2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void The_local_runner_is_heard_the_same_from_afar_while_another_runners_sound_fades_with_distance()
    {
        var race = new PresentationRace();
        var bot = race.F.Bot(RaceFixture.OnTile(race.Tile, 4f, 2f), race.Runner.getHeading());
        race.Frames(2);
        // Removes the listeners already in the scene, so that the levels depend only on the one
        // this test moves.
        foreach (var l in EngineObject.FindObjectsOfType<AudioListener>()) EngineObject.DestroyImmediate(l);
        var ear = new GameObject("Ear").AddComponent<AudioListener>();
        var clip = Clip("Jump");
        var loud = new Dictionary<bool, (float Near, float Far)>();
        foreach (var (runner, local) in new[] { (race.Runner, true), (bot, false) })
        {
            var source = runner.GetComponent<AudioSource>()!;
            // A blend of 0 plays the source flat, without regard to position, and 1 makes it fully
            // positional.
            Assert.Equal(local ? 0f : 1f, source.SpatialBlend);
            float At(float metres)
            {
                // The runner is held still because the distance must not change during the time
                // Heard lets pass.
                runner.enablePlayerMovement(false);
                ear.Transform.Position = runner.Transform.Position + runner.Transform.Right * metres;
                return Heard(race, source, () => source.PlayOneShot(clip)).Max(MathF.Abs);
            }
            // The source's output keeps its last samples: the far sound is heard first, so the near one cannot linger in it.
            var far = At(40f);
            loud[local] = (At(1f), far);
        }
        // With a near peak of 0.5, the local runner's far peak must lie between 0.475 and 0.525,
        // while a bot with the same near peak must drop below 0.3.
        Assert.Equal(loud[true].Near, loud[true].Far, loud[true].Near * 0.05f);
        Assert.True(loud[false].Far < loud[false].Near * 0.6f, $"the bot's sound does not fade ({loud[false].Near} near, {loud[false].Far} far)");
    }
}
