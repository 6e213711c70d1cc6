namespace Racer.Game.Track.Building;

/// <summary>
/// The track's object templates for the current engine: a resource path whose data file is marked
/// "$type": "TrackPrefab" ("Obstacles/Stumble Log") becomes a template that builds its elements.
/// </summary>
public sealed class TrackContent : IEngineService
{
    public const string PrefabType = "TrackPrefab";
    public const string DefaultPalette = "Level/Palettes/Default";

    public void Attach(Engine engine) => Templates.AddSource(Find);

    /// <summary>Makes sure the track's templates can be found in the current engine.</summary>
    public static void Install() => Engine.Current.GetService<TrackContent>();

    private static Prefab? Find(string path)
    {
        var text = Resources.LoadText(path);
        if (text == null || !text.Contains(PrefabType, StringComparison.Ordinal)) return null;
        var file = $"data/{path}.json";
        var root = DataNode.Parse(file, text);
        if (root.String(ResourceLibrary.TypeKey, "") != PrefabType) return null;
        var name = path[(path.LastIndexOf('/') + 1)..];
        return new Prefab(name, () =>
        {
            var go = new GameObject(name);
            var context = new ElementContext(Palette.Load(root.String("palette", DefaultPalette)), _ => null) { TileRoot = go.Transform };
            ElementBuilder.BuildAll(root.ItemsOf("elements"), go.Transform, context);
            context.ResolveAll();
            return go;
        });
    }
}
