using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Racer.Platform;

/// <summary>
/// The JSON rules every platform data file follows: camelCase keys matched without regard to case,
/// comments and trailing commas allowed, unknown keys refused (so a typo names the file and the key).
/// </summary>
internal static class DataFileJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        // The facilities' files have compiled metadata, which spares the reflection that builds it at first use.
        TypeInfoResolver = JsonTypeInfoResolver.Combine(DataFileJsonContext.Default, new DefaultJsonTypeInfoResolver()),
    };

    /// <summary>Reads <paramref name="json"/>; a syntax error or an empty file names <paramref name="source"/>.</summary>
    public static T Parse<T>(string json, string source)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options) ?? throw new InvalidDataException($"{source}: the file is empty.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: {e.Message}", e);
        }
    }

    public static string Require(string? value, string what) =>
        string.IsNullOrWhiteSpace(value) ? throw new FormatException($"{what} is missing") : value;
}
