using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Racer.Game.Track.Building;

/// <summary>
/// The track's data files (maps, tile templates, palettes, props) parsed once per resource library. A worker may
/// read the race maps' files ahead (<see cref="ReadAhead"/>) while the menus run, so building a map on the main
/// thread finds them parsed; a file the worker has not come to yet is parsed by whoever asks first, once.
/// </summary>
internal static class TrackFiles
{
    public const string PropFolder = "Level/Props/";

    private static readonly ConditionalWeakTable<ResourceLibrary, ConcurrentDictionary<string, Lazy<DataNode?>>> Parsed = new();
    private static readonly ConditionalWeakTable<ResourceLibrary, Task> Reading = new();

    static TrackFiles()
    {
        StaticState.Register(static () =>
        {
            Parsed.Clear();
            Reading.Clear();
        });
    }

    /// <summary>The parsed file of <paramref name="path"/> ("Level/Props/Pine"), or null when there is none.</summary>
    /// <exception cref="DataAssetException">The file is not valid JSON.</exception>
    public static DataNode? Read(string path) => Read(Resources.Library, path);

    private static DataNode? Read(ResourceLibrary library, string path) =>
        Parsed.GetOrCreateValue(library).GetOrAdd(path, p => new Lazy<DataNode?>(() => Parse(library, p))).Value;

    private static DataNode? Parse(ResourceLibrary library, string path) =>
        library.LoadText(path) is { } text ? DataNode.Parse($"data/{path}.json", text) : null;

    /// <summary>
    /// Starts parsing, on a worker, the files of the race maps: each map's file, its palette, the templates
    /// of its template folder with what they extend, and the prop files; once per resource library. Faults are left
    /// for the build to find and report. The task ends when every file is read.
    /// </summary>
    public static Task ReadAhead()
    {
        var library = Resources.Library;
        lock (Reading)
        {
            if (Reading.TryGetValue(library, out var running)) return running;
            List<string> paths;
            try
            {
                paths = MultiplayerMapData.Load().multiplayerList.Select(m => RaceMapBuilder.MapFolder + m.editorMapName).ToList();
            }
            catch (DataAssetException)
            {
                paths = [];
            }
            var task = Task.Run(() =>
            {
                try
                {
                    ReadAll(library, paths);
                }
                catch (Exception e)
                {
                    Log.Debug($"Reading the track files ahead stopped early: {e.Message}");
                }
            });
            Reading.Add(library, task);
            return task;
        }
    }

    private static void ReadAll(ResourceLibrary library, List<string> maps)
    {
        var folders = new List<string>();
        foreach (var map in maps)
        {
            if (TryRead(library, map) is not { } root) continue;
            TryRead(library, Text(root, "palette", TrackContent.DefaultPalette));
            var folder = Text(root, "templates", RaceMapBuilder.DefaultTemplateFolder);
            if (!folders.Contains(folder)) folders.Add(folder);
        }
        folders.Add(PropFolder);
        foreach (var folder in folders)
        {
            foreach (var path in FolderFiles(library, folder))
            {
                // A template's chain of parents ("extends"), which may lie in another folder.
                for (var next = TryRead(library, path); next is { } node && Text(node, "extends", "") is { Length: > 0 } parent; next = TryRead(library, parent))
                {
                }
            }
        }
        foreach (var name in ComponentNames(library)) TrackComponentTypes.Warm(name);
    }

    private static DataNode? TryRead(ResourceLibrary library, string path)
    {
        try
        {
            return Read(library, path);
        }
        catch (DataAssetException)
        {
            return null;
        }
    }

    private static string Text(DataNode root, string name, string fallback)
    {
        try
        {
            return root.String(name, fallback);
        }
        catch (DataAssetException)
        {
            return fallback;
        }
    }

    /// <summary>The resource paths of the data files of a folder, in name order.</summary>
    private static IEnumerable<string> FolderFiles(ResourceLibrary library, string folder)
    {
        var trimmed = folder.TrimEnd('/');
        var dir = Path.Combine(library.Root, trimmed);
        if (!Directory.Exists(dir)) return [];
        return Directory.EnumerateFiles(dir, "*.json").Order(StringComparer.Ordinal).Select(f => trimmed + "/" + Path.GetFileNameWithoutExtension(f)).ToList();
    }

    /// <summary>Every class name the parsed files give as a "component".</summary>
    private static IEnumerable<string> ComponentNames(ResourceLibrary library)
    {
        if (!Parsed.TryGetValue(library, out var files)) yield break;
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (_, lazy) in files)
        {
            if (lazy.IsValueCreated && TryValue(lazy) is { } root) Collect(root.Element, names);
        }
        foreach (var n in names) yield return n;
    }

    private static DataNode? TryValue(Lazy<DataNode?> lazy)
    {
        try
        {
            return lazy.Value;
        }
        catch (DataAssetException)
        {
            return null;
        }
    }

    private static void Collect(System.Text.Json.JsonElement e, HashSet<string> names)
    {
        switch (e.ValueKind)
        {
            case System.Text.Json.JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    if (p.NameEquals(ComponentConfig.ComponentKey) && p.Value.ValueKind == System.Text.Json.JsonValueKind.String) names.Add(p.Value.GetString()!);
                    else Collect(p.Value, names);
                }
                break;
            case System.Text.Json.JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) Collect(item, names);
                break;
        }
    }
}
