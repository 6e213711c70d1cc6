/*
 * Checks how UI text is measured and laid out, from raw font metrics up to wrapped, auto-sized and
 * tagged text. The layout tests build a fixture with a canvas, put one text element on it, then
 * read its computed layout. Expected sizes come mostly from the font's own advances, so they
 * follow the font instead of being pinned to pixel counts.
 */
using Racer.Platform.Ui;

namespace Racer.Platform.Tests.UiTests;

[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class TextLayoutTests
{
    [Fact]
    public void The_bundled_font_is_measured_from_its_file()
    {
        var font = TextFont.Default;
        // DejaVu Sans: ascender 1901, descender -483 (2384 units from top to bottom); 'M' advances 1767 units.
        Assert.Equal(1901f / 2384f, font.Regular.AscentRatio, 5);
        // Advances scale by size over the 2384-unit height, not by an em size: 1767 × 40 / 2384 is
        // about 29.65.
        Assert.Equal(1767f * 40f / 2384f, font.Regular.Advance('M', 40f), 3);
        Assert.True(font.Bold.Advance('M', 40f) > font.Regular.Advance('M', 40f));
        Assert.True(font.Regular.HasGlyph('é'));
    }

    [Fact]
    public void A_missing_font_file_names_itself()
    {
        var e = Assert.Throws<InvalidDataException>(() => FontMetrics.Load("/nonexistent/font.ttf"));
        Assert.Contains("/nonexistent/font.ttf", e.Message);
    }

    [Fact]
    public void Lines_break_at_spaces_that_fit_and_at_line_feeds()
    {
        var ui = new UiFixture();
        var t = UiFactory.Text(ui.Canvas.Transform, "t", "", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(10, 10), 40f);
        var space = TextFont.Default.Regular.Advance(' ', 40f);
        var word = TextFont.Default.Regular.Advance('a', 40f) * 4;
        // Room for two words and a space, not three.
        t.RectTransform.SizeDelta = new System.Numerics.Vector2(word * 2 + space + 1, 400);
        t.Value = "aaaa aaaa aaaa\naa";
        var layout = t.Layout;
        Assert.Equal(["aaaa aaaa", "aaaa", "aa"], Enumerable.Range(0, layout.Lines.Count).Select(layout.LineText));
        // The space at which the line broke is not counted in its width.
        Assert.Equal(word * 2 + space, layout.Lines[0].Width, 3);
        // A line is as tall as the font size, so three lines at 40 make 120.
        Assert.Equal(120f, t.PreferredHeight, 3);
        // Preferred width ignores the box: it is the longest stretch between line feeds, here
        // three words and two spaces.
        Assert.Equal(word * 3 + space * 2, t.PreferredWidth, 3);

        t.Wrap = false;
        Assert.Equal(2, t.Layout.Lines.Count);
    }

    [Fact]
    public void A_word_longer_than_the_line_breaks_where_it_must()
    {
        var ui = new UiFixture();
        var t = UiFactory.Text(ui.Canvas.Transform, "t", "abcdefghij", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(80, 400), 40f);
        Assert.True(t.Layout.Lines.Count > 1);
        Assert.All(t.Layout.Lines, l => Assert.True(l.Width <= 80.001f));
        // Joining the lines must give back the input, so a forced break neither drops a character
        // nor adds a hyphen.
        Assert.Equal("abcdefghij", string.Concat(Enumerable.Range(0, t.Layout.Lines.Count).Select(t.Layout.LineText)));
    }

    [Fact]
    public void Auto_size_picks_the_largest_whole_size_that_fits()
    {
        var ui = new UiFixture();
        var t = UiFactory.Text(ui.Canvas.Transform, "t", "Victory!", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(300, 200), 36f);
        t.AutoSize = true;
        t.MinFontSize = 10;
        t.MaxFontSize = 120;
        var size = t.ResolvedFontSize;
        var width = TextFont.Default.Regular;
        float Measure(float s) => "Victory!".Sum(c => width.Advance(c, s));
        Assert.True(Measure(size) <= 300f);
        // The next whole size must fail on width or on the 200-high box; otherwise the chosen size
        // was not the largest.
        Assert.True(Measure(size + 1) > 300f || size + 1 > 200f);
        Assert.Equal(MathF.Round(size), size);

        t.RectTransform.SizeDelta = new System.Numerics.Vector2(3000, 50);
        // Width no longer limits here. One line is as tall as its size, so a height of 50 gives
        // 50, below the maximum of 120.
        Assert.Equal(50f, t.ResolvedFontSize);
    }

    [Fact]
    public void Inline_sprites_and_subscripts_take_their_room()
    {
        var ui = new UiFixture();
        var t = UiFactory.Text(ui.Canvas.Transform, "t", "5<sprite=0>", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(500, 100), 40f);
        var glyphs = t.Layout.Glyphs;
        Assert.Equal(2, glyphs.Count);
        Assert.Equal(0, glyphs[1].Sprite);
        Assert.Equal(TextFont.Default.Regular.Advance('5', 40f), glyphs[1].X, 3);
        t.Value = "9 <sub>M</sub>";
        var m = t.Layout.Glyphs[^1];
        Assert.Equal(40f * RichText.SubScale, m.Size, 3);
        // Baselines grow downwards, so a larger value puts the subscript lower.
        Assert.True(m.Baseline > t.Layout.Glyphs[0].Baseline);
    }
}
