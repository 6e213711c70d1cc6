using Racer.Game.Core;
using Racer.Game.Tests.Runner;
using Racer.Game.Track;

namespace Racer.Game.Tests.Track;

/// <summary>The developer switch of the map-editor build: a race map's track from its listed tile groups.</summary>
public sealed class MapEditorBuildTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Asked_for_the_race_track_is_the_maps_tile_groups_otherwise_the_scenes_own_tiles(bool editor)
    {
        var f = new RaceFixture(joinOffline: false);
        if (editor) MapEditorBuild.Request();
        var levels = LevelManager.Instance.getLevelData() ?? LevelData.Load();
        LevelManager.Instance.setLevelData(levels);
        var map = levels.getMapByName("Forest")!;
        map.tileGroupList = [TileGroupType.Desert_Start, TileGroupType.Desert_Straight];
        map.numberOfTileGroups = 3;
        f.JoinOffline();
        Assert.Equal(editor, f.Keeper.usingOverlayMapEditor);
        Assert.NotEmpty(f.Keeper.worldRoadSegments);
        if (!editor)
        {
            Assert.Null(f.Keeper.tileGroupManager);
            return;
        }
        // No random group: three groups asked for, two listed, and the count leaves one for the end.
        var groups = f.Keeper.tileGroupManager!;
        var expected = map.tileGroupList.SelectMany(g => groups.getTileGroup(g)!.tileList).Select((t, i) => $"{t} {i}");
        Assert.Equal(expected, f.Keeper.worldRoadSegments.Select(t => t.Name));
        Assert.Equal(SegmentTheme.Desert, f.Keeper.currentTheme);
    }
}
