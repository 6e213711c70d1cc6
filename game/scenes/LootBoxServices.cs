using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Services;
using Racer.Game.Ui;

namespace Racer.Game.Scenes;

/// <summary>The persistent loot-box objects: catalogue and tables, service, client and the ads manager. Made once; later calls find them.</summary>
public static class LootBoxServices
{
    public static void EnsureCreated()
    {
        if (LootBoxServerManager.HasInstance && LootBoxClientManager.HasInstance) return;
        var root = new GameObject("Loot Boxes");
        using (GameObject.Construct())
        {
            root.AddComponent<InventoryManager>();
            root.AddComponent<StackDistributorManager>();
            root.AddComponent<LootBoxServerManager>();
            root.AddComponent<LootBoxClientManager>();
            root.AddComponent<LocalAdsService>();
            root.AddComponent<AdsManager>();
            root.AddComponent<NotificationServicesTicker>();
        }
        EngineObject.DontDestroyOnLoad(root);
        StackDistributorManager.Instance?.EnsureLoaded();
        LootBoxServerManager.Instance?.EnsureLoaded();
    }

    /// <summary>What a screen with loot-box slots opens its boxes with: these objects, the box-opening overlay and the shared popup.</summary>
    public static void EnsureSlotsCanOpen()
    {
        EnsureCreated();
        LootBoxMenuBuilder.Build();
        if (MultiPurposePopup.Instance == null) SharedPopupBuilder.Build();
    }
}
