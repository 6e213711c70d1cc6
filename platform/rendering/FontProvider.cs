/*
 * Loads the font on first request and keeps it until the context generation changes, because its
 * glyph texture belongs to the context it was uploaded under.
 */
using Raylib_cs;
using Racer.Platform.Hosting;

namespace Racer.Platform.Rendering;

/// <summary>The font of 3D text: the first TrueType font under data/Fonts (Latin-1 glyphs), else raylib's built-in one.</summary>
internal static class FontProvider
{
    private static Font _font;
    /// <summary>
    /// Below any generation counted up from 0, so the first request loads.
    /// </summary>
    private static int _generation = -1;

    public static Font Font
    {
        get
        {
            if (_generation == GpuContext.Generation) return _font;
            // Recorded before loading, with the default font set next, so a missing or broken file
            // is not retried on every request.
            _generation = GpuContext.Generation;
            _font = Raylib.GetFontDefault();
            var folder = Path.Combine(Application.ContentDirectory, "Fonts");
            // Ordinal sorting keeps the choice independent of directory listing order.
            var file = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.ttf").OrderBy(f => f, StringComparer.Ordinal).FirstOrDefault() : null;
            if (file == null) return _font;
            var codepoints = Enumerable.Range(32, 224).Append(0x2019).Append(0x20AC).ToArray();
            var f = Raylib.LoadFontEx(file, 64, codepoints, codepoints.Length);
            if (f.Texture.Id == 0)
            {
                Log.Error($"{file}: the font could not be loaded; 3D text uses the built-in font.");
                return _font;
            }
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            _font = f;
            return _font;
        }
    }
}
