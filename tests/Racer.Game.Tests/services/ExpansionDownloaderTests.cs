/*
 * Checks how ExpansionDownloader gets from its own scene to the next one, with a fake downloader
 * that only counts fetches and holds the paths it is given. Boot puts the fake behind the static
 * Platform hook, registers scene 40 with the component and scene 41 as its target, then runs one
 * frame. The tests go on from there: they fill in file paths, step the manual clock and read which
 * scene is active.
 */
using Racer.Game.Scenes;
using Racer.Game.Services;
using Racer.Game.Tests.Core;
using Racer.Platform.Objects;

namespace Racer.Game.Tests.Services;

public sealed class ExpansionDownloaderTests
{
    private sealed class FakeDownloader : IExpansionFileDownloader
    {
        public string Key = "";
        public int Fetches;
        public string ExpansionFilePath { get; set; } = "/store/expansion";
        public string MainFilePath { get; set; } = "";
        public string PatchFilePath { get; set; } = "";

        public void SetPublicKey(string key) => Key = key;

        public void Fetch() => Fetches++;
    }

    private static (Racer.Platform.Timing.Engine Engine, ExpansionDownloader Check) Boot(FakeDownloader? downloader, bool hasPatch = false)
    {
        var engine = Players.Start();
        GameSceneCatalog.Register(engine.Scenes);
        // The hook is static and outlives a test, so each Boot must replace it before scene 40
        // loads the component.
        ExpansionDownloader.Platform = () => downloader;
        engine.Scenes.Register(40, "Expansion Test", _ =>
        {
            var check = new GameObject("Startup").AddComponent<ExpansionDownloader>();
            check._nextSceneIndex = 41;
            check._hasPatchExpansion = hasPatch;
            check.publicKey = "store-key";
        });
        engine.Scenes.Register(41, "Next", _ => { });
        engine.Scenes.Boot(40);
        engine.RunFrames(1, 1 / 30.0);
        // Gives null once the component is gone, which the null-forgiving operator hides; use the
        // result only while scene 40 is still active.
        return (engine, EngineObject.FindObjectsOfType<ExpansionDownloader>().SingleOrDefault()!);
    }

    [Fact]
    public void Without_a_downloader_the_files_are_not_needed_and_the_next_scene_loads_at_once()
    {
        var (engine, _) = Boot(null);
        engine.RunFrames(1, 1 / 30.0);
        Assert.Equal(41, engine.Scenes.ActiveScene.BuildIndex);
    }

    [Theory]
    [InlineData(false, "", true)]
    [InlineData(true, "", false)]
    [InlineData(true, "/store/patch.obb", true)]
    public void Missing_files_are_fetched_and_checked_every_half_second_until_the_release_has_all_it_needs(bool hasPatch, string patchPath, bool loads)
    {
        var downloader = new FakeDownloader();
        var (engine, check) = Boot(downloader, hasPatch);
        Assert.Equal((1, "store-key", true), (downloader.Fetches, downloader.Key, check._isFetchingExpansion));

        downloader.MainFilePath = "/store/main.obb";
        downloader.PatchFilePath = patchPath;
        // With the 1/30 s frame from Boot this reaches about 0.33 s, before the first half-second
        // check; the next four frames reach about 0.73 s, past that check but short of a second
        // one.
        engine.RunFrames(3, 0.1);
        Assert.Equal(40, engine.Scenes.ActiveScene.BuildIndex);
        engine.RunFrames(4, 0.1);

        Assert.Equal(loads ? 41 : 40, engine.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(1, downloader.Fetches);
    }
}
