using Racer.Platform.Rendering;

namespace Racer.Game.Tests;

/// <summary>Window captures read back for their pixels.</summary>
internal static class Captures
{
    /// <summary>
    /// The share of the pixels inside a window rectangle (window pixels, y up, as the UI and the cameras give them)
    /// that differ by more than <paramref name="tolerance"/> in some channel between two captures of one size: with
    /// the game clock stopped between them, what a thing shown in one and hidden in the other covers.
    /// </summary>
    public static double ChangedShare(string first, string second, (float Left, float Bottom, float Right, float Top) area, float tolerance = 0.08f)
    {
        var a = Texture.Load(first);
        var b = Texture.Load(second);
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int x0 = Math.Max(0, (int)area.Left), x1 = Math.Min(a.Width, (int)MathF.Ceiling(area.Right));
        int y0 = Math.Max(0, (int)area.Bottom), y1 = Math.Min(a.Height, (int)MathF.Ceiling(area.Top));
        if (x1 <= x0 || y1 <= y0) return 0;
        var changed = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                // Image rows run from the top.
                Color p = a.GetPixel(x, a.Height - 1 - y), q = b.GetPixel(x, b.Height - 1 - y);
                if (MathF.Abs(p.R - q.R) > tolerance || MathF.Abs(p.G - q.G) > tolerance || MathF.Abs(p.B - q.B) > tolerance) changed++;
            }
        return (double)changed / ((x1 - x0) * (y1 - y0));
    }
}
