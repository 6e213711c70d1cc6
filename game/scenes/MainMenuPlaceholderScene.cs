using Racer.Game.Ui;

namespace Racer.Game.Scenes;

/// <summary>Scene 4 until the real main menu exists: buttons to the training screen and the online play modes.</summary>
public static class MainMenuPlaceholderScene
{
    public static void Build(Scene scene)
    {
        var canvas = MenuLayout.Screen("Main Menu", "MENU_MAIN_MENU_TITLE");
        var menu = canvas.GameObject.AddComponent<PlaceholderMainMenu>();
        MenuLayout.Column(canvas.Transform, 120,
            ("Play Online", "MENU_PLAY_ONLINE", menu.OnClickPlayModes),
            ("Training", "MENU_TRAINING", menu.OnClickTraining));
        MenuLayout.Note(canvas.Transform, "MENU_STAND_IN_NOTE");
    }
}
