using Racer.Game.Core;
using Racer.Game.Tests.Core;
using Racer.Game.Track;
using Racer.Game.Track.Building;
using Racer.Platform.Objects;
using Racer.Platform.Storage;

namespace Racer.Game.Tests.Track;

/// <summary>The race maps' files read ahead on a worker build the same tracks, and report the same faults, as files read when the track is built.</summary>
[Collection(GameCollection.Name)]
public sealed class TrackFilesTests
{
    /// <summary>Every object of the built track: its path, place, turn, activity and components, in build order.</summary>
    private static List<string> Built(MultiplayerInfo map)
    {
        List<GameObject> tiles;
        using (GameObject.Construct()) tiles = RaceMapBuilder.Build(map).Tiles;
        var lines = new List<string>();
        foreach (var tile in tiles)
        {
            foreach (var t in tile.GetComponentsInChildren<Transform>(includeInactive: true))
            {
                var components = string.Join(",", t.GameObject.Components.Select(c => c.GetType().Name));
                lines.Add($"{t.GameObject.Name} {t.Position} {t.EulerAngles} {t.GameObject.ActiveSelf} {components}");
            }
        }
        return lines;
    }

    private static MultiplayerInfo Start(string mapName)
    {
        Fresh.Start();
        Racer.Game.Creatures.CreatureTemplates.Install();
        var data = LevelData.Load();
        var map = data.getMapByName(mapName)!;
        LevelManager.Instance.setLevelData(data);
        LevelManager.Instance.setSelectedCircuit(map);
        return map;
    }

    [Theory]
    [InlineData("Castle")]
    [InlineData("Neopolis")]
    public async Task A_map_read_ahead_builds_the_same_track_as_one_read_as_it_is_built(string mapName)
    {
        var asRead = Built(Start(mapName));

        var map = Start(mapName);
        await TrackFiles.ReadAhead().WaitAsync(TimeSpan.FromSeconds(30));
        var readAhead = Built(map);

        Assert.Equal(asRead, readAhead);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_broken_template_read_ahead_is_reported_as_when_it_is_read_on_demand(bool readAhead)
    {
        using var folder = new TempFolder();
        const string tile = "{\"name\":\"Entrance\",\"components\":[{\"component\":\"Entrance\"}]},{\"name\":\"Respawn\",\"respawn\":true}";
        folder.Write("Level/Palettes/Test.json", "{\"materials\":{\"road\":\"#444444\"}}");
        folder.Write("Level/Tiles/Test/Start.json", $"{{\"tileType\":\"Start\",\"elements\":[{tile}]}}");
        folder.Write("Level/Tiles/Test/End.json", $"{{\"tileType\":\"End\",\"elements\":[{tile}]}}");
        folder.Write("Level/Tiles/Test/Plain.json", "{\"tileType\":\"Straight\",\"elements\":[");
        folder.Write("Maps/Broken.json", "{\"palette\":\"Level/Palettes/Test\",\"templates\":\"Level/Tiles/Test/\",\"tiles\":[{\"template\":\"Start\"},{\"template\":\"Plain\"},{\"template\":\"End\"}]}");
        folder.Write("Maps/MultiplayerMapData.json", "{\"multiplayerList\":[{\"editorMapName\":\"Broken\",\"circuitInfo\":{\"mapName\":\"Ruins\"}}]}");
        Fresh.Start();
        Resources.UseRoot(folder.Path);
        if (readAhead) await TrackFiles.ReadAhead().WaitAsync(TimeSpan.FromSeconds(30));
        var map = new MultiplayerInfo { editorMapName = "Broken", circuitInfo = new CircuitInfo { mapName = "Ruins" }, tileSize = 30f, startDistanceInFirstTile = 30f };

        DataAssetException e;
        using (GameObject.Construct()) e = Assert.Throws<DataAssetException>(() => RaceMapBuilder.Build(map));

        Assert.Contains("map Ruins: tile 1: data/Level/Tiles/Test/Plain.json: invalid JSON at line 1", e.Message);
    }
}
