/*
 * Pins the stable hash, the Perlin noise and the rounding to known values and properties, so that
 * a change in their results shows up as a failing test.
 */
using Racer.Platform.Mathematics;

namespace Racer.Platform.Tests.Mathematics;

public sealed class NoiseAndHashTests
{
    [Theory]
    [InlineData("", unchecked((int)0x811C9DC5))]
    [InlineData("a", unchecked((int)0xE40C292C))]
    [InlineData("foobar", unchecked((int)0xBF9CF968))]
    public void The_stable_hash_is_32_bit_fnv1a(string text, int expected) => Assert.Equal(expected, StableHash.Of(text));

    [Fact]
    public void The_stable_hash_covers_long_and_non_ascii_texts()
    {
        var text = string.Concat(Enumerable.Repeat("Zoë's reward 🏁,", 200));
        // Non-ASCII characters take several bytes in UTF-8, so this passes only if the hash runs
        // over bytes, not chars.
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        var hash = 2166136261u;
        // XOR comes before the multiplication, as FNV-1a requires, and the product wraps at 32
        // bits.
        foreach (var b in bytes) hash = (hash ^ b) * 16777619u;
        Assert.Equal(unchecked((int)hash), StableHash.Of(text));
        Assert.NotEqual(StableHash.Of(text), StableHash.Of(text + " "));
    }

    [Fact]
    public void Noise_stays_in_0_to_1_uses_most_of_it_and_is_pinned()
    {
        double min = 1, max = 0;
        // The uneven steps keep nearly all samples off the whole-number grid, where the noise is
        // one half and would say nothing about its range.
        for (var x = -20.0; x < 20; x += 0.173)
        {
            for (var y = -20.0; y < 20; y += 0.191)
            {
                var v = PerlinNoise.Sample(x, y);
                Assert.InRange(v, 0.0, 1.0);
                min = Math.Min(min, v);
                max = Math.Max(max, v);
            }
        }
        Assert.True(min < 0.1 && max > 0.9, $"range {min}..{max}");
        Assert.Equal(0.41161165f, PerlinNoise.Sample(0.5f, 0.5f));
        Assert.Equal(0.7228796f, PerlinNoise.Sample(1.25f, 3.75f));
        Assert.Equal(0.5398855f, PerlinNoise.Sample(-7.3f, 12.9f));
    }

    [Fact]
    public void Noise_is_smooth_and_one_half_on_the_grid()
    {
        Assert.Equal(0.5f, PerlinNoise.Sample(3f, -8f));
        for (var x = 0.0; x < 10; x += 0.37)
        {
            // Over a distance of 0.001, a change below 0.01 allows a slope of up to 10.
            var step = Math.Abs(PerlinNoise.Sample(x + 0.001, 2.2) - PerlinNoise.Sample(x, 2.2));
            Assert.True(step < 0.01, $"jump of {step} at {x}");
        }
    }

    /// <summary>
    /// The case 2.5 tells this from rounding halves up, which would give 3.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.51f, 3)]
    public void Rounding_sends_halves_to_the_even_neighbour(float value, int expected) => Assert.Equal(expected, GameMath.RoundToInt(value));
}
