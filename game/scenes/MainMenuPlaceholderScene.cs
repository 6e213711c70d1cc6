using Racer.Game.Core;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>A stand-in main menu: the game's name and one line of text.</summary>
public static class MainMenuPlaceholderScene
{
    public const string LineKey = "MENU_PLACEHOLDER_LINE";

    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().BackgroundColor = new Color(0.1f, 0.13f, 0.25f);
        var canvas = UiFactory.Canvas("Menu Canvas");
        var name = UiFactory.Text(canvas.Transform, "Game Name", Application.ProductName, new Vector2(0f, 120f), new Vector2(1600f, 160f), 96f);
        name.Color = Color.White;
        name.FontStyle = FontStyle.Bold;
        var line = UiFactory.Text(canvas.Transform, "Line", LocalizationManager.Instance.getText(LineKey), new Vector2(0f, -40f), new Vector2(1600f, 80f), 44f);
        line.Color = new Color(0.85f, 0.88f, 1f);
    }
}
