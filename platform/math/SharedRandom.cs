using Racer.Platform.Objects;

namespace Racer.Platform.Mathematics;

/// <summary>
/// The one generator that every client of a race seeds alike (the room's seed), so they draw the
/// same values in the same order. Draws that may differ between clients use <see cref="LocalRandom"/>.
/// </summary>
public static class SharedRandom
{
    private static RandomGenerator _generator = NewUnseeded();

    static SharedRandom()
    {
        StaticState.Register(() => _generator = NewUnseeded());
    }

    public static RandomGenerator Generator => _generator;

    public static void Seed(int seed) => _generator.Seed(seed);

    public static RandomState State
    {
        get => _generator.State;
        set => _generator.State = value;
    }

    /// <inheritdoc cref="RandomGenerator.Range(int, int)"/>
    public static int Range(int min, int max) => _generator.Range(min, max);

    /// <inheritdoc cref="RandomGenerator.Range(float, float)"/>
    public static float Range(float min, float max) => _generator.Range(min, max);

    /// <inheritdoc cref="RandomGenerator.Value"/>
    public static float Value => _generator.Value;

    /// <inheritdoc cref="RandomGenerator.Enum{T}"/>
    public static T Enum<T>() where T : struct, System.Enum => _generator.Enum<T>();

    internal static RandomGenerator NewUnseeded() => new(unchecked(Environment.TickCount ^ (Environment.ProcessId * 7919)));
}
