namespace Racer.Game.Economy;

/// <summary>
/// The generator of loot-box contents. It is kept apart from the shared generator, which races and the
/// bounty road seed to replay their draws: seeded there, box contents would repeat from one grant to the next.
/// </summary>
public static class LootRandom
{
    private static readonly EngineLocal<RandomGenerator> _generator = new(NewGenerator);

    public static RandomGenerator Generator => _generator.Value!;

    /// <summary>Fixes the sequence (tests).</summary>
    public static void Seed(int seed) => Generator.Seed(seed);

    private static RandomGenerator NewGenerator() => new(Guid.NewGuid().GetHashCode());
}
