using Racer.Platform.Objects;

namespace Racer.Platform.Mathematics;

/// <summary>
/// The one generator that every client of a race seeds alike (the room's seed), so they draw the
/// same values in the same order. Draws that may differ between clients use <see cref="LocalRandom"/>.
/// </summary>
public static class SharedRandom
{
    private static readonly EngineLocal<RandomGenerator> _slot = new();

    // One per engine, as one per client: two clients in one process (a test) must not draw from each other's sequence.
    private static RandomGenerator Current => _slot.Value ??= NewUnseeded();

    public static RandomGenerator Generator => Current;

    public static void Seed(int seed) => Current.Seed(seed);

    public static RandomState State
    {
        get => Current.State;
        set => Current.State = value;
    }

    /// <inheritdoc cref="RandomGenerator.Range(int, int)"/>
    public static int Range(int min, int max) => Current.Range(min, max);

    /// <inheritdoc cref="RandomGenerator.Range(float, float)"/>
    public static float Range(float min, float max) => Current.Range(min, max);

    /// <inheritdoc cref="RandomGenerator.Value"/>
    public static float Value => Current.Value;

    /// <inheritdoc cref="RandomGenerator.Enum{T}"/>
    public static T Enum<T>() where T : struct, System.Enum => Current.Enum<T>();

    internal static RandomGenerator NewUnseeded() => new(unchecked(Environment.TickCount ^ (Environment.ProcessId * 7919)));
}
