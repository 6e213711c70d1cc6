/*
 * Gives the economy tests a started game with loaded records and a store whose clock and draws are
 * under the test's control. Launch and Restart both go through Boot, which starts the engine over
 * the current RecordingStore, applies and saves the caller's changes, and builds the store
 * objects. Restart replaces Engine, Records, Server and Manager, so references taken before it are
 * stale.
 */
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Tests.Core;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Economy;

/// <summary>A launch over a recording store with the records loaded and the store's server and manager in place.</summary>
internal sealed class StoreFixture
{
    public RecordingStore Store { get; private set; } = new();
    public Engine Engine { get; private set; } = null!;
    public PlayerDataManager Records { get; private set; } = null!;
    public StoreServer Server { get; private set; } = null!;
    public StoreManager Manager { get; private set; } = null!;
    /// <summary>
    /// Read through a lambda on each call, so setting it moves the manager's time at once, without
    /// a restart.
    /// </summary>
    public DateTime Now { get; set; } = new(2026, 3, 10, 23, 30, 0);

    public static StoreFixture Launch(Action<PlayerDataManager>? setUp = null)
    {
        var f = new StoreFixture();
        f.Boot(setUp);
        return f;
    }

    /// <summary>A new launch from what the store held on its device; what was never flushed is gone.</summary>
    public void Restart(Action<PlayerDataManager>? setUp = null)
    {
        Store = Store.Restart();
        Boot(setUp);
    }

    private void Boot(Action<PlayerDataManager>? setUp)
    {
        Engine = Players.Start(Store);
        Records = Players.Load();
        if (setUp != null)
        {
            // The changes are serialized and saved straight away, so a later Restart finds them as
            // if they came from earlier play.
            setUp(Records);
            PlayerStatsManager.Instance.setPlayerInventory(Racer.Platform.Storage.JsonRecord.ToJson(Records.playerInventory));
            Records.playerDeck.serializePlayerDeck(false);
            Records.playerProfile.serializePlayerprofile(false);
            PlayerStatsManager.Instance.savePlayerStats();
        }
        // Tests that count flushes start from zero, without those of the set-up.
        Store.Flushes.Clear();
        var o = new GameObject("Store");
        Server = o.AddComponent<StoreServer>();
        Server.dailyDeals = StoreDataDailyDeals.Load();
        Manager = o.AddComponent<StoreManager>();
        // Server and manager share one daily deals object, so both see the same deals.
        Manager.m_storeDailyDeals = Server.dailyDeals;
        Manager.Clock = () => Now;
        // Always answers 0, so whatever is drawn comes out the same in each run.
        Manager.Draw = static _ => 0;
    }

    public static StoreData.ModuleInfo Module(StoreData.ModuleType type, params StoreData.PackInfo[] packs) => new() { t = type, nK = "M", p = [.. packs] };

    /// <summary>
    /// Builds a pack with one item, its uid made from the item's ID: "x" gives "p_x". Prices left
    /// out are 0.
    /// </summary>
    public static StoreData.PackInfo Pack(string id, int q, int sp = 0, int hp = 0, string product = "") =>
        new() { uid = "p_" + id, nK = "P", sp = sp, hp = hp, sID = product, i = [new StoreData.ItemInfo { ID = id, q = q }] };
}
