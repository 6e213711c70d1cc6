using System.Numerics;
using Racer.Platform.Rendering;

namespace Racer.Platform.Ui;

/// <summary>Any texture over the rectangle, render targets included (drawn right way up).</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set => LayoutChanges.Set(ref field, value); }

    /// <summary>The part of the texture shown, in 0..1 (x, y from the lower-left corner).</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    public override float PreferredWidth => Texture?.Width ?? 0f;

    public override float PreferredHeight => Texture?.Height ?? 0f;

    internal override void Paint(UiPainter painter)
    {
        var color = DrawColor;
        if (color.A <= 0f) return;
        var r = RectTransform.Rect;
        if (Texture == null)
        {
            painter.Rect(Image.White, r, Vector2.Zero, Vector2.One, color);
            return;
        }
        var u = UvRect;
        var flip = Texture.FlipY;
        // Texture rows run from the top; a flipped (render-target) texture's rows run from the bottom.
        var lower = flip ? u.Y : 1f - u.Y;
        var upper = flip ? u.YMax : 1f - u.YMax;
        painter.Quad(Texture.Gpu, r.Min, new Vector2(r.X, r.YMax), r.Max, new Vector2(r.XMax, r.Y),
            new Vector2(u.X, lower), new Vector2(u.X, upper), new Vector2(u.XMax, upper), new Vector2(u.XMax, lower), color);
    }
}
