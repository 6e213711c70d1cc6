/*
 * Turns a recipe into mono samples by plain arithmetic. Render draws each layer into its own
 * buffer through Tone, Noise or Sequence, filters it, adds it to the output at its start time, and
 * finally scales the sum to the recipe's peak. Tone and Noise shape every sample with Envelope,
 * and Sequence builds its notes from Tone and its hits from Drum. The pattern helpers also give
 * AudioRecipe its sequence lengths, so the measured and the rendered length follow the same token
 * rules. No state outlives a call, and randomness is seeded from the recipe's name and the layer's
 * index.
 */
namespace Racer.Platform.Audio;

/// <summary>Renders <see cref="AudioRecipe"/>s to mono samples.</summary>
public static class AudioSynth
{
    private const float Tau = MathF.PI * 2f;

    /// <summary>A clip that renders the recipe when its data is first needed.</summary>
    public static AudioClip ToClip(AudioRecipe recipe, string? sourcePath = null) => ToClip(recipe, sourcePath, null);

    internal static AudioClip ToClip(AudioRecipe recipe, string? sourcePath, AudioSystem? owner)
    {
        // The frame count is fixed here, but the layers are read only when the clip renders. A
        // recipe changed in between plays its new layers cut or padded to the old length. For
        // example, 0.15 s at 44100 gives 6615 frames.
        var frames = (int)MathF.Round(recipe.Length() * recipe.SampleRate, MidpointRounding.AwayFromZero);
        return AudioClip.Deferred(recipe.Name, frames, 1, recipe.SampleRate, () => Render(recipe, frames), sourcePath, owner);
    }

    public static float[] Render(AudioRecipe recipe) =>
        Render(recipe, (int)MathF.Round(recipe.Length() * recipe.SampleRate, MidpointRounding.AwayFromZero));

    private static float[] Render(AudioRecipe recipe, int frames)
    {
        var rate = recipe.SampleRate;
        var output = new float[frames];
        var seed = StableSeed(recipe.Name);
        for (var li = 0; li < recipe.Layers.Count; li++)
        {
            var layer = recipe.Layers[li];
            var start = (int)(layer.Start * rate);
            var length = (int)(layer.Length(recipe) * rate);
            if (length <= 0 || start >= frames) continue;
            // The buffer stops at the end of the recipe, while length keeps the layer's full size
            // so that sweeps and envelopes keep their timing. A 0.5 s layer starting at 0.05 s in
            // a 0.15 s recipe gets 4410 frames of its 22050 and is cut before its release.
            var buffer = new float[Math.Min(length, frames - start)];
            // Offsetting the seed by layer index gives two noise layers different samples; with
            // one shared seed they would only double each other.
            var random = new Random(seed + li * 7919);
            switch (layer.Type)
            {
                case "tone":
                    Tone(buffer, rate, layer, Frequency(layer.Frequency, layer.Note, layer.Transpose), Frequency(layer.To, layer.ToNote, layer.Transpose, optional: true), length, 0f);
                    break;
                case "chord":
                {
                    var notes = layer.Notes!;
                    for (var n = 0; n < notes.Count; n++)
                    {
                        // Spreads the notes evenly around their true pitch: a detune of 10 over
                        // three notes gives -5, 0 and +5 cents. A single note skips the formula,
                        // which would divide zero by zero.
                        var cents = notes.Count > 1 ? layer.Detune * (n / (notes.Count - 1f) - 0.5f) : 0f;
                        var f = Note(notes[n]) * Transpose(layer.Transpose) * MathF.Pow(2f, cents / 1200f);
                        // Each note starts at a different phase so their waves do not all line up
                        // at the first sample. The gain falls with the root of the note count:
                        // four notes play at 0.5 each.
                        Tone(buffer, rate, layer, f, null, length, n * 0.37f, 1f / MathF.Sqrt(notes.Count));
                    }
                    break;
                }
                case "noise":
                    Noise(buffer, rate, layer, random, length);
                    break;
                // Any type not matched above is rendered as a sequence from its pattern.
                default:
                    Sequence(buffer, rate, layer, random);
                    break;
            }
            Filter(buffer, rate, layer.Lowpass, layer.Highpass);
            for (var i = 0; i < buffer.Length; i++) output[start + i] += buffer[i] * layer.Gain;
        }
        if (recipe.Peak > 0f)
        {
            var peak = 0f;
            foreach (var s in output) peak = Math.Max(peak, MathF.Abs(s));
            // Near-silent output is left alone, which avoids dividing by zero. Otherwise the scale
            // works both ways: a summed peak of 1.6 with a wanted peak of 0.8 halves every sample.
            if (peak > 1e-9f)
            {
                var k = recipe.Peak / peak;
                for (var i = 0; i < output.Length; i++) output[i] *= k;
            }
        }
        return output;
    }

    /// <summary>The frequency of a note name: "A4" is 440 Hz, "C4" middle C, with '#' or 'b' after the letter.</summary>
    public static float Note(string name)
    {
        if (!TryNote(name, out var f)) throw new FormatException($"'{name}' is not a note name like C4, F#3 or Bb2");
        return f;
    }

    public static bool TryNote(string name, out float frequency)
    {
        frequency = 0f;
        if (string.IsNullOrEmpty(name)) return false;
        var semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => -1,
        };
        // This must come before the accidental is read, because "Cb" rightly takes the semitone to
        // -1: "Cb4" is number 59, the same as "B3".
        if (semitone < 0) return false;
        var i = 1;
        if (i < name.Length && name[i] == '#') { semitone++; i++; }
        else if (i < name.Length && name[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(name.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var octave)) return false;
        // Numbers semitones so that C4 is 60 and A4 is 69, the reference for 440 Hz below. The
        // octave may be negative but not absent.
        var midi = 12 * (octave + 1) + semitone;
        frequency = 440f * MathF.Pow(2f, (midi - 69) / 12f);
        return true;
    }

    /// <summary>Beats in one pass of a pattern.</summary>
    public static float PatternBeats(string pattern)
    {
        // Only lengths are read, so a bad note name passes here and throws when rendered. "C3
        // E3:0.5 G3:0.5 -" is 3 beats, rests included.
        var beats = 0f;
        foreach (var token in Tokens(pattern)) beats += Beats(token);
        return beats;
    }

    internal static IEnumerable<string> Tokens(string pattern) =>
        pattern.Split([' ', '\t', '\n', '\r', '|'], StringSplitOptions.RemoveEmptyEntries);

    internal static float Beats(string token)
    {
        var colon = token.IndexOf(':');
        if (colon < 0) return 1f;
        return float.TryParse(token.AsSpan(colon + 1), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var b) && b > 0f
            ? b
            : throw new FormatException($"'{token}' has no positive length in beats after ':'");
    }

    private static float Transpose(int semitones) => MathF.Pow(2f, semitones / 12f);

    /// <summary>
    /// A frequency in hertz wins over a note name, and both are transposed. Null is returned only
    /// for an optional value, where Tone takes it as no sweep.
    /// </summary>
    private static float? Frequency(float? hz, string? note, int transpose, bool optional = false)
    {
        if (hz is { } f) return f * Transpose(transpose);
        if (note != null) return Note(note) * Transpose(transpose);
        return optional ? null : throw new FormatException("a tone needs a frequency or a note");
    }

    /// <summary>
    /// Adds to the buffer instead of overwriting it, so chord notes can be stacked by repeated
    /// calls. The length is the uncut one and may exceed the buffer.
    /// </summary>
    private static void Tone(float[] buffer, int rate, AudioRecipe.Layer layer, float? from, float? to, int length, float phase, float gain = 1f)
    {
        var f0 = from ?? 440f;
        var f1 = to ?? f0;
        var wave = layer.Wave;
        var env = layer.Envelope;
        var ratio = f1 / f0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (float)i / rate;
            var u = (float)i / Math.Max(1, length);
            // Equal times give equal pitch ratios: from 880 to 440 Hz, the halfway point is about
            // 622 Hz, not 660.
            var f = ratio == 1f ? f0 : f0 * MathF.Pow(ratio, u);
            if (layer.VibratoDepth > 0f) f *= 1f + layer.VibratoDepth * MathF.Sin(Tau * layer.VibratoRate * t);
            // Phase is summed step by step, in cycles, so a changing frequency bends the wave
            // without jumps. Wrapping keeps it in the 0 to 1 range that Shape expects.
            phase += f / rate;
            phase -= MathF.Floor(phase);
            buffer[i] += Shape(wave, phase) * Envelope(env, t, (float)length / rate) * gain;
        }
    }

    /// <summary>
    /// Square and saw are kept below full scale, the triangle runs from -1 at phase 0 to 1 at phase
    /// 0.5, and any other name gives a sine.
    /// </summary>
    private static float Shape(string wave, float phase) => wave switch
    {
        "square" => phase < 0.5f ? 0.7f : -0.7f,
        "saw" => (2f * phase - 1f) * 0.8f,
        "triangle" => 1f - 4f * MathF.Abs(phase - 0.5f),
        _ => MathF.Sin(Tau * phase),
    };

    private static void Noise(float[] buffer, int rate, AudioRecipe.Layer layer, Random random, int length)
    {
        float b0 = 0f, b1 = 0f, b2 = 0f, brown = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            var white = (float)(random.NextDouble() * 2.0 - 1.0);
            float v;
            switch (layer.Color)
            {
                case "pink":
                    // Sums three leaky averages of the same white noise with long, medium and
                    // short memories, which weights the result towards low frequencies.
                    b0 = 0.99765f * b0 + white * 0.0990460f;
                    b1 = 0.96300f * b1 + white * 0.2965164f;
                    b2 = 0.57000f * b2 + white * 1.0526913f;
                    v = (b0 + b1 + b2 + white * 0.1848f) * 0.2f;
                    break;
                case "brown":
                    // A running sum of white noise; the division pulls it back towards zero, so it
                    // stays within -1 to 1 instead of drifting away.
                    brown = (brown + 0.02f * white) / 1.02f;
                    v = brown * 3.5f;
                    break;
                default:
                    v = white * 0.7f;
                    break;
            }
            buffer[i] = v * Envelope(layer.Envelope, (float)i / rate, (float)length / rate);
        }
    }

    private static void Sequence(float[] buffer, int rate, AudioRecipe.Layer layer, Random random)
    {
        var beat = 60f / layer.Bpm;
        var tokens = Tokens(layer.Pattern ?? "").ToArray();
        var at = 0f;
        // Carries just the settings Tone reads. Gain and filters are left out because Render
        // applies them once to the whole sequence.
        var note = new AudioRecipe.Layer { Wave = layer.Wave, Envelope = layer.Envelope, VibratoRate = layer.VibratoRate, VibratoDepth = layer.VibratoDepth };
        for (var r = 0; r < Math.Max(1, layer.Repeat); r++)
        {
            foreach (var token in tokens)
            {
                var beats = Beats(token);
                var head = token.Split(':')[0];
                var step = beats * beat;
                var start = (int)(at * rate);
                // Time moves on before the skip below, so rests still take up their beats. Starts
                // come from this running time in seconds, not from summed frame counts, so
                // truncation does not build up.
                at += step;
                if (head is "-" or "." || start >= buffer.Length) continue;
                var length = (int)(step * layer.Gate * rate);
                if (head is "k" or "s" or "h")
                {
                    // Hits ignore the gate, envelope and transposition. They last a fixed time and
                    // can ring over the next step.
                    Drum(buffer, start, rate, head[0], random);
                    continue;
                }
                var notes = head.Split('+');
                // Notes are drawn in their own slice because Tone counts time from index 0; the
                // slice is then added, which keeps any drum tail already there.
                var slice = new float[Math.Min(length, buffer.Length - start)];
                foreach (var n in notes)
                    Tone(slice, rate, note, Note(n) * Transpose(layer.Transpose), null, length, 0f, 1f / MathF.Sqrt(notes.Length));
                for (var i = 0; i < slice.Length; i++) buffer[start + i] += slice[i];
            }
        }
    }

    private static void Drum(float[] buffer, int start, int rate, char kind, Random random)
    {
        var seconds = kind switch { 'k' => 0.3f, 's' => 0.18f, _ => 0.06f };
        var n = Math.Min((int)(seconds * rate), buffer.Length - start);
        var phase = 0f;
        var lp = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / rate;
            // The time constant is a quarter of the hit's length, so the level is down to about 2%
            // where the sound is cut off.
            var decay = MathF.Exp(-t / (seconds * 0.25f));
            float v;
            if (kind == 'k')
            {
                // The kick's pitch falls from 155 Hz towards 45 Hz.
                phase += (45f + 110f * MathF.Exp(-t * 30f)) / rate;
                v = MathF.Sin(Tau * phase) * decay;
            }
            else
            {
                var white = (float)(random.NextDouble() * 2.0 - 1.0);
                lp += 0.5f * (white - lp);
                // Subtracting the smoothed noise leaves its high part, used alone for the hat and
                // mixed with a 185 Hz tone for the snare.
                var bright = white - lp;
                v = kind == 's' ? (0.6f * bright + 0.4f * MathF.Sin(Tau * 185f * t)) * decay : 0.5f * bright * decay;
            }
            buffer[start + i] += v;
        }
    }

    private static float Envelope(AudioRecipe.Envelope? e, float t, float length)
    {
        if (e == null)
        {
            // A short fade at each end keeps plain layers from clicking.
            const float edge = 0.004f;
            return Math.Min(1f, Math.Min(t / edge, Math.Max(0f, length - t) / edge));
        }
        var attack = Math.Max(1e-4f, e.Attack);
        // The release is never longer than the sound, and the small floors here keep the divisions
        // below from dividing by zero.
        var release = Math.Max(1e-4f, Math.Min(e.Release, length));
        float level;
        if (t < attack) level = t / attack;
        else if (t < attack + e.Decay) level = 1f - (1f - e.Sustain) * (t - attack) / Math.Max(1e-4f, e.Decay);
        else level = e.Sustain;
        var releaseAt = length - release;
        if (t > releaseAt)
        {
            // Finds the level the curve has when the release begins, even in mid-attack or
            // mid-decay, and falls from there to zero at the end. With attack 0.002, decay 0.03,
            // sustain 0.4, release 0.03 and length 0.08, the release starts at 0.05 s from 0.4 and
            // is at 0.2 by 0.065 s.
            var atRelease = releaseAt < attack ? releaseAt / attack : releaseAt < attack + e.Decay ? 1f - (1f - e.Sustain) * (releaseAt - attack) / Math.Max(1e-4f, e.Decay) : e.Sustain;
            level = Math.Min(level, Math.Max(0f, atRelease * (length - t) / release));
        }
        return Math.Max(0f, level);
    }

    private static void Filter(float[] buffer, int rate, float? lowpass, float? highpass)
    {
        if (lowpass is { } lpHz && lpHz > 0f)
        {
            // The share of the gap to the input closed per sample: 4000 Hz at a rate of 44100
            // gives about 0.43. Null or zero hertz skips the filter.
            var a = 1f - MathF.Exp(-Tau * lpHz / rate);
            var y = 0f;
            for (var i = 0; i < buffer.Length; i++) buffer[i] = y += a * (buffer[i] - y);
        }
        if (highpass is { } hpHz && hpHz > 0f)
        {
            var a = 1f - MathF.Exp(-Tau * hpHz / rate);
            var y = 0f;
            for (var i = 0; i < buffer.Length; i++)
            {
                // Tracks the low part and subtracts it, in place, from whatever the lowpass left,
                // so setting both keeps a band.
                y += a * (buffer[i] - y);
                buffer[i] -= y;
            }
        }
    }

    /// <summary>
    /// Hashes the text by hand because .NET's string hash codes differ between runs, which would
    /// change the noise. Overflow is intended, and the mask keeps the seed non-negative.
    /// </summary>
    private static int StableSeed(string text)
    {
        unchecked
        {
            var h = 2166136261u;
            foreach (var c in text) h = (h ^ c) * 16777619u;
            return (int)(h & 0x7FFFFFFF);
        }
    }
}
