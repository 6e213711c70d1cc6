using Racer.Platform.Rendering;

namespace Racer.Game.Track.Building;

/// <summary>
/// The named materials a map or theme draws with ("road", "grass", "stone"...), read from a palette file
/// ({ "materials": { "road": "#55555A", ... } }). One material per name, shared by every part that uses it.
/// </summary>
internal sealed class Palette
{
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Material> _literal = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<string>> _props = new(StringComparer.Ordinal);

    // The palettes read so far, per engine: their materials belong to the engine's scenes.
    private static readonly EngineLocal<Dictionary<string, Palette>> _loaded = new(static () => new Dictionary<string, Palette>(StringComparer.Ordinal));

    public Palette(string name) => Name = name;

    public string Name { get; }

    public IEnumerable<string> Names => _materials.Keys;

    /// <summary>The palette at <paramref name="resourcePath"/>, read once per run.</summary>
    public static Palette Load(string resourcePath)
    {
        var loaded = _loaded.Value!;
        if (loaded.TryGetValue(resourcePath, out var known)) return known;
        var file = $"data/{resourcePath}.json";
        var root = TrackFiles.Read(resourcePath) ?? throw new DataAssetException(file, "", "the palette is missing");
        var palette = new Palette(resourcePath);
        foreach (var (name, value) in root.Require("materials").Properties())
            palette._materials[name] = MaterialOf(name, value);
        foreach (var (name, value) in root.Get("props") is { } props ? props.Properties() : [])
            palette._props[name] = value.Texts();
        return loaded[resourcePath] = palette;
    }

    /// <summary>A material from "#RRGGBB", or from { "color": ..., "emission": ..., "transparent": true, "texture": "Stripes" }.</summary>
    private static Material MaterialOf(string name, DataNode value)
    {
        if (!value.IsObject) return new Material(value.AsColor()) { Name = name };
        var m = new Material(value.Require("color").AsColor()) { Name = name };
        if (value.Get("texture") is { } texture) m.MainTexture = TrackImages.Image(texture.AsString()) ?? throw texture.Fault($"'{texture.AsString()}' is not a prop texture");
        if (value.Get("emission") is { } e) m.EmissionColor = e.AsColor();
        if (value.Bool("transparent", false)) m.Surface = SurfaceMode.Transparent;
        if (value.Bool("additive", false)) m.Surface = SurfaceMode.Additive;
        if (value.Bool("doubleSided", false)) m.Cull = CullMode.Off;
        return m;
    }

    /// <summary>The prop files of a named set ("tall", "small"), or none.</summary>
    public IReadOnlyList<string> Props(string set) => _props.GetValueOrDefault(set) ?? [];

    /// <summary>
    /// The material of a palette name or of a literal "#RRGGBB" (both shared), or a material of the element's own
    /// given as an object, for an element that changes its material (a texture that scrolls, eyes that blink).
    /// </summary>
    public Material Get(DataNode node)
    {
        if (node.IsObject) return MaterialOf("", node);
        var key = node.AsString();
        if (_materials.TryGetValue(key, out var m)) return m;
        if (key.StartsWith('#'))
        {
            if (_literal.TryGetValue(key, out m)) return m;
            return _literal[key] = new Material(node.AsColor());
        }
        throw node.Fault($"'{key}' is not a material of palette {Name} (known: {string.Join(", ", _materials.Keys)})");
    }

    public Material? Find(string name) => _materials.GetValueOrDefault(name);
}
