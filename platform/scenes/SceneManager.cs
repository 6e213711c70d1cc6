using Racer.Platform.Timing;

namespace Racer.Platform.Scenes;

/// <summary>Game-facing access to the current engine's scenes.</summary>
public static class SceneManager
{
    private static SceneDirector Director => Engine.Current.Scenes;

    public static Scene ActiveScene => Director.ActiveScene;

    public static void Register(int buildIndex, string name, Action<Scene> build) => Director.Register(buildIndex, name, build);

    /// <summary>Loads a scene at the end of this frame.</summary>
    public static bool LoadScene(int buildIndex) => Director.Load(buildIndex);

    public static SceneLoadOperation? LoadSceneAsync(int buildIndex, bool additive = false) => Director.LoadAsync(buildIndex, additive);

    public static bool IsLoading => Director.IsLoading;

    /// <summary>Raised after each scene is built.</summary>
    public static event Action<Scene>? SceneLoaded
    {
        add => Director.Loaded += value;
        remove => Director.Loaded -= value;
    }
}
