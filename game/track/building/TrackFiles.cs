using System.Runtime.CompilerServices;

namespace Racer.Game.Track.Building;

/// <summary>
/// The track's data files (maps, tile templates, palettes, props) parsed once per resource library, so a second race
/// on a map, or a template many tiles share, is not parsed again. A file that does not parse is not kept: each read
/// reports it again.
/// </summary>
internal static class TrackFiles
{
    // Keyed by the running engine's library, so each engine parses its own files.
    private static readonly ConditionalWeakTable<ResourceLibrary, Dictionary<string, ParsedFile>> Parsed = new();

    /// <summary>The parsed file of <paramref name="path"/> ("Level/Props/Pine"), or null when there is none.</summary>
    /// <exception cref="DataAssetException">The file is not valid JSON.</exception>
    public static DataNode? Read(string path)
    {
        var files = Parsed.GetOrCreateValue(Resources.Library);
        if (files.TryGetValue(path, out var known)) return known.Root;
        var text = Resources.LoadText(path);
        var root = text == null ? (DataNode?)null : DataNode.Parse($"data/{path}.json", text);
        files[path] = new ParsedFile(root);
        return root;
    }

    private sealed record ParsedFile(DataNode? Root);
}
