/*
 * Checks three ways in which the track chooses content: the weighted draw of a tile group, the
 * random choice of one group of objects, and the activator that compares tile indices. Random
 * draws are fixed in advance through Draws, so each case knows its result. The first two tests
 * share a manager holding groups that must be left out of the draw for different reasons; the
 * others build their objects inside a construct scope and read the active flags once it has
 * closed.
 */
using Racer.Game.Core;
using Racer.Game.Tests.Core;
using Racer.Game.Track;
using Racer.Platform.Objects;

namespace Racer.Game.Tests.Track;

public sealed class TileGroupTests
{
    /// <summary>
    /// Returns a manager whose lookup is already filled. China_Straight is listed twice with
    /// different frequencies, to show which entry counts.
    /// </summary>
    private static TileGroupManager Manager()
    {
        Fresh.Start();
        TileGroup G(TileGroupType type, TileGroup.FrequencyType frequency, SegmentTheme theme = SegmentTheme.China, ValidGameMode mode = ValidGameMode.Any) =>
            new() { tileGroupType = type, frequency = frequency, theme = theme, validGameMode = mode, tileList = [TileType.Straight] };
        var manager = new GameObject("Groups").AddComponent<TileGroupManager>();
        manager.tileGroupList =
        [
            G(TileGroupType.China_Start, TileGroup.FrequencyType.Never),
            G(TileGroupType.China_Straight, TileGroup.FrequencyType.Common),
            G(TileGroupType.Desert_Straight, TileGroup.FrequencyType.Very_Common, SegmentTheme.Desert),
            G(TileGroupType.China_End, TileGroup.FrequencyType.Unique),
            G(TileGroupType.China_Log, TileGroup.FrequencyType.Very_Common, mode: ValidGameMode.Story),
            G(TileGroupType.China_Zipline, TileGroup.FrequencyType.Rare, mode: ValidGameMode.Endless),
            G(TileGroupType.China_Straight, TileGroup.FrequencyType.Very_Common),
        ];
        // Has to run after the list is assigned, since the lookup is filled from it.
        manager.fillDictionary();
        return manager;
    }

    [Theory]
    [InlineData(0, TileGroupType.China_Straight)]
    [InlineData(3, TileGroupType.China_Straight)]
    [InlineData(4, TileGroupType.China_Zipline)]
    [InlineData(5, TileGroupType.China_Zipline)]
    public void A_weighted_group_is_the_first_whose_running_weight_passes_the_draw(int r, TileGroupType expected)
    {
        // The weights 4 and 2 run up to 4 and 6, and the first total above the draw wins: 3 is
        // below 4 and gives China_Straight, while 4 is not and falls to China_Zipline.
        var manager = Manager();
        // Candidates: Common 4 then Rare 2 (the Never, Unique, Story-only, Desert and repeated groups weigh nothing).
        Draws.NextRange(6, r);
        Assert.Equal(expected, manager.getRandomTileGroup(SegmentTheme.China)!.tileGroupType);
    }

    [Fact]
    public void A_theme_without_candidates_gives_no_group_and_a_missing_type_none()
    {
        var manager = Manager();
        Assert.Null(manager.getRandomTileGroup(SegmentTheme.Neopolis));
        Assert.Null(manager.getTileGroup(TileGroupType.Neopolis_Start));
        // The first entry of a repeated type is kept; the later Very_Common one does not replace
        // it.
        Assert.Equal(TileGroup.FrequencyType.Common, manager.getTileGroup(TileGroupType.China_Straight)!.frequency);
    }

    [Theory]
    [InlineData(0.65f, 0.75f, -1)]
    [InlineData(0.05f, 0.2f, 0)]
    [InlineData(0.21f, 0.5f, 1)]
    public void A_random_group_selector_shows_the_group_whose_running_chance_reaches_the_draw(float min, float max, int chosen)
    {
        Fresh.Start();
        var objects = new[] { new GameObject("a1"), new GameObject("a2"), new GameObject("b1") };
        // Makes the next draw fall between min and max. The running chances are 0.2 and 0.5, so a
        // draw up to 0.2 picks the first group, one up to 0.5 the second, and one from 0.65 shows
        // neither.
        Draws.NextValueIn(min, max);
        GameObject root;
        using (GameObject.Construct())
        {
            root = new GameObject("selector");
            // The null between the two objects checks that an empty slot is passed over and the
            // object after it is still switched.
            root.AddComponent<RandomGroupSelector>()._groups =
            [
                new RandomGroupSelector.Group { m_gameObjects = [objects[0], null, objects[1]], m_probability = 0.2f },
                new RandomGroupSelector.Group { m_gameObjects = [objects[2]], m_probability = 0.3f },
            ];
        }
        Assert.Equal([chosen == 0, chosen == 0, chosen == 1], objects.Select(o => o.ActiveSelf));
        // A probability above 1 is cut to 1 when it is set.
        Assert.Equal(1f, new RandomGroupSelector.Group { m_probability = 1.5f }.m_probability);
    }

    [Theory]
    [InlineData(TileIndexGroupActivator.TileActivatorType.Less_Than, 10, 10, false)]
    [InlineData(TileIndexGroupActivator.TileActivatorType.Less_Than, 10, 9, true)]
    [InlineData(TileIndexGroupActivator.TileActivatorType.Equal, 4, 4, true)]
    [InlineData(TileIndexGroupActivator.TileActivatorType.Bigger_Than, 4, 4, false)]
    [InlineData(TileIndexGroupActivator.TileActivatorType.Bigger_Than, 4, 5, true)]
    [InlineData(TileIndexGroupActivator.TileActivatorType.Inactive, 4, 4, false)]
    public void A_tile_index_activator_shows_its_group_only_on_the_tiles_it_names(TileIndexGroupActivator.TileActivatorType kind, int index, int tileIndex, bool shown)
    {
        // Index is the activator's limit and tileIndex the tile's own number. Both comparisons are
        // strict, so a tile at the limit itself stays hidden: with Less_Than 10, tile 9 shows its
        // group and tile 10 does not.
        Fresh.Start();
        GameObject group;
        using (GameObject.Construct())
        {
            var tile = new GameObject("tile");
            tile.AddComponent<SegmentInfo>().tileIndex = tileIndex;
            group = new GameObject("group");
            group.Transform.SetParent(tile.Transform);
            var activator = tile.AddComponent<TileIndexGroupActivator>();
            (activator.groupToActivate, activator.tileIndex, activator.tileActivatorType) = (group, index, kind);
        }
        // The kind Inactive hides the group even where both numbers are 4, the case in which Equal
        // shows it.
        Assert.Equal(shown, group.ActiveSelf);
    }
}
