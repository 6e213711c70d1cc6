using System.Text.Json;

namespace Racer.Game.Track.Building;

/// <summary>
/// What building the objects of a track needs besides their data: the palette, the tile each object belongs
/// to, the respawn places found, and the references waiting for the whole track to stand.
/// </summary>
internal sealed class ElementContext(Palette palette, Func<string, Transform?> findTile)
{
    private readonly List<Pending> _pending = [];

    public Palette Palette { get; } = palette;

    /// <summary>Names the map and tile being built in faults found later ("map Forest: tile 'Straight 3'").</summary>
    public string Label { get; set; } = "";

    /// <summary>The root of the tile being built.</summary>
    public Transform? TileRoot { get; set; }

    /// <summary>The respawn places of the tile being built, in build order.</summary>
    public List<Transform> Respawns { get; } = [];

    /// <summary>The first id given to the track's scene network views (levers); the race's other scene objects keep below it.</summary>
    public const int FirstSceneViewId = 1000;

    private int _nextSceneViewId = FirstSceneViewId;

    public int NextSceneViewId() => _nextSceneViewId++;

    /// <summary>Scene network views made while building, with the id each needs.</summary>
    public List<Racer.Platform.Net.NetworkView> SceneViews { get; } = [];

    public void Defer(DataNode value, Type type, GameObject self, Action<object?> set) =>
        _pending.Add(new Pending(value, type, self, TileRoot, Label, set));

    /// <summary>Resolves every waiting reference; a path that leads nowhere, or to an object without the component asked for, is a fault of the file.</summary>
    public void ResolveAll()
    {
        foreach (var p in _pending)
        {
            if (p.Value.Kind == JsonValueKind.Null)
            {
                p.Set(null);
                continue;
            }
            var text = p.Value.AsString();
            var prefix = p.Label.Length > 0 ? p.Label + ": " : "";
            if (!text.StartsWith('@')) throw p.Value.Fault($"{prefix}'{text}' is not a reference: write \"@Child/Path\", \"@/Tile Name/Path\" or \"@.\"");
            var target = Locate(text[1..], p);
            if (target == null) throw p.Value.Fault($"{prefix}'{text}' leads to no object");
            p.Set(As(target, p.Type, p.Value, prefix + text));
        }
        _pending.Clear();
    }

    private Transform? Locate(string path, Pending p)
    {
        if (path == ".") return p.Self.Transform;
        if (path.StartsWith('/'))
        {
            var rest = path[1..];
            var slash = rest.IndexOf('/');
            var tile = findTile(slash < 0 ? rest : rest[..slash]);
            return tile == null ? null : slash < 0 ? tile : tile.Find(rest[(slash + 1)..]);
        }
        return p.Tile?.Find(path) ?? p.Self.Transform.Find(path);
    }

    private static object As(Transform target, Type type, DataNode value, string text)
    {
        if (type == typeof(Transform)) return target;
        if (type == typeof(GameObject)) return target.GameObject;
        var component = target.GameObject.GetComponent(type);
        if (component == null)
        {
            foreach (var c in target.GameObject.Components)
                if (type.IsInstanceOfType(c)) return c;
            throw value.Fault($"'{text}' has no {type.Name}");
        }
        return component;
    }

    private sealed record Pending(DataNode Value, Type Type, GameObject Self, Transform? Tile, string Label, Action<object?> Set);
}
