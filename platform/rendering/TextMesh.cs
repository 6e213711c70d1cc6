/*
 * Lays out text as one textured quad per visible character, cut from the font's atlas. BuildQuads
 * goes through Text twice: first to measure the lines, then, once the widest line and the line
 * count fix where the block sits around the origin, to add the quads. Both loops step by Advance
 * plus the same spacing, so a change to one must be made in the other or alignment drifts. Bounds
 * needs no font and works from character counts instead.
 */
using System.Numerics;
using Raylib_cs;

namespace Racer.Platform.Rendering;

/// <summary>
/// Text in the world (signs, banners), in its object's xy plane: readable from a camera looking
/// along the object's +z. <see cref="CharacterSize"/> is the height of a line in metres.
/// </summary>
public sealed class TextMesh : Renderer
{
    public TextMesh()
    {
        Material = new Material(Shader.Particles) { Name = "Text", Surface = SurfaceMode.Transparent, Cull = CullMode.Off };
        ShadowCasting = ShadowCastingMode.Off;
    }

    public string Text { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    public float CharacterSize { get; set; } = 1f;

    /// <summary>Line height as a multiple of <see cref="CharacterSize"/>.</summary>
    public float LineSpacing { get; set; } = 1f;

    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>A rough width of the text in metres (per line, without a font: 0.6 of the line height per character).</summary>
    public float EstimatedWidth
    {
        get
        {
            var widest = 0;
            foreach (var line in Text.Split('\n')) widest = Math.Max(widest, line.Length);
            return widest * CharacterSize * 0.6f;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var lines = 1;
            foreach (var c in Text) if (c == '\n') lines++;
            var w = EstimatedWidth * 1.2f + CharacterSize;
            var h = lines * CharacterSize * LineSpacing + CharacterSize;
            // Doubled because the box is centred on the origin, while a corner anchor puts the
            // whole block to one side of it.
            var local = new Bounds(Vector3.Zero, new Vector3(w, h, 0.05f) * 2f);
            var m = Transform.LocalToWorldMatrix;
            return local.Transformed(in m);
        }
    }

    /// <summary>
    /// BuildQuads computes its texture coordinates from this same font's atlas, so the two must not
    /// use different fonts.
    /// </summary>
    internal override TextureOverrides QuadTextures =>
        new(Material.MainTexId, FontProvider.Font.Texture, false);

    internal override unsafe void BuildQuads(QuadBatch batch, in ViewInfo view)
    {
        if (string.IsNullOrEmpty(Text)) return;
        var font = FontProvider.Font;
        var scale = CharacterSize / font.BaseSize;
        // Works out to a tenth of CharacterSize whatever the font's base size. It follows a line's
        // last character too, so measured widths include it.
        var spacing = font.BaseSize / 10f * scale;
        var lineHeight = CharacterSize * LineSpacing;
        var texW = (float)font.Texture.Width;
        var texH = (float)font.Texture.Height;
        var pad = font.GlyphPadding;

        // Line widths first, for alignment and anchoring.
        Span<float> widths = stackalloc float[64];
        var lineCount = 0;
        var width = 0f;
        var maxWidth = 0f;
        foreach (var ch in Text)
        {
            if (ch == '\n')
            {
                // Only the first 64 widths are kept; later lines still count towards the height
                // and the widest line.
                if (lineCount < widths.Length) widths[lineCount] = width;
                lineCount++;
                maxWidth = MathF.Max(maxWidth, width);
                width = 0f;
                continue;
            }
            width += Advance(font, ch, scale) + spacing;
        }
        if (lineCount < widths.Length) widths[lineCount] = width;
        lineCount++;
        maxWidth = MathF.Max(maxWidth, width);
        var blockHeight = lineCount * lineHeight;

        var ax = Anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0f,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => -maxWidth,
            _ => -maxWidth / 2f,
        };
        // The block's top edge, with y up: two lines of height 1 give 2 for a lower anchor, so the
        // block's bottom lands on 0.
        var ay = Anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => 0f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => blockHeight,
            _ => blockHeight / 2f,
        };

        var m = Transform.LocalToWorldMatrix;
        var line = 0;
        var x = ax + LineStart(widths, line, maxWidth);
        var top = ay;
        foreach (var ch in Text)
        {
            if (ch == '\n')
            {
                line++;
                x = ax + LineStart(widths, line, maxWidth);
                top -= lineHeight;
                continue;
            }
            var index = Raylib.GetGlyphIndex(font, ch);
            var rec = font.Recs[index];
            var glyph = font.Glyphs[index];
            // Spaces and glyphs with an empty rectangle add no quad but still move x on.
            if (ch != ' ' && rec.Width > 0f)
            {
                // Padding widens the quad and its atlas rectangle by the same number of pixels, so
                // the glyph itself is not stretched.
                var x0 = x + (glyph.OffsetX - pad) * scale;
                var y1 = top - (glyph.OffsetY - pad) * scale;
                var w = (rec.Width + 2 * pad) * scale;
                var h = (rec.Height + 2 * pad) * scale;
                var u0 = (rec.X - pad) / texW;
                var u1 = (rec.X + rec.Width + pad) / texW;
                // Atlas rows count down from the top while v counts up: row 10 less a padding of
                // 2, in a texture 256 high, gives 0.96875.
                var vTop = 1f - (rec.Y - pad) / texH;
                var vBottom = 1f - (rec.Y + rec.Height + pad) / texH;
                batch.Add(
                    Vector3.Transform(new Vector3(x0, y1 - h, 0f), m),
                    Vector3.Transform(new Vector3(x0 + w, y1 - h, 0f), m),
                    Vector3.Transform(new Vector3(x0 + w, y1, 0f), m),
                    Vector3.Transform(new Vector3(x0, y1, 0f), m),
                    new Vector4(u0, vBottom, u1, vTop), Color);
            }
            x += Advance(font, ch, scale) + spacing;
        }
    }

    private float LineStart(ReadOnlySpan<float> widths, int line, float maxWidth)
    {
        // A line past the stored widths counts as the widest, so it starts at the block's left
        // edge under every alignment.
        var w = line < widths.Length ? widths[line] : maxWidth;
        return Alignment switch
        {
            TextAlignment.Left => 0f,
            TextAlignment.Right => maxWidth - w,
            _ => (maxWidth - w) / 2f,
        };
    }

    private static unsafe float Advance(Font font, char ch, float scale)
    {
        var index = Raylib.GetGlyphIndex(font, ch);
        var g = font.Glyphs[index];
        // A glyph with no advance of its own moves on by its rectangle's width, so the next
        // character does not land on top of it.
        return (g.AdvanceX == 0 ? font.Recs[index].Width : g.AdvanceX) * scale;
    }
}
