/*
 * Walks the content directory, so a recipe or voice line added there is tested without a change
 * here. Recipes and Voices list the files, and the theories load each one and check its length and
 * level or the mouth movement it causes. The mixer test pins the exposed names, snapshots and
 * routing between the mixers, so renaming one of them in the data makes it fail.
 */
using Racer.Platform.Audio;
using Racer.Platform.Hosting;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Platform.Tests.Audio;

/// <summary>The sounds and mixers under data/Audio read, render and route as the game expects.</summary>
[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class ShippedAudioTests
{
    private readonly Engine _engine = Engine.StartFresh();

    /// <summary>
    /// Mixer files are JSON too but are not recipes, so their folder is left out. Paths become
    /// relative with forward slashes, which gives the same test names on each platform, and sorting
    /// keeps their order stable.
    /// </summary>
    public static TheoryData<string> Recipes()
    {
        var data = new TheoryData<string>();
        var root = Path.Combine(Application.ContentDirectory, "Audio");
        foreach (var f in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories).Order())
            if (!f.Contains($"{Path.DirectorySeparatorChar}Mixers{Path.DirectorySeparatorChar}"))
                data.Add(Path.GetRelativePath(Application.ContentDirectory, f).Replace('\\', '/'));
        return data;
    }

    [Theory]
    [MemberData(nameof(Recipes))]
    public void EveryRecipeRendersASoundOfItsLength(string path)
    {
        // Load takes the path without its extension, so the .json is cut off here.
        var clip = AudioClip.Load(Path.ChangeExtension(path, null));
        Assert.True(clip.Length is > 0.02f and < 40f, $"{path} lasts {clip.Length} s");
        // Length is available before the samples are, so the clip is loaded before its data is
        // copied.
        Assert.True(clip.LoadAudioData());
        var samples = new float[clip.Frames];
        clip.GetData(samples, 0);
        var peak = samples.Max(MathF.Abs);
        // The bounds keep a sound from being too faint beside the others and from coming close to
        // full scale at 1.0.
        Assert.InRange(peak, 0.3f, 0.95f);
        Assert.True(AudioAnalysis.Rms(samples) > 0.01f, $"{path} is nearly silent");
    }

    public static TheoryData<string> Voices()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.EnumerateFiles(Path.Combine(Application.ContentDirectory, "Audio", "Voices"), "*.wav").Order())
            data.Add($"Audio/Voices/{Path.GetFileNameWithoutExtension(f)}");
        return data;
    }

    [Theory]
    [MemberData(nameof(Voices))]
    public void EveryVoiceLineReadsAndMovesAMouth(string path)
    {
        var clip = AudioClip.Load(path);
        Assert.InRange(clip.Length, 0.3f, 4f);
        var hero = new GameObject("Hero Skin");
        // The mouth hangs directly under the root here, with no Head between them.
        new GameObject("Mouth").Transform.SetParent(hero.Transform, false);
        hero.AddComponent<AudioSource>();
        var lips = hero.AddComponent<LipSync>();
        lips.Play(clip);
        var widest = 0f;
        // The loop ends only when the line has finished playing, so its run is bounded by the clip
        // length checked above: at most 4 s, or about 240 steps. The widest opening is kept
        // because the mouth closes again in pauses and at the end.
        while (lips.IsPlaying)
        {
            _engine.Step(1.0 / 60.0);
            widest = Math.Max(widest, lips.MouthOpen);
        }
        Assert.True(widest > 0.5f, $"{path} opens the mouth only to {widest}");
    }

    [Fact]
    public void TheMainMixerExposesTheSettingsVolumesAndTheWorldMixersRouteIntoIt()
    {
        var main = AudioMixer.Load("Audio/Mixers/Main");
        foreach (var name in new[] { "SoundEffectsVolume", "MusicVolume", "VoicesVolume" })
        {
            Assert.True(main.SetFloat(name, -18f), name);
            Assert.True(main.GetFloat(name, out var v) && v == -18f);
        }
        var effects = AudioMixer.Load("Audio/Mixers/WorldEffects");
        // Same object, not merely the same name: a volume set on the main mixer reaches the world
        // effects only if they play into this very group.
        Assert.Same(main.FindGroup("Effects"), effects.OutputGroup);
        Assert.True(effects.SetFloat("Reverb Intensity", -80f));
        Assert.True(effects.SetFloat("Echo Intensity", -80f));
        Assert.True(AudioMixer.Load("Audio/Mixers/WorldDialog").SetFloat("Echo Intensity", -80f));
        // Loading a path again returns the mixer already loaded, which is what lets the others
        // share it.
        Assert.Same(main, AudioMixer.Load("Audio/Mixers/Main"));

        var music = AudioMixer.Load("Audio/Mixers/WorldMusic");
        foreach (var s in new[] { "onlyQuietMusic", "withActionMusic", "lowMusic" }) Assert.NotNull(music.FindSnapshot(s));
        var ambience = AudioMixer.Load("Audio/Mixers/WorldAmbience");
        foreach (var s in new[] { "ambienceNoneActive", "ambienceMainActive", "ambienceMainActiveQuiet", "ambienceSecondaryActive" })
            Assert.NotNull(ambience.FindSnapshot(s));
        // The group is silent right after loading, before any transition is made.
        Assert.Equal(Decibels.Silence, ambience.FindGroup("MainAmbience")!.Volume);
    }

    [Fact]
    public void AMissingClipFileNamesThePath()
    {
        var e = Assert.Throws<FileNotFoundException>(() => AudioClip.Load("Audio/UI/NoSuchSound"));
        // The caller gives no extension, yet the message names the .json file that was looked for.
        Assert.Contains("NoSuchSound.json", e.Message);
    }
}
