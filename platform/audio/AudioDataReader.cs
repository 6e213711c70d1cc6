/*
 * Turns JSON text into a checked AudioRecipe or a fully built AudioMixer. Both readers deserialize
 * with Parse, then report each broken rule as a FormatException that an outer catch rethrows as
 * InvalidDataException with the source name in front. A recipe is only validated and handed back
 * as parsed, while a mixer is assembled from the nested DTO classes. That assembly runs in
 * dependency order: groups and their effects first, then the exposed names and snapshots that
 * refer to their parameters, then the start snapshot and the output.
 */
using static Racer.Platform.DataFileJson;

namespace Racer.Platform.Audio;

/// <summary>
/// Reads the audio facility's JSON files: recipes (see <see cref="AudioRecipe"/>) and mixers:
/// <code>
/// { "name": "Main", "updateMode": "normal", "output": null,
///   "groups": [ { "name": "Master", "volume": 0 },
///               { "name": "Effects", "parent": "Master", "volume": 0,
///                 "reverb": { "wet": -80, "room": 0.8, "damping": 0.5 }, "echo": { "wet": -80, "delay": 0.3, "decay": 0.4 } } ],
///   "exposed": { "SoundEffectsVolume": "Effects/volume", "Reverb Intensity": "Effects/reverb/wet" },
///   "snapshots": [ { "name": "Normal", "values": { "Effects/volume": 0 } } ],
///   "startSnapshot": "Normal" }
/// </code>
/// The first group is the master (its name is free); the others default to the master as parent.
/// "output" routes the master into another mixer's group, as "resource path:group" ("Audio/Mixers/Main:Effects").
/// Unknown keys are errors, so a typo names the file and the key.
/// </summary>
public static class AudioDataReader
{
    /// <summary>
    /// These three lists are matched case-sensitively, so "Sine" is refused. Wave and colour are
    /// checked on every layer whatever its type, so a default value must also be listed here.
    /// </summary>
    private static readonly string[] LayerTypes = ["tone", "chord", "noise", "sequence"];
    private static readonly string[] Waves = ["sine", "square", "saw", "triangle"];
    private static readonly string[] NoiseColors = ["white", "pink", "brown"];

    /// <summary>
    /// Checks a recipe up front so that a bad value is reported with its source and layer number
    /// (counted from 1) instead of surfacing during synthesis. The object from Parse is returned
    /// unchanged.
    /// </summary>
    public static AudioRecipe ReadRecipe(string json, string source)
    {
        var r = Parse<AudioRecipe>(json, source);
        try
        {
            if (string.IsNullOrWhiteSpace(r.Name)) throw new FormatException("name is missing");
            if (r.SampleRate is < 8000 or > 96000) throw new FormatException($"sample rate {r.SampleRate} is out of range (8000 to 96000)");
            if (r.Layers.Count == 0) throw new FormatException("the recipe has no layer");
            // A null duration does not match this pattern and passes; the length check at the end
            // of the loop then decides whether each layer can do without it.
            if (r.Duration is <= 0f) throw new FormatException("duration must be positive");
            for (var i = 0; i < r.Layers.Count; i++)
            {
                var l = r.Layers[i];
                var what = $"layer {i + 1} ({l.Type})";
                if (!LayerTypes.Contains(l.Type)) throw new FormatException($"layer {i + 1} has type '{l.Type}', not one of {string.Join(", ", LayerTypes)}");
                if (!Waves.Contains(l.Wave)) throw new FormatException($"{what} has wave '{l.Wave}', not one of {string.Join(", ", Waves)}");
                if (!NoiseColors.Contains(l.Color)) throw new FormatException($"{what} has colour '{l.Color}', not one of {string.Join(", ", NoiseColors)}");
                // A layer duration of zero gets past this line, but every layer other than a
                // sequence must still have a positive Length below.
                if (l.Start < 0f || l.Duration is < 0f) throw new FormatException($"{what} has a negative start or duration");
                switch (l.Type)
                {
                    case "tone":
                        if (l.Frequency == null && l.Note == null) throw new FormatException($"{what} needs a frequency or a note");
                        if (l.Frequency is <= 0f || l.To is <= 0f) throw new FormatException($"{what} needs positive frequencies");
                        // The result is dropped here and in the calls below: they run so that a
                        // note that cannot be parsed fails now, with the source named.
                        if (l.Note != null) AudioSynth.Note(l.Note);
                        if (l.ToNote != null) AudioSynth.Note(l.ToNote);
                        break;
                    case "chord":
                        if (l.Notes is not { Count: > 0 }) throw new FormatException($"{what} needs notes");
                        foreach (var n in l.Notes) AudioSynth.Note(n);
                        break;
                    case "sequence":
                        if (string.IsNullOrWhiteSpace(l.Pattern)) throw new FormatException($"{what} needs a pattern");
                        if (l.Bpm <= 0f) throw new FormatException($"{what} needs a positive bpm");
                        // Beats gets the whole token, while the notes come from the part before
                        // the first colon. "C4+E4:2" has the head "C4+E4", so C4 and E4 are both
                        // checked; "k:2" has the head "k", which is no note and is skipped.
                        foreach (var token in AudioSynth.Tokens(l.Pattern))
                        {
                            AudioSynth.Beats(token);
                            var head = token.Split(':')[0];
                            if (head is "-" or "." or "k" or "s" or "h") continue;
                            foreach (var n in head.Split('+')) AudioSynth.Note(n);
                        }
                        break;
                }
                // Noise layers have no case in the switch, so this is where a missing length is
                // caught for them.
                if (l.Type != "sequence" && l.Length(r) <= 0f) throw new FormatException($"{what} has no length: give it a duration or the recipe one");
            }
            return r;
        }
        catch (FormatException e)
        {
            throw new InvalidDataException($"{source}: {e.Message}", e);
        }
    }

    /// <summary>Builds a mixer from JSON; <paramref name="resolveOutput"/> finds the group named by "output".</summary>
    public static AudioMixer ReadMixer(string json, string source, Func<string, AudioMixerGroup?>? resolveOutput = null)
    {
        // Parse stands outside the try, so its exceptions leave as they are, without the prefix
        // added below.
        var dto = Parse<MixerDto>(json, source);
        try
        {
            if (string.IsNullOrWhiteSpace(dto.Name)) throw new FormatException("name is missing");
            var groups = dto.Groups ?? [];
            if (groups.Count == 0) throw new FormatException("the mixer has no group");
            if (groups[0].Parent != null) throw new FormatException($"the first group, '{groups[0].Name}', is the master and has no parent");
            var mixer = new AudioMixer(dto.Name, Require(groups[0].Name, "group name"));
            // A missing mode means Normal, and case is ignored, so "normal" matches.
            mixer.UpdateMode = dto.UpdateMode == null ? AudioMixerUpdateMode.Normal
                : Enum.TryParse<AudioMixerUpdateMode>(dto.UpdateMode, true, out var mode) ? mode
                : throw new FormatException($"update mode '{dto.UpdateMode}' is not normal or unscaledTime");
            // File order matters: FindGroup sees only groups already added, so a child listed
            // before its parent is refused.
            for (var i = 0; i < groups.Count; i++)
            {
                var gd = groups[i];
                var name = Require(gd.Name, "group name");
                AudioMixerGroup g;
                if (i == 0)
                {
                    // The constructor has already made the master, so only its default volume is
                    // set; adding it again would give a second group.
                    g = mixer.Master;
                    mixer.SetDefaultVolume(g, gd.Volume ?? 0f);
                }
                else
                {
                    var parent = gd.Parent == null ? mixer.Master : mixer.FindGroup(gd.Parent) ?? throw new FormatException($"group '{name}' names unknown parent '{gd.Parent}' (parents come first)");
                    g = mixer.AddGroup(name, parent, gd.Volume ?? 0f);
                }
                // An absent "reverb" adds no unit, while an empty object adds one with wet at
                // Decibels.Silence, room 0.8 and damping 0.5. Echo works the same way.
                if (gd.Reverb is { } rv) g.AddReverb(rv.Wet ?? Decibels.Silence, rv.Room ?? 0.8f, rv.Damping ?? 0.5f);
                if (gd.Echo is { } ec)
                {
                    // A missing delay passes this test and becomes 0.3; MaxDelay itself is
                    // allowed.
                    if (ec.Delay is <= 0f or > EchoUnit.MaxDelay) throw new FormatException($"echo of group '{name}' needs a delay above 0 and up to {EchoUnit.MaxDelay} s");
                    g.AddEcho(ec.Wet ?? Decibels.Silence, ec.Delay ?? 0.3f, ec.Decay ?? 0.4f);
                }
            }
            // Must follow the group loop, because HasParameter is asked of the mixer as built so
            // far.
            foreach (var (name, id) in dto.Exposed ?? [])
            {
                if (!mixer.HasParameter(id)) throw new FormatException($"exposed '{name}' names unknown parameter '{id}'");
                mixer.Expose(name, id);
            }
            foreach (var sd in dto.Snapshots ?? [])
            {
                var s = mixer.AddSnapshot(Require(sd.Name, "snapshot name"));
                foreach (var (id, v) in sd.Values ?? [])
                {
                    if (!mixer.HasParameter(id)) throw new FormatException($"snapshot '{s.Name}' sets unknown parameter '{id}'");
                    s.Set(id, v);
                }
            }
            if (dto.StartSnapshot != null)
            {
                // Looked up only after every snapshot has been added, then entered with a
                // transition time of 0.
                mixer.StartSnapshot = mixer.FindSnapshot(dto.StartSnapshot) ?? throw new FormatException($"start snapshot '{dto.StartSnapshot}' is not a snapshot");
                mixer.StartSnapshot.TransitionTo(0f);
            }
            if (dto.Output != null)
            {
                // An output that cannot be resolved is an error, so the mixer is not returned with
                // its routing silently missing. The resolver gets the whole "path:group" text.
                if (resolveOutput == null) throw new FormatException("an output is named but cannot be looked up here");
                mixer.OutputGroup = resolveOutput(dto.Output) ?? throw new FormatException($"output '{dto.Output}' is not a group of a mixer (\"path:group\")");
            }
            mixer.SourcePath = source;
            return mixer;
        }
        catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException)
        {
            // Wider than the recipe's catch, so argument and state errors from the mixer calls or
            // the resolver also name the source. An InvalidDataException from the resolver passes
            // through with its own message.
            throw new InvalidDataException($"{source}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Members are nullable so that ReadMixer can tell a missing key from a given 0 or empty value
    /// and choose the default itself.
    /// </summary>
    internal sealed class MixerDto
    {
        public string? Name { get; set; }
        public string? UpdateMode { get; set; }
        public string? Output { get; set; }
        public List<GroupDto>? Groups { get; set; }
        /// <summary>
        /// Maps public name to parameter id; a snapshot's Values are instead keyed by parameter id.
        /// </summary>
        public Dictionary<string, string>? Exposed { get; set; }
        public List<SnapshotDto>? Snapshots { get; set; }
        public string? StartSnapshot { get; set; }
    }

    internal sealed class GroupDto
    {
        public string? Name { get; set; }
        public string? Parent { get; set; }
        public float? Volume { get; set; }
        public ReverbDto? Reverb { get; set; }
        public EchoDto? Echo { get; set; }
    }

    internal sealed class ReverbDto
    {
        public float? Wet { get; set; }
        public float? Room { get; set; }
        public float? Damping { get; set; }
    }

    internal sealed class EchoDto
    {
        public float? Wet { get; set; }
        public float? Delay { get; set; }
        public float? Decay { get; set; }
    }

    internal sealed class SnapshotDto
    {
        public string? Name { get; set; }
        public Dictionary<string, float>? Values { get; set; }
    }
}
