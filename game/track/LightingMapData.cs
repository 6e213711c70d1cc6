namespace Racer.Game.Track;

/// <summary>The lighting presets, one per sun type used ("Level/LightingMapData").</summary>
public sealed class LightingMapData
{
    public const string ResourcePath = "Level/LightingMapData";

    public List<LightingData> lightingDataList = [];

    /// <exception cref="DataAssetException">The presets are missing, malformed or out of range.</exception>
    public static LightingMapData Load(string path = ResourcePath)
    {
        var file = $"data/{path}.json";
        var data = Resources.Load<LightingMapData>(path) ?? throw new DataAssetException(file, "", "the lighting presets are missing");
        for (var i = 0; i < data.lightingDataList.Count; i++)
            (data.lightingDataList[i] ?? throw new DataAssetException(file, $"lightingDataList[{i}]", "the preset is empty")).Validate(file, $"lightingDataList[{i}]");
        return data;
    }
}
