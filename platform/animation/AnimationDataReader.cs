/*
 * Turns controller, clip-set and skeleton JSON into the objects the animation code works with.
 * Each reader first has DataFileJson.Parse fill plain DTOs whose members are all nullable, then
 * checks and copies them into the built object in dependency order, filling in defaults on the
 * way. Require, ParseEnum and the built types' own checks throw on bad content, and the reader's
 * catch turns those exceptions into an InvalidDataException that starts with the source.
 * Controllers and clip sets share BuildClip, so a clip follows the same rules in both. No state is
 * kept between calls.
 */
using System.Text.Json;
using static Racer.Platform.DataFileJson;

namespace Racer.Platform.Animation;

/// <summary>
/// Reads the animation facility's JSON files. A controller file:
/// <code>
/// { "name": "Runner",
///   "parameters": [ { "name": "Run", "type": "trigger" }, { "name": "RunSpeed", "type": "float", "default": 1 } ],
///   "clips": [ { "name": "run", "length": 0.7, "loop": true, "pose": "run",
///                "events": [ { "time": 0.25, "function": "Footstep_left" } ] } ],
///   "defaultState": "Idle",
///   "states": [ { "name": "Run", "clip": "run", "speed": 1, "speedParameter": "RunSpeed", "tag": "" } ],
///   "transitions": [ { "from": "Idle", "to": "Run", "conditions": [ { "parameter": "Run", "mode": "if" } ],
///                      "duration": 0.1, "exitTime": null, "offset": 0 },
///                    { "from": "*", "to": "Fall", "conditions": [ { "parameter": "Fall", "mode": "if" } ] } ] }
/// </code>
/// "from": "*" is a transition from any state. Condition modes: if, ifNot, greater, less, equals, notEqual
/// (with "threshold"). A clip-set file holds "name" and "clips" only; skeleton files are described on
/// <see cref="SkeletonData"/>. Unknown keys are errors, so a typo
/// names the file and the key.
/// </summary>
internal static class AnimationDataReader
{
    public static AnimatorController ReadController(string json, string source)
    {
        // Stays outside the try because Parse already puts the source in front of its own errors.
        var dto = Parse<ControllerDto>(json, source);
        try
        {
            var c = new AnimatorController(Require(dto.Name, "name"));
            foreach (var p in dto.Parameters ?? [])
            {
                // The type is required: a missing one reaches ParseEnum as null and is refused.
                // This runs before the name is checked, so the message may show an empty name.
                var type = ParseEnum<AnimatorParameterType>(p.Type, $"parameter '{p.Name}' type");
                // Each default is carried as a float: true becomes 1, false or no default 0, and a
                // number is taken as it is. A quoted "1" is a string and is refused.
                var value = p.Default switch
                {
                    null => 0f,
                    { ValueKind: JsonValueKind.True } => 1f,
                    { ValueKind: JsonValueKind.False } => 0f,
                    { ValueKind: JsonValueKind.Number } d => d.GetSingle(),
                    _ => throw new FormatException($"parameter '{p.Name}' has a default that is neither a number nor a bool"),
                };
                c.AddParameter(Require(p.Name, "parameter name"), type, value);
            }
            foreach (var clip in dto.Clips ?? []) c.AddClip(BuildClip(clip));
            foreach (var s in dto.States ?? [])
            {
                // Arguments are evaluated left to right, so the name has passed its check before
                // the clip's message quotes it.
                var state = c.AddState(Require(s.Name, "state name"), Require(s.Clip, $"clip of state '{s.Name}'"));
                // Only a missing speed becomes 1; a written 0 or negative speed is passed on
                // unchanged.
                state.Speed = s.Speed ?? 1f;
                state.SpeedParameter = s.SpeedParameter;
                state.Tag = s.Tag ?? "";
            }
            // Must follow the states loop, since the name is looked up among the states added so
            // far. Without the key, the controller's own choice is left alone.
            if (dto.DefaultState != null)
                c.DefaultState = c.FindState(dto.DefaultState) ?? throw new FormatException($"default state '{dto.DefaultState}' is not a state");
            foreach (var t in dto.Transitions ?? [])
            {
                var from = Require(t.From, "transition source");
                var to = Require(t.To, $"destination of a transition from '{from}'");
                var tr = from == "*" ? c.AddAnyStateTransition(to) : c.AddTransition(from, to);
                // A negative duration is raised to 0, so -0.2 reads as 0 rather than as an error.
                tr.Duration = Math.Max(0f, t.Duration ?? 0f);
                // Null is kept apart from 0: an exit time of 0 satisfies the check below, a
                // missing one does not.
                tr.ExitTime = t.ExitTime;
                tr.Offset = t.Offset ?? 0f;
                tr.CanTransitionToSelf = t.CanTransitionToSelf ?? false;
                // The mode may be left out and then means "if" with threshold 0, so { "parameter":
                // "Run" } is a complete condition. A mode that is written but unknown is refused.
                foreach (var cond in t.Conditions ?? [])
                    tr.When(Require(cond.Parameter, $"parameter of a condition of {tr}"), ParseEnum<AnimatorConditionMode>(cond.Mode ?? "if", $"condition mode of {tr}"), cond.Threshold ?? 0f);
                // Can only be judged once the conditions are added. An empty conditions list
                // counts the same as a missing one.
                if (tr.ExitTime == null && tr.Conditions.Count == 0)
                    throw new FormatException($"transition {tr} has neither an exit time nor a condition");
            }
            if (c.States.Count == 0) throw new FormatException("the controller has no state");
            // Comes last, when every parameter, clip, state and transition of the file has been
            // added.
            c.Resolve();
            c.SourcePath = source;
            return c;
        }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidOperationException)
        {
            throw new InvalidDataException($"{source}: {e.Message}", e);
        }
    }

    public static AnimationClipSet ReadClipSet(string json, string source)
    {
        var dto = Parse<ClipSetDto>(json, source);
        try
        {
            var set = new AnimationClipSet(Require(dto.Name, "name"));
            // Add refuses a repeated name with an ArgumentException, which the catch below reports
            // with the source. Names are compared by exact case, so "run" and "Run" can stand in
            // one set.
            foreach (var clip in dto.Clips ?? []) set.Add(BuildClip(clip));
            set.SourcePath = source;
            return set;
        }
        catch (Exception e) when (e is ArgumentException or FormatException)
        {
            throw new InvalidDataException($"{source}: {e.Message}", e);
        }
    }

    public static SkeletonData ReadSkeleton(string json, string source)
    {
        var dto = Parse<SkeletonDto>(json, source);
        try
        {
            var data = new SkeletonData(Require(dto.Name, "name")) { DefaultMix = Math.Max(0f, dto.DefaultMix ?? 0f) };
            foreach (var slot in dto.Slots ?? []) data.AddSlot(Require(slot.Name, "slot name"), slot.Attachment);
            foreach (var skin in dto.Skins ?? [])
            {
                var s = data.AddSkin(Require(skin.Name, "skin name"));
                foreach (var (slot, names) in skin.Attachments ?? [])
                {
                    // Relies on the slots having been added before the skins. The check also
                    // covers a slot whose list of names is empty.
                    if (!data.Slots.ContainsKey(slot)) throw new FormatException($"skin '{s.Name}' fills unknown slot '{slot}'");
                    foreach (var n in names) s.Add(slot, n);
                }
            }
            foreach (var a in dto.Animations ?? [])
            {
                var name = Require(a.Name, "animation name");
                // The negated pattern is also true for null, so a missing duration is refused
                // along with a negative one, and Value can be read below. Zero is allowed here,
                // unlike a clip's length.
                if (a.Duration is not >= 0f) throw new FormatException($"animation '{name}' needs a duration of 0 or more seconds");
                SkeletonMotion? motion = a.Motion == null ? null : ParseEnum<SkeletonMotion>(a.Motion, $"motion of animation '{name}'");
                Rendering.Color? tint = null;
                if (a.Tint != null)
                {
                    if (!Rendering.Color.TryParseHex(a.Tint, out var c)) throw new FormatException($"tint '{a.Tint}' of animation '{name}' is not RRGGBB or RRGGBBAA");
                    tint = c;
                }
                var clip = data.AddAnimation(new SkeletonClip(name, a.Duration.Value, motion, a.Amplitude ?? 1f) { Tint = tint });
                // An event without a time falls at 0 here, whereas BuildClip refuses one.
                foreach (var e in a.Events ?? [])
                    clip.AddEvent(new SkeletonEvent(Require(e.Name, $"name of an event of '{name}'"), e.Time ?? 0f, e.Int ?? 0, e.Float ?? 0f, e.String));
            }
            data.SourcePath = source;
            return data;
        }
        catch (Exception e) when (e is ArgumentException or FormatException)
        {
            throw new InvalidDataException($"{source}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Enum.TryParse alone is too lenient: it also takes numbers and comma-separated lists.
    /// IsDefined refuses a value no member has, and the int test refuses text such as "1" even
    /// where a member has that value. Null fails the first test, so callers with an optional key
    /// must supply a default or skip the call.
    /// </summary>
    internal static TEnum ParseEnum<TEnum>(string? text, string what) where TEnum : struct, Enum =>
        Enum.TryParse<TEnum>(text, ignoreCase: true, out var v) && Enum.IsDefined(v) && !int.TryParse(text, out _)
            ? v
            : throw new FormatException($"{what} '{text}' is not one of {string.Join(", ", Enum.GetNames<TEnum>())}");

    private static AnimationClip BuildClip(ClipDto d)
    {
        var name = Require(d.Name, "clip name");
        // Null fails this pattern too, so a missing length gets the same message as 0 or a
        // negative one.
        if (d.Length is not > 0f) throw new FormatException($"clip '{name}' needs a positive length");
        // A missing or blank pose is settled by the constructor, which uses the clip's name
        // instead.
        var clip = new AnimationClip(name, d.Length.Value, d.Loop ?? false, d.Pose);
        // The file may list events in any order, as AddEvent sorts them: times 0.75, 0.25 end up
        // as 0.25, 0.75, and equal times keep file order. A time outside 0 to 1 throws there and
        // is reported with the source.
        foreach (var e in d.Events ?? [])
            clip.AddEvent(e.Time ?? throw new FormatException($"an event of clip '{name}' has no time"), Require(e.Function, $"function of an event of clip '{name}'"), e.String, e.Float ?? 0f, e.Int ?? 0);
        return clip;
    }

    /// <summary>
    /// The property names of these DTOs are the keys a file may use, so renaming one changes the
    /// format. This type, ClipSetDto and SkeletonDto are also listed in DataFileJsonContext and
    /// DataFileJson.WarmUp, which is why they cannot be private.
    /// </summary>
    internal sealed class ControllerDto
    {
        public string? Name { get; set; }
        public List<ParameterDto>? Parameters { get; set; }
        public List<ClipDto>? Clips { get; set; }
        public string? DefaultState { get; set; }
        public List<StateDto>? States { get; set; }
        public List<TransitionDto>? Transitions { get; set; }
    }

    internal sealed class ClipSetDto
    {
        public string? Name { get; set; }
        public List<ClipDto>? Clips { get; set; }
    }

    internal sealed class ParameterDto
    {
        public string? Name { get; set; }
        public string? Type { get; set; }
        /// <summary>
        /// Held as raw JSON because the key accepts either a number or a bool; ReadController tells
        /// them apart by ValueKind.
        /// </summary>
        public JsonElement? Default { get; set; }
    }

    internal sealed class ClipDto
    {
        public string? Name { get; set; }
        public float? Length { get; set; }
        public bool? Loop { get; set; }
        public string? Pose { get; set; }
        public List<EventDto>? Events { get; set; }
    }

    internal sealed class EventDto
    {
        public float? Time { get; set; }
        public string? Function { get; set; }
        public string? String { get; set; }
        public float? Float { get; set; }
        public int? Int { get; set; }
    }

    internal sealed class StateDto
    {
        public string? Name { get; set; }
        public string? Clip { get; set; }
        public float? Speed { get; set; }
        public string? SpeedParameter { get; set; }
        public string? Tag { get; set; }
    }

    internal sealed class TransitionDto
    {
        public string? From { get; set; }
        public string? To { get; set; }
        public List<ConditionDto>? Conditions { get; set; }
        public float? Duration { get; set; }
        public float? ExitTime { get; set; }
        public float? Offset { get; set; }
        public bool? CanTransitionToSelf { get; set; }
    }

    internal sealed class SkeletonDto
    {
        public string? Name { get; set; }
        public float? DefaultMix { get; set; }
        public List<SlotDto>? Slots { get; set; }
        public List<SkinDto>? Skins { get; set; }
        public List<SkeletonAnimationDto>? Animations { get; set; }
    }

    internal sealed class SlotDto
    {
        public string? Name { get; set; }
        public string? Attachment { get; set; }
    }

    internal sealed class SkinDto
    {
        public string? Name { get; set; }
        /// <summary>
        /// Maps a slot's name to the attachment names the skin adds for it.
        /// </summary>
        public Dictionary<string, List<string>>? Attachments { get; set; }
    }

    internal sealed class SkeletonAnimationDto
    {
        public string? Name { get; set; }
        public float? Duration { get; set; }
        public string? Motion { get; set; }
        public float? Amplitude { get; set; }
        public string? Tint { get; set; }
        public List<SkeletonEventDto>? Events { get; set; }
    }

    /// <summary>
    /// Names its event with "name" where a clip's event uses "function"; mixing them up fails as an
    /// unknown key.
    /// </summary>
    internal sealed class SkeletonEventDto
    {
        public string? Name { get; set; }
        public float? Time { get; set; }
        public int? Int { get; set; }
        public float? Float { get; set; }
        public string? String { get; set; }
    }

    internal sealed class ConditionDto
    {
        public string? Parameter { get; set; }
        public string? Mode { get; set; }
        public float? Threshold { get; set; }
    }
}
