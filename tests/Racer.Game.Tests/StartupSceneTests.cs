using Racer.Game.Scenes;
using Racer.Platform.Timing;

namespace Racer.Game.Tests;

[Collection(GameCollection.Name)]
public sealed class StartupSceneTests
{
    [Fact]
    public void TheFirstSceneMovesOnToTheTitleScreen()
    {
        var engine = Engine.StartFresh();
        GameSceneCatalog.Register(engine.Scenes);
        engine.Scenes.Boot(GameSceneCatalog.FirstScene);
        engine.RunFrames(2, 1 / 30.0);
        Assert.Equal(GameSceneCatalog.TitleScreen, engine.Scenes.ActiveScene.BuildIndex);
    }
}
