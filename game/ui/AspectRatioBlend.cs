namespace Racer.Game.Ui;

/// <summary>
/// Values set for 4:3, 16:9 and 21:9 screens, blended for the screen at hand: the 4:3 value up to
/// 4:3, linear between neighbours, the 21:9 value beyond 21:9.
/// </summary>
public static class AspectRatioBlend
{
    public const float FOUR_THIRDS = 4f / 3f;
    public const float SIXTEEN_NINTHS = 16f / 9f;
    public const float TWENTYONE_NINTHS = 21f / 9f;

    public static T Blend<T>(float aspect, T at4x3, T at16x9, T at21x9, Func<T, T, float, T> lerp)
    {
        if (aspect <= FOUR_THIRDS) return at4x3;
        if (aspect <= SIXTEEN_NINTHS) return lerp(at4x3, at16x9, (aspect - FOUR_THIRDS) / (SIXTEEN_NINTHS - FOUR_THIRDS));
        if (aspect <= TWENTYONE_NINTHS) return lerp(at16x9, at21x9, (aspect - SIXTEEN_NINTHS) / (TWENTYONE_NINTHS - SIXTEEN_NINTHS));
        return at21x9;
    }

    public static float Blend(float aspect, float at4x3, float at16x9, float at21x9) =>
        Blend(aspect, at4x3, at16x9, at21x9, static (a, b, t) => a + (b - a) * t);

    public static Vector2 Blend(float aspect, Vector2 at4x3, Vector2 at16x9, Vector2 at21x9) =>
        Blend(aspect, at4x3, at16x9, at21x9, Vector2.Lerp);

    public static Vector3 Blend(float aspect, Vector3 at4x3, Vector3 at16x9, Vector3 at21x9) =>
        Blend(aspect, at4x3, at16x9, at21x9, Vector3.Lerp);
}
