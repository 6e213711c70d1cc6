namespace Racer.Game.Ui;

/// <summary>
/// A value given for a classic, a wide and an ultra-wide screen, blended for the screen at hand: the
/// classic value on screens no wider than four by three, a straight line between neighbouring values,
/// and the ultra-wide value beyond twenty-one by nine.
/// </summary>
public static class AspectRatioBlend
{
    public const float FOUR_THIRDS = 4f / 3f;
    public const float SIXTEEN_NINTHS = 16f / 9f;
    public const float TWENTYONE_NINTHS = 21f / 9f;

    public static T Blend<T>(float aspect, T classic, T wide, T ultraWide, Func<T, T, float, T> lerp)
    {
        if (aspect <= FOUR_THIRDS) return classic;
        if (aspect <= SIXTEEN_NINTHS) return lerp(classic, wide, (aspect - FOUR_THIRDS) / (SIXTEEN_NINTHS - FOUR_THIRDS));
        if (aspect <= TWENTYONE_NINTHS) return lerp(wide, ultraWide, (aspect - SIXTEEN_NINTHS) / (TWENTYONE_NINTHS - SIXTEEN_NINTHS));
        return ultraWide;
    }

    public static float Blend(float aspect, float classic, float wide, float ultraWide) =>
        Blend(aspect, classic, wide, ultraWide, static (a, b, t) => a + (b - a) * t);

    public static Vector2 Blend(float aspect, Vector2 classic, Vector2 wide, Vector2 ultraWide) =>
        Blend(aspect, classic, wide, ultraWide, Vector2.Lerp);

    public static Vector3 Blend(float aspect, Vector3 classic, Vector3 wide, Vector3 ultraWide) =>
        Blend(aspect, classic, wide, ultraWide, Vector3.Lerp);
}
