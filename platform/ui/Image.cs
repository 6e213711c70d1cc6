/*
 * Draws a sprite or flat colour in one of several ways and answers pointer hits against the same
 * area. Paint takes the tinted colour, the texture and the rectangle from DrawRect, then either
 * draws one quad, a cut-down quad, a nine-cell grid (PaintSliced) or a triangle fan (PaintRadial).
 * Rectangles have y up, and positions inside them are passed on as fractions from 0 to 1, which Uv
 * turns into texture coordinates. Sprite changes are counted as layout changes because the
 * preferred size comes from the active sprite.
 */
using System.Numerics;
using Raylib_cs;
using Rendering = Racer.Platform.Rendering;

namespace Racer.Platform.Ui;

/// <summary>
/// A sprite (or a plain colour when there is none) drawn over the rectangle: simple, nine-sliced,
/// or filled by <see cref="FillAmount"/> horizontally (origin 0 left, 1 right), vertically (0
/// bottom, 1 top) or radially. With an alpha hit threshold only pixels at least that opaque are hit.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set => LayoutChanges.Set(ref field, value); }

    /// <summary>Drawn instead of <see cref="Sprite"/> while set.</summary>
    public Sprite? OverrideSprite { get; set => LayoutChanges.Set(ref field, value); }

    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public bool PreserveAspect { get; set; }

    /// <summary>Pixels less opaque than this are not hit (0 hits the whole rectangle).</summary>
    public float AlphaHitTestMinimumThreshold { get; set; }

    /// <summary>Sizes the rectangle to the sprite's native size.</summary>
    public void SetNativeSize()
    {
        var s = ActiveSprite;
        if (s == null) return;
        var rt = RectTransform;
        // With both anchors at one point, SizeDelta is the size itself and no longer depends on
        // the parent's size.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = s.NativeSize;
    }

    public override float PreferredWidth => ActiveSprite?.NativeSize.X ?? 0f;

    public override float PreferredHeight => ActiveSprite?.NativeSize.Y ?? 0f;

    internal override bool HitLocal(Vector2 local)
    {
        // Tests the drawn area, so the empty margins left by PreserveAspect are not hit.
        var r = DrawRect();
        if (!r.Contains(local)) return false;
        var s = ActiveSprite;
        if (AlphaHitTestMinimumThreshold <= 0f || s == null) return true;
        return s.AlphaAt((local.X - r.X) / r.Width, (local.Y - r.Y) / r.Height) >= AlphaHitTestMinimumThreshold;
    }

    private Rect DrawRect()
    {
        var r = RectTransform.Rect;
        var s = ActiveSprite;
        // Slicing is meant to stretch, so it ignores the aspect; an empty rectangle would divide
        // by zero below.
        if (!PreserveAspect || s == null || Type == ImageType.Sliced || r.Width <= 0 || r.Height <= 0) return r;
        var aspect = s.PixelRect.Width / s.PixelRect.Height;
        // The rectangle is wider than the sprite, so height limits. A square sprite in 200 by 100
        // is drawn 100 wide, moved in by 50.
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    internal override void Paint(UiPainter painter)
    {
        var color = DrawColor;
        // A fully transparent image draws nothing, yet HitLocal doesn't look at the colour, so it
        // can still be hit.
        if (color.A <= 0f) return;
        var s = ActiveSprite;
        var tex = s != null ? s.Texture.Gpu : White;
        var r = DrawRect();
        Vector2 uv0 = s?.Uv(0, 0) ?? Vector2.Zero, uv1 = s?.Uv(1, 1) ?? Vector2.One;
        switch (Type)
        {
            // A sliced image without a sprite or border falls through to the default case and is
            // drawn as one stretched quad.
            case ImageType.Sliced when s != null && s.Border != Vector4.Zero:
                PaintSliced(painter, tex, s, r, color);
                break;
            case ImageType.Filled when FillMethod == FillMethod.Radial360:
                PaintRadial(painter, tex, s, r, color);
                break;
            case ImageType.Filled:
            {
                var f = FillAmount;
                if (f <= 0f) return;
                float fx0 = 0, fy0 = 0, fx1 = 1, fy1 = 1;
                if (FillMethod == FillMethod.Horizontal)
                {
                    // Origin 1 keeps the far end: an amount of 0.25 shows 0.75 to 1. Other origins
                    // start at the left, or at the bottom in the vertical case.
                    if (FillOrigin == 1) fx0 = 1 - f; else fx1 = f;
                }
                else
                {
                    if (FillOrigin == 1) fy0 = 1 - f; else fy1 = f;
                }
                // The rectangle and the texture are cut by the same fractions, so the sprite is
                // uncovered rather than squeezed.
                var part = new Rect(r.X + r.Width * fx0, r.Y + r.Height * fy0, r.Width * (fx1 - fx0), r.Height * (fy1 - fy0));
                painter.Rect(tex, part, Uv(s, fx0, fy0), Uv(s, fx1, fy1), color);
                break;
            }
            default:
                painter.Rect(tex, r, uv0, uv1, color);
                break;
        }
    }

    private static Vector2 Uv(Sprite? s, float fx, float fy) => s?.Uv(fx, fy) ?? new Vector2(fx, 1 - fy);

    private static void PaintSliced(UiPainter painter, Texture2D tex, Sprite s, Rect r, Rendering.Color color)
    {
        // Border (left, bottom, right, top) in sprite pixels; drawn at native size, shrunk if the rect is too small.
        var b = s.Border / s.PixelsPerUnit;
        // Borders of 30 and 30 in a width of 40 shrink by 2/3 to 20 each, so they meet without
        // overlapping. The small floor avoids dividing by zero when there is no border on this
        // axis.
        var sx = Math.Min(1f, r.Width / Math.Max(1e-3f, b.X + b.Z));
        var sy = Math.Min(1f, r.Height / Math.Max(1e-3f, b.Y + b.W));
        Span<float> xs = [r.X, r.X + b.X * sx, r.XMax - b.Z * sx, r.XMax];
        Span<float> ys = [r.Y, r.Y + b.Y * sy, r.YMax - b.W * sy, r.YMax];
        var pw = s.PixelRect.Width;
        var ph = s.PixelRect.Height;
        // Texture cuts come from the unshrunk border in sprite pixels, so a shrunk corner still
        // shows its whole artwork.
        Span<float> fx = [0, s.Border.X / pw, 1 - s.Border.Z / pw, 1];
        Span<float> fy = [0, s.Border.Y / ph, 1 - s.Border.W / ph, 1];
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
            {
                var cell = new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
                // Skips cells of a missing border and the middle once the borders have used up the
                // space.
                if (cell.Width <= 0 || cell.Height <= 0) continue;
                painter.Rect(tex, cell, s.Uv(fx[i], fy[j]), s.Uv(fx[i + 1], fy[j + 1]), color);
            }
    }

    /// <summary>
    /// Builds a fan around the centre: the start point, the corners the sweep passes, then the end
    /// point. Without the corners, the triangles would cut across them.
    /// </summary>
    private void PaintRadial(UiPainter painter, Texture2D tex, Sprite? s, Rect r, Rendering.Color color)
    {
        var f = FillAmount;
        if (f <= 0f) return;
        // Angles in degrees clockwise from up; origin 0 bottom, 1 right, 2 top, 3 left.
        var start = (FillOrigin & 3) switch { 0 => 180f, 1 => 90f, 2 => 0f, _ => 270f };
        var sweep = 360f * f * (FillClockwise ? 1f : -1f);
        // The start, four corners and the end need six places; the loop's limit of 7 leaves room
        // for the end point.
        Span<Vector2> rim = stackalloc Vector2[8];
        Span<Vector2> uvs = stackalloc Vector2[8];
        var n = 0;
        // The spans come in as parameters because a local function can't capture them; n is
        // captured and shared with the loop.
        void Add(float deg, Span<Vector2> rimS, Span<Vector2> uvS)
        {
            var p = EdgePoint(r, deg);
            rimS[n] = p;
            // Texture coordinates follow the point's place in the rectangle, so the picture stays
            // still while the sweep grows.
            uvS[n] = Uv(s, (p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
            n++;
        }
        Add(start, rim, uvs);
        Span<float> cornerAngles = stackalloc float[4];
        CornerAngles(r, cornerAngles);
        var dir = Math.Sign(sweep);
        var travelled = 0f;
        while (true)
        {
            // Next corner strictly ahead in the sweep direction.
            var best = float.MaxValue;
            foreach (var ca in cornerAngles)
            {
                // Degrees still to go to this corner in the sweep direction. A corner just reached
                // gives about 0 and is passed over by the tolerance.
                var d = dir > 0 ? Mod(ca - (start + travelled)) : Mod((start + travelled) - ca);
                if (d > 1e-4f && d < best) best = d;
            }
            // Stops at a corner on or past the end, which is added after the loop. For a square
            // from the top, clockwise at 0.25, the sweep is 90: the corner at 45 is added, the one
            // at 135 ends the loop, and the rim is 0, 45, 90.
            if (travelled + best >= MathF.Abs(sweep) - 1e-4f || n >= 7) break;
            travelled += best;
            Add(start + dir * travelled, rim, uvs);
        }
        Add(start + sweep, rim, uvs);
        painter.Fan(tex, r.Center, Uv(s, 0.5f, 0.5f), rim[..n], uvs[..n], color);
    }

    /// <summary>
    /// The remainder keeps the sign of its operand in C#, so 360 is added: -90 becomes 270.
    /// </summary>
    private static float Mod(float a) => ((a % 360f) + 360f) % 360f;

    private static void CornerAngles(Rect r, Span<float> into)
    {
        // Angle from up to the upper-right corner, about 63.4 for 200 by 100; the other three
        // follow by symmetry.
        var a = MathF.Atan2(r.Width * 0.5f, r.Height * 0.5f) * 180f / MathF.PI;
        into[0] = a;
        into[1] = 180f - a;
        into[2] = 180f + a;
        into[3] = 360f - a;
    }

    /// <summary>Where the ray from the centre at <paramref name="deg"/> (clockwise from up) leaves the rectangle.</summary>
    private static Vector2 EdgePoint(Rect r, float deg)
    {
        var rad = deg * MathF.PI / 180f;
        var dx = MathF.Sin(rad);
        var dy = MathF.Cos(rad);
        var hw = r.Width * 0.5f;
        var hh = r.Height * 0.5f;
        // Distance along the ray to the left or right side. A ray almost parallel to it gets a
        // huge distance instead of a division by zero.
        var kx = MathF.Abs(dx) < 1e-6f ? float.MaxValue : hw / MathF.Abs(dx);
        var ky = MathF.Abs(dy) < 1e-6f ? float.MaxValue : hh / MathF.Abs(dy);
        // The nearer side is where the ray leaves: at 0 degrees that is half the height, the
        // middle of the top edge.
        var k = MathF.Min(kx, ky);
        return r.Center + new Vector2(dx, dy) * k;
    }

    /// <summary>
    /// A handle to raylib's built-in white texture, which lets flat colours use the same painter
    /// calls. raylib owns it, so it must not be unloaded.
    /// </summary>
    internal static Texture2D White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
}
