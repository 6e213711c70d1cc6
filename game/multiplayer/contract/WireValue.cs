namespace Racer.Game.Multiplayer.Contract;

/// <summary>Reading single values out of creation data, whichever whole-number width the wire gave them.</summary>
internal static class WireValue
{
    public static bool TryWhole(object? value, out long n)
    {
        switch (value)
        {
            case byte b: n = b; return true;
            case short s: n = s; return true;
            case int i: n = i; return true;
            case long l: n = l; return true;
            default: n = 0; return false;
        }
    }

    /// <summary>A start row 0 to 3.</summary>
    public static bool TryRow(object? value, out byte row)
    {
        row = 0;
        if (!TryWhole(value, out var n) || n is < 0 or > 3) return false;
        row = (byte)n;
        return true;
    }
}
