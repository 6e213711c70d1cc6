/*
 * Turns records into JSON text and back by walking the fields that RecordContract lists. Writing
 * goes from ToJson into WriteRecord and WriteValue, which call each other for nested values;
 * reading goes through Parse, then Populate and Read in the same way. Both directions switch on
 * the field's ShapeKind, so a change to the stored form of one kind has to be made in both. A path
 * such as cars[2].name travels down the recursion so that an error can name its field.
 */
using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using static Racer.Platform.Storage.RecordContract;

namespace Racer.Platform.Storage;

/// <summary>
/// JSON text of plain records, in the stored form the saved records use (see <see cref="RecordContract"/>
/// for which fields count). Keys are the field names; enumerations are written as numbers, booleans
/// as true/false, lists and arrays as arrays, nested records as objects. An absent value is written
/// as its default: an absent nested record as an object of a new record's values, an absent text as
/// "", an absent list as []. Floats that are not finite are written as "NaN", "Infinity", "-Infinity".
/// Reading first takes the record's construction values, then every key of the text; unknown keys
/// and nulls are skipped; a nested record that already exists is filled in place. Anything else
/// raises <see cref="JsonRecordException"/> naming the field.
/// </summary>
public static class JsonRecord
{
    /// <summary>
    /// Counts steps down from the root record at depth 0. A list costs a step of its own, so a
    /// record inside a list of the root is at depth 2.
    /// </summary>
    private const int MaxDepth = 32;

    private static readonly JsonWriterOptions CompactOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly JsonWriterOptions IndentedOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = true };
    /// <summary>
    /// This limit counts JSON nesting, unknown keys included, and the parser applies it before a
    /// field is read. It lies above MaxDepth, so records nested too deep by a little still get the
    /// error that names the field.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 64 };

    /// <summary>
    /// One buffer per thread is reused between calls without a lock. It is created on first use in
    /// ToJson, because an initializer on a thread-static field runs on one thread only.
    /// </summary>
    [ThreadStatic]
    private static ArrayBufferWriter<byte>? _buffer;

    public static string ToJson(object record, bool indented = false)
    {
        ArgumentNullException.ThrowIfNull(record);
        var contract = For(record.GetType());
        var buffer = _buffer ??= new ArrayBufferWriter<byte>(1024);
        // Rewinding here, not after use, also drops what an earlier call left behind when it threw
        // halfway.
        buffer.ResetWrittenCount();
        using (var writer = new Utf8JsonWriter(buffer, indented ? IndentedOptions : CompactOptions))
        {
            WriteRecord(writer, record, contract, "", 0);
        }
        // Read only after the writer is disposed, since disposing flushes its last bytes into the
        // buffer.
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>A new <typeparamref name="T"/> with its construction values, overwritten by every key of <paramref name="json"/>.</summary>
    /// <exception cref="JsonRecordException">The text is not valid JSON, or a value does not fit its field.</exception>
    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T));

    /// <inheritdoc cref="FromJson{T}"/>
    public static object FromJson(string json, Type type)
    {
        var contract = For(type);
        // The document must stay open until Populate returns, because the elements it walks read
        // from the document's memory.
        using var document = Parse(json);
        return Populate(document.RootElement, contract.Create(), contract, "", 0);
    }

    /// <summary>Overwrites the fields of <paramref name="record"/> that <paramref name="json"/> holds; the others keep their values.</summary>
    /// <exception cref="JsonRecordException">The text is not valid JSON, or a value does not fit its field.</exception>
    public static void Overwrite<T>(string json, T record) where T : class
    {
        ArgumentNullException.ThrowIfNull(record);
        // The contract comes from the object's run-time type, not T, so fields of a derived class
        // are filled too. Values are set key by key: when one does not fit, the keys before it
        // have already been applied.
        var contract = For(record.GetType());
        using var document = Parse(json);
        Populate(document.RootElement, record, contract, "", 0);
    }

    private static JsonDocument Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, ReadOptions);
        }
        catch (JsonException e)
        {
            // The exception counts lines and positions from 0, hence the + 1. The position is in
            // UTF-8 bytes, so an é earlier in the line counts as two.
            throw new JsonRecordException("", $"invalid JSON at line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}: {e.Message}", e);
        }
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            var kind = document.RootElement.ValueKind;
            // A caller disposes only a document it receives, so a rejected one is disposed here,
            // after its kind has been read.
            document.Dispose();
            throw new JsonRecordException("", $"the text must hold an object, not {Describe(kind)}");
        }
        return document;
    }

    private static void WriteRecord(Utf8JsonWriter writer, object record, RecordContract contract, string path, int depth)
    {
        // Records that refer back to themselves would recurse without end; this check turns that
        // into an error with a path.
        if (depth > MaxDepth) throw new JsonRecordException(path, $"records nest deeper than {MaxDepth} levels");
        writer.WriteStartObject();
        foreach (var field in contract.Fields)
        {
            writer.WritePropertyName(field.EncodedName);
            WriteValue(writer, field.Shape, field.Get(record), path, field.Name, depth);
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// Path and name come separately and are joined only for lists and records, so plain values
    /// build no path strings.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter writer, ValueShape shape, object? value, string path, string name, int depth)
    {
        switch (shape.Kind)
        {
            case ShapeKind.Boolean:
                writer.WriteBooleanValue((bool)value!);
                break;
            case ShapeKind.Signed:
                // Convert accepts a boxed integer of each width, whereas a direct unboxing cast to
                // long would fail on a boxed int.
                writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ShapeKind.Unsigned:
                writer.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
                break;
            case ShapeKind.Single:
                var f = (float)value!;
                // JSON has no number for NaN or the infinities and the writer throws on them, so
                // they go out as texts that ReadFloat recognises. Keeping the value a float writes
                // 0.1f as 0.1; widened to double it would be 0.10000000149011612.
                if (float.IsFinite(f)) writer.WriteNumberValue(f);
                else writer.WriteStringValue(NamedFloat(f));
                break;
            case ShapeKind.Double:
                var d = (double)value!;
                if (double.IsFinite(d)) writer.WriteNumberValue(d);
                else writer.WriteStringValue(NamedFloat(d));
                break;
            case ShapeKind.Decimal:
                writer.WriteNumberValue((decimal)value!);
                break;
            case ShapeKind.Text:
                writer.WriteStringValue((string?)value ?? "");
                break;
            case ShapeKind.Enumeration:
                // The underlying type decides, because a ulong-based value above long.MaxValue
                // would overflow the signed conversion.
                if (IsUnsigned(Enum.GetUnderlyingType(shape.Type))) writer.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
                else writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ShapeKind.Reference:
                writer.WriteStringValue(((AssetReference)value!).Key);
                break;
            case ShapeKind.List:
            case ShapeKind.Array:
                writer.WriteStartArray();
                // A null list skips the loop but still gets its brackets, which yields [].
                if (value is IList items)
                {
                    var inner = Join(path, name);
                    for (var i = 0; i < items.Count; i++) WriteValue(writer, shape.Element!, items[i], inner, $"[{i}]", depth + 1);
                }
                writer.WriteEndArray();
                break;
            case ShapeKind.Record:
                var contract = shape.Record;
                WriteRecord(writer, value ?? contract.Create(), contract, Join(path, name), depth + 1);
                break;
        }
    }

    private static object Populate(JsonElement element, object target, RecordContract contract, string path, int depth)
    {
        if (depth > MaxDepth) throw new JsonRecordException(path, $"records nest deeper than {MaxDepth} levels");
        foreach (var property in element.EnumerateObject())
        {
            if (!contract.TryGetField(property.Name, out var field)) continue;
            // A null leaves the field at its present value: the construction value in FromJson,
            // the caller's value in Overwrite.
            if (property.Value.ValueKind == JsonValueKind.Null) continue;
            // Only nested records are merged with what is there; a list in the text replaces the
            // old list whole. If a key occurs twice, the later plain value wins, while two objects
            // fill the same record in turn.
            var existing = field.Shape.Kind == ShapeKind.Record ? field.Get(target) : null;
            // Set is needed even for nested records, since Read creates a new one when the field
            // held null.
            field.Set(target, Read(property.Value, field.Shape, existing, Join(path, field.Name), depth));
        }
        return target;
    }

    private static object? Read(JsonElement e, ValueShape shape, object? existing, string path, int depth)
    {
        switch (shape.Kind)
        {
            case ShapeKind.Boolean:
                return e.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw Mismatch(path, "true or false", e),
                };
            case ShapeKind.Signed:
            case ShapeKind.Unsigned:
                return ReadWhole(e, shape.Type, path);
            case ShapeKind.Single:
                // The cast does not check the range: 1e300 becomes infinity.
                return (float)ReadFloat(e, path);
            case ShapeKind.Double:
                return ReadFloat(e, path);
            case ShapeKind.Decimal:
                if (e.ValueKind == JsonValueKind.Number && e.TryGetDecimal(out var m)) return m;
                throw Mismatch(path, "a number", e);
            case ShapeKind.Text:
                if (e.ValueKind == JsonValueKind.String) return e.GetString();
                throw Mismatch(path, "a text", e);
            case ShapeKind.Reference:
                if (e.ValueKind == JsonValueKind.String) return new AssetReference(e.GetString());
                throw Mismatch(path, "a text (an asset key)", e);
            case ShapeKind.Enumeration:
                return ReadEnum(e, shape.Type, path);
            case ShapeKind.List:
            case ShapeKind.Array:
                return ReadSequence(e, shape, path, depth);
            // Record is the kind left over here. Without an existing object a new one supplies the
            // values for keys the text lacks.
            default:
                if (e.ValueKind != JsonValueKind.Object) throw Mismatch(path, "an object", e);
                var contract = shape.Record;
                return Populate(e, existing ?? contract.Create(), contract, path, depth + 1);
        }
    }

    private static object ReadSequence(JsonElement e, ValueShape shape, string path, int depth)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Mismatch(path, "an array", e);
        var element = shape.Element!;
        var count = e.GetArrayLength();
        // The array has its full length from the start, while for the list count is only the
        // capacity and it starts empty. That is why items are assigned by index in one case and
        // added in the other.
        var list = shape.Kind == ShapeKind.Array
            ? Array.CreateInstance(element.Type, count)
            : (IList)Activator.CreateInstance(shape.Type, count)!;
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var itemPath = $"{path}[{i}]";
            object? value;
            // Skipping a null, as Populate does, would shift the items after it. A record or text
            // gets its empty form instead, and other kinds are refused.
            if (item.ValueKind == JsonValueKind.Null)
            {
                value = element.Kind switch
                {
                    ShapeKind.Record => element.Record.Create(),
                    ShapeKind.Text => "",
                    _ => throw Mismatch(itemPath, "a value", item),
                };
            }
            else
            {
                value = Read(item, element, null, itemPath, depth + 1);
            }
            if (shape.Kind == ShapeKind.Array) list[i] = value;
            else list.Add(value);
            i++;
        }
        return list;
    }

    private static object ReadWhole(JsonElement e, Type type, string path)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Mismatch(path, "a whole number", e);
        if (IsUnsigned(type))
        {
            // TryGetUInt64 refuses forms such as 3.0, which TryIntegral then accepts. For a uint
            // field, -1 fails both and reaches the error below, while 5000000000 passes here and
            // is refused by Fit.
            if (e.TryGetUInt64(out var u) || TryIntegral(e, out u)) return Fit(u, type, e, path);
        }
        else if (e.TryGetInt64(out var s) || TryIntegral(e, out s))
        {
            return Fit(s, type, e, path);
        }
        throw new JsonRecordException(path, $"{e.GetRawText()} is not a whole number that fits {type.Name}");
    }

    private static object Fit<TValue>(TValue value, Type type, JsonElement e, string path) where TValue : struct
    {
        try
        {
            // ChangeType checks the range, where an unchecked cast would wrap: 300 for a byte
            // raises an error and does not become 44.
            return Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw new JsonRecordException(path, $"{e.GetRawText()} does not fit {type.Name}");
        }
    }

    /// <summary>Accepts whole numbers written with a fraction or an exponent, such as 3.0 or 1e3.</summary>
    private static bool TryIntegral<TValue>(JsonElement e, out TValue value) where TValue : struct
    {
        value = default;
        // 2.5 fails because its floor is 2. Going through double keeps whole numbers exact only up
        // to 2^53, so 9007199254740993.0 reads as 9007199254740992.
        if (!e.TryGetDouble(out var d) || Math.Floor(d) != d) return false;
        try
        {
            value = (TValue)Convert.ChangeType(d, typeof(TValue), CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException)
        {
            return false;
        }
    }

    private static double ReadFloat(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Number) return e.GetDouble();
        if (e.ValueKind == JsonValueKind.String)
        {
            // Only these exact spellings count; another text, even "1.5", falls through to the
            // mismatch.
            switch (e.GetString())
            {
                case "NaN": return double.NaN;
                case "Infinity": return double.PositiveInfinity;
                case "-Infinity": return double.NegativeInfinity;
            }
        }
        throw Mismatch(path, "a number", e);
    }

    private static object ReadEnum(JsonElement e, Type type, string path)
    {
        var underlying = Enum.GetUnderlyingType(type);
        // The number has to fit the underlying type but need not belong to a named value, so
        // combined flags are accepted.
        if (e.ValueKind == JsonValueKind.Number) return Enum.ToObject(type, ReadWhole(e, underlying, path));
        // Hand-written data files may name the value instead of giving its number.
        if (e.ValueKind == JsonValueKind.String && e.GetString() is { } name && Enum.IsDefined(type, name))
            return Enum.Parse(type, name);
        // Names must match exactly, so a different case or a list such as "A, B" ends here.
        throw new JsonRecordException(path, $"{e.GetRawText()} is not a value of {type.Name}");
    }

    /// <summary>
    /// Knows number types only; for an enumeration, pass its underlying type.
    /// </summary>
    private static bool IsUnsigned(Type t) => t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(byte);

    /// <summary>
    /// Call it with non-finite values only, as a positive finite number would be named Infinity.
    /// </summary>
    private static string NamedFloat(double d) => double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity";

    /// <summary>
    /// From an empty path, cars gives cars, then [2] gives cars[2], then name gives cars[2].name.
    /// </summary>
    private static string Join(string path, string name) =>
        path.Length == 0 ? name : name.StartsWith('[') ? path + name : $"{path}.{name}";

    /// <summary>
    /// Returns the exception for the caller to throw, which lets it stand in a switch arm.
    /// </summary>
    private static JsonRecordException Mismatch(string path, string expected, JsonElement found) =>
        new(path, $"expected {expected}, found {Describe(found.ValueKind)} {Shorten(found.GetRawText())}");

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// A text of 41 characters keeps its first 37 plus three dots, so the result stays within 40.
    /// </summary>
    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..37] + "...";
}
