using Raylib_cs;

namespace Racer.Platform.Ui;

/// <summary>Glyph bitmaps of a font face at a pixel size, rasterised by raylib on first use (window only).</summary>
internal sealed class FontAtlasCache : IDisposable
{
    public const int MinSize = 6;
    public const int MaxSize = 160;

    /// <summary>Sizes up to this many pixels are rasterised with every glyph at once.</summary>
    public const int WholeUpTo = 32;

    private static readonly int[] Codepoints = BuildCodepoints();
    private static readonly HashSet<int> Supported = [.. Codepoints];
    private readonly Dictionary<(string, int), Atlas> _atlases = [];
    private readonly List<Font> _retired = [];

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x152, 0x153, 0x178, 0x20AC, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2022, 0x2013, 0x2014, 0x2122, 0x2190, 0x2192, 0x2605, 0x2713, 0x25B6]);
        return [.. list];
    }

    /// <summary>The atlas of a face at a pixel size with every glyph the game draws.</summary>
    public Atlas Get(FontMetrics face, float pixelSize) => Get(face, pixelSize, -1, null, 0f);

    /// <summary>
    /// The atlas of a face at a pixel size holding <paramref name="codepoint"/>. Sizes up to <see cref="WholeUpTo"/>
    /// pixels are rasterised with every glyph at once; a larger size (a title, an auto-sized text) first only with the
    /// plain letters and digits and the glyphs of <paramref name="text"/> at that size, and with every glyph the first
    /// time another text needs one more.
    /// </summary>
    public Atlas Get(FontMetrics face, float pixelSize, int codepoint, TextLayout? text, float pixelsPerUnit)
    {
        var size = SizeKey(pixelSize);
        var key = (face.Path, size);
        if (_atlases.TryGetValue(key, out var atlas))
        {
            if (atlas.Whole || atlas.Has(codepoint) || !Supported.Contains(codepoint)) return atlas;
            // Quads of this frame may still point at the partial atlas: it is unloaded with the cache.
            _retired.Add(atlas.Font);
            return _atlases[key] = Build(face, size, Codepoints, whole: true);
        }
        var whole = size <= WholeUpTo || text == null;
        return _atlases[key] = Build(face, size, whole ? Codepoints : Wanted(size, text!, pixelsPerUnit), whole);
    }

    private static int SizeKey(float pixelSize)
    {
        // Above 32 pixels sizes go in steps of four, so auto-sized texts do not make an atlas per size.
        var size = Math.Clamp((int)MathF.Round(pixelSize, MidpointRounding.ToEven), MinSize, MaxSize);
        return size > 32 ? (size + 2) / 4 * 4 : size;
    }

    // The text's glyphs at this size (of either weight), the plain letters and digits and the fallback '?', in the
    // order of the whole set: with the letters few other texts need a rebuild, and raylib packs the set reliably.
    private static int[] Wanted(int size, TextLayout text, float pixelsPerUnit)
    {
        var wanted = new HashSet<int> { '?', ' ' };
        for (var c = '0'; c <= '9'; c++) wanted.Add(c);
        for (var c = 'A'; c <= 'Z'; c++) wanted.Add(c);
        for (var c = 'a'; c <= 'z'; c++) wanted.Add(c);
        foreach (var g in text.Glyphs)
        {
            if (g.Sprite < 0 && SizeKey(g.Size * pixelsPerUnit) == size) wanted.Add(g.Codepoint);
        }
        return [.. Codepoints.Where(wanted.Contains)];
    }

    private static Atlas Build(FontMetrics face, int size, int[] codepoints, bool whole)
    {
        var font = Raylib.LoadFontEx(face.Path, size, codepoints, codepoints.Length);
        if (!whole && !AllPacked(font))
        {
            // raylib sizes a small atlas too tight for some glyph sets and leaves the last glyphs out: take them all.
            Raylib.UnloadFont(font);
            return Build(face, size, Codepoints, whole: true);
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new Atlas(font, size, whole);
    }

    private static unsafe bool AllPacked(Font font)
    {
        for (var i = 0; i < font.GlyphCount; i++)
        {
            if (font.Glyphs[i].Value != ' ' && (font.Recs[i].Width <= 0f || font.Recs[i].Height <= 0f)) return false;
        }
        return true;
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values) Raylib.UnloadFont(a.Font);
        foreach (var f in _retired) Raylib.UnloadFont(f);
        _atlases.Clear();
        _retired.Clear();
    }

    internal sealed class Atlas
    {
        private readonly Dictionary<int, int> _index = [];

        public Atlas(Font font, int size, bool whole)
        {
            Font = font;
            Size = size;
            Whole = whole;
            unsafe
            {
                for (var i = 0; i < font.GlyphCount; i++) _index[font.Glyphs[i].Value] = i;
            }
        }

        public Font Font { get; }

        public int Size { get; }

        /// <summary>True when it holds every glyph the game draws, not only those of the texts that asked for it.</summary>
        public bool Whole { get; }

        public bool Has(int codepoint) => _index.ContainsKey(codepoint);

        /// <summary>The glyph's atlas rectangle (pixels, y down) and its offset from the pen at the line top.</summary>
        public bool TryGlyph(int codepoint, out Rectangle rec, out float offsetX, out float offsetY)
        {
            if (!_index.TryGetValue(codepoint, out var i) && !_index.TryGetValue('?', out i))
            {
                rec = default;
                offsetX = offsetY = 0;
                return false;
            }
            unsafe
            {
                rec = Font.Recs[i];
                offsetX = Font.Glyphs[i].OffsetX;
                offsetY = Font.Glyphs[i].OffsetY;
            }
            return true;
        }
    }
}
