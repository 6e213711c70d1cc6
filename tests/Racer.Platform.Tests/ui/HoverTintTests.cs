/*
 * Drives a button's highlight through injected pointer positions and whole frames, then reads the
 * tint and the colour its image draws with.
 */
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Platform.Tests.UiTests;

[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class HoverTintTests
{
    [Fact]
    public void A_button_under_the_pointer_shows_its_brighter_highlighted_colour_and_loses_it_when_the_pointer_leaves()
    {
        var f = new UiFixture();
        var color = new Color(0.2f, 0.4f, 0.6f);
        var button = UiFactory.Button(f.Canvas.Transform, "b", "Go", Vector2.Zero, new Vector2(300, 100), color);
        var image = button.GetComponent<Image>()!;
        f.Frame();
        Assert.Equal(color, image.DrawColor);

        // The button is centred on the 1920 x 1080 screen and spans x 810 to 1110 and y 490 to
        // 590, so this point is inside it and (40, 40) is outside.
        f.Input.InjectPointerPosition(new Vector2(960, 540));
        f.Frame(2);
        Assert.Equal(button.HighlightedColor, button.StateTint);
        Assert.True(image.DrawColor.R > color.R && image.DrawColor.B > color.B);

        // No frame runs between the setter and the check, so the tint must change at once.
        button.Interactable = false;
        Assert.Equal(button.DisabledColor, button.StateTint);
        button.Interactable = true;

        f.Input.InjectPointerPosition(new Vector2(40, 40));
        f.Frame(2);
        Assert.Equal(color, image.DrawColor);
    }
}
