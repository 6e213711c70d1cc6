/*
 * Loads the ordered list of race maps and refuses it unless each entry passes the same checks.
 * Load reads the asset and hands it to Validate, which walks the list once and throws at the first
 * fault, so a caller gets either a checked list or an exception. Values out of range are refused,
 * not clamped, and an empty list passes.
 */
namespace Racer.Game.Track;

/// <summary>The race maps, in list order ("Maps/MultiplayerMapData"). Loading checks every map; a fault names the file, the map and the field.</summary>
public sealed class MultiplayerMapData
{
    public const string ResourcePath = "Maps/MultiplayerMapData";

    public string id = "";
    public List<MultiplayerInfo> multiplayerList = [];

    public IReadOnlyList<MultiplayerInfo> MultiplayerList => multiplayerList;

    /// <exception cref="DataAssetException">The list is missing, malformed or a map is out of range.</exception>
    public static MultiplayerMapData Load(string path = ResourcePath)
    {
        // Serves only the error messages, since the load takes the bare path; the default gives
        // "data/Maps/MultiplayerMapData.json".
        var file = $"data/{path}.json";
        var data = Resources.Load<MultiplayerMapData>(path) ?? throw new DataAssetException(file, "", "the list of race maps is missing");
        data.Validate(file);
        return data;
    }

    /// <exception cref="DataAssetException">A map is out of range or two maps share a name.</exception>
    public void Validate(string file)
    {
        // Ordinal comparison makes case count, so "Canyon" and "canyon" pass as two different
        // names.
        var names = new HashSet<string>(StringComparer.Ordinal);
        var scenes = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < multiplayerList.Count; i++)
        {
            var map = multiplayerList[i] ?? throw new DataAssetException(file, $"multiplayerList[{i}]", "the map is empty");
            // A map without a name is labelled by its index, "#3" for the fourth entry, so its
            // fault can still be located.
            var label = map.circuitInfo.mapName.Length > 0 ? map.circuitInfo.mapName : $"#{i}";
            void Check(bool ok, string field, string what)
            {
                if (!ok) throw new DataAssetException(file, $"multiplayerList[{i}].{field}", $"{what} (map {label})");
            }
            Check(map.circuitInfo.mapName.Length > 0, "circuitInfo.mapName", "the map has no name");
            // Add returns false for a name already in the set, so the later of two namesakes is
            // the one reported.
            Check(names.Add(map.circuitInfo.mapName), "circuitInfo.mapName", "another map has this name");
            Check(map.editorMapName.Length > 0, nameof(map.editorMapName), "the map names no scene");
            Check(scenes.Add(map.editorMapName), nameof(map.editorMapName), "another map has this scene");
            // Positive infinity would pass the comparison alone, hence the finiteness test.
            Check(float.IsFinite(map.tileSize) && map.tileSize > 0f, nameof(map.tileSize), $"{map.tileSize} is not a positive length");
            Check(map.nbrVisibleTiles is >= 1 and <= 50, nameof(map.nbrVisibleTiles), $"{map.nbrVisibleTiles} is outside 1 to 50");
            Check(float.IsFinite(map.rainChance) && map.rainChance is >= 0f and <= 1f, nameof(map.rainChance), $"{map.rainChance} is outside 0 to 1");
            // A speed of exactly 0 is refused, while exactly 100 is accepted.
            Check(float.IsFinite(map.RunStartSpeed) && map.RunStartSpeed is > 0f and <= 100f, nameof(map.RunStartSpeed), $"{map.RunStartSpeed} is outside 0 to 100");
            Check(float.IsFinite(map.endTileDistanceToFinishLine) && map.endTileDistanceToFinishLine >= 0f, nameof(map.endTileDistanceToFinishLine), "the distance is negative");
            Check(float.IsFinite(map.startDistanceInFirstTile) && map.startDistanceInFirstTile >= 0f, nameof(map.startDistanceInFirstTile), "the distance is negative");
            // An enum variable can hold a number that no member has, so the value itself is
            // checked.
            Check(Enum.IsDefined(map.sunType), nameof(map.sunType), $"{(int)map.sunType} is not a sun type");
            Check(Enum.IsDefined(map.tutorialMode), nameof(map.tutorialMode), $"{(int)map.tutorialMode} is not a tutorial mode");
        }
    }
}
