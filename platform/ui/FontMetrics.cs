/*
 * Measures text without rasterising it, by keeping a font's advances in font units and scaling
 * them to a pixel height on request. Load returns the cached instance for a path or has Read fetch
 * the bytes and Parse decode them. Parse builds two lookups, character to glyph and glyph to
 * advance, which Advance chains together. Damaged or unsuitable files surface as
 * InvalidDataException and are not cached, so a later Load tries again.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using Racer.Platform.Objects;

namespace Racer.Platform.Ui;

/// <summary>
/// Horizontal metrics read straight from a TrueType file (head, hhea, hmtx, cmap), so text is
/// measured the same with or without a window. Sizes are pixel heights from the highest ascender
/// to the lowest descender, as raylib rasterises them.
/// </summary>
public sealed class FontMetrics
{
    /// <summary>
    /// Keys compare ordinally, so two spellings of one path, differing in case for example, are
    /// read and held separately.
    /// </summary>
    private static readonly ConcurrentDictionary<string, FontMetrics> Loaded = new(StringComparer.Ordinal);

    private readonly ushort[] _advances;
    /// <summary>
    /// Parse fills this after construction but before the instance reaches the cache; from then on
    /// it is only read, which lets threads share it without a lock.
    /// </summary>
    private readonly Dictionary<int, int> _glyphOf = [];

    // Process-wide: a font file's metrics are read once and never change.
    static FontMetrics() => StaticState.Register(Loaded.Clear);

    private FontMetrics(string path, int unitsPerEm, int ascender, int descender, int lineGap, ushort[] advances)
    {
        Path = path;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        _advances = advances;
    }

    public string Path { get; }

    public int UnitsPerEm { get; }

    public int Ascender { get; }

    /// <summary>Negative: below the baseline.</summary>
    public int Descender { get; }

    public int LineGap { get; }

    /// <summary>The share of the pixel height above the baseline.</summary>
    public float AscentRatio => (float)Ascender / (Ascender - Descender);

    public bool HasGlyph(int codepoint) => _glyphOf.ContainsKey(codepoint);

    /// <summary>The advance of a character at a pixel height; unknown characters take the missing glyph's.</summary>
    public float Advance(int codepoint, float size)
    {
        // Glyph 0 is the TrueType missing glyph.
        var glyph = _glyphOf.TryGetValue(codepoint, out var g) ? g : 0;
        // A character map may name a glyph beyond the advance table; it then takes the last
        // advance.
        var adv = glyph < _advances.Length ? _advances[glyph] : _advances[^1];
        // The divisor is ascender minus descender, not UnitsPerEm, because size spans that whole
        // height. With ascender 1900, descender -500 and an advance of 1000, size 24 gives 1000 *
        // 24 / 2400 = 10 pixels.
        return adv * size / (Ascender - Descender);
    }

    /// <summary>The metrics of the font file at <paramref name="path"/>, read once per path (any thread).</summary>
    /// <exception cref="InvalidDataException">The file cannot be read or is not a TrueType font.</exception>
    public static FontMetrics Load(string path) => Loaded.TryGetValue(path, out var known) ? known : Loaded.GetOrAdd(path, Read(path));

    private static FontMetrics Read(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (IOException e)
        {
            throw new InvalidDataException($"{path}: the font cannot be read ({e.Message}).", e);
        }
        try
        {
            return Parse(path, data);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new InvalidDataException($"{path}: not a readable TrueType font (a table runs past the end of the file).", e);
        }
    }

    private static FontMetrics Parse(string path, byte[] d)
    {
        // TrueType numbers are big-endian. An offset outside the data makes these readers throw
        // ArgumentOutOfRangeException, which Read turns into InvalidDataException.
        ushort U16(int o) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(o));
        short S16(int o) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(o));
        uint U32(int o) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(o));

        var tables = new Dictionary<string, int>();
        var count = U16(4);
        for (var i = 0; i < count; i++)
        {
            // Table records follow a 12-byte header and take 16 bytes each, so record 2 starts at
            // byte 44 and its table offset is read at 52.
            var rec = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(d, rec, 4);
            tables[tag] = (int)U32(rec + 8);
        }
        foreach (var needed in new[] { "head", "hhea", "hmtx", "cmap", "maxp" })
            if (!tables.ContainsKey(needed)) throw new InvalidDataException($"{path}: the font has no '{needed}' table.");

        var unitsPerEm = U16(tables["head"] + 18);
        var hhea = tables["hhea"];
        var ascender = S16(hhea + 4);
        var descender = S16(hhea + 6);
        var lineGap = S16(hhea + 8);
        var metricsCount = U16(hhea + 34);
        var glyphCount = U16(tables["maxp"] + 4);
        var hmtx = tables["hmtx"];
        var advances = new ushort[Math.Max(glyphCount, metricsCount)];
        // hmtx stores 4 bytes per full entry, advance first; glyphs past metricsCount repeat the
        // last advance. With 3 entries and 5 glyphs, glyphs 3 and 4 take the advance of glyph 2.
        for (var g = 0; g < advances.Length; g++)
            advances[g] = g < metricsCount ? U16(hmtx + g * 4) : advances[metricsCount - 1];

        var font = new FontMetrics(path, unitsPerEm, ascender, descender, lineGap, advances);
        var cmap = tables["cmap"];
        var subtables = U16(cmap + 2);
        int format4 = -1, format12 = -1;
        for (var i = 0; i < subtables; i++)
        {
            var platform = U16(cmap + 4 + i * 8);
            var encoding = U16(cmap + 6 + i * 8);
            var offset = cmap + (int)U32(cmap + 8 + i * 8);
            var format = U16(offset);
            // The platform 3 format 4 map replaces a platform 0 one whatever their order, and a
            // format 12 map, when found, is used instead of both.
            if (platform == 3 && encoding == 10 && format == 12) format12 = offset;
            if (platform == 3 && encoding == 1 && format == 4) format4 = offset;
            if (platform == 0 && format == 4 && format4 < 0) format4 = offset;
        }
        if (format12 >= 0)
        {
            var groups = U32(format12 + 12);
            for (var i = 0; i < groups; i++)
            {
                var g = format12 + 16 + i * 12;
                var start = (int)U32(g);
                var end = (int)U32(g + 4);
                var glyph = (int)U32(g + 8);
                // Capping at 0x2FFFF bounds the loop and the dictionary even when a group claims a
                // huge range.
                if (start > 0x2FFFF) continue;
                for (var c = start; c <= end && c <= 0x2FFFF; c++) font._glyphOf[c] = glyph + (c - start);
            }
        }
        else if (format4 >= 0)
        {
            // This is twice the segment count, hence the byte length of each parallel array; the
            // extra 2 below skips a padding word after the end codes.
            var segX2 = U16(format4 + 6);
            var ends = format4 + 14;
            var starts = ends + segX2 + 2;
            var deltas = starts + segX2;
            var rangeOffsets = deltas + segX2;
            for (var s = 0; s < segX2 / 2; s++)
            {
                int end = U16(ends + s * 2), start = U16(starts + s * 2);
                var delta = S16(deltas + s * 2);
                var ro = U16(rangeOffsets + s * 2);
                for (var c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    // The sum wraps at 16 bits: character 65 with delta -29 gives glyph 36.
                    if (ro == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        // A non-zero range offset counts bytes from its own slot. For segment 2,
                        // offset 8 and the second character, the glyph is read at rangeOffsets + 4
                        // + 8 + 2.
                        var at = rangeOffsets + s * 2 + ro + (c - start) * 2;
                        glyph = U16(at);
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    // Characters mapped to glyph 0 are left out, so HasGlyph reports them as
                    // absent.
                    if (glyph != 0) font._glyphOf[c] = glyph;
                }
            }
        }
        else
        {
            throw new InvalidDataException($"{path}: the font has no Unicode character map.");
        }
        return font;
    }
}
