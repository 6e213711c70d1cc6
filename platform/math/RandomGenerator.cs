using System.Collections.Concurrent;

namespace Racer.Platform.Mathematics;

/// <summary>
/// A seedable generator whose sequence is the same on every machine and runtime: xoshiro128**
/// seeded through splitmix64. Integer ranges exclude the upper bound; float ranges include both.
/// </summary>
public sealed class RandomGenerator
{
    private static readonly ConcurrentDictionary<Type, Array> EnumValues = new();

    private uint _s0, _s1, _s2, _s3;

    public RandomGenerator(int seed)
    {
        Seed(seed);
    }

    public RandomState State
    {
        get => new(_s0, _s1, _s2, _s3);
        set
        {
            if ((value.S0 | value.S1 | value.S2 | value.S3) == 0) throw new ArgumentException("an all-zero state never leaves zero", nameof(value));
            (_s0, _s1, _s2, _s3) = (value.S0, value.S1, value.S2, value.S3);
        }
    }

    /// <summary>Restarts the sequence of <paramref name="seed"/>.</summary>
    public void Seed(int seed)
    {
        var x = (ulong)(uint)seed;
        var a = SplitMix(ref x);
        var b = SplitMix(ref x);
        (_s0, _s1, _s2, _s3) = ((uint)a, (uint)(a >> 32), (uint)b, (uint)(b >> 32));
    }

    /// <summary>The next 32 raw bits.</summary>
    public uint NextUInt()
    {
        var result = RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>
    /// A whole number from <paramref name="min"/> up to but not including <paramref name="max"/>.
    /// Equal bounds give <paramref name="min"/>; with <paramref name="max"/> below <paramref name="min"/>
    /// the result lies above <paramref name="max"/> and at most <paramref name="min"/>.
    /// </summary>
    public int Range(int min, int max)
    {
        if (min == max) return min;
        if (min < max) return (int)(min + (long)Below((uint)((long)max - min)));
        return (int)(max + 1 + (long)Below((uint)((long)min - max)));
    }

    /// <summary>A float between <paramref name="min"/> and <paramref name="max"/>, both included.</summary>
    public float Range(float min, float max)
    {
        var t = NextUnit();
        if (t == 0.0) return min;
        if (t == 1.0) return max;
        return (float)(min + ((double)max - min) * t);
    }

    /// <summary>A float from 0 to 1, both included.</summary>
    public float Value => (float)NextUnit();

    /// <summary>One of the distinct declared values of <typeparamref name="T"/>, each equally likely.</summary>
    public T Enum<T>() where T : struct, System.Enum
    {
        var values = (T[])EnumValues.GetOrAdd(typeof(T), static _ => System.Enum.GetValues<T>().Distinct().ToArray());
        if (values.Length == 0) throw new InvalidOperationException($"{typeof(T).Name} declares no values");
        return values[Range(0, values.Length)];
    }

    /// <summary>Unbiased draw below <paramref name="bound"/> (multiply-shift with rejection).</summary>
    private uint Below(uint bound)
    {
        var m = (ulong)NextUInt() * bound;
        var low = (uint)m;
        if (low < bound)
        {
            var threshold = (0u - bound) % bound;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * bound;
                low = (uint)m;
            }
        }
        return (uint)(m >> 32);
    }

    /// <summary>24 random bits spread over [0, 1] so that both ends can come up.</summary>
    private double NextUnit() => (NextUInt() >> 8) / 16777215.0;

    private static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
