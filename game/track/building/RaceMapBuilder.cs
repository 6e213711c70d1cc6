using System.Globalization;

namespace Racer.Game.Track.Building;

/// <summary>
/// Turns a race map's file ("Maps/&lt;editorMapName&gt;") into the tiles of its scene. The file lists the tiles:
/// a template of the map's template folder, and optionally an index, a name, a tile type, a gap before the
/// tile, its own window size, fields of its tile data and extra elements. Tiles are laid end to end in index
/// order from the start line at the origin, heading +z: a straight tile's root stands at its entry, a turn's
/// at its corner, half a tile in, and the track leaves a turn half a tile further along the new heading.
/// The map is checked before anything is built; a fault names the map and the tile.
/// </summary>
internal static class RaceMapBuilder
{
    public const string MapFolder = "Maps/";

    /// <summary>Where a map's tile templates are when its file names no folder.</summary>
    public const string DefaultTemplateFolder = "Level/Tiles/Race/";

    /// <summary>One tile of the map, placed.</summary>
    public sealed record PlacedTile(DataNode Entry, TileTemplate Template, string Name, int Index, TileType Type, Vector3 Position, float Heading, float Length);

    /// <summary>Reads and checks the map's file and lays out its tiles, without building anything.</summary>
    /// <exception cref="DataAssetException">The file is missing or broken, or the track is not a valid chain of tiles.</exception>
    public static (IReadOnlyList<PlacedTile> Tiles, Palette Palette) Plan(MultiplayerInfo map)
    {
        var path = MapFolder + map.editorMapName;
        var file = $"data/{path}.json";
        var label = $"map {map.circuitInfo.mapName}";
        var root = TrackFiles.Read(path) ?? throw new DataAssetException(file, "", $"the file of {label} is missing");
        var palette = Palette.Load(root.String("palette", TrackContent.DefaultPalette));
        var folder = root.String("templates", DefaultTemplateFolder);
        if (!folder.EndsWith('/')) folder += "/";
        var entries = root.ItemsOf("tiles");
        if (entries.Length == 0) throw root.Fault($"{label} lists no tiles");

        var templates = new Dictionary<string, TileTemplate>(StringComparer.Ordinal);
        var drafts = new List<Draft>();
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < entries.Length; i++)
        {
            var entry = entries[i];
            var templateName = entry.Require("template").AsString();
            if (!templates.TryGetValue(templateName, out var template))
            {
                try
                {
                    template = TileTemplate.Load(folder + templateName);
                }
                catch (DataAssetException e)
                {
                    throw new DataAssetException(file, entry.Path + ".template", $"{label}: tile {i}: {e.Message}", e);
                }
                templates[templateName] = template;
            }
            var index = entry.Int("index", i, 0, 299);
            var type = entry.Enum("tileType", template.tileType);
            var name = entry.String("name", $"{type.ToString()} {index}");
            if (names.TryGetValue(name, out var other)) throw entry.Fault($"{label}: tiles {other} and {i} are both named '{name}'");
            names[name] = i;
            drafts.Add(new Draft(entry, template, name, index, type, i));
        }

        // By index, tiles of one index in the file's order.
        var ordered = new List<Draft>(drafts);
        ordered.Sort(static (a, b) => a.Index != b.Index ? a.Index.CompareTo(b.Index) : a.Order.CompareTo(b.Order));
        for (var k = 0; k < ordered.Count; k++)
        {
            if (ordered[k].Index == k) continue;
            var d = ordered[k];
            throw d.Entry.Fault(d.Index < k
                ? $"{label}: tile '{d.Name}' has index {d.Index}, which tile '{ordered[k - 1].Name}' has too"
                : $"{label}: tile '{d.Name}' has index {d.Index}, but no tile has index {k}");
        }
        if (ordered[0].Type != TileType.Start) throw ordered[0].Entry.Fault($"{label}: tile '{ordered[0].Name}' opens the track but is not a Start tile");
        if (ordered[^1].Type != TileType.End) throw ordered[^1].Entry.Fault($"{label}: tile '{ordered[^1].Name}' closes the track but is not an End tile");
        for (var k = 1; k < ordered.Count - 1; k++)
        {
            if (ordered[k].Type is TileType.Start or TileType.End)
                throw ordered[k].Entry.Fault($"{label}: tile '{ordered[k].Name}' is a {ordered[k].Type} tile inside the track");
        }

        var placed = new List<PlacedTile>(ordered.Count);
        var entry0 = Vector3.Zero;
        var heading = 0f;
        foreach (var d in ordered)
        {
            var length = d.Type == TileType.Start && map.startDistanceInFirstTile > 0f ? map.startDistanceInFirstTile : map.tileSize * d.Template.tileDepth;
            entry0 += Forward(heading) * d.Entry.Float("gap", 0f, 0f, 1000f);
            var up = new Vector3(0f, d.Template.tileEndHeight, 0f);
            if (d.Template.tileSubType is TileSubType.Left or TileSubType.Right)
            {
                var corner = entry0 + Forward(heading) * (length / 2f);
                placed.Add(new PlacedTile(d.Entry, d.Template, d.Name, d.Index, d.Type, corner, heading, length));
                var turned = Normalize(heading + (d.Template.tileSubType == TileSubType.Right ? 90f : -90f));
                if (turned == 180f) throw d.Entry.Fault($"{label}: tile '{d.Name}' turns the track back toward the start (heading 180); race tracks head 0, 90 or 270");
                heading = turned;
                entry0 = corner + Forward(heading) * (length / 2f) + up;
            }
            else
            {
                placed.Add(new PlacedTile(d.Entry, d.Template, d.Name, d.Index, d.Type, entry0, heading, length));
                entry0 += Forward(heading) * length + up;
            }
        }
        foreach (var p in placed)
        {
            if (!OnWholeUnits(p.Position))
                throw p.Entry.Fault($"{label}: tile '{p.Name}' stands at ({p.Position.X.ToString(CultureInfo.InvariantCulture)}, {p.Position.Z.ToString(CultureInfo.InvariantCulture)}), not on whole units; choose tile sizes and gaps that keep the lanes on whole units");
        }
        // The scene lists the tiles in the file's order, which need not be the index order.
        var byName = placed.ToDictionary(static p => p.Name, StringComparer.Ordinal);
        return (drafts.Select(d => byName[d.Name]).ToList(), palette);
    }

    /// <summary>A tile of the map file before it is placed; <paramref name="Order"/> is its place in the file.</summary>
    private sealed record Draft(DataNode Entry, TileTemplate Template, string Name, int Index, TileType Type, int Order);

    /// <summary>The tiles of a built map, in the file's order, and the palette they are drawn with.</summary>
    public sealed record BuiltTrack(List<GameObject> Tiles, Palette Palette);

    /// <summary>Builds every tile of the map under no parent, inside the caller's construction scope.</summary>
    /// <exception cref="DataAssetException">The map is not valid; nothing is left built.</exception>
    public static BuiltTrack Build(MultiplayerInfo map)
    {
        var (tiles, palette) = Plan(map);
        var label = $"map {map.circuitInfo.mapName}";
        var roots = new Dictionary<string, Transform>(StringComparer.Ordinal);
        var context = new ElementContext(palette, name => roots.GetValueOrDefault(name));
        var built = new List<GameObject>(tiles.Count);
        var respawns = new Dictionary<SegmentInfo, List<Transform>>();
        try
        {
            foreach (var p in tiles)
            {
                var root = new GameObject(p.Name) { Layer = Core.MaskHandler.levelLayer };
                root.Transform.Position = p.Position;
                root.Transform.Rotation = EulerMath.FromEuler(new Vector3(0f, p.Heading, 0f));
                roots[p.Name] = root.Transform;
                built.Add(root);
                var tile = root.AddComponent<SegmentInfo>();
                var measures = p.Template.Measures(map.tileSize, p.Length, map.endTileDistanceToFinishLine, map.startDistanceInFirstTile, p.Heading);
                context.Respawns.Clear();
                context.Label = $"{label}: tile '{p.Name}'";
                try
                {
                    p.Template.BuildInto(root, tile, measures, context);
                    ElementBuilder.BuildAll(DataNode.WithVariables(p.Entry.ItemsOf("elements"), measures), root.Transform, context);
                    foreach (var c in p.Entry.ItemsOf("configure")) ElementBuilder.Configure(c.WithVariables(measures), root.Transform, context);
                    if (p.Entry.Get("segment") is { } fields) ComponentConfig.Apply(tile, fields.WithVariables(measures), context, root);
                }
                catch (DataAssetException e)
                {
                    throw new DataAssetException(e.File, e.FieldPath, $"{label}: tile '{p.Name}': {StripFile(e)}", e);
                }
                tile.tileType = p.Type;
                tile.tileIndex = p.Index;
                tile.overrideNbrVisibileTiles = p.Entry.Int("overrideNbrVisibileTiles", tile.overrideNbrVisibileTiles, 0, 50);
                respawns[tile] = [.. context.Respawns];
            }
            context.ResolveAll();
            foreach (var p in tiles)
            {
                var root = roots[p.Name].GameObject;
                var tile = root.GetComponent<SegmentInfo>()!;
                tile.respawnLocationList.AddRange(respawns[tile]);
                tile.device ??= root.GetComponentInChildren<Device>(includeInactive: true);
                var entrances = root.GetComponentsInChildren<Entrance>(includeInactive: true).Length;
                if (entrances != 1) throw p.Entry.Fault($"{label}: tile '{p.Name}' has {(entrances == 0 ? "no entrance" : $"{entrances} entrances")}; a tile has one");
                if (tile.respawnLocationList.Count == 0) throw p.Entry.Fault($"{label}: tile '{p.Name}' has no respawn point");
            }
        }
        catch (DataAssetException)
        {
            foreach (var go in built) EngineObject.DestroyImmediate(go);
            throw;
        }
        return new BuiltTrack(built, palette);
    }

    private static string StripFile(DataAssetException e)
    {
        var prefix = e.FieldPath.Length == 0 ? $"{e.File}: " : $"{e.File}: field '{e.FieldPath}': ";
        return e.Message.StartsWith(prefix, StringComparison.Ordinal) ? e.Message[prefix.Length..] : e.Message;
    }

    public static Vector3 Forward(float heading)
    {
        var r = heading * MathF.PI / 180f;
        return new Vector3(Round(MathF.Sin(r)), 0f, Round(MathF.Cos(r)));
    }

    private static float Round(float v) => MathF.Abs(v) < 1e-6f ? 0f : MathF.Round(v, 6, MidpointRounding.ToEven);

    private static float Normalize(float heading)
    {
        var h = heading % 360f;
        return h < 0f ? h + 360f : h;
    }

    private static bool OnWholeUnits(Vector3 p) => MathF.Abs(p.X - MathF.Round(p.X, MidpointRounding.ToEven)) < 1e-3f && MathF.Abs(p.Z - MathF.Round(p.Z, MidpointRounding.ToEven)) < 1e-3f;
}
