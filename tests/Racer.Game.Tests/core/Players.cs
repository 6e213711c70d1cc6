using Racer.Game.Core;
using Racer.Game.Scenes;
using Racer.Platform.Objects;
using Racer.Platform.Storage;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Core;

/// <summary>A clean engine with the game's catalogues from the shipped data, and the record loader run over a store.</summary>
internal static class Players
{
    public static Engine Start(KeyValueStore? store = null)
    {
        var engine = Fresh.Start(store);
        GameCoreBoot.CreatePersistentObjects();
        GameCatalogues.CreatePersistentObjects();
        return engine;
    }

    /// <summary>Reads the stored texts and builds the records, as the title scene does.</summary>
    public static PlayerDataManager Load(Action<PlayerDataManager>? configure = null)
    {
        PlayerStatsManager.Instance.loadPlayerStats();
        var loader = new GameObject("Player Data").AddComponent<PlayerDataManager>();
        configure?.Invoke(loader);
        loader.initialise();
        return loader;
    }

    /// <summary>A launch with the store as a killed process left it on the device.</summary>
    public static PlayerDataManager Restart(RecordingStore store, out RecordingStore restarted)
    {
        restarted = store.Restart();
        Start(restarted);
        return Load();
    }
}
