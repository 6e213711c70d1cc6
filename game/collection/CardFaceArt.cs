/*
 * Computes the pixels of card pictures, property symbols and rarity frames, and keeps each
 * finished sprite in a cache by card, type, or rarity and kind. Icon, PropertyIcon and Frame look
 * in their cache first and draw only on a miss. Icon textures receive a callback that paints them
 * later, while frame pixels are computed at once. Both painters work from signed distances,
 * negative inside a shape, which they turn into soft edges about one pixel wide. FillMissingIcons
 * hands the drawn pictures to a catalogue.
 */
using System.Numerics;
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Collection;

/// <summary>
/// The card faces, drawn from code: a picture per card (its own symbol on its own colour, so the
/// cards tell apart at a glance) and the frames per rarity. Made once per run and cached.
/// </summary>
public static class CardFaceArt
{
    /// <summary>
    /// Interactive has a wider rim that brightens towards the top, Stack a dark strip along the
    /// bottom, and Single just the darkened rim.
    /// </summary>
    public enum FrameKind { Interactive, Stack, Single }

    /// <summary>
    /// The order matters: PropertyIcon picks a glyph by position, so moving or inserting one
    /// changes the property symbols. A glyph without a case in Distance gets distance 1 and leaves
    /// a plain disc.
    /// </summary>
    private enum Glyph { Disc, Ring, Triangle, Diamond, Star, Bolt, Cross, Shield, Arrow, Hexagon, Crescent, Burst }

    /// <summary>
    /// Icon coordinates run from -1 to 1, so one unit is 48 pixels; this is the IconSize * 0.5
    /// factor in PaintIcon.
    /// </summary>
    private const int IconSize = 96;
    private const int FrameSize = 64;

    // Symbol and hue (0..1) of each card's picture.
    private static readonly Dictionary<CardName, (Glyph Glyph, float Hue)> Faces = new()
    {
        [CardName.Raging_Bull] = (Glyph.Arrow, 0.02f),
        [CardName.Stasis] = (Glyph.Ring, 0.55f),
        [CardName.Sprint] = (Glyph.Arrow, 0.33f),
        [CardName.Trip_Mine] = (Glyph.Burst, 0.08f),
        [CardName.Smoke_Bomb] = (Glyph.Disc, 0.62f),
        [CardName.Heal] = (Glyph.Cross, 0.38f),
        [CardName.Armor] = (Glyph.Shield, 0.6f),
        [CardName.Freeze] = (Glyph.Hexagon, 0.52f),
        [CardName.Fire_wall] = (Glyph.Triangle, 0.04f),
        [CardName.Grenade] = (Glyph.Star, 0.27f),
        [CardName.Shrink] = (Glyph.Diamond, 0.8f),
        [CardName.Sentry] = (Glyph.Hexagon, 0.12f),
        [CardName.Force_Field] = (Glyph.Shield, 0.48f),
        [CardName.Steal] = (Glyph.Diamond, 0.14f),
        [CardName.Decoy] = (Glyph.Crescent, 0.7f),
        [CardName.Lightning] = (Glyph.Bolt, 0.15f),
        [CardName.Linked_Fate] = (Glyph.Ring, 0.9f),
        [CardName.Supercharger] = (Glyph.Bolt, 0.42f),
        [CardName.Homing_Missile] = (Glyph.Triangle, 0.97f),
        [CardName.Shockwave] = (Glyph.Burst, 0.58f),
        [CardName.Cloak] = (Glyph.Crescent, 0.75f),
        [CardName.Quantum_Rift] = (Glyph.Star, 0.78f),
        [CardName.Hack] = (Glyph.Cross, 0.3f),
        [CardName.Reflect] = (Glyph.Shield, 0.85f),
        [CardName.Zappomatic] = (Glyph.Bolt, 0.66f),
    };

    private static readonly EngineLocal<Dictionary<CardName, Sprite>> _icons = new(static () => []);
    private static Dictionary<CardName, Sprite> Icons => _icons.Value!;
    private static readonly EngineLocal<Dictionary<(CardRarity, FrameKind), Sprite>> _frames = new(static () => []);
    private static Dictionary<(CardRarity, FrameKind), Sprite> Frames => _frames.Value!;
    private static readonly EngineLocal<Dictionary<CardPropertyType, Sprite>> _propertyIcons = new(static () => []);
    private static Dictionary<CardPropertyType, Sprite> PropertyIcons => _propertyIcons.Value!;
    /// <summary>
    /// Has no factory, unlike the caches above; the Inactive property creates the sprite on first
    /// use.
    /// </summary>
    private static readonly EngineLocal<Sprite> _inactive = new();

    /// <summary>Gives every card and property type of the catalogue without a picture its drawn one.</summary>
    public static void FillMissingIcons(CardManager catalogue)
    {
        // Only null icons are filled, so pictures already set are kept and a repeated call leaves
        // them alone.
        foreach (var card in catalogue.getAllCards()) card.icon ??= Icon(card.name);
        foreach (var info in catalogue.cardPropertyIconList) info.icon ??= PropertyIcon(info.type);
    }

    /// <summary>A property's small symbol, a shape and colour per type.</summary>
    public static Sprite PropertyIcon(CardPropertyType type)
    {
        if (PropertyIcons.TryGetValue(type, out var s)) return s;
        var glyphs = Enum.GetValues<Glyph>();
        var n = (int)type;
        // Type value 13 takes glyph 13 % 12 = 1, the ring, and hue 13 * 0.137 % 1 = 0.781. Types
        // twelve apart share a shape but differ in hue. The value must not be negative, as it
        // becomes an array index.
        s = new Sprite(DrawIcon(glyphs[n % glyphs.Length], n * 0.137f % 1f), name: "property " + type);
        PropertyIcons[type] = s;
        return s;
    }

    /// <summary>The card's picture: its symbol on a disc of its colour.</summary>
    public static Sprite Icon(CardName card)
    {
        if (Icons.TryGetValue(card, out var s)) return s;
        // A card missing from Faces gets a red disc symbol instead of failing.
        var (glyph, hue) = Faces.GetValueOrDefault(card, (Glyph.Disc, 0f));
        s = new Sprite(DrawIcon(glyph, hue), name: "card " + card);
        Icons[card] = s;
        return s;
    }

    /// <summary>The frame of a card of that rarity: bright and rimmed when it can be tapped, with a card edge behind it as a stack.</summary>
    public static Sprite Frame(CardRarity rarity, FrameKind kind)
    {
        if (Frames.TryGetValue((rarity, kind), out var s)) return s;
        // The colour is read once per cached frame, so a frame made before the catalogue is up
        // keeps the fallback colour.
        var rim = RarityColour(rarity);
        // The 20 pixel border contains the whole rounded corner, which ends 14 pixels in (inset 2
        // plus radius 12), so changing either number in DrawFrame means checking this one.
        s = new Sprite(DrawFrame(rim, kind), border: new Vector4(20), name: $"frame {rarity} {kind}");
        Frames[(rarity, kind)] = s;
        return s;
    }

    /// <summary>The grey frame of an empty slot or a locked card.</summary>
    public static Sprite Inactive => _inactive.Value ??= new Sprite(DrawFrame(new Color(0.42f, 0.44f, 0.5f), FrameKind.Single), border: new Vector4(20), name: "frame inactive");

    /// <summary>The rarity colours of the card asset, or these when no catalogue is up.</summary>
    public static Color RarityColour(CardRarity rarity) =>
        CardManager.Instance?.getCardColorValue(rarity) ?? rarity switch
        {
            CardRarity.RARE => new Color(0.95f, 0.55f, 0.16f),
            CardRarity.EPIC => new Color(0.65f, 0.3f, 1f),
            CardRarity.LEGENDARY => new Color(1f, 0.78f, 0.1f),
            _ => new Color(0.72f, 0.77f, 0.8f),
        };

    // Painted when first shown: a headless run never paints it.
    private static Texture DrawIcon(Glyph glyph, float hue) => new(IconSize, IconSize, () => PaintIcon(glyph, hue));

    /// <summary>
    /// Layers each pixel in order: shaded disc, pale glyph, dark outline, then the disc's edge as
    /// alpha.
    /// </summary>
    private static Color[] PaintIcon(Glyph glyph, float hue)
    {
        var back = Hsv(hue, 0.75f, 0.55f);
        var light = Hsv(hue, 0.35f, 1f);
        var px = new Color[IconSize * IconSize];
        for (var y = 0; y < IconSize; y++)
        {
            for (var x = 0; x < IconSize; x++)
            {
                // -1..1, y up.
                var p = new Vector2((x + 0.5f) / IconSize * 2f - 1f, 1f - (y + 0.5f) / IconSize * 2f);
                var r = p.Length();
                // Opaque up to a radius of about 0.94 and gone at 0.96, a fade of one pixel; the
                // corners of the square stay transparent.
                var disc = Math.Clamp((0.96f - r) * IconSize * 0.5f, 0f, 1f);
                var shade = Color.Lerp(back * 1.25f, back * 0.7f, Math.Clamp(r, 0f, 1f)) with { A = 1f };
                // Dividing by 0.62 shrinks the glyph to 62% of the icon, and multiplying the
                // result brings the distance back to icon units, so the edge widths below hold.
                // The disc glyph of radius 0.75 thus ends at 0.465.
                var d = Distance(glyph, p / 0.62f) * 0.62f;
                // Half covered exactly on the glyph's edge, and full from half a pixel inside.
                var inside = Math.Clamp(-d * IconSize * 0.5f + 0.5f, 0f, 1f);
                // A band on both sides of the edge, out to 0.06 units or nearly 3 pixels. It is
                // blended after the fill so that it also darkens the glyph's own border.
                var outline = Math.Clamp((0.06f - MathF.Abs(d)) * IconSize * 0.5f, 0f, 1f);
                var c = Color.Lerp(shade, light, inside);
                c = Color.Lerp(c, (back * 0.35f) with { A = 1f }, outline * 0.8f);
                px[y * IconSize + x] = c with { A = disc };
            }
        }
        return px;
    }

    /// <summary>
    /// The rim, body and corners are worked out in pixels, with row 0 at the top.
    /// </summary>
    private static Texture DrawFrame(Color rim, FrameKind kind)
    {
        var px = new Color[FrameSize * FrameSize];
        var inner = new Color(0.13f, 0.15f, 0.24f);
        for (var y = 0; y < FrameSize; y++)
        {
            for (var x = 0; x < FrameSize; x++)
            {
                var fx = x + 0.5f;
                var fy = y + 0.5f;
                // Distance in pixels to a rounded rectangle inset by 2, negative inside; both the
                // alpha and the rim are derived from it.
                var edge = RoundRect(fx, fy, 2f, 2f, FrameSize - 2f, FrameSize - 2f, 12f);
                var alpha = Math.Clamp(0.5f - edge, 0f, 1f);
                var rimWidth = kind == FrameKind.Interactive ? 7f : 5f;
                // Goes from 0 to 1 between half a pixel deeper and half a pixel shallower than the
                // rim width: for 5 pixels, distance -5.5 is body and -4.5 is rim.
                var onRim = Math.Clamp(edge + rimWidth + 0.5f, 0f, 1f);
                var body = Color.Lerp(inner * 1.2f, inner * 0.8f, fy / FrameSize) with { A = 1f };
                var rimColour = kind == FrameKind.Interactive ? Color.Lerp(rim, Color.White, 0.25f * (1f - fy / FrameSize)) : (rim * 0.85f) with { A = 1f };
                var c = Color.Lerp(body, rimColour, onRim);
                // Covers rows 58 to 63, of which 62 and 63 lie outside the rectangle and stay
                // transparent, so four rows show.
                if (kind == FrameKind.Stack && fy > FrameSize - 6f) c = (rim * 0.5f) with { A = 1f };
                px[y * FrameSize + x] = c with { A = alpha };
            }
        }
        return new Texture(FrameSize, FrameSize, px);
    }

    // Signed distance to a glyph in a -1..1 box (negative inside).
    private static float Distance(Glyph glyph, Vector2 p) => glyph switch
    {
        Glyph.Disc => p.Length() - 0.75f,
        Glyph.Ring => MathF.Abs(p.Length() - 0.62f) - 0.2f,
        Glyph.Crescent => MathF.Max(p.Length() - 0.8f, -(Vector2.Distance(p, new Vector2(0.38f, 0.22f)) - 0.62f)),
        Glyph.Triangle => Polygon(p, [new(0f, 0.9f), new(0.85f, -0.7f), new(-0.85f, -0.7f)]),
        Glyph.Diamond => Polygon(p, [new(0f, 0.95f), new(0.65f, 0f), new(0f, -0.95f), new(-0.65f, 0f)]),
        Glyph.Star => Polygon(p, StarPoints(5, 0.95f, 0.42f)),
        Glyph.Burst => Polygon(p, StarPoints(8, 0.95f, 0.55f)),
        Glyph.Hexagon => Polygon(p, StarPoints(6, 0.85f, 0.85f)),
        Glyph.Bolt => Polygon(p, [new(0.15f, 0.95f), new(-0.55f, -0.05f), new(-0.05f, -0.05f), new(-0.2f, -0.95f), new(0.55f, 0.15f), new(0.05f, 0.15f)]),
        Glyph.Cross => Polygon(p, [new(-0.25f, 0.85f), new(0.25f, 0.85f), new(0.25f, 0.25f), new(0.85f, 0.25f), new(0.85f, -0.25f), new(0.25f, -0.25f),
            new(0.25f, -0.85f), new(-0.25f, -0.85f), new(-0.25f, -0.25f), new(-0.85f, -0.25f), new(-0.85f, 0.25f), new(-0.25f, 0.25f)]),
        Glyph.Shield => Polygon(p, [new(0f, 0.9f), new(0.75f, 0.6f), new(0.7f, -0.1f), new(0f, -0.92f), new(-0.7f, -0.1f), new(-0.75f, 0.6f)]),
        Glyph.Arrow => Polygon(p, [new(-0.85f, 0.25f), new(0.1f, 0.25f), new(0.1f, 0.7f), new(0.9f, 0f), new(0.1f, -0.7f), new(0.1f, -0.25f), new(-0.85f, -0.25f)]),
        _ => 1f,
    };

    /// <summary>
    /// Corners alternate between the outer and inner radius, starting straight up and going
    /// anticlockwise. Five points give ten corners, 36 degrees apart; equal radii give a regular
    /// polygon with twice as many corners as points.
    /// </summary>
    private static Vector2[] StarPoints(int points, float outer, float inner)
    {
        var result = new Vector2[points * 2];
        for (var i = 0; i < result.Length; i++)
        {
            var a = MathF.PI / 2f + i * MathF.PI / points;
            var r = i % 2 == 0 ? outer : inner;
            result[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return result;
    }

    /// <summary>
    /// Signed distance to a closed polygon, whose corners may run either way round. Neighbouring
    /// corners must differ, because a zero-length edge divides by zero and makes the result NaN.
    /// </summary>
    private static float Polygon(Vector2 p, Vector2[] v)
    {
        // Distances are compared squared, so one square root at the end is enough.
        var d = Vector2.DistanceSquared(p, v[0]);
        var sign = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            // The vector from the nearest point of this edge to p; the clamp keeps that point
            // between the two corners. For an edge from (0,0) to (2,0) and p at (3,1), 1.5 is
            // clamped to 1 and b is (1,1).
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            // Flips the sign for each edge that a horizontal ray from p crosses, so an odd count
            // means inside. Pairing >= with < counts a corner shared by two edges once.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
        }
        return sign * MathF.Sqrt(d);
    }

    /// <summary>
    /// Measures from the nearest point of the rectangle shrunk by the radius, so everything in that
    /// core returns -radius, deeper than the frame's widest rim needs. The radius must not exceed
    /// half a side, or Math.Clamp throws.
    /// </summary>
    private static float RoundRect(float x, float y, float x0, float y0, float x1, float y1, float radius)
    {
        var cx = Math.Clamp(x, x0 + radius, x1 - radius);
        var cy = Math.Clamp(y, y0 + radius, y1 - radius);
        return MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - radius;
    }

    private static Color Hsv(float h, float s, float v)
    {
        // Wraps any hue into 0..1, negatives included (-0.25 becomes 0.75), and scales it to six
        // sectors. The whole part picks the sector and the fraction blends within it: 0.5 gives
        // sector 3 with fraction 0, which is cyan.
        h = (h % 1f + 1f) % 1f * 6f;
        var i = (int)h;
        var f = h - i;
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }
}
