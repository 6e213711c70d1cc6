using Racer.Game.Core;

namespace Racer.Game.Track.Building;

/// <summary>
/// A tile template read from a data file ("Level/Tiles/&lt;theme&gt;/&lt;name&gt;"): the tile data (type, geometry
/// class, depth, end height, fields of its <see cref="SegmentInfo"/>) and the elements of the tile, in tile-local
/// space with the root on the centre lane line (at the entry of a straight tile, at the corner of a turn). A
/// template may extend another: it takes the other's data and elements, drops the elements it names under
/// "remove", and adds its own.
/// </summary>
internal sealed class TileTemplate
{
    private DataNode[] _elements = DataNode.None;
    private DataNode[] _segmentFields = DataNode.None;
    private DataNode[] _rootComponents = DataNode.None;

    private TileTemplate(string path) => Path = path;

    public string Path { get; }

    public string File => $"data/{Path}.json";

    public TileType tileType = TileType.None;
    public TileSubType tileSubType = TileSubType.Straight;
    public int tileDepth = 1;
    public float tileEndHeight;

    /// <summary>The palette the template draws with when the map gives none.</summary>
    public string palette = "";

    public IReadOnlyList<DataNode> Elements => _elements;

    /// <summary>Objects whose "segment" values set fields of the tile's <see cref="SegmentInfo"/>, in order.</summary>
    public IReadOnlyList<DataNode> SegmentFields => _segmentFields;

    /// <summary>The object template that builds a whole tile of this template (the story and endless builder copies it).</summary>
    public Prefab Prefab => _prefab ??= new Prefab(tileType + " template", BuildStandalone);

    private Prefab? _prefab;

    /// <summary>The template at <paramref name="path"/>, with what it extends.</summary>
    /// <exception cref="DataAssetException">The file is missing or broken, or extends itself.</exception>
    public static TileTemplate Load(string path) => Load(path, []);

    private static TileTemplate Load(string path, HashSet<string> seen)
    {
        var file = $"data/{path}.json";
        if (!seen.Add(path)) throw new DataAssetException(file, "extends", "the template extends itself");
        var root = TrackFiles.Read(path) ?? throw new DataAssetException(file, "", "the tile template is missing");
        var template = new TileTemplate(path);
        if (root.Get("extends") is { } baseRef)
        {
            var parent = Load(baseRef.AsString(), seen);
            template.tileType = parent.tileType;
            template.tileSubType = parent.tileSubType;
            template.tileDepth = parent.tileDepth;
            template.tileEndHeight = parent.tileEndHeight;
            template.palette = parent.palette;
            var removed = new HashSet<string>(StringComparer.Ordinal);
            foreach (var n in root.ItemsOf("remove")) removed.Add(n.AsString());
            var kept = new DataNode[parent._elements.Length];
            var count = 0;
            foreach (var e in parent._elements)
            {
                if (!removed.Contains(e.String("name", ""))) kept[count++] = e;
            }
            template._elements = Join(kept, count, DataNode.None);
            template._segmentFields = parent._segmentFields;
            template._rootComponents = parent._rootComponents;
        }
        template.tileType = root.Enum("tileType", template.tileType);
        template.tileSubType = root.Enum("tileSubType", template.tileSubType);
        template.tileDepth = root.Int("tileDepth", template.tileDepth, 1, 20);
        template.tileEndHeight = root.Float("tileEndHeight", template.tileEndHeight, -50f, 50f);
        template.palette = root.String("palette", template.palette);
        template._elements = Join(template._elements, template._elements.Length, root.ItemsOf("elements"));
        if (root.Get("segment") is { } segment) template._segmentFields = Join(template._segmentFields, template._segmentFields.Length, [segment]);
        template._rootComponents = Join(template._rootComponents, template._rootComponents.Length, root.ItemsOf("components"));
        return template;
    }

    /// <summary>The first <paramref name="count"/> of <paramref name="first"/>, then all of <paramref name="second"/>.</summary>
    private static DataNode[] Join(DataNode[] first, int count, DataNode[] second)
    {
        if (second.Length == 0 && count == first.Length) return first;
        var joined = new DataNode[count + second.Length];
        Array.Copy(first, joined, count);
        Array.Copy(second, 0, joined, count, second.Length);
        return joined;
    }

    /// <summary>Whether the file at <paramref name="path"/> is a tile template (it names a tile type or extends one).</summary>
    public static bool IsTemplateFile(string path)
    {
        return TrackFiles.Read(path) is { } root && (root.Has("tileType") || root.Has("extends"));
    }

    /// <summary>The measures a template's formulas may use: L the tile's length, T the tile size, H the end height, F the distance to the finish line, S the start distance.</summary>
    /// <remarks>A sloped tile also has P, the pitch of its ramp in degrees (negative going up), and R, the ramp's length; Y is the tile's heading.</remarks>
    public Dictionary<string, float> Measures(float tileSize, float length, float finishDistance, float startDistance, float heading = 0f) => new(StringComparer.Ordinal)
    {
        ["L"] = length,
        ["T"] = tileSize,
        ["H"] = tileEndHeight,
        ["F"] = finishDistance,
        ["S"] = startDistance,
        ["Y"] = heading,
        ["P"] = -MathF.Atan2(tileEndHeight, length) * 180f / MathF.PI,
        ["R"] = MathF.Sqrt(length * length + tileEndHeight * tileEndHeight),
    };

    /// <summary>Builds the template's elements under <paramref name="root"/> and sets the tile data on its <see cref="SegmentInfo"/>.</summary>
    public void BuildInto(GameObject root, SegmentInfo tile, IReadOnlyDictionary<string, float> measures, ElementContext context)
    {
        tile.tileType = tileType;
        tile.tileSubType = tileSubType;
        tile.tileDepth = tileDepth;
        tile.tileEndHeight = tileEndHeight;
        context.TileRoot = root.Transform;
        ElementBuilder.BuildAll(DataNode.WithVariables(_elements, measures), root.Transform, context);
        foreach (var c in _rootComponents) ElementBuilder.AddComponent(c.WithVariables(measures), root, context);
        foreach (var fields in _segmentFields) ComponentConfig.Apply(tile, fields.WithVariables(measures), context, root);
    }

    /// <summary>A whole tile of this template on its own, at the story mode's tile size.</summary>
    private GameObject BuildStandalone()
    {
        var palettePath = palette.Length > 0 ? palette : Folder + "Palette";
        var context = new ElementContext(Palette.Load(palettePath), _ => null);
        var root = new GameObject(tileType.ToString());
        var tile = root.AddComponent<SegmentInfo>();
        var size = GenerateLevel.TILE_SIZE_CAMPAIGN;
        var map = LevelManager.Instance.getSelectedCircuit();
        BuildInto(root, tile, Measures(size, size * tileDepth, map?.endTileDistanceToFinishLine ?? 20.7f, map?.startDistanceInFirstTile ?? size), context);
        context.ResolveAll();
        tile.respawnLocationList.AddRange(context.Respawns);
        tile.device ??= root.GetComponentInChildren<Device>(includeInactive: true);
        return root;
    }

    private string Folder => Path.Contains('/') ? Path[..(Path.LastIndexOf('/') + 1)] : "";
}
