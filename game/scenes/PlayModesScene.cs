/*
 * Builds the play-mode menu, where a PlayModes component on the canvas answers the three online
 * buttons and the back button, while Story goes straight to StoryScenes.
 */
using Racer.Game.Ui;

namespace Racer.Game.Scenes;

/// <summary>Scene 16: the online play modes, and the way into the single-player story.</summary>
public static class PlayModesScene
{
    public static void Build(Scene scene)
    {
        var canvas = MenuLayout.Screen("Play Modes", "MENU_PLAY_MODES_TITLE");
        var menu = canvas.GameObject.AddComponent<PlayModes>();
        MenuLayout.Column(canvas.Transform, 200,
            ("One Against One", "MENU_PLAY_AGAINST_ONE_PLAYER", menu.OnClickPlayAgainstOnePlayer),
            ("Four Players", "MENU_FOUR_PLAYERS_FREE_FOR_ALL", menu.OnClickFourPlayersFreeForAll),
            ("Coop With A Player", "MENU_PLAY_COOP_WITH_ONE_PLAYER", menu.PlayCoopWithOnePlayer),
            ("Story", "MENU_PLAY_STORY", StoryScenes.OpenFromMenu));
        // Finds the button by the name given in the column above, so build the column first and
        // change both strings together.
        StoryScenes.AddChallengeBadge(canvas.Transform.Find("Story"));
        MenuLayout.Back(canvas.Transform, menu.OnClickReturnToMainMenu);
    }
}
