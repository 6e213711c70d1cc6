namespace Racer.Platform.Mathematics;

/// <summary>Rounding as the game's rules want it, stated once.</summary>
public static class GameMath
{
    /// <summary>The nearest whole number; a value exactly halfway goes to the even neighbour (2.5 gives 2).</summary>
    public static int RoundToInt(float value) => (int)System.Math.Round(value, MidpointRounding.ToEven);

    /// <inheritdoc cref="RoundToInt(float)"/>
    public static int RoundToInt(double value) => (int)System.Math.Round(value, MidpointRounding.ToEven);
}
