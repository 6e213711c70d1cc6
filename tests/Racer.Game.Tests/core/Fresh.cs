using Racer.Platform.Storage;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Core;

/// <summary>A clean engine with an in-memory store, so no test touches the real data folder.</summary>
internal static class Fresh
{
    public static Engine Start(KeyValueStore? store = null)
    {
        var engine = Engine.StartFresh();
        Prefs.Use(store ?? new MemoryKeyValueStore());
        return engine;
    }
}
