using System.Globalization;

namespace Racer.Platform.Ui;

/// <summary>
/// The number texts of the game: positional placeholders and the "N0", "N2" and "P1" forms in the
/// fixed en-US culture, and the balances' "#,0" form grouped by plain spaces ("1 500").
/// </summary>
public static class NumberFormat
{
    public static readonly CultureInfo Culture = CultureInfo.GetCultureInfo("en-US");

    private static readonly NumberFormatInfo Blank = MakeBlank();

    private static NumberFormatInfo MakeBlank()
    {
        var nf = (NumberFormatInfo)CultureInfo.InvariantCulture.NumberFormat.Clone();
        nf.NumberGroupSeparator = " ";
        return nf;
    }

    /// <summary>string.Format with {0}, {1}... in en-US.</summary>
    public static string Format(string pattern, params object?[] args) => string.Format(Culture, pattern, args);

    /// <summary>Whole number with en-US groups; halves round away from zero ("1,235" for 1234.5).</summary>
    public static string N0(double value) => Math.Round(value, 0, MidpointRounding.AwayFromZero).ToString("N0", Culture);

    public static string N2(double value) => Math.Round(value, 2, MidpointRounding.AwayFromZero).ToString("N2", Culture);

    /// <summary>A ratio as a percentage with one decimal: 0.125 is "12.5%"; halves round away from zero.</summary>
    public static string P1(double ratio) => (Math.Round(ratio * 100.0, 1, MidpointRounding.AwayFromZero) / 100.0).ToString("P1", Culture);

    /// <summary>The balance form: whole number, groups of three split by a plain space.</summary>
    public static string Grouped(long value) => value.ToString("#,0", Blank);

    /// <summary>A number in a custom pattern ("#,0", "0.##"...) with the blank group separator.</summary>
    public static string Custom(double value, string pattern) => value.ToString(pattern, Blank);
}
