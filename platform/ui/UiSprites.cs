using System.Numerics;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;

namespace Racer.Platform.Ui;

/// <summary>
/// Procedural sprites every screen can use: a white square, a rounded panel (sliced), a circle, a
/// check mark, and the coin and gem that rich text shows for &lt;sprite=0&gt; and &lt;sprite=1&gt;.
/// </summary>
public static class UiSprites
{
    private static Sprite? _white, _panel, _circle, _check, _coin, _gem;

    static UiSprites()
    {
        // Process-wide: the generated sprites are made once; their textures belong to the window, so a fresh start makes them again.
        StaticState.Register(static () => _white = _panel = _circle = _check = _coin = _gem = null);
    }

    public static Sprite White => _white ??= new Sprite(Texture.Solid(4, 4, Color.White), name: "white");

    /// <summary>A white rounded rectangle, 64 pixels with 16-pixel borders for slicing.</summary>
    public static Sprite Panel => _panel ??= new Sprite(Generate(64, 64, static (x, y) => RoundRect(x, y, 64, 64, 14f)), border: new Vector4(16), name: "panel");

    public static Sprite Circle => _circle ??= new Sprite(Generate(64, 64, static (x, y) => Disc(x, y, 32, 32, 31f)), name: "circle");

    public static Sprite Checkmark => _check ??= new Sprite(Generate(64, 64, static (x, y) =>
    {
        var d = MathF.Min(Segment(x, y, 12, 34, 26, 48), Segment(x, y, 26, 48, 52, 16));
        return new Color(1, 1, 1, Math.Clamp(6f - d, 0f, 1f));
    }), name: "check");

    public static Sprite Coin => _coin ??= new Sprite(Generate(64, 64, static (x, y) =>
    {
        var r = MathF.Sqrt((x - 31.5f) * (x - 31.5f) + (y - 31.5f) * (y - 31.5f));
        var a = Math.Clamp(31f - r, 0f, 1f);
        var rim = r > 24f ? 0.75f : 1f;
        var shine = MathF.Max(0f, 1f - MathF.Abs(x - y) / 10f) * (r < 22f ? 0.25f : 0f);
        return new Color(MathF.Min(1f, (0.98f + shine) * rim), MathF.Min(1f, (0.76f + shine) * rim), 0.18f * rim, a);
    }), name: "coin");

    public static Sprite Gem => _gem ??= new Sprite(Generate(64, 64, static (x, y) =>
    {
        var dx = MathF.Abs(x - 31.5f) / 28f;
        var dy = y < 22f ? (22f - y) / 14f : (y - 22f) / 38f;
        var inside = dx + dy <= 1f && y > 6f;
        if (!inside) return Color.Clear;
        var facet = y < 22f ? 1f : 0.75f + 0.25f * (x < 32 ? 1 : 0);
        return new Color(0.35f * facet, 0.85f * facet, 1f * facet, 1f);
    }), name: "gem");

    /// <summary>The sprite of an inline &lt;sprite=N&gt; tag, or null.</summary>
    public static Sprite? ForTextSprite(int index) => index switch { 0 => Coin, 1 => Gem, _ => null };

    private static Texture Generate(int w, int h, Func<float, float, Color> pixel)
    {
        var px = new Color[w * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                px[y * w + x] = pixel(x + 0.5f, y + 0.5f);
        return new Texture(w, h, px);
    }

    private static Color RoundRect(float x, float y, float w, float h, float radius)
    {
        var cx = Math.Clamp(x, radius, w - radius);
        var cy = Math.Clamp(y, radius, h - radius);
        var d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        return new Color(1, 1, 1, Math.Clamp(radius - d + 0.5f, 0f, 1f));
    }

    private static Color Disc(float x, float y, float cx, float cy, float r)
    {
        var d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        return new Color(1, 1, 1, Math.Clamp(r - d + 0.5f, 0f, 1f));
    }

    private static float Segment(float x, float y, float ax, float ay, float bx, float by)
    {
        var p = new Vector2(x, y);
        var a = new Vector2(ax, ay);
        var b = new Vector2(bx, by);
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
