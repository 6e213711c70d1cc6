using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Track.Building;

/// <summary>
/// The images a track file names: the linear map's icons of the track's objects (white on clear, tinted by the map)
/// and the textures of props (eyes that blink, stripes that scroll). Drawn from code, once a run.
/// </summary>
internal static class TrackImages
{
    private const int IconSize = 48;

    // Drawn per engine, as each engine's window (or none) makes its own textures.
    private static readonly EngineLocal<Dictionary<string, Sprite>> _sprites = new(static () => new Dictionary<string, Sprite>(StringComparer.Ordinal));
    private static readonly EngineLocal<Dictionary<string, Texture>> _textures = new(static () => new Dictionary<string, Texture>(StringComparer.Ordinal));

    private static readonly Dictionary<string, Func<float, float, float>> IconShapes = new(StringComparer.Ordinal)
    {
        // A lightning bolt: the power place.
        ["Power"] = static (x, y) => Cover(Triangle(x, y, 28, 4, 12, 28, 26, 26), Triangle(x, y, 22, 22, 36, 20, 20, 44)),
        // A flag on a pole: a checkpoint.
        ["Flag"] = static (x, y) => Cover(Box(x, y, 10, 6, 14, 44), Box(x, y, 14, 8, 38, 26)),
        // A tower with a pointed roof: a landmark.
        ["Tower"] = static (x, y) => Cover(Box(x, y, 16, 20, 32, 44), Triangle(x, y, 24, 4, 12, 20, 36, 20)),
        // Horns over a head: a creature.
        ["Creature"] = static (x, y) => Cover(Disc(x, y, 24, 28, 13), Triangle(x, y, 10, 6, 14, 22, 20, 18), Triangle(x, y, 38, 6, 34, 22, 28, 18)),
        // A cable falling from left to right with a handle: a zipline.
        ["Zipline"] = static (x, y) => Cover(Line(x, y, 4, 10, 44, 30, 3), Box(x, y, 20, 20, 26, 34)),
        // An arrow up: a jump pad.
        ["JumpPad"] = static (x, y) => Cover(Triangle(x, y, 24, 4, 8, 24, 40, 24), Box(x, y, 18, 24, 30, 44)),
        // Two rings: a teleporter.
        ["Teleporter"] = static (x, y) => Cover(Ring(x, y, 17, 24, 11, 3), Ring(x, y, 31, 24, 11, 3)),
        // Bars: a gate.
        ["Gate"] = static (x, y) => Cover(Box(x, y, 6, 8, 12, 42), Box(x, y, 21, 8, 27, 42), Box(x, y, 36, 8, 42, 42), Box(x, y, 6, 8, 42, 13)),
        // A wheeled cart: a crossing vehicle.
        ["Vehicle"] = static (x, y) => Cover(Box(x, y, 6, 14, 42, 32), Disc(x, y, 14, 36, 6), Disc(x, y, 34, 36, 6)),
    };

    /// <summary>The linear-map icon named <paramref name="name"/>, or null when there is none of that name.</summary>
    public static Sprite? Icon(string name)
    {
        var sprites = _sprites.Value!;
        if (sprites.TryGetValue(name, out var known)) return known;
        if (!IconShapes.TryGetValue(name, out var shape)) return null;
        var px = new Color[IconSize * IconSize];
        for (var y = 0; y < IconSize; y++)
            for (var x = 0; x < IconSize; x++)
                px[y * IconSize + x] = new Color(1f, 1f, 1f, shape(x + 0.5f, y + 0.5f));
        return sprites[name] = new Sprite(new Texture(IconSize, IconSize, px) { Name = "Map " + name }, name: name);
    }

    public static IEnumerable<string> IconNames => IconShapes.Keys;

    /// <summary>The prop texture named <paramref name="name"/>, or null when there is none of that name.</summary>
    public static Texture? Image(string name)
    {
        var textures = _textures.Value!;
        if (textures.TryGetValue(name, out var known)) return known;
        Texture? made = name switch
        {
            // Two round eyes, open: light with dark pupils; closed: two dark lids.
            "EyesOpen" => Draw(32, 16, static (x, y) => Eye(x, y, 8) is var a && a > 0f ? Pupil(x, y, 8) : Eye(x, y, 24) is var b && b > 0f ? Pupil(x, y, 24) : Color.Clear),
            "EyesClosed" => Draw(32, 16, static (x, y) => MathF.Abs(y - 9f) < 1.5f && (MathF.Abs(x - 8f) < 6f || MathF.Abs(x - 24f) < 6f) ? new Color(0.1f, 0.08f, 0.05f) : Color.Clear),
            // Diagonal light and dark bands that read as motion when they scroll.
            "Stripes" => Draw(32, 32, static (x, y) => ((int)((x + y) / 8f) & 1) == 0 ? Color.White : new Color(0.45f, 0.45f, 0.5f)),
            // A soft round glow, bright in the middle: halos and flares that face the camera.
            "Glow" => Texture.RadialGlow(64),
            // Skies the shiny things of a map reflect: a city's night lit by neon, a low sun over hills.
            "Reflection Night City" => Draw(64, 32, static (x, y) =>
            {
                var sky = Color.Lerp(new Color(0.05f, 0.06f, 0.16f), new Color(0.3f, 0.12f, 0.4f), y / 32f);
                return ((int)x % 9 < 2 && y > 18f) ? Color.Lerp(sky, new Color(0.2f, 0.95f, 1f), 0.7f) : sky;
            }),
            "Reflection Dusk" => Draw(64, 32, static (x, y) => Color.Lerp(new Color(0.35f, 0.4f, 0.65f), new Color(1f, 0.6f, 0.3f), y / 32f)),
            // Soft wavy bands of water.
            "Ripples" => Draw(64, 64, static (x, y) =>
            {
                var w = 0.5f + 0.5f * MathF.Sin((y + 4f * MathF.Sin(x * MathF.PI / 16f)) * MathF.PI / 8f);
                return Color.Lerp(new Color(0.55f, 0.7f, 0.85f), Color.White, w * 0.6f);
            }),
            _ => null,
        };
        if (made == null) return null;
        made.Name = name;
        return textures[name] = made;
    }

    private static Color Pupil(float x, float y, float cx)
    {
        var d = MathF.Sqrt((x - cx) * (x - cx) + (y - 8f) * (y - 8f));
        return d < 2.6f ? new Color(0.05f, 0.05f, 0.05f) : new Color(1f, 0.9f, 0.35f);
    }

    private static float Eye(float x, float y, float cx) => MathF.Sqrt((x - cx) * (x - cx) + (y - 8f) * (y - 8f)) < 6f ? 1f : 0f;

    private static Texture Draw(int w, int h, Func<float, float, Color> pixel)
    {
        var px = new Color[w * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                px[y * w + x] = pixel(x + 0.5f, y + 0.5f);
        return new Texture(w, h, px);
    }

    private static float Cover(params float[] parts) => parts.Max();

    private static float Box(float x, float y, float x0, float y0, float x1, float y1) =>
        Math.Clamp(MathF.Min(MathF.Min(x - x0, x1 - x), MathF.Min(y - y0, y1 - y)) + 0.5f, 0f, 1f);

    private static float Disc(float x, float y, float cx, float cy, float r) =>
        Math.Clamp(r - MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) + 0.5f, 0f, 1f);

    private static float Ring(float x, float y, float cx, float cy, float r, float width) =>
        Math.Clamp(width / 2f - MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) + 0.5f, 0f, 1f);

    private static float Line(float x, float y, float ax, float ay, float bx, float by, float width)
    {
        var p = new Vector2(x, y);
        var a = new Vector2(ax, ay);
        var ab = new Vector2(bx, by) - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Math.Clamp(width / 2f - Vector2.Distance(p, a + ab * t) + 0.5f, 0f, 1f);
    }

    /// <summary>Coverage of the triangle (a, b, c), with a half-pixel soft edge.</summary>
    private static float Triangle(float x, float y, float ax, float ay, float bx, float by, float cx, float cy)
    {
        static float Edge(float x, float y, float ax, float ay, float bx, float by)
        {
            var nx = by - ay;
            var ny = ax - bx;
            var len = MathF.Sqrt(nx * nx + ny * ny);
            return ((x - ax) * nx + (y - ay) * ny) / len;
        }
        var e1 = Edge(x, y, ax, ay, bx, by);
        var e2 = Edge(x, y, bx, by, cx, cy);
        var e3 = Edge(x, y, cx, cy, ax, ay);
        // The winding decides the sign: inside is where all three agree.
        var inside = MathF.Min(MathF.Min(e1, e2), e3);
        var outside = MathF.Min(MathF.Min(-e1, -e2), -e3);
        return Math.Clamp(MathF.Max(inside, outside) + 0.5f, 0f, 1f);
    }
}
