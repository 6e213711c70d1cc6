using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Racer.Platform.Animation;
using Racer.Platform.Audio;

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

    /// <summary>
    /// Builds the reading metadata of every kind of facility file and runs each reader once over an empty object,
    /// so the first real file of each kind reads at once (a start-up worker calls it; the options are thread-safe).
    /// </summary>
    public static void WarmUp()
    {
        // In the order a launch first reads them: emote skeletons and the menu mixer with the catalogues, sound recipes at the title.
        Type[] kinds =
        [
            typeof(AnimationDataReader.SkeletonDto), typeof(AudioDataReader.MixerDto), typeof(AudioRecipe),
            typeof(AnimationDataReader.ControllerDto), typeof(AnimationDataReader.ClipSetDto),
        ];
        foreach (var type in kinds)
        {
            try
            {
                JsonSerializer.Deserialize("{}", type, Options);
            }
            catch (JsonException)
            {
                // A kind that refuses an empty object has still built its metadata.
            }
        }
    }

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
