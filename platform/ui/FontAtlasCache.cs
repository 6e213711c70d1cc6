using Raylib_cs;

namespace Racer.Platform.Ui;

/// <summary>Glyph bitmaps of a font face at a pixel size, rasterised by raylib on first use (window only).</summary>
internal sealed class FontAtlasCache : IDisposable
{
    public const int MinSize = 6;
    public const int MaxSize = 160;

    private static readonly int[] Codepoints = BuildCodepoints();
    private readonly Dictionary<(string, int), Atlas> _atlases = [];

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x152, 0x153, 0x178, 0x20AC, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2022, 0x2013, 0x2014, 0x2122, 0x2190, 0x2192, 0x2605, 0x2713, 0x25B6]);
        return [.. list];
    }

    public Atlas Get(FontMetrics face, float pixelSize)
    {
        // Above 32 pixels sizes go in steps of four, so auto-sized texts do not make an atlas per size.
        var size = Math.Clamp((int)MathF.Round(pixelSize), MinSize, MaxSize);
        if (size > 32) size = (size + 2) / 4 * 4;
        if (_atlases.TryGetValue((face.Path, size), out var atlas)) return atlas;
        var font = Raylib.LoadFontEx(face.Path, size, Codepoints, Codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        atlas = new Atlas(font, size);
        _atlases[(face.Path, size)] = atlas;
        return atlas;
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values) Raylib.UnloadFont(a.Font);
        _atlases.Clear();
    }

    internal sealed class Atlas
    {
        private readonly Dictionary<int, int> _index = [];

        public Atlas(Font font, int size)
        {
            Font = font;
            Size = size;
            unsafe
            {
                for (var i = 0; i < font.GlyphCount; i++) _index[font.Glyphs[i].Value] = i;
            }
        }

        public Font Font { get; }

        public int Size { get; }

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
