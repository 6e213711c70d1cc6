using System.Text.Json;
using System.Text.Json.Serialization;
using Racer.Platform.Animation;
using Racer.Platform.Audio;

namespace Racer.Platform;

/// <summary>Compiled JSON metadata for the facilities' data files, under the rules of <see cref="DataFileJson"/>.</summary>
[JsonSourceGenerationOptions(
    PropertyNameCaseInsensitive = true,
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(AnimationDataReader.ControllerDto))]
[JsonSerializable(typeof(AnimationDataReader.ClipSetDto))]
[JsonSerializable(typeof(AnimationDataReader.SkeletonDto))]
[JsonSerializable(typeof(AudioDataReader.MixerDto))]
[JsonSerializable(typeof(AudioRecipe))]
internal sealed partial class DataFileJsonContext : JsonSerializerContext;
