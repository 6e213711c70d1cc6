/*
 * Paints small textures by calling a colour function for every pixel. Each picture is a formula
 * over u (left to right) and v (bottom to top), both between 0 and 1, which Paint samples and
 * stores. The sprites are painted on first use and kept, while the texture methods paint a new one
 * on every call, so callers should hold on to the result.
 */
using Racer.Platform.Rendering;

namespace Racer.Game.BountyRoad;

/// <summary>The landscape's pictures, painted at start-up: ground, road tiles, props, scenery and clouds.</summary>
public static class SagaMapBiomeArt
{
    /// <summary>
    /// Samples at pixel centres and flips v, so that row 0 gets the highest v. With 48 rows, row 0
    /// has v of about 0.99 and row 47 about 0.01.
    /// </summary>
    public static Texture Paint(int w, int h, Func<float, float, Color> painter)
    {
        var px = new Color[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++) px[y * w + x] = painter((x + 0.5f) / w, 1f - (y + 0.5f) / h);
        }
        return new Texture(w, h, px);
    }

    public static Texture Ground(Color a, Color b, int seed) => Paint(128, 128, (u, v) =>
    {
        // Broad patches weigh 0.7 and fine grain 0.3. The seed shifts both samples, so equal
        // colours with another seed give another pattern.
        var n = PerlinNoise.Sample(u * 6f + seed * 17.3f, v * 6f) * 0.7f + PerlinNoise.Sample(u * 23f, v * 23f + seed) * 0.3f;
        return Color.Lerp(a, b, n);
    });

    private static readonly Racer.Platform.Objects.EngineLocal<Racer.Platform.Ui.Sprite> _sparkles = new();

    /// <summary>The speckled sheen over a league badge the road has come to.</summary>
    public static Racer.Platform.Ui.Sprite Sparkles() => _sparkles.Value ??= new Racer.Platform.Ui.Sprite(Paint(64, 32, (u, v) =>
    {
        var n = PerlinNoise.Sample(u * 14f, v * 7f);
        // Only noise above 0.62 shows: 0.72 gives half opacity, and 0.82 or more is fully opaque.
        return n > 0.62f ? new Color(1f, 1f, 1f, Math.Clamp((n - 0.62f) * 5f, 0f, 1f)) : Color.Clear;
    }), name: "league sparkles");

    private static readonly Racer.Platform.Objects.EngineLocal<Racer.Platform.Ui.Sprite> _arrow = new();

    /// <summary>A triangle pointing left, the tip of an edge button.</summary>
    public static Racer.Platform.Ui.Sprite Arrow() => _arrow.Value ??= new Racer.Platform.Ui.Sprite(Paint(32, 48, (u, v) =>
        MathF.Abs(v - 0.5f) * 2f <= u ? Color.White : Color.Clear), name: "shortcut arrow");

    private static readonly Racer.Platform.Objects.EngineLocal<Racer.Platform.Ui.Sprite> _frame = new();

    /// <summary>A rounded frame with an open middle, stretched around a badge.</summary>
    public static Racer.Platform.Ui.Sprite Frame() => _frame.Value ??= new Racer.Platform.Ui.Sprite(Paint(64, 64, (u, v) =>
    {
        var dx = MathF.Max(MathF.Abs(u - 0.5f) - 0.28f, 0f);
        var dy = MathF.Max(MathF.Abs(v - 0.5f) - 0.28f, 0f);
        // Distance to a rounded square: a core reaching 0.28 from the centre plus a corner radius
        // of 0.22 just touches the picture's edge. Corners start about 14 pixels in, inside the 16
        // pixel border, so stretching leaves them undistorted.
        var distance = MathF.Sqrt(dx * dx + dy * dy) - 0.22f;
        return distance < 0f && distance > -0.1f ? Color.White : Color.Clear;
    }), border: new Vector4(16), name: "badge frame");

    /// <summary>A road tile joining two cell edges (0 left, 1 bottom, 2 right, 3 top).</summary>
    public static Texture Road(int edgeA, int edgeB) => Paint(48, 48, (u, v) =>
    {
        // The nearer of the two arms decides: surface below 0.26, dark rim up to 0.34, and dashes
        // along the middle where the diagonal bands are even.
        var d = Math.Min(Arm(u, v, edgeA), Arm(u, v, edgeB));
        if (d < 0.26f) return d < 0.05f && ((int)((u + v) * 8) % 2 == 0) ? new Color(0.98f, 0.92f, 0.7f) : new Color(0.86f, 0.7f, 0.48f);
        if (d < 0.34f) return new Color(0.55f, 0.42f, 0.28f);
        return Color.Clear;
    });

    private static float Arm(float u, float v, int edge)
    {
        // Distance from the segment running from the cell's centre to the middle of the edge.
        var (ex, ey) = edge switch { 0 => (0f, 0.5f), 1 => (0.5f, 0f), 2 => (1f, 0.5f), _ => (0.5f, 1f) };
        // The divisor 0.25 is the arm's squared length, so t is the fraction along it. Clamping
        // rounds the end at the centre, which lets two arms meet in a bend without a gap.
        var t = Math.Clamp(((u - 0.5f) * (ex - 0.5f) + (v - 0.5f) * (ey - 0.5f)) / 0.25f, 0f, 1f);
        var px = 0.5f + (ex - 0.5f) * t - u;
        var py = 0.5f + (ey - 0.5f) * t - v;
        return MathF.Sqrt(px * px + py * py);
    }

    public static Texture Tree(Color crown, Color trunk) => Paint(32, 48, (u, v) =>
    {
        // Tested before the crown, whose lowest point is at 0.26, so trunk and crown overlap
        // without a gap.
        if (v < 0.3f && MathF.Abs(u - 0.5f) < 0.08f) return trunk;
        var dx = (u - 0.5f) / 0.42f;
        var dy = (v - 0.62f) / 0.36f;
        var r = dx * dx + dy * dy;
        return r < 1f ? Color.Lerp(crown, crown * 0.6f, Math.Clamp(-dx * 0.5f + dy * 0.2f + 0.3f, 0, 1)).WithAlpha(1f) : Color.Clear;
    });

    public static Texture Pine(Color crown, Color trunk) => Paint(32, 48, (u, v) =>
    {
        if (v < 0.15f && MathF.Abs(u - 0.5f) < 0.07f) return trunk;
        var half = (1f - v) * 0.45f;
        // The crown narrows from a half-width of about 0.4 at its base to nothing at the top.
        // WithAlpha keeps the darker half opaque.
        return v >= 0.12f && MathF.Abs(u - 0.5f) < half ? (u < 0.5f ? crown : crown * 0.75f).WithAlpha(1f) : Color.Clear;
    });

    public static Texture Rock(Color color) => Paint(32, 24, (u, v) =>
    {
        // The ellipse is centred on the bottom edge, so only its upper half shows and the rock
        // sits flat.
        var dx = (u - 0.5f) / 0.48f;
        var dy = v / 0.9f;
        return dx * dx + dy * dy < 1f ? (u + v < 0.9f ? color * 0.75f : color).WithAlpha(1f) : Color.Clear;
    });

    public static Texture Cactus(Color color) => Paint(32, 48, (u, v) =>
    {
        var stem = MathF.Abs(u - 0.5f) < 0.1f && v < 0.95f;
        var arm = (MathF.Abs(u - 0.25f) < 0.07f && v > 0.35f && v < 0.7f) || (u > 0.25f && u < 0.5f && MathF.Abs(v - 0.38f) < 0.05f);
        return stem || arm ? (u < 0.5f ? color : color * 0.8f).WithAlpha(1f) : Color.Clear;
    });

    public static Texture House(Color wall, Color roof) => Paint(48, 48, (u, v) =>
    {
        // Walls win over the roof up to 0.55, so between 0.5 and 0.55 the roof shows only as eaves
        // beside them.
        if (v < 0.55f && u > 0.15f && u < 0.85f) return u > 0.42f && u < 0.58f && v < 0.3f ? new Color(0.35f, 0.22f, 0.12f) : wall;
        var half = (1f - (v - 0.5f) / 0.45f) * 0.45f;
        return v >= 0.5f && v < 0.95f && MathF.Abs(u - 0.5f) < half ? roof : Color.Clear;
    });

    public static Texture Mountain(Color body, Color cap) => Paint(96, 64, (u, v) =>
    {
        // Height of the slope at this u: 1 in the middle, 0 at both sides. The cap is the 0.2 just
        // below it.
        var top = 1f - MathF.Abs(u - 0.5f) * 2f;
        if (v > top) return Color.Clear;
        return v > top - 0.2f ? cap : (u < 0.5f ? body : body * 0.8f).WithAlpha(1f);
    });

    public static Texture Cloud() => Paint(64, 32, (u, v) =>
    {
        // The smallest value wins, which merges the three blobs into one outline.
        var d = MathF.Min(Blob(u, v, 0.35f, 0.4f, 0.28f), MathF.Min(Blob(u, v, 0.62f, 0.45f, 0.3f), Blob(u, v, 0.5f, 0.3f, 0.4f)));
        return d < 1f ? new Color(1f, 1f, 1f, 0.9f) : Color.Clear;
    });

    /// <summary>
    /// Squared distance scaled to 1 at the rim. On the 64 by 32 cloud the factor 1.6 makes each
    /// blob 0.8 times as high as wide.
    /// </summary>
    private static float Blob(float u, float v, float cx, float cy, float r)
    {
        var dx = (u - cx) / r;
        var dy = (v - cy) / (r * 1.6f);
        return dx * dx + dy * dy;
    }
}
