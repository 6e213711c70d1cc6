using Racer.Platform.Scenes;

namespace Racer.Game.Scenes;

/// <summary>The first scene: it moves straight on to the title screen.</summary>
public static class StartupScene
{
    public static void Build(Scene scene)
    {
        new GameObject("Startup").AddComponent<SceneJump>().Target = GameSceneCatalog.TitleScreen;
    }
}
