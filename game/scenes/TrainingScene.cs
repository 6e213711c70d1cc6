/*
 * Builds the training menu as a single canvas with a title, a column of mode buttons and a back
 * button, each wired to a method of the TrainingModes component on that canvas, so a new mode
 * needs a handler there and an entry here.
 */
using Racer.Game.Ui;

namespace Racer.Game.Scenes;

/// <summary>Scene 14: the offline training modes.</summary>
public static class TrainingScene
{
    public static void Build(Scene scene)
    {
        var canvas = MenuLayout.Screen("Training", "MENU_TRAINING_TITLE");
        // Added before the buttons, because their click handlers are bound to this very instance.
        var menu = canvas.GameObject.AddComponent<TrainingModes>();
        MenuLayout.Column(canvas.Transform, 250,
            ("Tutorial", "MENU_PLAY_TUTORIAL", menu.OnClickPlayTutorial),
            ("Solo", "MENU_PLAY_SOLO", menu.OnClickPlaySolo),
            ("Against One Bot", "MENU_PLAY_AGAINST_ONE_BOT", menu.OnClickPlayAgainstOneBot),
            ("Coop With One Bot", "MENU_PLAY_COOP_WITH_ONE_BOT", menu.OnClickPlayCoopWithOneBot),
            ("Bot Against Bot", "MENU_PLAY_BOT_AGAINST_BOT", menu.OnClickPlayBotAgainstBot));
        MenuLayout.Back(canvas.Transform, menu.OnClickReturnToMainMenu);
    }
}
