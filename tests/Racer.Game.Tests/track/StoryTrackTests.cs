/*
 * Exercises the level generator as it lays tiles one by one, from a list of story groups, and
 * endlessly as tiles are crossed. The constructor writes tile templates to a temporary folder, and
 * Builder then restarts the engine, points the resources there and returns a keeper with a small
 * set of groups. The tests call the keeper directly and read its tile list, so no race scene is
 * involved. Tile types without a template in the folder are as much a part of the setup as those
 * with one.
 */
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Tests.Core;
using Racer.Game.Track;
using Racer.Platform.Objects;
using Racer.Platform.Storage;

namespace Racer.Game.Tests.Track;

/// <summary>The story and endless builder, laying tiles from templates written to a folder of their own.</summary>
public sealed class StoryTrackTests : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// The test framework creates a new instance for each test, so each one writes its own folder
    /// and Dispose removes it.
    /// </summary>
    public StoryTrackTests()
    {
        const string entrance = "{\"name\":\"Entrance\",\"pos\":[0,1,0],\"tag\":\"Entrance\",\"layer\":2,\"collider\":\"box\",\"trigger\":true,\"size\":[8,2,0.5],\"components\":[{\"component\":\"Entrance\"}]}";
        // Centred at L/2 with length L, the box reaches from the tile's start to its end, and
        // centred half a metre down with height 1 its top lies at height 0.
        const string road = "{\"name\":\"Road\",\"shape\":\"Box\",\"pos\":[0,-0.5,\"L/2\"],\"scale\":[8,1,\"L\"],\"material\":\"road\",\"collider\":\"box\",\"layer\":9}";
        const string respawn = "{\"name\":\"Respawn\",\"pos\":[0,0,\"L/2\"],\"respawn\":true}";
        _folder.Write("Level/Tiles/China/Palette.json", "{\"materials\":{\"road\":\"#444444\"}}");
        _folder.Write("Level/Tiles/China/Straight.json", $"{{\"tileType\":\"Straight\",\"elements\":[{entrance},{road},{respawn}]}}");
        // Takes its elements from the Straight template and changes only the type, so a change to
        // Straight reaches the checkpoint and the slope as well.
        _folder.Write("Level/Tiles/China/Checkpoint.json", "{\"extends\":\"Level/Tiles/China/Straight\",\"tileType\":\"Checkpoint\"}");
        _folder.Write("Level/Tiles/China/Slope.json", "{\"extends\":\"Level/Tiles/China/Straight\",\"tileType\":\"Straight_Slope\",\"tileEndHeight\":2}");
        _folder.Write("Level/Tiles/China/Right.json", $"{{\"tileType\":\"Right\",\"tileSubType\":\"Right\",\"elements\":[{entrance},{respawn}]}}");
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Builds a keeper in single-player mode for the given game mode. The tile list is still empty
    /// on return; the tests lay the tiles.
    /// </summary>
    private GenerateLevel Builder(GameMode mode = GameMode.Story)
    {
        Fresh.Start();
        Resources.UseRoot(_folder.Path);
        GameManager.Instance.setMultiplayerMode(false);
        GameManager.Instance.setGameMode(mode);
        TileGroup G(TileGroupType type, params TileType[] tiles) => new() { tileGroupType = type, theme = SegmentTheme.China, tileList = [.. tiles] };
        GenerateLevel keeper;
        // The keeper, its groups and its theme are all put in place inside one construct scope, so
        // the setup is complete when the scope closes.
        using (GameObject.Construct())
        {
            var go = new GameObject("Level Generator");
            keeper = go.AddComponent<GenerateLevel>();
            keeper.tileGroupManager = go.AddComponent<TileGroupManager>();
            // The "is var" pattern matches whatever the value is, so the null branches are never
            // taken; it only names the new group so that it can be passed on to the helper.
            keeper.tileGroupManager.tileGroupList =
            [
                G(TileGroupType.China_Start, TileType.Straight, TileType.Checkpoint),
                G(TileGroupType.China_Straight, TileType.Straight, TileType.Straight),
                G(TileGroupType.China_Log, TileType.Straight_Log) is var never ? Frequency(never, TileGroup.FrequencyType.Never) : null!,
                G(TileGroupType.China_Zipline, TileType.Straight) is var endless ? Mode(endless, ValidGameMode.Endless) : null!,
                G(TileGroupType.China_Right_Turn, TileType.Right, TileType.Checkpoint),
            ];
            keeper.setCurrentTheme(SegmentTheme.China);
        }
        // Tile positions and the level length follow from this size, so it has to be set before
        // the first tile is laid. The expected positions below are multiples of 36.4.
        TrackServices.Current.TileSize = GenerateLevel.TILE_SIZE_CAMPAIGN;
        return keeper;
    }

    /// <summary>
    /// Changes the group in place and returns the same object, so that it can be used inside the
    /// list expression.
    /// </summary>
    private static TileGroup Frequency(TileGroup g, TileGroup.FrequencyType f)
    {
        g.frequency = f;
        return g;
    }

    private static TileGroup Mode(TileGroup g, ValidGameMode m)
    {
        g.validGameMode = m;
        return g;
    }

    [Fact]
    public void Tiles_are_laid_end_to_end_and_a_turn_turns_the_next_ones()
    {
        var keeper = Builder();
        // ToList lays the five tiles once and in order. Left as a lazy query, each later look at
        // the sequence would lay more tiles.
        var tiles = new[] { TileType.Straight, TileType.Right, TileType.Straight, TileType.Straight_Slope, TileType.Straight }.Select(t => keeper.addTile(t)!).ToList();

        Assert.Equal(["Straight 0", "Right 1", "Straight 2", "Straight_Slope 3", "Straight 4"], tiles.Select(t => t.Name));
        Assert.Equal(new Vector3(0, 0, 0), tiles[0].Transform.Position);
        Assert.Equal(new Vector3(0, 0, 36.4f), tiles[1].Transform.Position);
        Assert.Equal(0f, tiles[1].Transform.EulerAngles.Y, 3);
        // The turn tile itself still faces 0; the one after it starts a tile length to the right
        // at heading 90. From there the track runs along X: 36.4, 72.8, 109.2.
        Assert.Equal(new Vector3(36.4f, 0, 36.4f), tiles[2].Transform.Position);
        Assert.Equal(90f, tiles[2].Transform.EulerAngles.Y, 3);
        Assert.Equal(72.8f, tiles[3].Transform.Position.X, 3);
        // The slope ends 2 higher, which lifts the tile after it. The small tolerance allows for
        // rounding in the summed position.
        Assert.True(Vector3.Distance(new Vector3(109.2f, 2f, 36.4f), tiles[4].Transform.Position) < 1e-3f, $"{tiles[4].Transform.Position}");
        Assert.Equal([0, 1, 2, 3, 4], tiles.Select(t => t.GetComponent<SegmentInfo>()!.tileIndex));
        // Five tiles give 4 here, the index of the last one, whereas the length below counts all
        // five.
        Assert.Equal(4, keeper.getNumberOfTiles());
        Assert.Equal(5 * 36.4f, keeper.levelLengthInMeters, 3);
        Assert.Single(tiles[0].GetComponent<SegmentInfo>()!.respawnLocationList);
    }

    [Fact]
    public void A_type_without_a_template_is_left_out_with_a_message()
    {
        var keeper = Builder();
        using var log = new LogCapture();
        // The folder has no template of this type. The keeper reports it and returns null without
        // adding to its list, and the next call must still lay a tile.
        Assert.Null(keeper.addTile(TileType.Landmark_Zipline));
        Assert.Contains(log.Lines, l => l.Contains("no tile template of type Landmark_Zipline"));
        Assert.Empty(keeper.worldRoadSegments);
        Assert.NotNull(keeper.addTile(TileType.Straight));
    }

    [Fact]
    public void A_story_track_places_its_groups_skipping_those_never_used_or_only_endless_and_notes_its_checkpoints()
    {
        var keeper = Builder();
        // The start group gives tiles 0 and 1. The log group is marked Never, the zipline group is
        // for endless mode, and Neopolis_End is not in the manager's list, so none of these adds a
        // tile. The right turn group follows directly with tiles 2 and 3.
        keeper.generateStoryLevel([TileGroupType.China_Start, TileGroupType.China_Log, TileGroupType.China_Zipline, TileGroupType.China_Right_Turn, TileGroupType.Neopolis_End]);
        Assert.Equal(["Straight 0", "Checkpoint 1", "Right 2", "Checkpoint 3"], keeper.worldRoadSegments.Select(t => t.Name));
        Assert.Equal([1, 3], keeper.getIndexOfCheckpointTiles());
    }

    [Fact]
    public void The_endless_track_grows_one_tile_the_first_time_a_tile_is_crossed()
    {
        var keeper = Builder(GameMode.Endless);
        keeper.generateEndlessLevel([TileGroupType.China_Start]);
        Assert.Equal(2, keeper.worldRoadSegments.Count);
        // Tiles still waiting to be laid; with none queued, the growth checked below would have
        // nothing to draw on.
        var queued = keeper.endlessTileList.Count;
        Assert.True(queued > 0);

        var first = keeper.worldRoadSegments[0].GetComponent<SegmentInfo>()!;
        keeper.tileEntranceCrossed(first);
        // Crossing the same tile again must not add another, or the track would grow on repeated
        // triggers. Two calls for tile 0 bring the count from 2 to 3, and tile 1 then brings it to
        // 4.
        keeper.tileEntranceCrossed(first);
        Assert.Equal(3, keeper.worldRoadSegments.Count);
        keeper.tileEntranceCrossed(keeper.worldRoadSegments[1].GetComponent<SegmentInfo>()!);
        Assert.Equal(4, keeper.worldRoadSegments.Count);
    }

    [Fact]
    public void An_endless_theme_with_no_group_to_draw_stops_growing_quietly()
    {
        var keeper = Builder(GameMode.Endless);
        // Every group in the setup belongs to the China theme, so this leaves nothing to pick. The
        // call must then return with a log line instead of throwing.
        keeper.setCurrentTheme(SegmentTheme.Neopolis);
        using var log = new LogCapture();
        keeper.addTileInEndlessMode();
        Assert.Empty(keeper.worldRoadSegments);
        Assert.Contains(log.Lines, l => l.Contains("No tile group of theme Neopolis"));
    }
}
