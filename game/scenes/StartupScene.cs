using Racer.Game.Services;
using Racer.Platform.Scenes;

namespace Racer.Game.Scenes;

/// <summary>The first scene: the expansion-file check, which moves on to the title screen (at once on the desktop).</summary>
public static class StartupScene
{
    public static void Build(Scene scene)
    {
        new GameObject("Startup").AddComponent<ExpansionDownloader>()._nextSceneIndex = GameSceneCatalog.TitleScreen;
    }
}
