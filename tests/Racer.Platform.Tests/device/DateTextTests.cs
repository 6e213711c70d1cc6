/*
 * Checks how dates are turned into text and back, and how the process is fixed to the en-US
 * culture. DateTextTests covers writing, tolerant reading and the stricter layout of the network
 * clock. GameCultureTests changes process-wide culture settings and therefore saves and restores
 * them around its checks.
 */
using System.Globalization;
using Racer.Platform.Device;

namespace Racer.Platform.Tests.Device;

public sealed class DateTextTests
{
    /// <summary>
    /// The rows cover what a 12-hour clock easily gets wrong: midnight is 12 AM, half past noon is
    /// 12:30 PM, and months, days and hours have no leading zero while minutes and seconds do.
    /// </summary>
    public static TheoryData<DateTime, string> Dates => new()
    {
        { new DateTime(2021, 3, 7, 16, 5, 9), "3/7/2021 4:05:09 PM" },
        { new DateTime(2021, 12, 25, 0, 0, 0), "12/25/2021 12:00:00 AM" },
        { new DateTime(1999, 1, 1, 12, 30, 0), "1/1/1999 12:30:00 PM" },
        { new DateTime(2030, 10, 31, 9, 0, 59), "10/31/2030 9:00:59 AM" },
    };

    [Theory]
    [MemberData(nameof(Dates))]
    public void Dates_are_written_in_the_en_us_general_form_with_plain_spaces(DateTime value, string expected)
    {
        Assert.Equal(expected, DateText.Write(value));
        Assert.Equal(value, DateText.Read(expected));
        // U+202F is the narrow no-break space that newer culture data puts before AM and PM; text
        // written with it must still read.
        Assert.Equal(value, DateText.Read(expected.Replace(" PM", "\u202FPM").Replace(" AM", "\u202FAM")));
    }

    [Theory]
    [InlineData("01/01/1970 00:00:00", 1970, 1, 1, 0)]
    [InlineData("3/7/2021 16:05:09", 2021, 3, 7, 16)]
    [InlineData("3/7/2021 4:05:09 pm", 2021, 3, 7, 16)]
    public void Other_forms_the_game_meets_read_too(string text, int year, int month, int day, int hour)
    {
        Assert.True(DateText.TryRead(text, out var value));
        // Minute and second are taken from the result itself, so only the year down to the hour is
        // really compared.
        Assert.Equal(new DateTime(year, month, day, hour, value.Minute, value.Second), value);
    }

    [Fact]
    public void The_default_text_is_midnight_of_the_first_of_january_1970()
    {
        Assert.Equal(DateText.DefaultValue, DateText.Read(DateText.Default));
        Assert.Equal("1/1/1970 12:00:00 AM", DateText.Write(DateText.DefaultValue));
    }

    /// <summary>
    /// The last row has the right shape but a month and day out of range. TryRead answers false
    /// where Read throws.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not a date")]
    [InlineData("13/45/2021 4:05:09 PM")]
    public void Text_that_is_no_date_does_not_read(string text)
    {
        Assert.False(DateText.TryRead(text, out _));
        Assert.Throws<FormatException>(() => DateText.Read(text));
    }

    /// <summary>
    /// The rows sit on both sides of the turn: 29 still means 2029, while 30 already means 1930.
    /// </summary>
    [Theory]
    [InlineData("00-01-01 00:00:00", 2000)]
    [InlineData("29-12-31 23:59:59", 2029)]
    [InlineData("30-01-01 00:00:00", 1930)]
    [InlineData("99-06-15 12:00:00", 1999)]
    [InlineData("21-03-07 16:05:09", 2021)]
    public void The_network_clock_maps_two_digit_years_onto_1930_to_2029(string text, int year)
    {
        Assert.True(DateText.TryReadNetworkClock(text, out var utc));
        Assert.Equal(year, utc.Year);
        Assert.Equal(DateTimeKind.Utc, utc.Kind);
    }

    [Fact]
    public void The_network_clock_reads_its_exact_layout_only()
    {
        Assert.True(DateText.TryReadNetworkClock("21-03-07 16:05:09", out var utc));
        Assert.Equal(new DateTime(2021, 3, 7, 16, 5, 9, DateTimeKind.Utc), utc);
        // A four-digit year, missing seconds and null are each answered with false and no
        // exception.
        Assert.False(DateText.TryReadNetworkClock("2021-03-07 16:05:09", out _));
        Assert.False(DateText.TryReadNetworkClock("21-03-07 16:05", out _));
        Assert.False(DateText.TryReadNetworkClock(null, out _));
    }
}

public sealed class GameCultureTests
{
    [Fact]
    public void Fixing_the_culture_makes_every_date_text_en_us_with_plain_spaces()
    {
        var (culture, ui) = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        var (defaultCulture, defaultUi) = (CultureInfo.DefaultThreadCurrentCulture, CultureInfo.DefaultThreadCurrentUICulture);
        try
        {
            // Starting from German makes sure that the checks below pass through Fix and not
            // because the machine already runs in en-US.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            GameCulture.Fix();
            Assert.Equal("en-US", CultureInfo.CurrentCulture.Name);
            Assert.Equal("en-US", CultureInfo.CurrentUICulture.Name);
            var general = new DateTime(2021, 3, 7, 16, 5, 9).ToString();
            Assert.Equal("3/7/2021 4:05:09 PM", general);
            // The culture must hold on other threads too, not only on the one that called Fix.
            // Join makes sure the name has been stored before it is compared.
            string? onOtherThread = null;
            var thread = new Thread(() => onOtherThread = CultureInfo.CurrentCulture.Name);
            thread.Start();
            thread.Join();
            Assert.Equal("en-US", onOtherThread);
        }
        finally
        {
            (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture) = (culture, ui);
            (CultureInfo.DefaultThreadCurrentCulture, CultureInfo.DefaultThreadCurrentUICulture) = (defaultCulture, defaultUi);
        }
    }
}
