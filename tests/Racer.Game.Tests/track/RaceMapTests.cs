/*
 * Checks the race maps at two levels: the shipped maps must build into consistent tracks, and
 * deliberately broken ones must be refused with an exact message. The shipped tests go through a
 * booted race scene or call the map builder directly, then inspect the resulting tiles. The broken
 * tests write a small palette, tile templates and a map file to a temporary folder, point the
 * resources at it and build from there. Engine, managers and resource root are shared state, so a
 * test restarts the engine before it sets up anything else.
 */
using Racer.Game.Core;
using Racer.Game.Scenes;
using Racer.Game.Tests.Core;
using Racer.Game.Track;
using Racer.Platform.Device;
using Racer.Platform.Objects;
using Racer.Platform.Storage;

namespace Racer.Game.Tests.Track;

/// <summary>The shipped race maps, built into their scenes as a race loads them, and the faults a broken map file reports.</summary>
public sealed class RaceMapTests
{
    /// <summary>
    /// The theory asks for this data outside the test body, so it starts the engine itself before
    /// loading. Handing out names rather than map objects makes each map a case of its own and lets
    /// the test look the map up again after its own restart.
    /// </summary>
    public static TheoryData<string> ShippedMaps()
    {
        Fresh.Start();
        var data = new TheoryData<string>();
        foreach (var map in MultiplayerMapData.Load().multiplayerList) data.Add(map.circuitInfo.mapName);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedMaps))]
    public void A_shipped_map_builds_into_a_track_the_keeper_collects(string mapName)
    {
        var engine = Fresh.Start();
        using var log = new LogCapture();
        // The scene only registers a callback here; the map is built when Boot runs it. The single
        // step then gives the scene one frame of a thirtieth of a second before the keeper is
        // inspected.
        engine.Scenes.Register(RaceScenes.FirstMapScene, mapName, _ => RaceScenes.Build(mapName));
        engine.Scenes.Boot(RaceScenes.FirstMapScene);
        engine.Step(1.0 / 30.0);

        // The capture was opened before the scene was registered, so a message logged while
        // building or stepping fails the map even when its tiles look right.
        Assert.Empty(log.Lines);
        var keeper = GenerateLevel.Instance!;
        var map = LevelManager.Instance.getSelectedCircuit()!;
        var tiles = keeper.worldRoadSegments.Select(t => t.GetComponent<SegmentInfo>()!).ToList();
        // Comparing with 0, 1, 2 and so on rules out gaps, duplicates and a wrong order in one go:
        // the index of a tile is its place in the keeper's list.
        Assert.Equal(Enumerable.Range(0, tiles.Count), tiles.Select(t => t.tileIndex));
        Assert.Equal(TileType.Start, tiles[0].tileType);
        Assert.Equal(TileType.End, tiles[^1].tileType);
        Assert.Equal(tiles.Count, tiles.Select(t => t.Name).Distinct().Count());
        foreach (var t in tiles)
        {
            Assert.NotNull(t.entrance);
            Assert.NotEmpty(t.respawnLocationList);
            // X and Z must be whole numbers exactly, with no tolerance. Height is left out of the
            // check.
            var p = t.Transform.Position;
            Assert.True(p.X == MathF.Round(p.X) && p.Z == MathF.Round(p.Z), $"{t.Name} at {p}");
        }
        // Every distance along the track grows from tile to tile, and the start line is the origin.
        Assert.Equal(0f, tiles[0].distanceToStartTile);
        // Zipping the list without its first tile against the full list pairs each tile with the
        // one before it: tiles 0, 1, 2 give (1, 0) and (2, 1). First is therefore the later tile,
        // and equal distances fail.
        Assert.All(tiles.Skip(1).Zip(tiles), pair => Assert.True(pair.First.distanceToStartTile > pair.Second.distanceToStartTile));
        // Inactive objects are searched too, because only the visible stretch of the track is
        // active after loading, and a transmitter further on needs its receiver just as much.
        foreach (var tx in EngineObject.FindObjectsOfType<Teleporter>(includeInactive: true).Where(t => t.type == Teleporter.TeleporterType.Transmitter))
            Assert.NotNull(tx.teleporterRx);
        Assert.All(EngineObject.FindObjectsOfType<Zipline>(includeInactive: true), z => Assert.Equal(Zipline.LINE_VERTEX_COUNT, z.linePoints.Length));
        // Tutorial maps are exempt from the length rule. For the others the time is taken at the
        // start speed: 1200 m at 15 m/s would be 80 s, inside the 60 to 120 allowed.
        if (!map.isTutorialMode())
        {
            var seconds = keeper.levelLengthInMeters / map.RunStartSpeed;
            Assert.InRange(seconds, 60f, 120f);
        }
        // The start tile may raise the number of visible tiles but not lower it, and one more is
        // active on top: a map value of 3 with an override of 5 gives 6 active tiles.
        Assert.Equal(Math.Max(map.nbrVisibleTiles, tiles[0].overrideNbrVisibileTiles) + 1, keeper.worldRoadSegments.Count(t => t.ActiveSelf));
    }

    /// <summary>
    /// Gathers headings, tile types and component names over the competitive maps as a whole, so a
    /// single map may lack a feature as long as another has it.
    /// </summary>
    [Fact]
    public void The_race_maps_together_use_every_heading_both_turns_and_every_machine()
    {
        Fresh.Start();
        var data = LevelData.Load();
        var headings = new HashSet<int>();
        var turns = new HashSet<TileType>();
        var components = new HashSet<string>();
        // Tutorial and co-op maps are skipped, so a machine found only there does not count as
        // used.
        foreach (var map in data.MultiplayerList.Where(m => !m.isTutorialMode() && !m.isCoop))
        {
            // Each map is built into a fresh world, so the creature templates, level data and
            // selected map have to be set again in every pass. The level data itself is loaded
            // once and reused.
            Fresh.Start();
            Racer.Game.Creatures.CreatureTemplates.Install();
            LevelManager.Instance.setLevelData(data);
            LevelManager.Instance.setSelectedCircuit(map);
            List<GameObject> tiles;
            using (GameObject.Construct()) tiles = Racer.Game.Track.Building.RaceMapBuilder.Build(map).Tiles;
            foreach (var t in tiles)
            {
                // Adding a full turn before the remainder folds both ends into 0 to 359: -90
                // becomes 270, and 359.9999 rounds to 720 and becomes 0.
                headings.Add((int)MathF.Round(t.Transform.EulerAngles.Y + 360f) % 360);
                turns.Add(t.GetComponent<SegmentInfo>()!.tileType);
                foreach (var c in t.GetComponentsInChildren<Component>(includeInactive: true)) components.Add(c.GetType().Name);
            }
        }
        // The whole set is compared, so a tile heading of 180, back toward the start, fails just
        // as a missing heading does.
        Assert.Equal([0, 90, 270], headings.Order());
        Assert.Contains(TileType.Left, turns);
        Assert.Contains(TileType.Right, turns);
        Assert.Contains(TileType.Landmark_Zipline, turns);
        // These are matched against the runtime type names of the components, so renaming one of
        // the classes means changing its string here as well.
        foreach (var name in new[]
                 {
                     "Teleporter", "JumpPad", "LevelSwitch", "MasterGateControl", "MasterVehicleControl", "Zipline", "SpawnStumbles", "StumbleHandler",
                     "FallenIcicles", "Flamethrower", "EnergyReplenisher", "TorchHandler", "DoorController", "DrawBridge", "HellTextManager",
                     "SignText", "Roadsign", "RainActivator", "ClockSetter3D", "Thruster", "RandomActivator", "PowerBoostCollectableCreator", "FinishLineColliderBounds",
                     "SkeletonController", "GoblinController", "WraithController", "DemonController", "Dragon", "DroneHandler",
                 })
            Assert.Contains(name, components);
    }

    [Theory]
    [InlineData(SpawnStumbles.SHORT_LOG_TEMPLATE)]
    [InlineData(SpawnStumbles.LONG_LOG_TEMPLATE)]
    public void A_stumble_log_carries_the_rules_of_a_crash_so_a_runner_is_never_pinned_against_it(string template)
    {
        Fresh.Start();
        Racer.Game.Track.Building.TrackContent.Install();
        var log = GameObject.Instantiate(Resources.LoadTemplate(template)!, Vector3.Zero, Quaternion.Identity);
        var colliders = log.GetComponentsInChildren<Racer.Platform.Physics.Collider>(includeInactive: true);
        // Needed because the check on all colliders would pass on an empty list.
        Assert.NotEmpty(colliders);
        Assert.All(colliders, c => Assert.NotNull(c.GameObject.GetComponentInParent<ObstacleInfo>()));
    }

    /// <summary>
    /// The extra text is pasted straight after the template name, so it must bring its own leading
    /// comma: Plain with ,"index":2 becomes {"template":"Plain","index":2}.
    /// </summary>
    private static string Tile(string template, string extra = "") => $"{{\"template\":\"{template}\"{extra}}}";

    private static readonly string Entrance = "{\"name\":\"Entrance\",\"pos\":[0,1,0],\"tag\":\"Entrance\",\"layer\":2,\"collider\":\"box\",\"trigger\":true,\"components\":[{\"component\":\"Entrance\"}]}";
    private static readonly string Respawn = "{\"name\":\"Respawn\",\"pos\":[0,0,5],\"respawn\":true}";

    /// <summary>
    /// Each row is a tile list with one fault and the text expected after "map Ruins: ". Tiles
    /// without a name are reported by tile type and index, so a Plain template in second place is
    /// 'Straight 1'. With tiles of 30, a gap of 0.5 puts that tile at 30.5, and two right turns in
    /// a row would lead from heading 0 over 90 to 180.
    /// </summary>
    public static TheoryData<string, string> BrokenMaps() => new()
    {
        { $"{Tile("Start")},{Tile("Plain", ",\"index\":2")},{Tile("End", ",\"index\":3")}", "tile 'Straight 2' has index 2, but no tile has index 1" },
        { $"{Tile("Start")},{Tile("Plain", ",\"index\":0")},{Tile("End")}", "tile 'Straight 0' has index 0, which tile 'Start 0' has too" },
        { $"{Tile("Plain")},{Tile("Plain")},{Tile("End")}", "tile 'Straight 0' opens the track but is not a Start tile" },
        { $"{Tile("Start")},{Tile("Plain")},{Tile("Plain")}", "tile 'Straight 2' closes the track but is not an End tile" },
        { $"{Tile("Start")},{Tile("Plain", ",\"name\":\"Twin\"")},{Tile("Plain", ",\"name\":\"Twin\"")},{Tile("End")}", "tiles 1 and 2 are both named 'Twin'" },
        { $"{Tile("Start")},{Tile("NoEntrance")},{Tile("End")}", "tile 'Straight 1' has no entrance" },
        { $"{Tile("Start")},{Tile("NoRespawn")},{Tile("End")}", "tile 'Straight 1' has no respawn point" },
        { $"{Tile("Start")},{Tile("Turn")},{Tile("Turn")},{Tile("End")}", "tile 'Right 2' turns the track back toward the start" },
        { $"{Tile("Start")},{Tile("Missing")},{Tile("End")}", "tile 1: data/Level/Tiles/Test/Missing.json: the tile template is missing" },
        { $"{Tile("Start")},{Tile("Plain", ",\"gap\":0.5")},{Tile("End")}", "tile 'Straight 1' stands at (0, 30.5), not on whole units" },
        { $"{Tile("Start")},{Tile("Plain", ",\"elements\":[{\"name\":\"Gate\",\"components\":[{\"component\":\"PlayerTriggerSimple\",\"_triggeredElements\":[\"@Nowhere\"]}]}]")},{Tile("End")}",
          "tile 'Straight 1': '@Nowhere' leads to no object" },
        { $"{Tile("Start")},{Tile("Plain", ",\"elements\":[{\"name\":\"Fan\",\"components\":[{\"component\":\"Spinner\"}]}]")},{Tile("End")}",
          "tile 'Straight 1': 'Spinner' is not a component a track may use" },
        { $"{Tile("Start")},{Tile("Plain", ",\"elements\":[{\"name\":\"Pad\",\"components\":[{\"component\":\"JumpPad\",\"doubleJumpSpeed\":\"fast\"}]}]")},{Tile("End")}",
          "tile 'Straight 1': 'fast' is not a known measure" },
    };

    /// <summary>A resource folder with test tiles and the map file "Maps/Broken.json" laid out with <paramref name="tiles"/>; the map is called Ruins.</summary>
    private static (TempFolder Folder, MultiplayerInfo Map) BrokenMap(string tiles)
    {
        var folder = new TempFolder();
        folder.Write("Level/Palettes/Test.json", "{\"materials\":{\"road\":\"#444444\"}}");
        folder.Write("Level/Tiles/Test/Start.json", $"{{\"tileType\":\"Start\",\"elements\":[{Entrance},{Respawn}]}}");
        folder.Write("Level/Tiles/Test/End.json", $"{{\"tileType\":\"End\",\"elements\":[{Entrance},{Respawn}]}}");
        folder.Write("Level/Tiles/Test/Plain.json", $"{{\"tileType\":\"Straight\",\"elements\":[{Entrance},{Respawn}]}}");
        // This template and the next each leave out one required element, so only that one can be
        // the reported fault.
        folder.Write("Level/Tiles/Test/NoEntrance.json", $"{{\"tileType\":\"Straight\",\"elements\":[{Respawn}]}}");
        folder.Write("Level/Tiles/Test/NoRespawn.json", $"{{\"tileType\":\"Straight\",\"elements\":[{Entrance}]}}");
        folder.Write("Level/Tiles/Test/Turn.json", $"{{\"tileType\":\"Right\",\"tileSubType\":\"Right\",\"elements\":[{Entrance},{Respawn}]}}");
        folder.Write("Maps/Broken.json", $"{{\"palette\":\"Level/Palettes/Test\",\"templates\":\"Level/Tiles/Test/\",\"tiles\":[{tiles}]}}");
        Fresh.Start();
        Resources.UseRoot(folder.Path);
        // The file is found through editorMapName, while messages use the name in circuitInfo,
        // which is why the two differ. The caller owns the folder and has to dispose it.
        return (folder, new MultiplayerInfo { editorMapName = "Broken", circuitInfo = new CircuitInfo { mapName = "Ruins" }, tileSize = 30f, startDistanceInFirstTile = 30f });
    }

    [Theory]
    [MemberData(nameof(BrokenMaps))]
    public void A_broken_map_is_refused_with_a_message_that_names_the_map_and_the_tile(string tiles, string expected)
    {
        var (folder, map) = BrokenMap(tiles);
        // Holds the folder until the test ends, since the builder reads its files during the
        // build.
        using var _ = folder;

        DataAssetException e;
        using (GameObject.Construct()) e = Assert.Throws<DataAssetException>(() => Racer.Game.Track.Building.RaceMapBuilder.Build(map));

        Assert.Contains("map Ruins: " + expected, e.Message);
        // A refused map must not leave half a track behind, so tiles that are still inactive count
        // too.
        Assert.Empty(EngineObject.FindObjectsOfType<SegmentInfo>(includeInactive: true));
    }

    [Fact]
    public void A_race_scene_whose_map_is_broken_shows_the_popup_naming_the_map_and_the_fault()
    {
        var (folder, map) = BrokenMap($"{Tile("Start")},{Tile("NoRespawn")},{Tile("End")}");
        using var _ = folder;
        // The first placeholder takes the map name and the second the fault. The language is
        // forced to English below, so the other columns are only filler.
        folder.Write("Localization/GameText.csv", "KEY,English,French,Italian,German,Spanish\n" +
            "MAP_LOAD_FAILED,The map {0} could not be loaded: {1},a,b,c,d\n");
        DeviceLanguage.SetOverride(SystemLanguage.English);
        var popup = SharedPopupBuilder.Build();
        // The broken map is the only one in the level data, where the scene builder has to find it
        // by the name Ruins.
        LevelManager.Instance.setLevelData(new LevelData { multiplayerData = new MultiplayerMapData { multiplayerList = [map] } });

        // The map builder throws on this fault, but the scene builder has to turn it into the
        // popup: an exception escaping here would fail the test.
        using (GameObject.Construct()) RaceScenes.Build("Ruins");

        Assert.True(popup.IsShown);
        Assert.StartsWith("The map Ruins could not be loaded: ", popup.Message);
        Assert.Contains("tile 'Straight 1' has no respawn point", popup.Message);
    }
}
