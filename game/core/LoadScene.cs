namespace Racer.Game.Core;

/// <summary>Loads the scene named "Main Menu" in place of the open scenes.</summary>
public sealed class LoadScene : Behaviour
{
    public const string MAIN_MENU_SCENE_NAME = "Main Menu";

    public void loadScene()
    {
        var index = Engine.Current.Scenes.IndexOf(MAIN_MENU_SCENE_NAME);
        if (index is { } i) SceneManager.LoadScene(i);
        else Log.Warn($"No scene is named '{MAIN_MENU_SCENE_NAME}'.");
    }
}
