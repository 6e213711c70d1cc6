using Racer.Platform.Mathematics;

namespace Racer.Game.Tests.Track;

/// <summary>Forces a draw of the shared generator: the first seed whose next draws give what a case needs.</summary>
internal static class Draws
{
    public static void Force(Func<RandomGenerator, bool> wanted)
    {
        for (var seed = 1; seed < 1_000_000; seed++)
        {
            if (!wanted(new RandomGenerator(seed))) continue;
            SharedRandom.Seed(seed);
            return;
        }
        throw new InvalidOperationException("no seed gives that draw");
    }

    /// <summary>The next uniform value lies in [min, max].</summary>
    public static void NextValueIn(float min, float max) => Force(g => g.Value is var v && v >= min && v <= max);

    /// <summary>The next whole number below <paramref name="count"/> is <paramref name="r"/>.</summary>
    public static void NextRange(int count, int r) => Force(g => g.Range(0, count) == r);
}
