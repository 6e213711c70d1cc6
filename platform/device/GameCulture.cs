using System.Globalization;

namespace Racer.Platform.Device;

/// <summary>
/// The game's fixed culture: "en-US", with plain spaces in its date and time patterns (the
/// system's ICU data puts a narrow no-break space before AM and PM, which must not reach stored texts).
/// </summary>
public static class GameCulture
{
    public const string Name = "en-US";

    private static readonly Lazy<CultureInfo> Culture = new(Build);

    public static CultureInfo EnUs => Culture.Value;

    /// <summary>Makes <see cref="EnUs"/> the culture and the UI culture of this thread and of every thread started later.</summary>
    public static void Fix()
    {
        var culture = EnUs;
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
        CultureInfo.DefaultThreadCurrentCulture = culture;
        CultureInfo.DefaultThreadCurrentUICulture = culture;
    }

    /// <summary>Replaces the no-break spaces that ICU writes in dates and times by plain spaces.</summary>
    public static string PlainSpaces(string text) =>
        text.Contains('\u202F') || text.Contains('\u00A0') ? text.Replace('\u202F', ' ').Replace('\u00A0', ' ') : text;

    private static CultureInfo Build()
    {
        var culture = (CultureInfo)CultureInfo.GetCultureInfo(Name).Clone();
        var f = culture.DateTimeFormat;
        f.LongTimePattern = PlainSpaces(f.LongTimePattern);
        f.ShortTimePattern = PlainSpaces(f.ShortTimePattern);
        f.FullDateTimePattern = PlainSpaces(f.FullDateTimePattern);
        f.LongDatePattern = PlainSpaces(f.LongDatePattern);
        f.ShortDatePattern = PlainSpaces(f.ShortDatePattern);
        f.MonthDayPattern = PlainSpaces(f.MonthDayPattern);
        f.YearMonthPattern = PlainSpaces(f.YearMonthPattern);
        return CultureInfo.ReadOnly(culture);
    }
}
