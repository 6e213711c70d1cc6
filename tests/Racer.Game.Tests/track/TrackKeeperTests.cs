/*
 * Drives GenerateLevel, the track keeper, over tiles made in code by TrackFixture. The tiles must
 * stand in the scene before StartKeeper runs, because the keeper collects and measures them in its
 * first step. After that the tests call its window methods directly and compare the indices of the
 * active tiles. The last tests cover starts that must not go ahead as usual: a second keeper, an
 * unknown map name and a map without tiles.
 */
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Tests.Core;
using Racer.Game.Track;
using Racer.Platform.Objects;

namespace Racer.Game.Tests.Track;

public sealed class TrackKeeperTests
{
    [Fact]
    public void Tiles_listed_out_of_order_are_collected_by_index_and_measured()
    {
        var f = new TrackFixture();
        // The first tile counts 12 m and the others 30 m times their depth. The starts therefore
        // lie at 0, 12, 12 + 2 × 30 = 72, 102, 132 and 162, and the finish line adds 20.7 to the
        // last.
        f.Map.startDistanceInFirstTile = 12f;
        f.Map.endTileDistanceToFinishLine = 20.7f;
        // The scene lists the tiles shuffled; two tiles share index 2 and keep the scene's order.
        f.Tile(3, TileType.Left, new Vector3(0, 0, 102), name: "turn");
        f.Tile(0, TileType.Start, new Vector3(0, 0, 0));
        f.Tile(2, TileType.Straight, new Vector3(0, 0, 72), name: "first two");
        f.Tile(4, TileType.End, new Vector3(-30, 0, 102));
        f.Tile(1, TileType.Straight, new Vector3(0, 0, 12), depth: 2);
        f.Tile(2, TileType.Straight, new Vector3(0, 0, 72), name: "second two");

        var keeper = f.StartKeeper();

        Assert.Equal(["Start 0", "Straight 1", "first two", "second two", "turn", "End 4"], keeper.worldRoadSegments.Select(t => t.Name));
        var tiles = keeper.worldRoadSegments.Select(t => t.GetComponent<SegmentInfo>()!).ToList();
        Assert.Equal([0f, 12f, 72f, 102f, 132f, 162f], tiles.Select(t => t.distanceToStartTile));
        Assert.Equal(162f + 20.7f, keeper.levelLengthInMeters, 3);
        Assert.Equal(0f, keeper.getLevelLength(0));
        Assert.Equal(12f, keeper.getLevelLength(1));
        Assert.Equal(72f, keeper.getLevelLength(2));
        // The tile before the turn learns of it; the turn itself does not.
        Assert.Equal(TileType.Left, tiles[3].incomingTurnType);
        Assert.Equal(TileType.None, tiles[2].incomingTurnType);
        Assert.True(keeper.TryGetSegmentInfoFromTileName("turn", out var turn));
        Assert.Same(tiles[4], turn);
        Assert.False(keeper.TryGetSegmentInfoFromTileName("nowhere", out _));
        // Six tiles have the indices 0 to 5, so -1 and 6 are the nearest values outside; both give
        // null.
        Assert.Null(keeper.getTileAt(-1));
        Assert.Null(keeper.getTileAt(6));
        // A runner 5 m past the second straight's entrance is 77 m from the start.
        var probe = new GameObject("probe");
        probe.Transform.Position = new Vector3(1, 0, 77);
        // The tile starts at 72 m and the probe is 5 m further along. Its 1 m to the side must not
        // count: the straight-line distance would give about 77.1.
        Assert.Equal(77f, GenerateLevel.GetDistanceFromStart(tiles[2], probe.Transform), 3);
    }

    [Fact]
    public void The_window_of_shown_tiles_follows_the_runners_and_the_overrides()
    {
        var f = new TrackFixture(visibleTiles: 4);
        var tiles = f.StraightTrack(20);
        tiles[2].overrideNbrVisibileTiles = 6;
        tiles[9].overrideNbrVisibileTiles = 2;
        var keeper = f.StartKeeper();
        Assert.Equal([0, 1, 2, 3, 4], f.Shown());

        // The steps share one keeper and build on each other, so their order matters. Crossing
        // tile 3 shows only 3 + 4 = 7 and leaves 6 hidden, while crossing tile 2 fills its whole
        // window of six, up to 8. Hiding behind tile 5 keeps tile 4. The camera step adds the end
        // of the track but leaves 0 to 3 and 12 hidden.
        var steps = new (Action Step, int[] Shown)[]
        {
            (() => keeper.tileEntranceCrossed(tiles[1]), [0, 1, 2, 3, 4, 5]),
            (() => keeper.tileEntranceCrossed(tiles[3]), [0, 1, 2, 3, 4, 5, 7]),
            (() => keeper.tileEntranceCrossed(tiles[2]), [0, 1, 2, 3, 4, 5, 6, 7, 8]),
            (() => keeper.deactivatePreviousTile(1), [0, 1, 2, 3, 4, 5, 6, 7, 8]),
            (() => keeper.deactivatePreviousTile(5), [4, 5, 6, 7, 8]),
            // A tile's own window replaces the map's when the window is rebuilt, even when smaller.
            (() => keeper.activateNextTiles(9), [4, 5, 6, 7, 8, 10, 11]),
            (() => keeper.activeDeactivatedTilesAhead(9), [4, 5, 6, 7, 8, 9, 10, 11]),
            (() => keeper.activeDeactivatedTilesAhead(13), [4, 5, 6, 7, 8, 9, 10, 11, 13, 14, 15, 16, 17]),
            (() => keeper.activateTilesForCamera(), [4, 5, 6, 7, 8, 9, 10, 11, 13, 14, 15, 16, 17, 18, 19]),
        };
        foreach (var (step, shown) in steps)
        {
            step();
            Assert.Equal(shown, f.Shown());
        }
        // True only for the last two of the twenty tiles.
        Assert.Equal(Enumerable.Range(0, 20).Where(keeper.ShouldMasterSyncEveryone), [18, 19]);
    }

    [Fact]
    public void An_override_on_the_first_tile_widens_the_first_window_and_a_short_track_shows_all_for_the_camera()
    {
        var f = new TrackFixture(visibleTiles: 2);
        var tiles = f.StraightTrack(8);
        tiles[0].overrideNbrVisibileTiles = 5;
        var keeper = f.StartKeeper();
        Assert.Equal([0, 1, 2, 3, 4, 5], f.Shown());

        var g = new TrackFixture();
        g.StraightTrack(3);
        var small = g.StartKeeper();
        // Leaves only the last tile shown, so the camera call has something to bring back.
        small.deactivatePreviousTile(3);
        Assert.Equal([2], g.Shown());
        small.activateTilesForCamera();
        Assert.Equal([0, 1, 2], g.Shown());
    }

    [Fact]
    public void A_second_track_keeper_removes_itself()
    {
        var f = new TrackFixture();
        f.StraightTrack(3);
        var first = f.StartKeeper();
        var second = new GameObject("Another").AddComponent<GenerateLevel>();
        // The second keeper exists until it gets its first step, where it finds the other one and
        // goes.
        f.Step();
        Assert.Same(first, GenerateLevel.Instance);
        // The variable still holds a reference; the == operator reports a destroyed object as
        // null, which Assert.Null would not ask.
        Assert.True(second == null);
        Assert.Equal(3, first.worldRoadSegments.Count);
    }

    [Fact]
    public void An_unknown_map_name_in_the_room_ends_the_race_back_to_the_menu()
    {
        var f = new TrackFixture();
        f.StraightTrack(3);
        // Differs from the map's name "Test" only in case, which is enough to make it unknown. The
        // room must be joined before the keeper starts and reads its properties.
        f.JoinRoom(seed: 5, mapName: "test");
        f.Engine.Scenes.Register((int)GameScenes.MainMenu, "MainMenu", _ => new GameObject("Menu"));
        using var log = new LogCapture();

        var keeper = f.StartKeeper();

        Assert.True(keeper.raceAbandoned);
        Assert.Null(LevelManager.Instance.getSelectedCircuit());
        Assert.Empty(keeper.worldRoadSegments);
        Assert.Contains(log.Lines, l => l.Contains("no race map is named 'test'"));
        Assert.False(Racer.Platform.Net.Network.InRoom);
        f.Step();
        Assert.Equal((int)GameScenes.MainMenu, f.Engine.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void A_map_without_tiles_ends_the_race_too()
    {
        var f = new TrackFixture();
        string? reason = null;
        // Takes the place of the usual way out, so the reason can be read here and no menu scene
        // is needed.
        TrackServices.Current.RaceCannotStart = r => reason = r;
        using var log = new LogCapture();
        var keeper = f.StartKeeper();
        Assert.True(keeper.raceAbandoned);
        Assert.Contains("the map 'Test' has no tiles", reason);
    }
}
