/*
 * Works out whether a free loot box can be taken and passes 1 or 0 to the badge when it is
 * enabled. The static count needs no instance, and without an inventory it is 0.
 */
using Racer.Game.Core;

namespace Racer.Game.Ui;

/// <summary>The store button's badge: 1 while the free loot box can be taken.</summary>
public sealed class ShopIndicator : UIIndicator
{
    public static readonly TimeSpan FREE_BOX_INTERVAL = TimeSpan.FromHours(4);

    protected override void OnEnable() => updateIndicator(GetAvailableFreeLootboxesCount());

    public static int GetAvailableFreeLootboxesCount()
    {
        if (GameManager.Instance.playerInventory is not { } inventory) return 0;
        var box = inventory.freeLootBox;
        switch (box.freeLootBoxState)
        {
            case LootBoxState.FREE_READY:
                return 1;
            case LootBoxState.FREE_ON_TIMER:
                var opened = DateText.TryRead(box.lastFreeLootBoxOpenedTimeString, out var t) ? t : DateText.DefaultValue;
                // Strictly later than four hours: opened at 10:00, it counts just after 14:00. An
                // ad that can skip the timer makes it count earlier.
                return TimeManager.GetCurrentTime() > opened + FREE_BOX_INTERVAL || inventory.availableAdsToSkipTimer > 0 ? 1 : 0;
            default:
                return 0;
        }
    }
}
