using Racer.Game.BountyRoad;
using Racer.Game.Economy;
using Racer.Game.Tests.Core;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;

namespace Racer.Game.Tests.BountyRoad;

/// <summary>The landscape along the road: the biomes' extents, the wavy centre line, the cells kept free of props, and a refresh that always dresses a column alike.</summary>
public sealed class BountyRoadBiomeTests
{
    // A straight path on row 5, a 2 × 2 landmark above it at (3, 8) and a single one below it at (6, 1).
    private const string Rows = ".........\n.........\n.........\n...LL....\n.........\n.........\n#########\n.........\n.........\n.........\n......L..\n.........\n";

    /// <summary>51 straight patterns from X 0 to X 450 and the landscape of five biomes over them.</summary>
    private static SagaMapBiomeManager Landscape()
    {
        Fresh.Start();
        var map = new GameObject("Road").AddComponent<SagaMap>();
        map.m_allSagaMapPatterns.Clear();
        var info = new SagaMap.SagaMapPatternInfo(SagaMapPatternDescriptions.Parse(Rows, "test").m_sagaMapPatternDescriptions[0]);
        var state = new SagaMapLayoutState();
        for (var i = 0; i < 51; i++)
        {
            var pattern = new GameObject($"Pattern {i}").AddComponent<SagaMapPattern>();
            pattern.InitializePatternInfos(info, state);
            map.m_allSagaMapPatterns.Add(pattern);
        }
        var biomes = new GameObject("Landscape").AddComponent<SagaMapBiomeManager>();
        biomes._sagaMap = map;
        biomes.CreateArt(Quaternion.Identity);
        biomes.InitializeValues();
        return biomes;
    }

    [Fact]
    public void Three_main_biomes_share_the_road_with_one_column_transitions_between_them()
    {
        var biomes = Landscape();
        Assert.Equal(450f, SagaMap.Instance!.m_allSagaMapPatterns[^1]._patternPosition.X);
        int[] columns = [-20, 0, 140, 150, 160, 290, 300, 310, 5000];
        Assert.Equal([0, 0, 0, 1, 2, 2, 3, 4, 4], columns.Select(biomes.GetBiomeIndex));
    }

    [Fact]
    public void The_centre_line_waves_within_a_unit_of_the_road_and_answers_beyond_its_ends()
    {
        var biomes = Landscape();
        Assert.Equal(0f, biomes.GetCenterZ(-5));
        Assert.Equal(0f, biomes.GetCenterZ(100000));
        var line = Enumerable.Range(0, 450).Select(biomes.GetCenterZ).ToList();
        Assert.All(line, z => Assert.InRange(z, -1f, 1f));
        // Noise on the whole fives is at its lattice, where it crosses the road; in between it waves.
        Assert.All(Enumerable.Range(0, 90).Select(k => biomes.GetCenterZ(k * 5)), z => Assert.Equal(0f, z, 4));
        Assert.Contains(line, z => MathF.Abs(z) > 0.05f);
    }

    [Fact]
    public void Road_cells_and_landmarks_are_kept_free_in_their_columns()
    {
        var biomes = Landscape();
        var roads = biomes.ForbiddenByRoads;
        // A cell on a column's edge belongs to the column on its left as well.
        Assert.Contains((20, 0), roads[20]);
        Assert.Contains((20, 0), roads[10]);
        Assert.Contains((25, 0), roads[20]);
        Assert.DoesNotContain((25, 0), roads[10]);
        Assert.False(SagaMapBiomeManager.IsPositionAuthorized(roads[10], 13.7f, 0.3f, SagaMapBiomeManager.FREE_SPACE_AROUND_ROADS));
        Assert.True(SagaMapBiomeManager.IsPositionAuthorized(roads[10], 13.7f, 2.2f, SagaMapBiomeManager.FREE_SPACE_AROUND_ROADS));
        Assert.True(SagaMapBiomeManager.IsPositionAuthorized(null, 0f, 0f, 1f));
        // The first pattern lies at Z −5: its large landmark covers the four cells around (3.5, 3.5), its small one (6, −4).
        var landmarks = biomes.ForbiddenByLandmarks[0];
        Assert.Superset(new HashSet<(int, int)> { (4, 4), (4, 3), (3, 3), (3, 4), (6, -4) }, landmarks);
        // Left of the road's first cell, in the column before it.
        Assert.Superset(new HashSet<(int, int)> { (-1, -1), (-1, 0), (-1, 1), (-2, -1), (-2, 0), (-2, 1) }, biomes.ForbiddenByLandmarks[-10]);
    }

    [Fact]
    public void Refreshing_the_same_patterns_twice_dresses_them_alike()
    {
        var biomes = Landscape();
        biomes.RefreshBiomesVisuals(0, 2);
        var first = Snapshot(biomes);
        biomes.RefreshBiomesVisuals(10, 14);
        biomes.RefreshBiomesVisuals(0, 2);
        Assert.Equal(first, Snapshot(biomes));
        Assert.True(first.Count > 100);
    }

    private static List<Matrix4x4> Snapshot(SagaMapBiomeManager biomes) =>
        [.. biomes.DrawLists.SelectMany(d => d.m_transformsMatrix.Take(d.m_transformsCount))];
}
