/*
 * Rewrites both texts from the player's inventory on every frame, so no change event is needed;
 * without an inventory they keep their last value.
 */
using System.Globalization;
using Racer.Game.Core;
using Racer.Platform.Ui;

namespace Racer.Game.Economy;

/// <summary>The coin and gem balances beside the boxes, kept current.</summary>
public sealed class LootBoxBalances : Behaviour
{
    public Text? coins;
    public Text? gems;

    protected override void Update()
    {
        if (GameManager.Instance.playerInventory is not { } inventory) return;
        // Grouped without decimals: 12500 reads "12,500".
        if (coins != null) coins.Value = inventory.getCoinBalance().ToString("N0", CultureInfo.InvariantCulture);
        if (gems != null) gems.Value = inventory.getGemBalance().ToString("N0", CultureInfo.InvariantCulture);
    }
}
