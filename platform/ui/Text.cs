/*
 * Turns a string into positioned glyphs and paints them as textured quads. The string is parsed
 * into runs, TextLayout breaks the runs into lines, and Paint walks those lines, taking letters
 * from font atlases and inline sprites from their own textures. Measuring, auto-size probing and
 * painting share one TextLayout, rebuilt in place when its key differs. A layout obtained earlier
 * therefore changes content once another size or width is asked for.
 */
using System.Numerics;
using Racer.Platform.Rendering;

namespace Racer.Platform.Ui;

/// <summary>
/// Text in the bundled font: a size in pixels (ascender to descender, in canvas units), a style,
/// an alignment, wrapping at the rectangle's width, rich-text tags (see <see cref="RichText"/>)
/// and auto-size, which picks the largest whole size from <see cref="MinFontSize"/> to
/// <see cref="MaxFontSize"/> that fits the rectangle without splitting a word. Layout is measured from the font file, so it
/// is the same with or without a window.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";
    private TextLayout _layout = new();
    private List<TextRun>? _runs;
    /// <summary>
    /// The inputs _layout was last built from; anything new that affects Build must join this key,
    /// or a stale layout is returned.
    /// </summary>
    private (string Text, float Size, float Width, bool Bold, bool Rich, float Spacing, TextFont? Font) _key;
    private float _resolvedSize;
    private (float Width, float Height, float Size) _autoKey = (-1, -1, -1);

    public string Value
    {
        get => _text;
        set
        {
            var v = value ?? "";
            if (v == _text) return;
            _text = v;
            // Null runs are parsed again on the next read, and while null they make
            // ResolvedFontSize fit again even in an unchanged rectangle.
            _runs = null;
            LayoutChanges.Mark();
        }
    }

    public TextFont? Font { get; set => LayoutChanges.Set(ref field, value); }

    public float FontSize { get; set => LayoutChanges.Set(ref field, value); } = 36f;

    public FontStyle FontStyle { get; set => LayoutChanges.Set(ref field, value); } = FontStyle.Normal;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public bool RichText
    {
        get => _rich;
        set
        {
            if (value == _rich) return;
            _rich = value;
            _runs = null;
            LayoutChanges.Mark();
        }
    }

    private bool _rich = true;

    /// <summary>False lets lines run past the right edge.</summary>
    public bool Wrap { get; set => LayoutChanges.Set(ref field, value); } = true;

    /// <summary>True hides lines that do not fit the rectangle's height.</summary>
    public bool Truncate { get; set; }

    public bool AutoSize { get; set; }

    public float MinFontSize { get; set; } = 10f;

    public float MaxFontSize { get; set; } = 72f;

    public float LineSpacing { get; set => LayoutChanges.Set(ref field, value); } = 1f;

    public TextFont ActiveFont => Font ?? TextFont.Default;

    /// <summary>The size drawn at: <see cref="FontSize"/>, or the auto-size result.</summary>
    public float ResolvedFontSize
    {
        get
        {
            if (!AutoSize) return FontSize;
            var r = RectTransform.Rect;
            if (_autoKey != (r.Width, r.Height, MaxFontSize) || _runs == null)
            {
                _resolvedSize = FitSize(r);
                _autoKey = (r.Width, r.Height, MaxFontSize);
            }
            return _resolvedSize;
        }
    }

    public IReadOnlyList<TextRun> Runs => _runs ??= Ui.RichText.Parse(_text, _rich);

    /// <summary>The layout at the current size and width.</summary>
    public TextLayout Layout => LayoutFor(ResolvedFontSize, Wrap ? RectTransform.Rect.Width : float.PositiveInfinity);

    /// <summary>The width of the text on one line per line feed (no wrapping).</summary>
    public override float PreferredWidth => Measure(FontSize, float.PositiveInfinity).Width;

    /// <summary>The height of the text wrapped at the current width.</summary>
    public override float PreferredHeight => Measure(FontSize, Wrap ? RectTransform.Rect.Width : float.PositiveInfinity).Height;

    private (float Width, float Height) Measure(float size, float width)
    {
        var l = LayoutFor(size, width);
        return (l.Width, l.Height);
    }

    private TextLayout LayoutFor(float size, float width)
    {
        var key = (_text, size, width, FontStyle == FontStyle.Bold, _rich, LineSpacing, Font);
        // Build emits a line even for empty text, so zero lines means nothing has been built yet.
        if (key == _key && _layout.Lines.Count > 0) return _layout;
        var runs = Runs;
        if (FontStyle == FontStyle.Bold)
        {
            // Works on copies, so the cached runs keep their parsed bold flags for when the style
            // returns to normal.
            var bold = new List<TextRun>(runs.Count);
            foreach (var r in runs) bold.Add(r with { Bold = true });
            runs = bold;
        }
        _layout.Build(runs, ActiveFont, size, width, LineSpacing);
        _key = key;
        return _layout;
    }

    /// <summary>
    /// Binary search over whole sizes, relying on larger sizes failing once one fails. From 10 to
    /// 72, with 30 the largest that fits, it tries 41, 25, 33, 29, 31 and 30. If nothing fits, the
    /// smallest whole size is returned.
    /// </summary>
    private float FitSize(Rect r)
    {
        int lo = (int)MathF.Ceiling(MinFontSize), hi = (int)MathF.Floor(MaxFontSize);
        // No whole size lies in the range, as with 10.2 to 10.8, so the unrounded minimum is used.
        if (hi < lo) return MinFontSize;
        var best = lo;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var l = LayoutFor(mid, Wrap ? r.Width : float.PositiveInfinity);
            var fits = l.Height <= r.Height + 0.01f && l.Width <= r.Width + 0.01f && !l.BrokeWord;
            if (fits) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best;
    }

    /// <summary>Where line <paramref name="line"/>'s glyphs start and its baseline lies, in local coordinates.</summary>
    public Vector2 LineOrigin(int line)
    {
        var layout = Layout;
        var r = RectTransform.Rect;
        var l = layout.Lines[line];
        // Relies on TextAnchor values running row by row, three to a row: 5 gives h 2, the right
        // edge, and v 1, the middle.
        var h = (int)Alignment % 3;
        var v = (int)Alignment / 3;
        var x = r.X + (r.Width - l.Width) * (h * 0.5f);
        var top = r.YMax - (r.Height - layout.Height) * (v * 0.5f);
        // Y is the top of the whole block, the same for each line; Paint subtracts each glyph's
        // baseline from it.
        return new Vector2(x, top);
    }

    protected override void OnCloned()
    {
        // Build overwrites a layout in place, so two texts sharing one would replace each other's
        // glyphs. Clearing the key makes the copy build its own.
        _layout = new TextLayout();
        _key = default;
    }

    internal override void Paint(UiPainter painter)
    {
        var color = DrawColor;
        if (color.A <= 0f || _text.Length == 0) return;
        var layout = Layout;
        var r = RectTransform.Rect;
        var atlases = CanvasSystem.Current.Atlases;
        var origin = painter.Map(Vector2.Zero);
        var pixelsPerUnit = Vector2.Distance(origin, painter.Map(Vector2.UnitY));
        // Divides the text's and material's own alpha out of the final alpha, leaving the
        // remaining fade for glyphs with their own colour. A final 0.25 from a text alpha of 0.5
        // leaves 0.5, so a tag alpha of 0.8 draws at 0.4.
        var groupAlpha = color.A / Math.Max(1e-6f, Color.A * (Material?.Color.A ?? 1f));
        var font = ActiveFont;
        for (var li = 0; li < layout.Lines.Count; li++)
        {
            var line = layout.Lines[li];
            // Lines run downwards, so the first that overflows ends the painting; half a unit of
            // overflow is tolerated.
            if (Truncate && line.Top + line.Height > r.Height + 0.5f) break;
            var o = LineOrigin(li);
            for (var k = line.First; k < line.First + line.Count; k++)
            {
                var g = layout.Glyphs[k];
                var gc = g.Color is { } own ? own with { A = own.A * groupAlpha } : color;
                var baseline = o.Y - g.Baseline;
                if (g.Sprite >= 0)
                {
                    var sprite = UiSprites.ForTextSprite(g.Sprite);
                    if (sprite == null) continue;
                    var hgt = g.Size * TextLayout.SpriteHeight;
                    // Keeps the sprite's proportions: a 64 by 32 sprite at size 40 is 36 high and
                    // 72 wide.
                    var wid = hgt * sprite.PixelRect.Width / sprite.PixelRect.Height;
                    var box = new Rect(o.X + g.X + g.Size * 0.04f, baseline - g.Size * 0.12f, wid, hgt);
                    var tint = g.Color is { } sc ? sc with { A = sc.A * groupAlpha } : new Color(1, 1, 1, color.A);
                    painter.Rect(sprite.Texture.Gpu, box, sprite.Uv(0, 0), sprite.Uv(1, 1), tint);
                    continue;
                }
                if (g.Codepoint is ' ' or '\t') continue;
                var face = font.Face(g.Bold);
                var atlas = atlases.Get(face, g.Size * pixelsPerUnit, g.Codepoint, layout, pixelsPerUnit);
                if (!atlas.TryGlyph(g.Codepoint, out var rec, out var ox, out var oy)) continue;
                // Scales atlas pixels to local units: a glyph of size 36 from an atlas of size 72
                // gives 0.5.
                var k2 = g.Size / atlas.Size;
                var lineTop = baseline + g.Size * face.AscentRatio;
                var gx = o.X + g.X + ox * k2;
                var gy = lineTop - oy * k2;
                var quad = new Rect(gx, gy - rec.Height * k2, rec.Width * k2, rec.Height * k2);
                var tw = (float)atlas.Font.Texture.Width;
                var th = (float)atlas.Font.Texture.Height;
                // Texture v runs down while the quad's y runs up, so the glyph's lower edge goes
                // with the first corner.
                painter.Rect(atlas.Font.Texture, quad, new Vector2(rec.X / tw, (rec.Y + rec.Height) / th), new Vector2((rec.X + rec.Width) / tw, rec.Y / th), gc);
            }
        }
    }
}
