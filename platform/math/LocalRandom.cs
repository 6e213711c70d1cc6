using Racer.Platform.Objects;

namespace Racer.Platform.Mathematics;

/// <summary>A generator for cosmetic draws that need not agree between clients; never seeded by the race.</summary>
public static class LocalRandom
{
    private static readonly EngineLocal<RandomGenerator> _slot = new();

    private static RandomGenerator Current => _slot.Value ??= SharedRandom.NewUnseeded();

    public static RandomGenerator Generator => Current;

    /// <summary>Fixes the sequence (tests).</summary>
    public static void Seed(int seed) => Current.Seed(seed);

    /// <inheritdoc cref="RandomGenerator.Range(int, int)"/>
    public static int Range(int min, int max) => Current.Range(min, max);

    /// <inheritdoc cref="RandomGenerator.Range(float, float)"/>
    public static float Range(float min, float max) => Current.Range(min, max);

    /// <inheritdoc cref="RandomGenerator.Value"/>
    public static float Value => Current.Value;

    /// <inheritdoc cref="RandomGenerator.Enum{T}"/>
    public static T Enum<T>() where T : struct, System.Enum => Current.Enum<T>();
}
