/*
 * Checks the synthesizer that turns JSON recipes into samples. Most tests parse a recipe, render
 * it at 44100 Hz and measure length, level or dominant frequency in windows chosen to fall inside
 * a single note or rest. Others check that a clip made from a recipe renders only on demand, and
 * that faulty recipes are refused while being parsed.
 */
using Racer.Platform.Audio;

namespace Racer.Platform.Tests.Audio;

public sealed class RecipeTests
{
    /// <summary>
    /// Each semitone multiplies the frequency by the twelfth root of two, counted from A4 at 440
    /// Hz. A#4 and Bb4 are two spellings of one pitch, and C5 is twice C4.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.626f)]
    [InlineData("A#4", 466.164f)]
    [InlineData("Bb4", 466.164f)]
    [InlineData("C5", 523.251f)]
    [InlineData("E2", 82.407f)]
    public void NoteNamesGiveEqualTemperedFrequencies(string note, float hz) => Assert.Equal(hz, AudioSynth.Note(note), 0.01f);

    private static float[] Render(string json) => AudioSynth.Render(AudioRecipe.FromJson(json, "test.json"));

    [Fact]
    public void AToneHasItsLengthPitchAndPeak()
    {
        var samples = Render("""{ "name": "beep", "duration": 0.5, "peak": 0.5, "layers": [ { "type": "tone", "note": "A5" } ] }""");
        // Half a second at 44100 samples per second.
        Assert.Equal(22050, samples.Length);
        Assert.Equal(880f, AudioAnalysis.DominantFrequency(samples, 44100), 2f);
        Assert.Equal(0.5f, samples.Max(MathF.Abs), 0.0001f);
        Assert.Equal(0f, samples[0]);
    }

    [Fact]
    public void ASweepEndsAtItsTargetFrequency()
    {
        var samples = Render("""{ "name": "sweep", "layers": [ { "type": "tone", "frequency": 200, "to": 800, "duration": 2 } ] }""");
        var tail = samples.AsSpan(samples.Length - 8192).ToArray();
        // The last 0.19 s run from 700 to 800 Hz, 750 in the middle.
        Assert.Equal(750f, AudioAnalysis.DominantFrequency(tail, 44100), 20f);
        var head = samples.AsSpan(0, 8192).ToArray();
        // The sweep rises by equal ratios, not by equal steps: 200 to 800 Hz in 2 s doubles each
        // second. The first 8192 samples (0.186 s) reach about 227 Hz and pass 213 Hz midway,
        // where a linear sweep would already be at 228, outside the tolerance.
        Assert.Equal(213f, AudioAnalysis.DominantFrequency(head, 44100), 10f);
    }

    [Fact]
    public void ASequenceLastsItsBeatsAndPlaysItsNotesInTurn()
    {
        var recipe = AudioRecipe.FromJson("""
            { "name": "riff", "layers": [ { "type": "sequence", "bpm": 120, "pattern": "A4 - E5:2 | k s", "repeat": 2, "wave": "triangle" } ] }
            """, "riff.json");
        // One pass has 1 + 1 + 2 + 1 + 1 = 6 beats, since only E5 carries a length and the bar
        // line takes no time. At 120 bpm that is 3 s, played twice.
        Assert.Equal(6f, recipe.Length(), 0.001f);
        var s = AudioSynth.Render(recipe);
        // The 16384 samples last 0.37 s, which stays within the half second of A4.
        Assert.Equal(440f, AudioAnalysis.DominantFrequency(s.AsSpan(0, 16384).ToArray(), 44100), 3f);
        // The rest runs from 0.5 to 1.0 s; the window starts at 0.6 s, clear of the end of A4.
        Assert.True(AudioAnalysis.Rms(s.AsSpan((int)(0.6 * 44100), 8000)) < 0.001f, "the rest is silent");
        // E5 holds from 1.0 to 2.0 s, so the window from 1.1 to about 1.47 s hears nothing else.
        Assert.Equal(659.3f, AudioAnalysis.DominantFrequency(s.AsSpan((int)(1.1 * 44100), 16384).ToArray(), 44100), 4f);
    }

    [Fact]
    public void NoiseChordsAndFiltersRenderTheSameEveryTime()
    {
        const string json = """
            { "name": "storm", "duration": 1, "layers": [
                { "type": "noise", "color": "pink", "lowpass": 800, "gain": 0.5 },
                { "type": "noise", "color": "brown", "highpass": 50 },
                { "type": "chord", "notes": [ "C3", "G3" ], "wave": "saw", "detune": 12,
                  "envelope": { "attack": 0.1, "decay": 0.2, "sustain": 0.5, "release": 0.3 } } ] }
            """;
        var a = Render(json);
        var b = Render(json);
        // The samples must match exactly, so the noise has to come out the same on every render.
        Assert.Equal(a, b);
        // Two silent buffers would also be equal; this rules that out.
        Assert.True(AudioAnalysis.Rms(a) > 0.05f);
    }

    [Fact]
    public void ARecipeClipKnowsItsLengthBeforeRendering()
    {
        var clip = AudioSynth.ToClip(AudioRecipe.FromJson("""{ "name": "x", "layers": [ { "type": "tone", "frequency": 100, "start": 0.25, "duration": 0.5 } ] }""", "x.json"));
        Assert.Equal(0.75f, clip.Length, 0.001f);
        // Length is read first on purpose: the start of 0.25 s plus 0.5 s of tone is known from
        // the recipe alone, and asking for it must leave the clip unloaded.
        Assert.Equal(AudioClipLoadState.Unloaded, clip.LoadState);
        Assert.True(clip.LoadAudioData());
    }

    /// <summary>
    /// Each row pairs a recipe with text its error must contain. The noise row fails because
    /// neither the recipe nor the layer gives a duration, while a sequence gets its length from its
    /// pattern.
    /// </summary>
    public static TheoryData<string, string> BadRecipes => new()
    {
        { """{ "name": "x", "layers": [] }""", "no layer" },
        { """{ "name": "x", "layers": [ { "type": "pluck", "frequency": 1 } ] }""", "type 'pluck'" },
        { """{ "name": "x", "duration": 1, "layers": [ { "type": "tone" } ] }""", "frequency or a note" },
        { """{ "name": "x", "duration": 1, "layers": [ { "type": "tone", "note": "H2" } ] }""", "'H2' is not a note" },
        { """{ "name": "x", "duration": 1, "layers": [ { "type": "tone", "frequency": 100, "wave": "sinus" } ] }""", "wave 'sinus'" },
        { """{ "name": "x", "layers": [ { "type": "sequence", "pattern": "C4:x" } ] }""", "'C4:x'" },
        { """{ "name": "x", "layers": [ { "type": "noise" } ] }""", "no length" },
        { """{ "name": "x", "layers": [ { "type": "tone", "frequency": 100, "duration": 1, "volume": 1 } ] }""", "volume" },
    };

    [Theory]
    [MemberData(nameof(BadRecipes))]
    public void ABadRecipeNamesTheFileAndTheFault(string json, string fragment)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioRecipe.FromJson(json, "Click.json"));
        Assert.StartsWith("Click.json: ", e.Message);
        Assert.Contains(fragment, e.Message);
    }
}
