using System.Globalization;

namespace Racer.Platform.Device;

/// <summary>
/// Date texts as the game stores them: the en-US general form "M/d/yyyy h:mm:ss tt" with plain
/// spaces (3/7/2021 4:05:09 PM). Reading also accepts the narrow no-break space before AM/PM, a
/// 24-hour time, and the default text "01/01/1970 00:00:00".
/// </summary>
public static class DateText
{
    public const string Default = "01/01/1970 00:00:00";

    public const string Format = "M/d/yyyy h:mm:ss tt";

    /// <summary>The layout of the network clock's answer, in universal time.</summary>
    public const string NetworkClockFormat = "yy-MM-dd HH:mm:ss";

    /// <summary>Two-digit years of the network clock up to this year's last two digits are 20xx; the others 19xx.</summary>
    public const int TwoDigitYearMax = 2029;

    public static readonly DateTime DefaultValue = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    private static readonly string[] ReadFormats = [Format, "MM/dd/yyyy HH:mm:ss", "M/d/yyyy H:mm:ss", "M/d/yyyy h:mm tt", "M/d/yyyy"];

    private static readonly Lazy<CultureInfo> NetworkCulture = new(() =>
    {
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.DateTimeFormat.Calendar.TwoDigitYearMax = TwoDigitYearMax;
        return CultureInfo.ReadOnly(culture);
    });

    public static string Write(DateTime value) => GameCulture.PlainSpaces(value.ToString(Format, GameCulture.EnUs));

    /// <exception cref="FormatException">The text is not a date of the stored form.</exception>
    public static DateTime Read(string text) =>
        TryRead(text, out var value) ? value : throw new FormatException($"'{text}' is not a date text ({Format})");

    public static bool TryRead(string? text, out DateTime value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var plain = GameCulture.PlainSpaces(text.Trim());
        const DateTimeStyles styles = DateTimeStyles.AllowInnerWhite;
        return DateTime.TryParseExact(plain, ReadFormats, GameCulture.EnUs, styles, out value)
               || DateTime.TryParse(plain, GameCulture.EnUs, styles, out value);
    }

    /// <summary>Reads "yy-MM-dd HH:mm:ss" exactly, as universal time, with the two-digit year window 1930 to 2029.</summary>
    public static bool TryReadNetworkClock(string? text, out DateTime utc)
    {
        utc = default;
        if (text == null) return false;
        return DateTime.TryParseExact(text, NetworkClockFormat, NetworkCulture.Value,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out utc);
    }
}
