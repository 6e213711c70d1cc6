using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Tutorial;

/// <summary>
/// The picture of the pointing hand, drawn once: a fist with its index finger up and a dark outline.
/// White inside so the image's colour tints it; the finger tip is at the top centre.
/// </summary>
public static class PointingHandSprite
{
    public const int Size = 64;
    private const float Outline = 3f;

    private static readonly EngineLocal<Sprite> sprite = new();

    public static Sprite Sprite => sprite.Value ??= new Sprite(Draw(), name: "pointing hand");

    private static Texture Draw()
    {
        var px = new Color[Size * Size];
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var d = Distance(x + 0.5f, y + 0.5f);
                var alpha = Math.Clamp(0.5f - d, 0f, 1f);
                var ink = d > -Outline ? 0.22f : 1f;
                px[y * Size + x] = new Color(ink, ink, ink, alpha);
            }
        return new Texture(Size, Size, px);
    }

    /// <summary>Signed distance to the hand's edge: negative inside.</summary>
    private static float Distance(float x, float y)
    {
        var finger = Capsule(x, y, 30f, 9f, 30f, 34f, 7.5f);
        var fist = RoundBox(x, y, 34f, 46f, 15f, 13f, 8f);
        var thumb = Capsule(x, y, 19f, 44f, 12f, 34f, 6f);
        return MathF.Min(finger, MathF.Min(fist, thumb));
    }

    private static float Capsule(float x, float y, float ax, float ay, float bx, float by, float r)
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        var t = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0f, 1f);
        float ex = px - dx * t, ey = py - dy * t;
        return MathF.Sqrt(ex * ex + ey * ey) - r;
    }

    private static float RoundBox(float x, float y, float cx, float cy, float hw, float hh, float r)
    {
        var qx = MathF.Abs(x - cx) - hw + r;
        var qy = MathF.Abs(y - cy) - hh + r;
        var outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }
}
