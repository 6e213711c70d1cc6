using System.Collections;

namespace Racer.Game.Core;

/// <summary>
/// Base of the full-screen menus: loads a scene by its index, one load at a time per component (two
/// components can each start one), and returns to the main menu. The busy wheel turns from the request
/// until the screen that comes up stops it.
/// </summary>
public class Menu : Behaviour
{
    /// <summary>A load started by this component is under way.</summary>
    protected bool levelLoading;

    public bool IsLoadingLevel => levelLoading;

    /// <summary>A routine the caller starts on itself: a request made while this component loads is dropped.</summary>
    public IEnumerator loadScene(GameScenes scene)
    {
        if (levelLoading) yield break;
        levelLoading = true;
        ActivityIndicator.Start();
        yield return Wait.Seconds(0f);
        levelLoading = false;
        SceneManager.LoadScene((int)scene);
    }

    /// <summary>Game state Menu, then the main menu.</summary>
    public void OnClickReturnToMainMenu()
    {
        GameManager.Instance.setGameState(GameState.Menu);
        StartRoutine(loadScene(GameScenes.MainMenu));
    }
}
