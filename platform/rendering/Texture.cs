using Raylib_cs;

namespace Racer.Platform.Rendering;

/// <summary>
/// An image for drawing: generated pixels kept in memory, uploaded to the GPU on first draw when a
/// window exists. Headless runs keep only the pixels.
/// </summary>
public class Texture : IDisposable
{
    private readonly Color[]? _pixels;
    private Texture2D _gpu;
    private bool _uploaded;

    public Texture(int width, int height, Color[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        if (pixels.Length != width * height) throw new ArgumentException("The pixel count does not match the size.", nameof(pixels));
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    protected Texture(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public string Name { get; set; } = "";

    public int Width { get; }

    public int Height { get; }

    /// <summary>The generated pixels, row by row from the top; null for textures drawn on the GPU.</summary>
    public IReadOnlyList<Color>? Pixels => _pixels;

    public static Texture Solid(int width, int height, Color color)
    {
        var px = new Color[width * height];
        Array.Fill(px, color);
        return new Texture(width, height, px);
    }

    /// <summary>True for textures whose rows are stored bottom-up (render targets): draw them flipped.</summary>
    internal virtual bool FlipY => false;

    /// <summary>The GPU texture, uploading the pixels the first time (window only).</summary>
    internal virtual Texture2D Gpu
    {
        get
        {
            if (!_uploaded && _pixels != null)
            {
                var bytes = new byte[_pixels.Length * 4];
                for (var i = 0; i < _pixels.Length; i++)
                {
                    var c = _pixels[i].ToRaylib();
                    bytes[i * 4] = c.R;
                    bytes[i * 4 + 1] = c.G;
                    bytes[i * 4 + 2] = c.B;
                    bytes[i * 4 + 3] = c.A;
                }
                unsafe
                {
                    fixed (byte* p = bytes)
                    {
                        var image = new Image { Data = p, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                        _gpu = Raylib.LoadTextureFromImage(image);
                    }
                }
                Raylib.SetTextureFilter(_gpu, TextureFilter.Bilinear);
                _uploaded = true;
            }
            return _gpu;
        }
    }

    public virtual void Dispose()
    {
        if (_uploaded) Raylib.UnloadTexture(_gpu);
        _uploaded = false;
        GC.SuppressFinalize(this);
    }
}
