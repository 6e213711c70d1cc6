/*
 * Parses marked-up strings into runs and checks each run's text and style. Tags that are
 * understood vanish into the style of the runs they enclose, and anything else stays in the text,
 * so joining the runs' texts gives what a reader sees.
 */
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Platform.Tests.UiTests;

public sealed class RichTextTests
{
    [Fact]
    public void The_distance_suffix_parses_into_a_plain_run_and_a_coloured_subscript()
    {
        var runs = RichText.Parse("1,250 <color=#FF396D><sub>M</sub></color>");
        Assert.Equal(2, runs.Count);
        Assert.Equal(new TextRun("1,250 "), runs[0]);
        Assert.Equal("M", runs[1].Text);
        Assert.True(runs[1].Sub);
        Assert.Equal(Color.FromBytes(0xFF, 0x39, 0x6D), runs[1].Color);
    }

    [Fact]
    public void Prices_carry_sized_inline_sprites()
    {
        var runs = RichText.Parse("x1 500<size=90><sprite=0></size> or 3 <sprite=1>");
        // An inline sprite is a run of its own with empty text, so it splits the words around it.
        Assert.Equal(["x1 500", "", " or 3 ", ""], runs.Select(r => r.Text));
        Assert.Equal(0, runs[1].Sprite);
        Assert.Equal(90f, runs[1].Size);
        Assert.Equal(1, runs[3].Sprite);
        // The size tag closed before this sprite, so no size is left on it.
        Assert.Null(runs[3].Size);
    }

    [Theory]
    [InlineData("<b>bold</b> plain", "bold plain", true)]
    [InlineData("<color=#00FF0080>half</color>", "half", false)]
    [InlineData("<size=50%>small</size>", "small", false)]
    [InlineData("a <unknown> tag", "a <unknown> tag", false)]
    [InlineData("1 < 2 and 3 > 2", "1 < 2 and 3 > 2", false)]
    [InlineData("<color=#12345>bad hex</color>", "<color=#12345>bad hex", false)]
    [InlineData("line<br>break", "line\nbreak", false)]
    public void Tags_we_know_style_the_text_and_others_stay_as_text(string input, string text, bool firstBold)
    {
        var runs = RichText.Parse(input);
        Assert.Equal(text, string.Concat(runs.Select(r => r.Text)));
        Assert.Equal(firstBold, runs[0].Bold);
    }

    [Fact]
    public void Eight_hex_digits_carry_alpha_and_percent_sizes_scale()
    {
        var runs = RichText.Parse("<color=#00FF0080>a</color><size=50%>b</size>");
        Assert.Equal(128 / 255f, runs[0].Color!.Value.A, 4);
        // A percentage is taken of the size passed in, 50% of 36 here, whereas a plain number such
        // as 90 above is kept as given.
        Assert.Equal(18f, runs[1].SizeFor(36f));
    }

    [Fact]
    public void Strip_keeps_only_the_words()
    {
        Assert.Equal("Bob the great", RichText.Strip("<b>Bob</b> the <color=red>great</color>"));
        // With rich off nothing is parsed, and the tags remain in a single run.
        Assert.Equal("<b>plain</b>", Assert.Single(RichText.Parse("<b>plain</b>", rich: false)).Text);
    }
}
