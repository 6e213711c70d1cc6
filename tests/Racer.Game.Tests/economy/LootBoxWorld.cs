using Racer.Game.Scenes;
using System.Globalization;
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Platform.Device;
using Racer.Game.Tests.Core;
using Racer.Platform.Storage;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Economy;

/// <summary>
/// The loot boxes over a store, with the game clock set through a loopback daytime server to a whole
/// second, and the records loaded as a launch does. <see cref="Restart"/> is a launch after a kill.
/// </summary>
internal sealed class LootBoxWorld
{
    public static readonly DateTime Start = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    public required Engine Engine { get; init; }
    public required PlayerDataManager Records { get; init; }
    public required RecordingStore Store { get; init; }

    public PlayerInventory Inventory => Records.playerInventory;
    public PlayerDeck Deck => Records.playerDeck;
    public LootBoxClientManager Client => LootBoxClientManager.Instance!;
    public LootBoxServerManager Server => LootBoxServerManager.Instance!;
    public static DateTime Now => TimeManager.GetCurrentTime();

    public static LootBoxWorld Open(DateTime? utc = null, RecordingStore? store = null, TutorialStage stage = TutorialStage.TUTORIAL_COMPLETED, bool window = false)
    {
        store ??= new RecordingStore();
        Engine engine;
        if (window)
        {
            engine = Engine.StartFresh(hasWindow: true);
            Prefs.Use(store);
            GameCoreBoot.CreatePersistentObjects();
            GameCatalogues.CreatePersistentObjects();
        }
        else engine = Players.Start(store);
        SetClock(utc ?? Start);
        var records = Players.Load();
        records.playerTutorial.tutorialStage = stage;
        LootBoxServices.EnsureCreated();
        LocalizationManager.Instance.initialize();
        return new LootBoxWorld { Engine = engine, Records = records, Store = store };
    }

    /// <summary>A launch after the process was killed: the store as it was flushed, the clock at <paramref name="utc"/>.</summary>
    public LootBoxWorld Restart(DateTime utc) => Open(utc, Store.Restart(), Records.playerTutorial.tutorialStage);

    private static void SetClock(DateTime utc)
    {
        var answer = "\n60369 " + utc.ToString("yy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " 00 0 0  12.3 UTC(NIST) * \n";
        using var server = new DaytimeServer(answer);
        TimeManager.timeServerHost = "127.0.0.1";
        TimeManager.timeServerPort = server.Port;
        TimeManager.connectTimeout = TimeSpan.FromSeconds(30);
        TimeManager.readTimeout = TimeSpan.FromSeconds(30);
        TimeManager.SaveAppStartTime();
    }

    /// <summary>Puts a box into a slot, unlocking since <paramref name="started"/> when BUYABLE.</summary>
    public LootBoxOwnedMainMenu Slot(int index, LootBoxType type, int hours, LootBoxState state, DateTime? started = null)
    {
        var slot = new LootBoxOwnedMainMenu(type, hours, state);
        if (started is { } s)
        {
            slot.unlockStartTime = s;
            slot.unlockStartTimeString = DateText.Write(s);
        }
        Inventory.lootBoxesOwned[index] = slot;
        return slot;
    }

    public void FreeBox(LootBoxState state, DateTime lastOpened)
    {
        Inventory.freeLootBox = new FreeLootBox(LootBoxType.LB_FREE, state)
        {
            lastFreeLootBoxOpenedTime = lastOpened,
            lastFreeLootBoxOpenedTimeString = DateText.Write(lastOpened),
        };
    }

    public int CardCopies() => Deck.playerCardDataList.Sum(static c => c.quantity);
}
