/*
 * Checks that seeded draws repeat exactly, keep to their bounds and spread evenly, and that the
 * shared and local generators do not disturb each other. The generators under test get fixed
 * seeds, so even the statistical checks give the same result on every run. Draws advance a
 * generator's state, so their order and number within a test matter.
 */
using Racer.Platform.Mathematics;
using Racer.Platform.Timing;

namespace Racer.Platform.Tests.Mathematics;

public sealed class RandomGeneratorTests
{
    private enum Lane
    {
        Left = -1,
        Center = 0,
        Right = 1,
    }

    /// <summary>
    /// Two names share the value 0, so a draw by name would return it about 2000 times in 3000,
    /// outside the band of 1350 to 1650 checked below.
    /// </summary>
    private enum Shared
    {
        First = 0,
        Alias = 0,
        Second = 12,
    }

    [Fact]
    public void A_seed_gives_the_same_sequence_everywhere()
    {
        // Pinned: every client of a race must draw exactly these from the room's seed.
        var r = new RandomGenerator(777);
        Assert.Equal([1751110576u, 2969525011u, 2718524789u, 624810353u, 3512599814u, 597972843u],
            Enumerable.Range(0, 6).Select(_ => r.NextUInt()));
        r.Seed(777777);
        Assert.Equal([59336, 543499, 176723, 570925, 209285, 327250, 623568, 367853],
            Enumerable.Range(0, 8).Select(_ => r.Range(0, 777777)));
        // Continues from the state the eight integer draws left, so a change in how much state
        // those use shifts these floats too.
        Assert.Equal([-0.095713206f, 0.39566168f, 0.3732811f, 0.4212576f],
            Enumerable.Range(0, 4).Select(_ => r.Range(-1f, 1f)));
    }

    [Fact]
    public void Reseeding_and_restoring_a_state_repeat_the_sequence()
    {
        var r = new RandomGenerator(5);
        // ToArray makes the draws happen now; left lazy, they would run only after the reseeding
        // below.
        var first = Enumerable.Range(0, 5).Select(_ => r.Range(0, 100)).ToArray();
        r.Seed(5);
        Assert.Equal(first, Enumerable.Range(0, 5).Select(_ => r.Range(0, 100)));

        var saved = r.State;
        var next = r.Range(0, 1000);
        r.State = saved;
        Assert.Equal(next, r.Range(0, 1000));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Integer_draws_exclude_the_upper_bound_and_reach_every_other_value(int min, int max)
    {
        var r = new RandomGenerator(1);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // Subtracting as long matters for the full int range: as int the difference would wrap to
        // -1, pass the <= 4 test and be compared with the count.
        if ((long)max - min <= 4) Assert.Equal((int)((long)max - min), seen.Count);
    }

    [Fact]
    public void Integer_draws_with_equal_or_swapped_bounds()
    {
        var r = new RandomGenerator(2);
        Assert.Equal(4, r.Range(4, 4));
        // With swapped bounds the first is still included and the second excluded, so 3 can come
        // up and 0 cannot.
        var swapped = Enumerable.Range(0, 500).Select(_ => r.Range(3, 0)).ToHashSet();
        Assert.Equal([1, 2, 3], swapped.Order());
    }

    [Fact]
    public void Float_draws_include_both_bounds()
    {
        var r = new RandomGenerator(3);
        var sawMin = false;
        var sawMax = false;
        // 24-bit resolution: each end comes up about once in 16.7 million draws; a narrow count keeps it quick.
        for (var i = 0; i < 40_000_000 && !(sawMin && sawMax); i++)
        {
            var v = r.Range(0.25f, 0.75f);
            Assert.InRange(v, 0.25f, 0.75f);
            sawMin |= v == 0.25f;
            sawMax |= v == 0.75f;
        }
        Assert.True(sawMin && sawMax);
        Assert.Equal(2f, r.Range(2f, 2f));
    }

    [Fact]
    public void An_enumeration_draw_is_uniform_over_its_distinct_values()
    {
        var r = new RandomGenerator(4);
        var counts = new Dictionary<Lane, int>();
        for (var i = 0; i < 30000; i++)
        {
            var lane = r.Enum<Lane>();
            counts[lane] = counts.GetValueOrDefault(lane) + 1;
        }
        Assert.Equal(3, counts.Count);
        // Each lane expects 10000 draws; the band of 600 either side is about seven standard
        // deviations.
        Assert.All(counts.Values, c => Assert.InRange(c, 9400, 10600));

        var shared = Enumerable.Range(0, 3000).Select(_ => r.Enum<Shared>()).GroupBy(v => v).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(2, shared.Count);
        Assert.All(shared.Values, c => Assert.InRange(c, 1350, 1650));
    }
}

public sealed class SharedRandomTests
{
    [Fact]
    public void The_shared_and_the_local_generators_are_separate()
    {
        new Engine();
        SharedRandom.Seed(42);
        var expected = new RandomGenerator(42);
        // A local draw between seeding and comparing: if it used the shared generator, the
        // sequence below would be one draw ahead.
        LocalRandom.Range(0, 10);
        Assert.Equal(expected.Range(0, 777777), SharedRandom.Range(0, 777777));
        Assert.Equal(expected.Value, SharedRandom.Value);
    }
}
