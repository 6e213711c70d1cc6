using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Collection;

/// <summary>
/// Pictures drawn in code where the catalogues carry none: a hero's bust in its skin's colours, and a
/// player icon's round badge. Made once per skin or icon and kept for the run.
/// </summary>
public static class CollectionPictures
{
    private static readonly EngineLocal<Dictionary<string, Sprite>> _busts = new(static () => []);
    private static Dictionary<string, Sprite> Busts => _busts.Value!;
    private static readonly EngineLocal<Dictionary<int, Sprite>> _badges = new(static () => []);
    private static Dictionary<int, Sprite> Badges => _badges.Value!;
    private static readonly EngineLocal<Dictionary<EmoteExpression, Sprite>> _faces = new(static () => []);
    private static Dictionary<EmoteExpression, Sprite> Faces => _faces.Value!;

    /// <summary>The hero's full picture, or its bust in the skin's colours.</summary>
    public static Sprite HeroPicture(HeroesData.HeroCharacter hero, int skinIndex = 0)
    {
        if (hero.heroFullImage is { } picture) return picture;
        var skin = hero.skinList.Count == 0 ? "" : hero.skinList[Math.Clamp(skinIndex, 0, hero.skinList.Count - 1)].skinTemplateName;
        if (Busts.TryGetValue(skin, out var bust)) return bust;
        var look = RunnerSkins.Current.Find(skin);
        var body = look?.Body ?? new Color(0.2f, 0.45f, 0.85f);
        var accent = look?.Accent ?? new Color(0.15f, 0.15f, 0.2f);
        var face = look?.Skin ?? new Color(0.95f, 0.75f, 0.6f);
        bust = new Sprite(Draw(128, 160, (x, y) =>
        {
            // y grows upwards: shoulders at the bottom, the head above them.
            // The bottom rows stay clear, or filtering wraps them onto the picture's top edge.
            var shoulders = Inside(Ellipse(x, y, 64, 0, 58, 62)) * (y > 2f ? 1f : 0f);
            var head = Inside(Ellipse(x, y, 64, 92, 30, 36));
            var visor = Inside(MathF.Max(MathF.Abs(x - 64) / 24f, MathF.Abs(y - 98) / 6f)) * head;
            var c = Mix(Color.Clear, body, shoulders);
            c = Mix(c, face, head);
            return Mix(c, accent, visor);
        }), name: "bust " + skin);
        Busts[skin] = bust;
        return bust;
    }

    /// <summary>The icon's picture, or a round badge in a colour of its own.</summary>
    public static Sprite IconPicture(int uniqueId, Sprite? icon)
    {
        if (icon != null) return icon;
        if (Badges.TryGetValue(uniqueId, out var badge)) return badge;
        var hue = (uniqueId * 0.61803f) % 1f;
        var fill = Hsv(hue, 0.55f, 0.9f);
        var ring = Hsv(hue, 0.7f, 0.45f);
        badge = new Sprite(Draw(96, 96, (x, y) =>
        {
            var d = Ellipse(x, y, 48, 48, 46, 46);
            var star = Inside(Star(x - 48, y - 48) / 26f);
            var c = Mix(Color.Clear, ring, Inside(d));
            c = Mix(c, fill, Inside(d * 46f / 40f));
            return Mix(c, Color.White, star * Inside(d * 46f / 40f));
        }), name: "icon " + uniqueId);
        Badges[uniqueId] = badge;
        return badge;
    }

    /// <summary>An emote's face for its expression, white to be tinted with its collection's colour.</summary>
    public static Sprite EmoteFace(EmoteExpression expression)
    {
        if (Faces.TryGetValue(expression, out var face)) return face;
        var dark = new Color(0.12f, 0.1f, 0.14f);
        face = new Sprite(Draw(96, 96, (x, y) =>
        {
            var c = Mix(Color.Clear, Color.White, Inside(Ellipse(x, y, 48, 48, 44, 44)));
            var eyeY = expression == EmoteExpression.FUMING ? 56f : 58f;
            var eyes = MathF.Max(Inside(Ellipse(x, y, 34, eyeY, 6, 8)), Inside(Ellipse(x, y, 62, eyeY, 6, 8)));
            // The mouth: an arc that smiles, droops or shouts.
            var mouth = expression switch
            {
                EmoteExpression.HURRAY => Inside(Ellipse(x, y, 48, 32, 18, 13)),
                EmoteExpression.HAPPY => Inside(MathF.Abs(Ellipse(x, y, 48, 42, 18, 14) - 1f) * 9f) * (y < 40f ? 1f : 0f),
                EmoteExpression.SAD => Inside(MathF.Abs(Ellipse(x, y, 48, 20, 16, 12) - 1f) * 9f) * (y > 22f ? 1f : 0f),
                _ => Inside(MathF.Max(MathF.Abs(x - 48) / 16f, MathF.Abs(y - 28) / 4f)),
            };
            var brows = expression == EmoteExpression.FUMING
                ? MathF.Max(Inside(MathF.Abs((y - 70f) + (x - 34f) * 0.5f) / 2.5f) * Inside(MathF.Abs(x - 34f) / 10f),
                            Inside(MathF.Abs((y - 70f) - (x - 62f) * 0.5f) / 2.5f) * Inside(MathF.Abs(x - 62f) / 10f))
                : 0f;
            return Mix(c, dark, MathF.Max(MathF.Max(eyes, mouth), brows) * c.A);
        }), name: "emote " + expression);
        Faces[expression] = face;
        return face;
    }

    /// <summary>The colour of an emote collection's faces.</summary>
    public static Color CollectionColor(EmoteCollection collection) => collection switch
    {
        EmoteCollection.HERO_CALUM => new Color(0.35f, 0.6f, 1f),
        EmoteCollection.HERO_SOPHIA => new Color(1f, 0.88f, 0.3f),
        EmoteCollection.HERO_JOSHUA => new Color(1f, 0.45f, 0.4f),
        EmoteCollection.HERO_GIN => new Color(1f, 0.62f, 0.25f),
        EmoteCollection.HERO_DELPHINE => new Color(1f, 0.5f, 0.8f),
        EmoteCollection.HERO_BROOKE => new Color(0.7f, 0.5f, 1f),
        EmoteCollection.ROBOT => new Color(0.7f, 0.8f, 0.85f),
        EmoteCollection.CAT => new Color(0.95f, 0.75f, 0.5f),
        _ => new Color(0.9f, 0.9f, 0.8f),
    };

    private static float Ellipse(float x, float y, float cx, float cy, float rx, float ry) =>
        MathF.Sqrt((x - cx) * (x - cx) / (rx * rx) + (y - cy) * (y - cy) / (ry * ry));

    private static float Star(float x, float y)
    {
        var r = MathF.Sqrt(x * x + y * y);
        var a = MathF.Atan2(y, x);
        return r / (0.62f + 0.38f * MathF.Cos(5f * a));
    }

    // 1 inside the unit distance, fading over the last few percent.
    private static float Inside(float distance) => Math.Clamp((1f - distance) * 25f, 0f, 1f);

    private static Color Mix(Color under, Color over, float k) => k <= 0f ? under : Color.Lerp(under, over, k);

    private static Color Hsv(float h, float s, float v)
    {
        float Channel(float n)
        {
            var k = (n + h * 6f) % 6f;
            return v - v * s * Math.Clamp(MathF.Min(k, 4f - k), 0f, 1f);
        }
        return new Color(Channel(5f), Channel(3f), Channel(1f));
    }

    private static Texture Draw(int w, int h, Func<float, float, Color> pixel)
    {
        var px = new Color[w * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                px[y * w + x] = pixel(x + 0.5f, h - y - 0.5f);
        return new Texture(w, h, px);
    }
}
