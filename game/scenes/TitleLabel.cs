using Racer.Platform.Rendering;

namespace Racer.Game.Scenes;

/// <summary>Draws the game's name at the top of the screen.</summary>
public sealed class TitleLabel : Behaviour
{
    protected override void OnGui()
    {
        const float size = 48f;

        var text = Application.ProductName;
        var x = (Gui.ScreenWidth - Gui.MeasureWidth(text, size)) / 2f;
        Gui.Label(new Vector2(x, 40f), text, size, Color.White);
    }
}
