using System.Numerics;
using Racer.Platform.Rendering;

namespace Racer.Platform.Ui;

/// <summary>
/// A part of a texture to draw in the UI: a pixel rectangle of the texture (x, y from its top-left
/// corner), a pivot (0..1, y up) and borders (left, bottom, right, top in pixels) for sliced drawing.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect? pixelRect = null, Vector2? pivot = null, Vector4 border = default, string name = "")
    {
        Texture = texture;
        PixelRect = pixelRect ?? new Rect(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f);
        Border = border;
        Name = name.Length > 0 ? name : texture.Name;
    }

    public Texture Texture { get; }

    public Rect PixelRect { get; }

    public Vector2 Pivot { get; }

    public Vector4 Border { get; }

    public string Name { get; }

    /// <summary>Pixels per canvas unit (the native size is the pixel size divided by it).</summary>
    public float PixelsPerUnit { get; init; } = 1f;

    public Vector2 NativeSize => PixelRect.Size / PixelsPerUnit;

    /// <summary>Texture coordinates (0..1, v down) of a point given in sprite fractions (0..1, y up).</summary>
    public Vector2 Uv(float fx, float fy) => new(
        (PixelRect.X + fx * PixelRect.Width) / Texture.Width,
        (PixelRect.Y + (1f - fy) * PixelRect.Height) / Texture.Height);

    /// <summary>The alpha at sprite fractions (0..1, y up); 1 when the texture keeps no pixels.</summary>
    public float AlphaAt(float fx, float fy)
    {
        var pixels = Texture.Pixels;
        if (pixels == null) return 1f;
        var x = Math.Clamp((int)(PixelRect.X + fx * PixelRect.Width), 0, Texture.Width - 1);
        var y = Math.Clamp((int)(PixelRect.Y + (1f - fy) * PixelRect.Height), 0, Texture.Height - 1);
        return pixels[y * Texture.Width + x].A;
    }

    public override string ToString() => $"Sprite {Name} {PixelRect.Width}x{PixelRect.Height}";
}
