/*
 * Runs one frame in a window and, during its draw phase, asks a new FontAtlasCache for an atlas
 * for three texts in turn, at the same face and size, noting what each returned atlas can draw.
 * The notes are compared after the host has returned, so the assertion runs outside the draw
 * handler.
 */
using Racer.Platform.Hosting;
using Racer.Platform.Tests.Rendering;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Platform.Tests.UiTests;

[Collection(WindowCollection.Name)]
public sealed class FontAtlasWindowTests
{
    private static TextLayout Laid(string text, float size)
    {
        var layout = new TextLayout();
        layout.Build(RichText.Parse(text), TextFont.Default, size, 10_000f);
        return layout;
    }

    [WindowTheory]
    [InlineData(72f, false)]
    [InlineData(20f, true)]
    public void An_atlas_holds_the_letters_and_its_texts_glyphs_and_every_glyph_once_another_text_needs_one_more(float size, bool wholeAtOnce)
    {
        var engine = Engine.StartFresh(hasWindow: true);
        var face = TextFont.Default.Regular;
        var seen = new List<(bool Whole, bool DrawsY, bool HasAccent, bool FallsBack)>();
        engine.AddPhaseHandler(EnginePhase.Draw, 150, () =>
        {
            // A second run of this handler would add three more tuples and break the exact
            // comparison below.
            if (seen.Count > 0) return;
            using var atlases = new FontAtlasCache();
            foreach (var (text, codepoint) in new[] { ("Choose your hero", 'C'), ("Lazy", 'z'), ("Café", 'é') })
            {
                // The third request needs 'é', which a 72-unit atlas made for plain letters lacks,
                // so only there does Whole turn from false to true.
                var atlas = atlases.Get(face, size, codepoint, Laid(text, size), 1f);
                seen.Add((atlas.Whole, atlas.TryGlyph('y', out var y, out _, out _) && y.Width > 0, atlas.Has('é'), atlas.TryGlyph(0x4E00, out _, out _, out _)));
            }
        });
        Assert.Equal(0, new WindowHost(new HostOptions { MaxFrames = 1 }).Run(engine));

        // Plain letters come with the first text; an accented one another text needs brings every glyph. A glyph the
        // game has none for is drawn as '?' from either kind of atlas.
        Assert.Equal([(wholeAtOnce, true, wholeAtOnce, true), (wholeAtOnce, true, wholeAtOnce, true), (true, true, true, true)], seen);
    }
}
