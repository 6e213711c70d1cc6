namespace Racer.Game.Economy;

/// <summary>
/// The generator of loot-box contents. It is kept apart from the shared generator, which races and the
/// bounty road seed to replay their draws: seeded there, box contents would repeat from one grant to the next.
/// </summary>
public static class LootRandom
{
    private static RandomGenerator _generator = NewGenerator();

    static LootRandom()
    {
        StaticState.Register(() => _generator = NewGenerator());
    }

    public static RandomGenerator Generator => _generator;

    /// <summary>Fixes the sequence (tests).</summary>
    public static void Seed(int seed) => _generator.Seed(seed);

    private static RandomGenerator NewGenerator() => new(Guid.NewGuid().GetHashCode());
}
