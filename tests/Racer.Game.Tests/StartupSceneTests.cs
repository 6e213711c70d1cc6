/*
 * Boots the catalogue's first scene on a freshly started engine and expects two frames of 1/30 s
 * to bring up the title screen.
 */
using Racer.Game.Scenes;
using Racer.Game.Tests.Core;

namespace Racer.Game.Tests;

public sealed class StartupSceneTests
{
    [Fact]
    public void TheFirstSceneMovesOnToTheTitleScreen()
    {
        var engine = Players.Start();
        GameSceneCatalog.Register(engine.Scenes);
        engine.Scenes.Boot(GameSceneCatalog.FirstScene);
        engine.RunFrames(2, 1 / 30.0);
        Assert.Equal(GameSceneCatalog.TitleScreen, engine.Scenes.ActiveScene.BuildIndex);
    }
}
