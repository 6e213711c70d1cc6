/*
 * Turns a data object into member values by reflection. Apply looks up each key on the target and
 * either recurses into an object already held there or passes the value to Assign. Assign sends
 * references to the context for later, walks arrays and lists item by item, and leaves the rest to
 * Convert, which may build a record and call Apply again. The set delegate passed along stores the
 * result, so it must stay usable after Apply has returned. Input that fits no member or type ends
 * in a fault raised on its data node.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using Racer.Platform.Animation;
using Racer.Platform.Audio;
using Racer.Platform.Rendering;
using Racer.Platform.Tween;

namespace Racer.Game.Track.Building;

/// <summary>
/// Sets the public fields (and settable properties) of a component from a data object, by name. Values
/// that point at other objects ("@Gate/Leaf", "@/Tile 12/Receiver", "@." for the object itself) are kept
/// and resolved once every tile of the track stands, so a tile may point at a later one.
/// </summary>
internal static class ComponentConfig
{
    /// <summary>The key naming a component's class in a data object.</summary>
    public const string ComponentKey = "component";

    /// <summary>The component types a data file may add, by class name.</summary>
    public static Type? Find(string name) => TrackComponentTypes.Find(name) ?? TrackComponentRegistry.Current.Find(name);

    /// <summary>Sets every field named in <paramref name="node"/> but "component" (the class) on <paramref name="target"/>.</summary>
    public static void Apply(object target, DataNode node, ElementContext context, GameObject self)
    {
        foreach (var (name, value) in node.Properties())
        {
            // The class key is no member, so without this skip it would end in the fault at the
            // bottom of the loop.
            if (name == ComponentKey) continue;
            var type = target.GetType();
            var field = type.GetField(name, BindingFlags.Instance | BindingFlags.Public);
            // Tried before assignment so that a held object keeps the values the data does not
            // name. Only its contents change, so this works for a readonly field too; a null field
            // falls through and gets a new object.
            if (field != null && value.IsObject && IsEditable(field.FieldType, field.GetValue(target)) is { } inner)
            {
                Apply(inner, value, context, self);
                continue;
            }
            // Readonly fields are passed over here and, with no property of the same name, end in
            // the fault.
            if (field != null && !field.IsInitOnly)
            {
                Assign(field.FieldType, value, context, self, v => field.SetValue(target, v));
                continue;
            }
            var property = type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
            if (property is { CanRead: true } && value.IsObject && IsEditable(property.PropertyType, property.GetValue(target)) is { } held)
            {
                Apply(held, value, context, self);
                continue;
            }
            // CanWrite is also true for a private setter, hence the extra test; such a property
            // can still be filled below if it holds a list.
            if (property is { CanWrite: true } && property.SetMethod!.IsPublic)
            {
                Assign(property.PropertyType, value, context, self, v => property.SetValue(target, v));
                continue;
            }
            if (property is { CanRead: true } && value.Kind == JsonValueKind.Array && property.PropertyType.IsGenericType
                && property.PropertyType.GetGenericTypeDefinition() == typeof(List<>) && property.GetValue(target) is IList items)
            {
                // A list the component holds (a particle system's bursts): filled in place.
                items.Clear();
                // The defaults are already cleared, so an empty array leaves an empty list. Items
                // of a reference type are added only when the context resolves them.
                var itemType = property.PropertyType.GetGenericArguments()[0];
                foreach (var item in value.Items()) Assign(itemType, item, context, self, v => items.Add(v));
                continue;
            }
            // A misspelt key stops the load instead of being ignored; keys handled before it have
            // already been applied.
            throw value.Fault($"{type.Name} has no field '{name}'");
        }
    }

    /// <summary>An object already held by a field or property that a data object edits in place (a particle system's shape or material).</summary>
    private static object? IsEditable(Type type, object? current) =>
        current != null && type.IsClass && type != typeof(string) && !typeof(EngineObject).IsAssignableFrom(type) && !typeof(IList).IsAssignableFrom(type)
            && type != typeof(AnimationCurve) ? current : null;

    /// <summary>Converts the value to <paramref name="type"/> and hands it to <paramref name="set"/>, at once or when the track stands.</summary>
    private static void Assign(Type type, DataNode value, ElementContext context, GameObject self, Action<object?> set)
    {
        // Works on the underlying type, so an int? member is read like an int; reflection accepts
        // the plain value for the nullable member.
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable != null) type = nullable;
        if (IsReference(type))
        {
            context.Defer(value, type, self, set);
            return;
        }
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            var itemType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            var items = value.Items();
            IList list = type.IsArray ? Array.CreateInstance(itemType, items.Length) : (IList)Activator.CreateInstance(type)!;
            for (var i = 0; i < items.Length; i++)
            {
                // A list needs a slot before list[index] can be written, while an array already
                // has its length. Three references therefore give a list of three nulls that is
                // handed over at once, and each slot is filled when its reference resolves.
                if (!type.IsArray) list.Add(itemType.IsValueType ? Activator.CreateInstance(itemType) : null);
                // The setter may run after the loop, when the shared i already equals
                // items.Length, so each one needs its own copy.
                var index = i;
                Assign(itemType, items[i], context, self, v => list[index] = v);
            }
            set(list);
            return;
        }
        set(Convert(type, value, context, self));
    }

    /// <summary>
    /// Interfaces count as references because data cannot construct one; IList and generic
    /// interfaces are left out and reach Convert.
    /// </summary>
    private static bool IsReference(Type type) =>
        typeof(EngineObject).IsAssignableFrom(type) || (type.IsInterface && type != typeof(IList) && !type.IsGenericType);

    /// <summary>
    /// Expects nullables, references and lists to be dealt with by Assign. The named types are
    /// tested before the general record case at the end, which would otherwise take any class with
    /// a public parameterless constructor when the value is an object.
    /// </summary>
    private static object? Convert(Type type, DataNode value, ElementContext context, GameObject self)
    {
        if (type == typeof(float)) return value.AsFloat();
        if (type == typeof(int)) return value.AsInt();
        if (type == typeof(bool)) return value.AsBool();
        if (type == typeof(string)) return value.AsString();
        if (type == typeof(Vector3)) return value.AsVector3();
        // A rotation is written as three Euler angles, not as four quaternion components.
        if (type == typeof(Quaternion)) return EulerMath.FromEuler(value.AsVector3());
        if (type == typeof(Color)) return value.AsColor();
        if (type == typeof(ParticleRange))
        {
            // A bare number uses ParticleRange's own conversion; an array must hold exactly two
            // numbers.
            if (value.Kind != JsonValueKind.Array) return (ParticleRange)value.AsFloat();
            var range = value.Items();
            if (range.Length != 2) throw value.Fault("a range is [min, max]");
            return new ParticleRange(range[0].AsFloat(), range[1].AsFloat());
        }
        if (type == typeof((Color, Color)))
        {
            var pair = value.Items();
            if (pair.Length != 2) throw value.Fault("two colours are expected");
            return (pair[0].AsColor(), pair[1].AsColor());
        }
        if (type == typeof(ParticleBurst))
        {
            // [time, count] or [time, count, cycles, interval].
            var burst = value.Items();
            // Three entries are refused, since cycles and interval must come together: [0.5, 20]
            // and [0.5, 20, 3, 0.1] pass.
            if (burst.Length is not (2 or 4)) throw value.Fault("a burst is [time, count] or [time, count, cycles, interval]");
            return burst.Length == 2 ? new ParticleBurst(burst[0].AsFloat(), burst[1].AsInt()) : new ParticleBurst(burst[0].AsFloat(), burst[1].AsInt(), burst[2].AsInt(), burst[3].AsFloat());
        }
        if (type == typeof((float, float)))
        {
            var pair = value.Items();
            if (pair.Length != 2) throw value.Fault("two numbers are expected");
            return (pair[0].AsFloat(), pair[1].AsFloat());
        }
        if (type.IsEnum)
        {
            // Names are case-sensitive. TryParse also accepts numeric text, even for undefined
            // values, so IsDefined is needed: for TeleporterType "1" gives Receiver and "7" is
            // refused.
            if (value.Kind == JsonValueKind.String && Enum.TryParse(type, value.AsString(), false, out var named) && Enum.IsDefined(type, named!)) return named;
            if (value.Kind == JsonValueKind.Number && Enum.IsDefined(type, value.AsInt())) return Enum.ToObject(type, value.AsInt());
            throw value.Fault($"'{value.Element}' is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
        }
        if (type == typeof(AnimationCurve)) return Curve(value);
        if (type == typeof(AudioClip)) return AudioClip.Load(value.AsString());
        if (type == typeof(Prefab)) return Resources.LoadTemplate(value.AsString()) ?? throw value.Fault($"no object template is at '{value.AsString()}'");
        if (type == typeof(AnimatorController)) return AnimatorController.Load(value.AsString());
        // The data gives only name, length and loop; an omitted length becomes 1, within limits of
        // 0.01 to 600.
        if (type == typeof(AnimationClip)) return new AnimationClip(value.String("name", "Clip"), value.Float("length", 1f, 0.01f, 600f), value.Bool("loop", false));
        if (type == typeof(Material)) return context.Palette.Get(value);
        if (type == typeof(Racer.Platform.Ui.Sprite))
            return TrackImages.Icon(value.AsString()) ?? throw value.Fault($"'{value.AsString()}' is not an icon of the linear map (one of {string.Join(", ", TrackImages.IconNames)})");
        if (type == typeof(Texture)) return TrackImages.Image(value.AsString()) ?? throw value.Fault($"'{value.AsString()}' is not a prop texture");
        // Members the data leaves out keep the values their constructor gave them. References
        // inside the record may still be unresolved when it is returned.
        if (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) != null && value.IsObject)
        {
            var record = Activator.CreateInstance(type)!;
            Apply(record, value, context, self);
            return record;
        }
        throw value.Fault($"a value of type {type.Name} cannot be given in a data file");
    }

    /// <summary>A curve from [[time, value], ...] pairs (flat tangents), or "linear" for 0 to 1.</summary>
    private static AnimationCurve Curve(DataNode value)
    {
        if (value.Kind == JsonValueKind.String)
        {
            return value.AsString() switch
            {
                "linear" => AnimationCurve.Linear(0f, 0f, 1f, 1f),
                "easeInOut" => AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
                var other => throw value.Fault($"'{other}' is not a curve (linear, easeInOut, or [[time, value], ...])"),
            };
        }
        var keys = new List<Keyframe>();
        foreach (var pair in value.Items())
        {
            var tv = pair.Items();
            // Raised on the pair, not the whole curve, so the fault belongs to the bad key.
            if (tv.Length != 2) throw pair.Fault("a key is [time, value]");
            keys.Add(new Keyframe(tv[0].AsFloat(), tv[1].AsFloat()));
        }
        // Only an empty array gets here without keys; one key is enough, and keys stay in the
        // order given.
        if (keys.Count == 0) throw value.Fault("a curve needs at least one key");
        return new AnimationCurve([.. keys]);
    }
}
