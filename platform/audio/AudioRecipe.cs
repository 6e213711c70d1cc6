namespace Racer.Platform.Audio;

/// <summary>
/// A sound made from layers, each placed at a start time: tones (with sweeps and vibrato), chords,
/// filtered noise and note sequences (simple music loops, with drum hits). A recipe file:
/// <code>
/// { "name": "Click", "sampleRate": 44100, "duration": 0.15, "peak": 0.8,
///   "layers": [
///     { "type": "tone", "wave": "square", "note": "A5", "to": 440, "duration": 0.08, "gain": 0.6,
///       "envelope": { "attack": 0.002, "decay": 0.03, "sustain": 0.4, "release": 0.03 }, "lowpass": 4000 },
///     { "type": "chord", "notes": [ "C4", "E4", "G4" ], "wave": "triangle", "start": 0.05, "duration": 0.5 },
///     { "type": "noise", "color": "pink", "duration": 0.1, "highpass": 2000, "gain": 0.2 },
///     { "type": "sequence", "bpm": 120, "wave": "saw", "pattern": "C3 E3:0.5 G3:0.5 - C3+G3:2 k s h", "repeat": 4 } ] }
/// </code>
/// Waves: sine, square, saw, triangle. Noise colours: white, pink, brown. In a pattern each token is a
/// note or chord ("C#4", "C4+E4") with an optional length in beats after ':' (1 by default), '-' a rest,
/// 'k', 's' and 'h' a kick, snare and hat; '|' is ignored. The result is scaled so its peak is
/// <see cref="Peak"/> (0 leaves it as summed). Noise is seeded from the recipe, so a recipe always
/// sounds the same.
/// </summary>
public sealed class AudioRecipe
{
    public string Name { get; set; } = "";

    public int SampleRate { get; set; } = 44100;

    /// <summary>Seconds; by default the end of the last layer.</summary>
    public float? Duration { get; set; }

    public float Peak { get; set; } = 0.9f;

    public List<Layer> Layers { get; set; } = [];

    public static AudioRecipe FromJson(string json, string sourceName) => AudioDataReader.ReadRecipe(json, sourceName);

    /// <summary>The length in seconds the recipe will have.</summary>
    public float Length()
    {
        if (Duration is { } d) return d;
        var end = 0f;
        foreach (var l in Layers) end = Math.Max(end, l.Start + l.Length(this));
        return end;
    }

    public sealed class Layer
    {
        /// <summary>tone, chord, noise or sequence.</summary>
        public string Type { get; set; } = "tone";

        public string Wave { get; set; } = "sine";

        public float? Frequency { get; set; }

        /// <summary>A note name ("A4" is 440 Hz) in place of <see cref="Frequency"/>.</summary>
        public string? Note { get; set; }

        /// <summary>The frequency a tone sweeps to by its end (exponentially).</summary>
        public float? To { get; set; }

        public string? ToNote { get; set; }

        public List<string>? Notes { get; set; }

        public string? Pattern { get; set; }

        public float Bpm { get; set; } = 120f;

        public int Repeat { get; set; } = 1;

        /// <summary>Share of each step a sequence note sounds for.</summary>
        public float Gate { get; set; } = 0.9f;

        public float Start { get; set; }

        /// <summary>Seconds; by default to the end of the recipe (for a sequence, the pattern's length).</summary>
        public float? Duration { get; set; }

        public float Gain { get; set; } = 1f;

        public Envelope? Envelope { get; set; }

        /// <summary>Noise colour: white, pink or brown.</summary>
        public string Color { get; set; } = "white";

        public float? Lowpass { get; set; }

        public float? Highpass { get; set; }

        public float VibratoRate { get; set; }

        /// <summary>Vibrato depth as a share of the frequency.</summary>
        public float VibratoDepth { get; set; }

        /// <summary>Spread of a chord's notes in cents, for a fuller sound.</summary>
        public float Detune { get; set; }

        /// <summary>Semitones added to every note of the layer.</summary>
        public int Transpose { get; set; }

        public float Length(AudioRecipe recipe)
        {
            if (Type == "sequence") return AudioSynth.PatternBeats(Pattern ?? "") * 60f / Bpm * Math.Max(1, Repeat);
            return Duration ?? Math.Max(0f, (recipe.Duration ?? 0f) - Start);
        }
    }

    /// <summary>Attack, decay and release in seconds; sustain as a level from 0 to 1.</summary>
    public sealed class Envelope
    {
        public float Attack { get; set; } = 0.005f;
        public float Decay { get; set; } = 0.05f;
        public float Sustain { get; set; } = 0.8f;
        public float Release { get; set; } = 0.05f;
    }
}
