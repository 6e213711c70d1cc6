/*
 * Pins the exact strings for balances, statistics, ratios and placeholder texts: balances group
 * thousands with a space, statistics with a comma.
 */
using Racer.Platform.Ui;

namespace Racer.Platform.Tests.UiTests;

public sealed class NumberFormatTests
{
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(999L, "999")]
    [InlineData(1500L, "1 500")]
    [InlineData(1234567L, "1 234 567")]
    [InlineData(-25000L, "-25 000")]
    public void Balances_group_thousands_with_a_plain_space(long value, string expected)
    {
        Assert.Equal(expected, NumberFormat.Grouped(value));
    }

    [Theory]
    [InlineData(1234.5, "1,235", "1,234.50")]
    [InlineData(0.125, "0", "0.13")]
    [InlineData(-1500, "-1,500", "-1,500.00")]
    public void Statistics_use_en_US_groups_and_decimals(double value, string n0, string n2)
    {
        Assert.Equal(n0, NumberFormat.N0(value));
        Assert.Equal(n2, NumberFormat.N2(value));
    }

    [Theory]
    [InlineData(0.125, "12.5%")]
    [InlineData(1.0, "100.0%")]
    [InlineData(0.3333, "33.3%")]
    public void Ratios_show_one_decimal_of_percent(double ratio, string expected)
    {
        Assert.Equal(expected, NumberFormat.P1(ratio));
    }

    [Fact]
    public void Placeholders_fill_by_position_in_en_US()
    {
        // The numbers in braces pick the arguments, so {1} takes the 3 although it comes first in
        // the text.
        Assert.Equal("3 cards for 1,200.5 coins", NumberFormat.Format("{1} cards for {0:N1} coins", 1200.5, 3));
        // The comma in the pattern only asks for grouping; the separator written is a space.
        Assert.Equal("x 2 500", "x " + NumberFormat.Custom(2500, "#,0"));
    }
}
