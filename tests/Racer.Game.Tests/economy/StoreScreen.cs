/*
 * Builds the store scene for a test and gives access to its client, popup, season panel and packs.
 * Open does the whole setup in a fixed order: storage and engine, player records, configuration,
 * game time, then the scene, which needs all of them. Without a window it also runs the first
 * frames; with one, the caller's window host has to drive them.
 */
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Scenes;
using Racer.Game.Services;
using Racer.Game.Tests.Core;
using Racer.Platform.Objects;
using Racer.Platform.Storage;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Economy;

/// <summary>The store scene over a new player's records, with the shipped configuration answered at once.</summary>
internal sealed class StoreScreen
{
    public required Engine Engine { get; init; }
    public required RecordingStore Store { get; init; }
    public required PlayerDataManager Records { get; init; }
    public bool MainMenuLoaded { get; set; }

    public StoreClient Client => StoreClient.Instance!;
    public StoreNotEnoughCurrency NotEnough => StoreNotEnoughCurrency.Instance!;
    /// <summary>
    /// Inactive objects are included because the panel has to be found before it is opened.
    /// </summary>
    public SeasonNumber Season => EngineObject.FindObjectOfType<SeasonNumber>(includeInactive: true)!;

    public static StoreScreen Open(Action<PlayerDataManager>? setUp = null, bool window = false)
    {
        var store = new RecordingStore();
        Engine engine;
        if (window)
        {
            engine = Engine.StartFresh(hasWindow: true);
            // The recording store is put in place before the persistent objects are created, so
            // that what they read or write goes through it.
            Prefs.Use(store);
            GameCoreBoot.CreatePersistentObjects();
            GameCatalogues.CreatePersistentObjects();
        }
        else
        {
            engine = Players.Start(store);
            Racer.Platform.Rendering.Screen.SetHeadlessSize(1920, 1080);
        }
        var records = Players.Load();
        setUp?.Invoke(records);
        // Stores what setUp changed; the next line then drops that flush, so that a test counts
        // only its own.
        records.playerInventory.serializePlayerInventory(true);
        store.Flushes.Clear();
        var text = File.ReadAllText(Path.Combine(Resources.Library.Root, RemoteConfigManager.CONFIG_FILE));
        var config = new GameObject("Remote Config").AddComponent<RemoteConfigManager>();
        config.ReadConfigText = () => Task.FromResult<string?>(text);
        // Applied directly as well, so the configuration is in place before the scene is built.
        config.Apply(RemoteConfigManager.Interpret(text));
        // The game clock at noon on 1 May 2026, in season 2, through a loopback daytime server.
        using (var clock = new DaytimeServer("\n61161 26-05-01 12:00:00 00 0 0  12.3 UTC(NIST) * \n"))
        {
            // Host and port must be set before SaveAppStartTime asks for the time, and the server
            // lives only as long as this block.
            TimeManager.timeServerHost = "127.0.0.1";
            TimeManager.timeServerPort = clock.Port;
            TimeManager.connectTimeout = TimeSpan.FromSeconds(30);
            TimeManager.readTimeout = TimeSpan.FromSeconds(30);
            TimeManager.SaveAppStartTime();
        }
        // Created before the scenes are registered, because the main menu builder sets a flag on
        // it.
        var screen = new StoreScreen { Engine = engine, Store = store, Records = records };
        engine.Scenes.Register(StoreScene.SceneIndex, "Store", StoreScene.Build);
        engine.Scenes.Register((int)GameScenes.MainMenu, "MainMenu", _ => screen.MainMenuLoaded = true);
        engine.Scenes.Boot(StoreScene.SceneIndex);
        if (!window) engine.RunFrames(3, 1 / 60f);
        return screen;
    }

    /// <summary>
    /// Empty slots have no pack, hence the null check. An unknown uid throws here and so fails the
    /// test.
    /// </summary>
    public StorePack Pack(string uid) => EngineObject.FindObjectsOfType<StorePack>().First(p => p.pack?.uid == uid);

    public StorePack FirstPack(StoreData.ModuleType type) => EngineObject.FindObjectsOfType<StorePack>().First(p => p.module?.t == type && p.pack != null);

    /// <summary>Presses a button as a tap would; an inactive or locked one does nothing.</summary>
    public static void Press(GameObject? holder)
    {
        var button = holder?.GetComponent<Button>();
        Assert.NotNull(button);
        // Returns quietly, so a test of a locked button sees an unchanged screen and no exception.
        if (!holder!.ActiveInHierarchy || !button!.IsInteractable()) return;
        button.Press();
    }
}
