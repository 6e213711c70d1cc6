using Racer.Platform.Storage;
using Racer.Platform.Timing;

namespace Racer.Platform.Tests.Storage;

[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class PrefsTests
{
    [Fact]
    public void Each_engine_has_its_own_store_and_shutting_down_flushes_what_is_held()
    {
        var engine = Engine.StartFresh();
        var store = new MemoryKeyValueStore();
        Prefs.Use(store);
        Prefs.SetInt("currentLevel", 7);
        Assert.Equal(7, Prefs.GetInt("currentLevel"));
        Assert.Equal("", Prefs.GetString("playerProfile"));

        engine.Shutdown();
        Assert.Equal(7, store.Restart().GetInt("currentLevel"));

        Engine.StartFresh();
        Prefs.Use(new MemoryKeyValueStore());
        Assert.False(Prefs.HasKey("currentLevel"));
    }
}
