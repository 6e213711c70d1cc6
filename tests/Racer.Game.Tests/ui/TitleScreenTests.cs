/*
 * Builds the title scene on freshly started records, runs a few frames and reads what its widgets
 * display. Expected texts come from the same localization and game managers the game uses, so the
 * test follows changes in wording or version.
 */
using Racer.Game.Core;
using Racer.Game.Scenes;
using Racer.Game.Tests.Core;
using Racer.Game.Ui;
using Racer.Platform.Objects;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Ui;

/// <summary>The title screen's own widgets while the records load: the ribbon's clip, a loading tip under its heading, and the version.</summary>
public sealed class TitleScreenTests
{
    [Fact]
    public void The_title_plays_its_ribbon_shows_a_loading_tip_under_its_heading_and_the_version()
    {
        var engine = Players.Start();
        // The scene is registered under an index of the test's own and then booted by that index,
        // so registration must come first.
        engine.Scenes.Register(43, "Title Test", static s => TitleScene.Build(s, new TitleSettings()));
        engine.Scenes.Boot(43);
        engine.RunFrames(4, 1f / 30f);

        var ribbon = EngineObject.FindObjectsOfType<RawImage>().Single(static r => r.GameObject.Name == "Title Ribbon");
        Assert.NotNull(ribbon.Texture);
        var tips = Enumerable.Range(1, TitleScene.NumberOfTips).Select(static i => LocalizationManager.Instance.getText("LOADINGHINT_" + i)).ToList();
        // A result that still begins with the key prefix would mean the tip has no text, and the
        // next check could then pass on a bare key.
        Assert.DoesNotContain(tips, static t => t.StartsWith("LOADINGHINT_", StringComparison.Ordinal));
        // Any tip in the list is accepted, so the test does not depend on which one is picked.
        Assert.Contains(EngineObject.FindObjectOfType<TipHandler>()!.tipDescription!.Value, tips);
        Assert.Equal(LocalizationManager.Instance.getText("TITLE_TIP_HEADING"), EngineObject.FindObjectOfType<ConfigureText>()!.GetComponent<Text>()!.Value);
        Assert.Equal(GameManager.Instance.getVersionNumber(), EngineObject.FindObjectOfType<ConfigureVersionNumber>()!.Text!.Value);
        // Stops the version comparison above from passing on two empty strings.
        Assert.NotEmpty(GameManager.Instance.getVersionNumber());
    }
}
