using Racer.Platform.Objects;

namespace Racer.Platform.Mathematics;

/// <summary>A generator for cosmetic draws that need not agree between clients; never seeded by the race.</summary>
public static class LocalRandom
{
    private static RandomGenerator _generator = SharedRandom.NewUnseeded();

    static LocalRandom()
    {
        StaticState.Register(() => _generator = SharedRandom.NewUnseeded());
    }

    public static RandomGenerator Generator => _generator;

    /// <summary>Fixes the sequence (tests).</summary>
    public static void Seed(int seed) => _generator.Seed(seed);

    /// <inheritdoc cref="RandomGenerator.Range(int, int)"/>
    public static int Range(int min, int max) => _generator.Range(min, max);

    /// <inheritdoc cref="RandomGenerator.Range(float, float)"/>
    public static float Range(float min, float max) => _generator.Range(min, max);

    /// <inheritdoc cref="RandomGenerator.Value"/>
    public static float Value => _generator.Value;

    /// <inheritdoc cref="RandomGenerator.Enum{T}"/>
    public static T Enum<T>() where T : struct, System.Enum => _generator.Enum<T>();
}
