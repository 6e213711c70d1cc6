/*
 * Turns named events into single lines of JSON, keeps them in memory and appends them to a file
 * when a path is given. Record is the way in: it has Format build the line, with WriteValue and
 * WriteEntry choosing the JSON type of each parameter, and stores it in Lines before touching the
 * disk. The list therefore stays complete for the run even when the file cannot be written.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Racer.Game.Core;

namespace Racer.Game.Services;

/// <summary>
/// The local stand-in of the analytics service: each recorded event is one JSON line
/// (<c>{"time":…,"event":…,"params":{…}}</c>) appended to a file of the data folder. Nothing is sent anywhere.
/// A file that cannot be written stops the recording for the run and is logged once.
/// </summary>
public sealed class AnalyticsEventLog
{
    public const string FILE_NAME = "analytics.jsonl";

    /// <summary>
    /// UTF-8 without a byte order mark, so a new file starts directly with the first line's brace.
    /// </summary>
    private static readonly UTF8Encoding NoMark = new(false);

    /// <summary>
    /// Null means memory only: Record fills Lines and returns.
    /// </summary>
    private readonly string? path;
    /// <summary>
    /// Set by the first failed write and not cleared again, which is what keeps the warning to one
    /// per instance.
    /// </summary>
    private bool broken;

    public AnalyticsEventLog(string? path) => this.path = path;

    public static AnalyticsEventLog InDataFolder() => new(ServiceFolder.FileOf(FILE_NAME));

    public string? FilePath => path;

    /// <summary>The lines recorded in this run (tests and the developer tools read them).</summary>
    public List<string> Lines { get; } = [];

    public void Record(string eventName, IReadOnlyList<KeyValuePair<string, object?>> parameters, DateTime time)
    {
        var line = Format(eventName, parameters, time);
        Lines.Add(line);
        if (path == null || broken) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // The line end is spelled out, so the file looks the same on each platform. Line
            // breaks inside values are escaped by the JSON writer and cannot split an event.
            File.AppendAllText(path, line + "\n", NoMark);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            broken = true;
            Log.Warn($"Analytics events are no longer recorded: {path}: {e.Message}");
        }
    }

    public static string Format(string eventName, IReadOnlyList<KeyValuePair<string, object?>> parameters, DateTime time)
    {
        using var stream = new MemoryStream();
        // The inner block disposes the writer, which flushes it; reading the stream before that
        // could give a cut-off line.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            // Invariant culture keeps the digits and separators fixed whatever the device's
            // language. No time zone is written.
            w.WriteString("time", time.ToString("yyyy-MM-dd'T'HH:mm:ss.fff", CultureInfo.InvariantCulture));
            w.WriteString("event", eventName);
            w.WriteStartObject("params");
            foreach (var (name, value) in parameters)
            {
                w.WritePropertyName(name);
                WriteValue(w, value);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        // Types without a case of their own fall to the default and become text: a long 5 is
        // written as "5", not 5. Add a case when a new type must stay a number.
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            // JSON has no NaN or infinity and the writer would throw on them, so such a value is
            // recorded as 0.
            case float f: w.WriteNumberValue(float.IsFinite(f) ? f : 0f); break;
            // Both arrays are written even when empty, so a reader can count on finding them.
            case AnalyticsProducts products:
                w.WriteStartObject();
                w.WriteStartArray("virtualCurrencies");
                foreach (var e in products.Entries.Where(static e => e.IsCurrency)) WriteEntry(w, e);
                w.WriteEndArray();
                w.WriteStartArray("items");
                foreach (var e in products.Entries.Where(static e => !e.IsCurrency)) WriteEntry(w, e);
                w.WriteEndArray();
                w.WriteEndObject();
                break;
            default: w.WriteStringValue(value.ToString()); break;
        }
    }

    private static void WriteEntry(Utf8JsonWriter w, AnalyticsProducts.Entry e)
    {
        w.WriteStartObject();
        w.WriteString("name", e.Name);
        w.WriteString("type", e.Type);
        w.WriteNumber("amount", e.Amount);
        w.WriteEndObject();
    }
}
