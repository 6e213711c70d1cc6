namespace Racer.Platform.Rendering;

/// <summary>
/// Three octaves of smooth value noise baked into a tiling 256×256 image, for shaders that would
/// otherwise hash noise per pixel. Green holds one slice; red the same noise moved by (37, 17) lattice
/// steps, so a shader reading both and blending by the fraction of a third coordinate gets noise in 3D
/// from one look-up (see data/Shaders/noise_texture.glsl). One lattice step is <see cref="Cell"/> pixels.
/// </summary>
internal static class NoiseTexture
{
    public const int Size = 256;
    public const int Cell = 4;
    public static readonly int Id = Shader.PropertyToID("_NoiseTex");

    private static readonly Lazy<Texture> Shared = new(Make);

    public static Texture Texture => Shared.Value;

    private static Texture Make()
    {
        var pixels = new Color[Size * Size];
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
                pixels[y * Size + x] = new Color(Fbm(x + 37 * Cell, y + 17 * Cell), Fbm(x, y), 0f, 1f);
        return new Texture(Size, Size, pixels) { Name = "Noise", Bilinear = true };
    }

    /// <summary>The octaves of the shaders' noise: lattice steps of 4, 2 and 1 pixels weighted 0.6, 0.3, 0.1.</summary>
    private static float Fbm(int x, int y) => Value(x, y, Cell) * 0.6f + Value(x, y, Cell / 2) * 0.3f + Value(x, y, Cell / 4) * 0.1f;

    /// <summary>Value noise with a lattice step of <paramref name="step"/> pixels, smoothed between lattice points, tiling over the image.</summary>
    private static float Value(int x, int y, int step)
    {
        var period = Size / step;
        var (ix, iy) = (x / step, y / step);
        var fx = Smooth((x % step) / (float)step);
        var fy = Smooth((y % step) / (float)step);
        float At(int i, int j) => Hash(((i % period) + period) % period, ((j % period) + period) % period, step);
        var a = At(ix, iy) + (At(ix + 1, iy) - At(ix, iy)) * fx;
        var b = At(ix, iy + 1) + (At(ix + 1, iy + 1) - At(ix, iy + 1)) * fx;
        return a + (b - a) * fy;
    }

    private static float Smooth(float f) => f * f * (3f - 2f * f);

    private static float Hash(int x, int y, int salt)
    {
        var h = (uint)(x * 374761393 + y * 668265263 + salt * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
