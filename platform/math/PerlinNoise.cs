namespace Racer.Platform.Mathematics;

/// <summary>
/// Smooth 2D gradient noise with values in [0, 1] and 0.5 at every whole-number grid point. The
/// lattice is fixed, so the same coordinates give the same value on every machine.
/// </summary>
public static class PerlinNoise
{
    private const int Size = 256;

    // Raw gradient noise of unit gradients stays within ±√½; this maps it onto [0, 1].
    private static readonly double Scale = 1.0 / Math.Sqrt(2.0);

    private static readonly byte[] Permutation = BuildPermutation();

    private static readonly (double X, double Y)[] Gradients = BuildGradients();

    public static float Sample(float x, float y) => (float)Sample((double)x, y);

    public static double Sample(double x, double y)
    {
        var fx = Math.Floor(x);
        var fy = Math.Floor(y);
        var ix = (int)((long)fx & (Size - 1));
        var iy = (int)((long)fy & (Size - 1));
        var dx = x - fx;
        var dy = y - fy;

        var n00 = Corner(ix, iy, dx, dy);
        var n10 = Corner(ix + 1, iy, dx - 1, dy);
        var n01 = Corner(ix, iy + 1, dx, dy - 1);
        var n11 = Corner(ix + 1, iy + 1, dx - 1, dy - 1);

        var u = Fade(dx);
        var v = Fade(dy);
        var raw = Lerp(Lerp(n00, n10, u), Lerp(n01, n11, u), v);
        return Math.Clamp(0.5 + raw * Scale, 0.0, 1.0);
    }

    private static double Corner(int ix, int iy, double dx, double dy)
    {
        var hash = Permutation[(Permutation[ix & (Size - 1)] + iy) & (Size - 1)];
        var (gx, gy) = Gradients[hash & 7];
        return gx * dx + gy * dy;
    }

    private static double Fade(double t) => t * t * t * (t * (t * 6 - 15) + 10);

    private static double Lerp(double a, double b, double t) => a + (b - a) * t;

    private static byte[] BuildPermutation()
    {
        var table = new byte[Size];
        for (var i = 0; i < Size; i++) table[i] = (byte)i;
        var rng = new RandomGenerator(0x5EED);
        for (var i = Size - 1; i > 0; i--)
        {
            var j = rng.Range(0, i + 1);
            (table[i], table[j]) = (table[j], table[i]);
        }
        return table;
    }

    private static (double, double)[] BuildGradients()
    {
        var d = Math.Sqrt(0.5);
        return [(1, 0), (-1, 0), (0, 1), (0, -1), (d, d), (-d, d), (d, -d), (-d, -d)];
    }
}
