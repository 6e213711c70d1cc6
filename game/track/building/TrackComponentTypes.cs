using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Racer.Platform.Animation;
using Racer.Platform.Audio;
using Racer.Platform.Rendering;

namespace Racer.Game.Track.Building;

/// <summary>
/// The component classes a track file may add by class name: the track's own (its two namespaces, nested classes
/// included), the game's classes marked <see cref="TrackDataComponentAttribute"/>, a few of the platform's and the
/// core's small scene helpers (which stand below the track and cannot carry the track's mark). The
/// names are read once from the game assembly's metadata, so only the classes a file names are ever loaded, not every
/// class of the game; where two classes share a name, the later one in the assembly counts.
/// </summary>
internal static class TrackComponentTypes
{
    private static readonly string[] TrackNamespaces = ["Racer.Game.Track", "Racer.Game.Track.Building"];

    private static readonly Dictionary<string, Type> PlatformTypes = new Type[]
    {
        typeof(AudioSource), typeof(AnimationPlayer), typeof(Animator), typeof(Light), typeof(ParticleSystem), typeof(LineRenderer), typeof(TextMesh), typeof(VirtualCamera),
        typeof(LightProbeVolume), typeof(OcclusionArea),
        typeof(Core.LookAtCamera), typeof(Core.LookAtYAxis), typeof(Core.DisableTimer),
    }.ToDictionary(static t => t.Name, StringComparer.Ordinal);

    /// <summary>Metadata tokens of the candidate classes by name, in the assembly's order.</summary>
    private static readonly Lazy<Dictionary<string, List<int>>> Candidates = new(ReadCandidates);

    private static readonly ConcurrentDictionary<string, Type?> Resolved = new(StringComparer.Ordinal);

    private static Assembly Game => typeof(TrackComponentTypes).Assembly;

    /// <summary>The component class of <paramref name="name"/>, or null when a track file may not name it.</summary>
    public static Type? Find(string name) =>
        PlatformTypes.GetValueOrDefault(name) ?? Resolved.GetOrAdd(name, static n => Candidates.Value.TryGetValue(n, out var tokens) ? Resolve(tokens) : null);

    private static Type? Resolve(List<int> tokens)
    {
        for (var i = tokens.Count - 1; i >= 0; i--)
        {
            var t = Game.ManifestModule.ResolveType(tokens[i]);
            if (!t.IsAbstract && typeof(Component).IsAssignableFrom(t)) return t;
        }
        return null;
    }

    private static Dictionary<string, List<int>> ReadCandidates()
    {
        var found = new Dictionary<string, List<int>>(StringComparer.Ordinal);
        if (Game.Location.Length == 0)
        {
            // No file to read the metadata from (a single-file build): ask reflection, which loads every class.
            foreach (var t in Game.GetTypes())
            {
                if (TrackNamespaces.Contains(t.Namespace) || t.IsDefined(typeof(TrackDataComponentAttribute), false)) Add(found, t.Name, t.MetadataToken);
            }
            return found;
        }
        using var pe = new PEReader(File.OpenRead(Game.Location));
        var reader = pe.GetMetadataReader();
        var marker = MetadataTokens.TypeDefinitionHandle(typeof(TrackDataComponentAttribute).MetadataToken);
        foreach (var handle in reader.TypeDefinitions)
        {
            var type = reader.GetTypeDefinition(handle);
            if (InTrackNamespace(reader, type) || IsMarked(reader, type, marker)) Add(found, reader.GetString(type.Name), MetadataTokens.GetToken(handle));
        }
        return found;
    }

    private static void Add(Dictionary<string, List<int>> found, string name, int token)
    {
        if (!found.TryGetValue(name, out var tokens)) found[name] = tokens = [];
        tokens.Add(token);
    }

    /// <summary>Whether the class, or the outermost class it is nested in, stands in one of the track's namespaces.</summary>
    private static bool InTrackNamespace(MetadataReader reader, TypeDefinition type)
    {
        while (type.GetDeclaringType() is { IsNil: false } outer) type = reader.GetTypeDefinition(outer);
        foreach (var ns in TrackNamespaces)
        {
            if (reader.StringComparer.Equals(type.Namespace, ns)) return true;
        }
        return false;
    }

    private static bool IsMarked(MetadataReader reader, TypeDefinition type, TypeDefinitionHandle marker)
    {
        foreach (var handle in type.GetCustomAttributes())
        {
            var constructor = reader.GetCustomAttribute(handle).Constructor;
            if (constructor.Kind == HandleKind.MethodDefinition && reader.GetMethodDefinition((MethodDefinitionHandle)constructor).GetDeclaringType() == marker) return true;
        }
        return false;
    }
}
