using Racer.Game.Creatures;

namespace Racer.Game.Multiplayer;

/// <summary>
/// The co-operative maps' waves (data/Creatures/CoopWaves.json): for each map its waves in order, each a list of
/// spawn locations placed from the wave trigger that starts the wave (across, ahead, in metres), facing the runners.
/// </summary>
public sealed class CoopWavesData
{
    public const string Path = "Creatures/CoopWaves";
    public const float MaxDelay = 30f;
    public const float MaxDistance = 200f;

    public List<MapWaves> maps = [];

    public sealed class MapWaves
    {
        public string mapName = "";
        public List<Wave> waves = [];
    }

    public sealed class Wave
    {
        public List<Location> spawnLocations = [];
    }

    public sealed class Location
    {
        public float[] at = [0f, 0f];
        public float spawnDelay;
        public ZombieSpawnType spawnType = ZombieSpawnType.BurrowUp;
        public bool addCoffin;
        public bool followsPlayer;
    }

    /// <summary>The shipped waves; a broken file names itself and what is wrong.</summary>
    public static CoopWavesData Load()
    {
        var file = $"data/{Path}.json";
        var data = Resources.Load<CoopWavesData>(Path) ?? throw new DataAssetException(file, "", "the co-op waves are missing");
        data.Check(file);
        return data;
    }

    public void Check(string file)
    {
        for (var m = 0; m < maps.Count; m++)
            for (var w = 0; w < maps[m].waves.Count; w++)
                for (var l = 0; l < maps[m].waves[w].spawnLocations.Count; l++)
                {
                    var loc = maps[m].waves[w].spawnLocations[l];
                    var where = $"maps[{m}].waves[{w}].spawnLocations[{l}]";
                    if (loc.at is not { Length: 2 } || !float.IsFinite(loc.at[0]) || !float.IsFinite(loc.at[1]) || MathF.Abs(loc.at[0]) > MaxDistance || MathF.Abs(loc.at[1]) > MaxDistance)
                        throw new DataAssetException(file, where + ".at", $"is not [across, ahead] within {MaxDistance} m");
                    if (!float.IsFinite(loc.spawnDelay) || loc.spawnDelay is < 0f or > MaxDelay)
                        throw new DataAssetException(file, where + ".spawnDelay", $"{loc.spawnDelay} is outside 0 to {MaxDelay} s");
                    if (!Enum.IsDefined(loc.spawnType)) throw new DataAssetException(file, where + ".spawnType", $"{loc.spawnType} is no spawn type");
                }
    }

    /// <summary>The waves of <paramref name="mapName"/>; none for a map without waves.</summary>
    public List<Wave> WavesOf(string? mapName) => maps.Find(m => m.mapName == mapName)?.waves ?? [];
}
