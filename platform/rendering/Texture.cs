using System.Numerics;
using Raylib_cs;

namespace Racer.Platform.Rendering;

/// <summary>
/// An image for drawing: generated pixels kept in memory, uploaded to the GPU on first draw when a
/// window exists (and again after <see cref="Apply"/>). Headless runs keep only the pixels.
/// </summary>
public class Texture : IDisposable
{
    private Color[]? _pixels;
    private Func<Color[]>? _paint;
    private Texture2D _gpu;
    private int _gpuGeneration = -1;
    private bool _dirty = true;
    private bool _bilinear = true;

    public Texture(int width, int height, Color[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        if (pixels.Length != width * height) throw new ArgumentException("The pixel count does not match the size.", nameof(pixels));
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    /// <summary>
    /// A texture whose pixels <paramref name="paint"/> makes the first time anything reads or draws them, so a picture
    /// nobody shows (a headless run's) is never painted.
    /// </summary>
    public Texture(int width, int height, Func<Color[]> paint)
        : this(width, height) => _paint = paint;

    protected Texture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
    }

    public string Name { get; set; } = "";

    public int Width { get; }

    public int Height { get; }

    /// <summary>The generated pixels, row by row from the top; null for textures drawn on the GPU.</summary>
    public IReadOnlyList<Color>? Pixels => Painted;

    private Color[]? Painted
    {
        get
        {
            if (_paint is { } paint)
            {
                _paint = null;
                var pixels = paint();
                if (pixels.Length != Width * Height) throw new InvalidOperationException($"Texture '{Name}' was painted with {pixels.Length} pixels for {Width} x {Height}.");
                _pixels = pixels;
            }
            return _pixels;
        }
    }

    /// <summary>Smooth (bilinear) sampling, else nearest pixel.</summary>
    public bool Bilinear
    {
        get => _bilinear;
        set { _bilinear = value; _dirty = true; }
    }

    public Color GetPixel(int x, int y) => Painted is { } p ? p[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)] : Color.Clear;

    /// <summary>Changes a pixel in memory; call <see cref="Apply"/> to show the change.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if (Painted is not { } pixels) throw new InvalidOperationException("A texture drawn on the GPU has no pixels to set.");
        pixels[y * Width + x] = c;
    }

    /// <summary>Uploads the pixels again at the next draw.</summary>
    public void Apply() => _dirty = true;

    public static Texture Solid(int width, int height, Color color)
    {
        var px = new Color[width * height];
        Array.Fill(px, color);
        return new Texture(width, height, px);
    }

    /// <summary>A left-to-right ramp through evenly spaced colours (a fog or colour ramp).</summary>
    public static Texture Gradient(int width, params Color[] stops)
    {
        if (stops.Length == 0) throw new ArgumentException("A gradient needs at least one colour.", nameof(stops));
        var px = new Color[width];
        for (var x = 0; x < width; x++)
        {
            var t = width == 1 ? 0f : (float)x / (width - 1) * (stops.Length - 1);
            var i = Math.Min((int)t, stops.Length - 1);
            px[x] = i + 1 < stops.Length ? Color.Lerp(stops[i], stops[i + 1], t - i) : stops[i];
        }
        return new Texture(width, 1, px) { Name = "Gradient" };
    }

    /// <summary>A white disc fading to transparent at its rim (particles, glows, ground marks).</summary>
    public static Texture RadialGlow(int size, float hardness = 0f)
    {
        var px = new Color[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
                var a = Math.Clamp((1f - d) / MathF.Max(1f - hardness, 1e-3f), 0f, 1f);
                px[y * size + x] = new Color(1f, 1f, 1f, a * a * (3f - 2f * a));
            }
        }
        return new Texture(size, size, px) { Name = "RadialGlow" };
    }

    public static Texture Checker(int size, int cells, Color a, Color b)
    {
        var px = new Color[size * size];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                px[y * size + x] = (x * cells / size + y * cells / size) % 2 == 0 ? a : b;
        return new Texture(size, size, px) { Name = "Checker" };
    }

    /// <summary>Reads an image file (PNG and the other formats raylib decodes) into a texture; works without a window.</summary>
    public static Texture Load(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"{path}: no such image file.", path);
        var image = Raylib.LoadImage(path);
        if (image.Width <= 0 || image.Height <= 0) throw new InvalidDataException($"{path}: the image could not be decoded.");
        return FromImage(image, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Copies a raylib image into a new texture and unloads the image.</summary>
    internal static Texture FromImage(Image image, string name)
    {
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var px = new Color[image.Width * image.Height];
            unsafe
            {
                var p = (byte*)image.Data;
                for (var i = 0; i < px.Length; i++) px[i] = Color.FromBytes(p[i * 4], p[i * 4 + 1], p[i * 4 + 2], p[i * 4 + 3]);
            }
            return new Texture(image.Width, image.Height, px) { Name = name };
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The pixels as a PNG file's bytes (works without a window).</summary>
    public byte[] EncodeToPng()
    {
        if (Painted is not { } pixels) throw new InvalidOperationException("Read a GPU texture's pixels first (RenderTexture.ReadPixels).");
        var bytes = ToRgba(pixels);
        unsafe
        {
            fixed (byte* p = bytes)
            {
                var image = new Image { Data = p, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                fixed (byte* ext = ".png"u8)
                {
                    int size;
                    var data = Raylib.ExportImageToMemory(image, (sbyte*)ext, &size);
                    try
                    {
                        return new ReadOnlySpan<byte>(data, size).ToArray();
                    }
                    finally
                    {
                        Raylib.MemFree(data);
                    }
                }
            }
        }
    }

    public void SavePng(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.WriteAllBytes(full, EncodeToPng());
    }

    /// <summary>True for textures whose rows are stored bottom-up (render targets): draw them flipped.</summary>
    internal virtual bool FlipY => false;

    /// <summary>The GPU texture, uploading the pixels the first time (window only).</summary>
    internal virtual Texture2D Gpu
    {
        get
        {
            if (Painted is not { } pixels) return _gpu;
            if (_gpuGeneration == GpuContext.Generation && !_dirty) return _gpu;
            if (_gpuGeneration == GpuContext.Generation && _gpu.Id != 0)
            {
                Raylib.UnloadTexture(_gpu);
                GpuCounts.Textures--;
            }
            GpuCounts.Textures++;
            var bytes = ToRgba(pixels);
            unsafe
            {
                fixed (byte* p = bytes)
                {
                    var image = new Image { Data = p, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    _gpu = Raylib.LoadTextureFromImage(image);
                }
            }
            Raylib.SetTextureFilter(_gpu, _bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
            _gpuGeneration = GpuContext.Generation;
            _dirty = false;
            return _gpu;
        }
    }

    private static byte[] ToRgba(Color[] pixels)
    {
        var bytes = new byte[pixels.Length * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i].ToRaylib();
            bytes[i * 4] = c.R;
            bytes[i * 4 + 1] = c.G;
            bytes[i * 4 + 2] = c.B;
            bytes[i * 4 + 3] = c.A;
        }
        return bytes;
    }

    // Dropped undisposed: the GPU side goes at the drawing thread's next frame.
    ~Texture() => OnCollected();

    /// <summary>Hands the GPU side to <see cref="GpuGarbage"/> (the finalizer's thread may not touch the graphics context).</summary>
    private protected virtual void OnCollected()
    {
        if (_gpu.Id != 0) GpuGarbage.Add(_gpuGeneration, _gpu.Id);
    }

    public virtual void Dispose()
    {
        if (_gpuGeneration == GpuContext.Generation && _gpu.Id != 0 && Screen.HasLiveWindow)
        {
            Raylib.UnloadTexture(_gpu);
            GpuCounts.Textures--;
        }
        _gpuGeneration = -1;
        _gpu = default;
        GC.SuppressFinalize(this);
    }

    public override string ToString() => string.IsNullOrEmpty(Name) ? $"Texture {Width}x{Height}" : Name;
}
