/*
 * Builds maps through RaceMapBuilder and reads track files through TrackFiles to see what is kept
 * between reads and what is not. Built turns a finished track into lines of text, so that two
 * builds can be compared as lists. The other tests write small resource folders of their own and
 * point Resources at them after the engine has started. They check that switching the folder
 * changes what is read, and that a broken template fails the second build just as it failed the
 * first.
 */
using Racer.Game.Core;
using Racer.Game.Tests.Core;
using Racer.Game.Track;
using Racer.Game.Track.Building;
using Racer.Platform.Objects;
using Racer.Platform.Storage;

namespace Racer.Game.Tests.Track;

/// <summary>The track files parsed once: a map built again is the same track, another resource folder is read afresh, and a broken file is reported every time.</summary>
public sealed class TrackFilesTests
{
    /// <summary>Every object of the built track: its name, place, turn, activity and components, in build order.</summary>
    private static List<string> Built(MultiplayerInfo map)
    {
        // Declared outside the using statement so that the tiles can be read after the
        // construction scope has closed.
        List<GameObject> tiles;
        // The cosmetic props that draw as they wake draw alike in both builds.
        Racer.Platform.Mathematics.SharedRandom.Seed(3);
        using (GameObject.Construct()) tiles = RaceMapBuilder.Build(map).Tiles;
        var lines = new List<string>();
        foreach (var tile in tiles)
        {
            // Inactive objects are listed too, so a difference in a hidden part of a tile also
            // shows up.
            foreach (var t in tile.GetComponentsInChildren<Transform>(includeInactive: true))
            {
                var components = string.Join(",", t.GameObject.Components.Select(c => c.GetType().Name));
                lines.Add($"{t.GameObject.Name} {t.Position} {t.EulerAngles} {t.GameObject.ActiveSelf} {components}");
            }
        }
        return lines;
    }

    [Theory]
    [InlineData("Castle")]
    [InlineData("Neopolis")]
    public void A_map_built_again_from_the_files_already_read_is_the_same_track(string mapName)
    {
        Fresh.Start();
        Racer.Game.Creatures.CreatureTemplates.Install();
        var data = LevelData.Load();
        var map = data.getMapByName(mapName)!;
        LevelManager.Instance.setLevelData(data);
        LevelManager.Instance.setSelectedCircuit(map);

        var first = Built(map);
        // Built seeds the shared random numbers itself, so this second call starts from the same
        // draws as the first.
        var again = Built(map);

        Assert.Equal(first, again);
    }

    [Fact]
    public void Another_resource_folder_is_read_afresh()
    {
        using var one = new TempFolder();
        using var two = new TempFolder();
        one.Write("Level/Props/Rock.json", "{\"elements\":[{\"name\":\"Grey\"}]}");
        two.Write("Level/Props/Rock.json", "{\"elements\":[{\"name\":\"Red\"}]}");
        Fresh.Start();
        Resources.UseRoot(one.Path);
        Assert.Equal("Grey", TrackFiles.Read("Level/Props/Rock")!.Value.ItemsOf("elements")[0].String("name", ""));

        // The relative path stays the same and only the root changes; an answer kept by path alone
        // would still say Grey below.
        Resources.UseRoot(two.Path);

        Assert.Equal("Red", TrackFiles.Read("Level/Props/Rock")!.Value.ItemsOf("elements")[0].String("name", ""));
        // A file that does not exist gives null instead of an exception.
        Assert.Null(TrackFiles.Read("Level/Props/Tree"));
    }

    [Fact]
    public void A_broken_template_is_reported_at_every_build()
    {
        using var folder = new TempFolder();
        // Two elements joined by a comma, without the surrounding brackets; the Start and End
        // templates below put them inside their own.
        const string tile = "{\"name\":\"Entrance\",\"components\":[{\"component\":\"Entrance\"}]},{\"name\":\"Respawn\",\"respawn\":true}";
        folder.Write("Level/Palettes/Test.json", "{\"materials\":{\"road\":\"#444444\"}}");
        folder.Write("Level/Tiles/Test/Start.json", $"{{\"tileType\":\"Start\",\"elements\":[{tile}]}}");
        folder.Write("Level/Tiles/Test/End.json", $"{{\"tileType\":\"End\",\"elements\":[{tile}]}}");
        // The text stops just after the opening bracket of its elements, which makes it invalid
        // JSON.
        folder.Write("Level/Tiles/Test/Plain.json", "{\"tileType\":\"Straight\",\"elements\":[");
        folder.Write("Maps/Broken.json", "{\"palette\":\"Level/Palettes/Test\",\"templates\":\"Level/Tiles/Test/\",\"tiles\":[{\"template\":\"Start\"},{\"template\":\"Plain\"},{\"template\":\"End\"}]}");
        Fresh.Start();
        Resources.UseRoot(folder.Path);
        var map = new MultiplayerInfo { editorMapName = "Broken", circuitInfo = new CircuitInfo { mapName = "Ruins" }, tileSize = 30f, startDistanceInFirstTile = 30f };

        // Two rounds, because a failure remembered from the first could otherwise turn into a
        // different result in the second.
        for (var build = 0; build < 2; build++)
        {
            DataAssetException e;
            using (GameObject.Construct()) e = Assert.Throws<DataAssetException>(() => RaceMapBuilder.Build(map));
            // Tiles count from 0, so Plain, the second in the list, is tile 1. The message names
            // the map by its circuit name Ruins, though its file was found through editorMapName,
            // Broken.
            Assert.Contains("map Ruins: tile 1: data/Level/Tiles/Test/Plain.json: invalid JSON at line 1", e.Message);
        }
    }
}
