/*
 * Paints the loot box sprites pixel by pixel and keeps them in a cache per engine, so each is
 * drawn on first use only. The closed boxes go through Box, which also records their two colours
 * under the sprite's name. Opened receives only a closed sprite and uses that name to find the
 * colours again, then calls the same Draw with the lid raised.
 */
using System.Collections.Concurrent;
using Racer.Game.Core;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Economy;

/// <summary>The box pictures, drawn from code: a chest with a lid, metal bands and a lock, in the colours of its kind. Made once per run.</summary>
public static class LootBoxArt
{
    /// <summary>
    /// Shapes are laid out in fractions of the picture, so this changes only the sharpness and the
    /// cost of drawing.
    /// </summary>
    private const int Size = 128;

    // Painted per engine, as each engine (a window, a test) makes its own textures.
    private static readonly EngineLocal<Dictionary<string, Sprite>> _cache = new(static () => []);
    private static Dictionary<string, Sprite> Cache => _cache.Value!;

    /// <summary>
    /// The name is the cache key, so two boxes sharing one would share the first one's picture. The
    /// first colour is repeated in BodyColour and must be changed there too.
    /// </summary>
    public static Sprite Free => Box("free", new Color(0.25f, 0.7f, 0.95f), new Color(0.85f, 0.95f, 1f));
    public static Sprite Small => Box("small", new Color(0.55f, 0.36f, 0.2f), new Color(0.75f, 0.75f, 0.8f));
    public static Sprite Medium => Box("medium", new Color(0.3f, 0.45f, 0.85f), new Color(0.95f, 0.8f, 0.35f));
    public static Sprite Large => Box("large", new Color(0.6f, 0.25f, 0.8f), new Color(1f, 0.85f, 0.3f));
    public static Sprite StoreSmall => Box("store small", new Color(0.2f, 0.6f, 0.35f), new Color(0.8f, 0.85f, 0.85f));
    public static Sprite StoreMedium => Box("store medium", new Color(0.85f, 0.45f, 0.15f), new Color(1f, 0.9f, 0.5f));
    public static Sprite StoreLarge => Box("store large", new Color(0.8f, 0.15f, 0.25f), new Color(1f, 0.85f, 0.2f));

    /// <summary>The wood colour of a box of that kind, for the box in 3D.</summary>
    public static Color BodyColour(LootBoxType type) => type switch
    {
        LootBoxType.LB_FREE => new Color(0.25f, 0.7f, 0.95f),
        LootBoxType.LB_RACE_MEDIUM => new Color(0.3f, 0.45f, 0.85f),
        LootBoxType.LB_RACE_LARGE => new Color(0.6f, 0.25f, 0.8f),
        LootBoxType.LB_STORE_SMALL => new Color(0.2f, 0.6f, 0.35f),
        LootBoxType.LB_STORE_MEDIUM => new Color(0.85f, 0.45f, 0.15f),
        LootBoxType.LB_STORE_LARGE => new Color(0.8f, 0.15f, 0.25f),
        _ => new Color(0.55f, 0.36f, 0.2f),
    };

    /// <summary>The same box with its lid raised and light pouring out, shown once it has opened.</summary>
    public static Sprite Opened(Sprite? closed)
    {
        var key = "open " + (closed?.Name ?? "");
        if (Cache.TryGetValue(key, out var s)) return s;
        // A null sprite, or one not made by Box, gets the small box's colours.
        var (wood, metal) = Colours.GetValueOrDefault(closed?.Name ?? "", (new Color(0.55f, 0.36f, 0.2f), new Color(0.75f, 0.75f, 0.8f)));
        s = new Sprite(Draw(wood, metal, lidRaise: 0.16f), name: key);
        Cache[key] = s;
        return s;
    }

    // Each box name's colours, the same in every engine.
    private static readonly ConcurrentDictionary<string, (Color Wood, Color Metal)> Colours = new(StringComparer.Ordinal);

    private static Sprite Box(string name, Color wood, Color metal)
    {
        if (Cache.TryGetValue(name, out var s)) return s;
        s = new Sprite(Draw(wood, metal, 0f), name: "loot box " + name);
        Cache[name] = s;
        // Stored under the sprite's full name, not the cache key, as that is what Opened looks up.
        Colours[s.Name] = (wood, metal);
        return s;
    }

    /// <summary>
    /// Paints in layers, each overwriting the last: glow, wood, dark outline, metal bands, lock,
    /// keyhole, and the ground shadow where nothing else was drawn.
    /// </summary>
    private static Texture Draw(Color wood, Color metal, float lidRaise)
    {
        var px = new Color[Size * Size];
        var dark = (wood * 0.55f) with { A = 1f };
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // 0..1, y up from the bottom of the picture.
                var u = (x + 0.5f) / Size;
                // Row 0 is the top of the picture: y = 0 gives v of about 0.996. The half samples
                // the pixel's centre.
                var v = 1f - (y + 0.5f) / Size;
                var c = new Color(0f, 0f, 0f, 0f);
                if (lidRaise > 0f)
                {
                    // Light from the open box, brightest at its mouth.
                    var glow = MathF.Max(0f, 1f - MathF.Sqrt(MathF.Pow((u - 0.5f) / 0.45f, 2) + MathF.Pow((v - 0.6f) / 0.32f, 2)));
                    if (glow > 0f) c = new Color(1f, 0.95f, 0.6f, MathF.Min(1f, glow * 1.4f));
                }
                var inBody = u is > 0.1f and < 0.9f && v is > 0.12f and < 0.58f;
                // Closed, the lid starts where the body ends, at 0.58; raised by 0.16 it starts at
                // 0.74, and the glow shows through the gap.
                var lidBase = 0.58f + lidRaise;
                // Half an ellipse, 0.2 high in the middle and flat at the sides. The Max keeps the
                // root from becoming NaN in columns outside the box.
                var lidTop = lidBase + 0.2f * MathF.Sqrt(MathF.Max(0f, 1f - MathF.Pow((u - 0.5f) / 0.4f, 2)));
                var inLid = u is > 0.1f and < 0.9f && v >= lidBase && v < lidTop;
                if (inBody || inLid)
                {
                    var grain = 0.9f + 0.1f * MathF.Sin(v * 60f + MathF.Sin(u * 7f) * 2f);
                    c = (wood * grain) with { A = 1f };
                    if (inLid) c = Color.Lerp(c, (wood * 1.25f) with { A = 1f }, (v - lidBase) / 0.2f * 0.6f);
                    // Distance to the nearest border. The added 0.03 exceeds the 0.025 limit
                    // below, so the lid's lower rim gets no outline.
                    var edge = MathF.Min(MathF.Min(u - 0.1f, 0.9f - u), inBody ? MathF.Min(v - 0.12f, 0.58f - v) : MathF.Min(lidTop - v, v - lidBase + 0.03f));
                    if (edge < 0.025f) c = dark;
                    var band = MathF.Abs(u - 0.27f) < 0.035f || MathF.Abs(u - 0.73f) < 0.035f || MathF.Abs(v - lidBase) < 0.02f;
                    if (band) c = (metal * (0.85f + 0.15f * v)) with { A = 1f };
                    var lockBody = lidRaise == 0f && MathF.Abs(u - 0.5f) < 0.07f && v is > 0.44f and < 0.6f;
                    if (lockBody) c = (metal * 1.1f) with { A = 1f };
                    var keyhole = lidRaise == 0f && MathF.Abs(u - 0.5f) < 0.015f && v is > 0.47f and < 0.54f;
                    if (keyhole) c = dark;
                }
                // Below 1 inside a flat ellipse around the box's foot; the shadow is darkest at
                // its centre and fades to nothing at the rim.
                var shadow = MathF.Pow((u - 0.5f) / 0.42f, 2) + MathF.Pow((v - 0.08f) / 0.05f, 2);
                if (c.A == 0f && shadow < 1f) c = new Color(0f, 0f, 0f, 0.35f * (1f - shadow));
                px[y * Size + x] = c;
            }
        }
        return new Texture(Size, Size, px);
    }
}
