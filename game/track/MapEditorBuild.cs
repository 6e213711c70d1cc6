namespace Racer.Game.Track;

/// <summary>
/// The developer switch of the map-editor build: once asked for, race tracks are built from the map's
/// listed tile groups and random groups of its theme instead of the scene's own tiles.
/// </summary>
public static class MapEditorBuild
{
    private static readonly EngineLocal<bool> requested = new();

    public static bool IsRequested => requested.Value;

    public static void Request() => requested.Value = true;

    /// <summary>Gives a race scene's track keeper the tile groups the map-editor build places, when the build is asked for.</summary>
    public static GenerateLevel Equip(GenerateLevel keeper)
    {
        if (!IsRequested || keeper.tileGroupManager != null) return keeper;
        var groups = keeper.GameObject.AddComponent<TileGroupManager>();
        groups.tileGroupList = Resources.Load<TileGroupManager.TileGroupList>(TileGroupManager.ResourcePath)?.tileGroupList ?? [];
        groups.fillDictionary();
        keeper.tileGroupManager = groups;
        return keeper;
    }
}
