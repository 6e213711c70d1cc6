/*
 * Tests card upgrades from the payment rule up to the panels, checking level, copies and coins
 * together. Some tests call TryPayAndUpgrade or the details panel directly; others go the player's
 * way, selecting a deck card, opening its details and pressing or tapping there. The records are
 * prepared in the callback of CardScreen.Open, which saves them and then clears the list of
 * flushes, so flushes seen later come from the test's own actions. The last test swaps in a
 * shortened copies table to reach a level whose need is unknown.
 */
using Racer.Game.Cards;
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Tests.Core;
using Racer.Platform.Input;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Collection;

/// <summary>Paying for and making an upgrade from the details panel, over the real records and the store.</summary>
public sealed class CardUpgradeTests
{
    // Stasis is COMMON: level 2 takes 2 copies and 5 coins, level 3 takes 4 copies and 20 coins. Cloak is LEGENDARY (maximum 5).
    [Theory]
    [InlineData(CardName.Stasis, 1, 2, 5, CardDetails.UpgradeResult.Upgraded, 2, 0, 0)]
    [InlineData(CardName.Stasis, 1, 3, 50, CardDetails.UpgradeResult.Upgraded, 2, 1, 45)]
    [InlineData(CardName.Stasis, 2, 4, 19, CardDetails.UpgradeResult.NotEnoughCoins, 2, 4, 19)]
    [InlineData(CardName.Stasis, 1, 1, 1000, CardDetails.UpgradeResult.CannotUpgrade, 1, 1, 1000)]
    [InlineData(CardName.Stasis, 11, 5000, 99999, CardDetails.UpgradeResult.CannotUpgrade, 11, 5000, 99999)]
    [InlineData(CardName.Cloak, 5, 5000, 99999, CardDetails.UpgradeResult.CannotUpgrade, 5, 5000, 99999)]
    public void An_upgrade_takes_the_coins_and_the_copies_together_or_nothing(CardName card, int level, int copies, int coins,
        CardDetails.UpgradeResult expected, int levelAfter, int copiesAfter, int coinsAfter)
    {
        var f = CardScreen.Open(r =>
        {
            // A card the new player does not hold is given first, so that there is an entry to set
            // the level and copies on.
            if (!r.playerDeck.doesCardExist(card, out _)) CardScreen.Found(r, card);
            var e = r.playerDeck.getCardByName(card)!;
            (e.level, e.quantity) = (level, copies);
            r.playerInventory.setCoinBalance(coins, true);
        });
        var entry = f.Deck.getCardByName(card)!;
        // Only a successful upgrade earns XP, so the total is kept to compare with the reloaded
        // profile.
        var xpBefore = f.Records.playerProfile.getTotalXPEarned();

        var result = CardDetails.TryPayAndUpgrade(entry, CardManager.Instance!.getCardByName(card)!, out var missing);

        Assert.Equal(expected, result);
        // In the second row 3 copies less 2 leave 1, and 50 coins less 5 leave 45; a refused row
        // must come out exactly as it went in.
        Assert.Equal((levelAfter, copiesAfter, coinsAfter), (entry.level, entry.quantity, f.Records.playerInventory.getCoinBalance()));
        // The one row short of coins has 19 of the 20 needed, so 1 is missing; other results
        // report 0.
        Assert.Equal(expected == CardDetails.UpgradeResult.NotEnoughCoins ? 1 : 0, missing);
        // What was paid is stored with what was bought, by one save; a refusal stores nothing.
        var reloaded = Players.Restart(f.Store, out _);
        Assert.Equal((levelAfter, copiesAfter, coinsAfter), (reloaded.playerDeck.getCardByName(card)!.level, reloaded.playerDeck.getCardByName(card)!.quantity, reloaded.playerInventory.getCoinBalance()));
        Assert.Equal(expected == CardDetails.UpgradeResult.Upgraded, reloaded.playerProfile.getTotalXPEarned() > xpBefore);
        // A single flush must hold the deck, inventory and profile keys together; spread over
        // several flushes, an interruption could keep the payment and lose the level.
        if (expected == CardDetails.UpgradeResult.Upgraded)
            Assert.Contains(f.Store.Flushes, keys => keys.Contains(PlayerStatsManager.PLAYER_DECK_KEY) && keys.Contains(PlayerStatsManager.PLAYER_INVENTORY_KEY) && keys.Contains(PlayerStatsManager.PLAYER_PROFILE_KEY));
        else
            Assert.Empty(f.Store.Flushes);
    }

    [Fact]
    public void The_details_panels_card_shows_the_upgrade_arrows_and_a_tap_on_it_flashes_once_and_tells_the_tutorial()
    {
        // Three copies exceed the 2 that level 2 takes, which makes the card upgradable and its
        // arrows visible.
        var f = CardScreen.Open(r => r.playerDeck.getCardByName(CardName.Sprint)!.quantity = 3);
        var slot = f.Screen.battleDeckList.FindIndex(static c => c.name == CardName.Sprint);
        CardScreen.Press(f.Cell(slot));
        CardScreen.Press(f.Menu(slot).upgradeButtonDeck);
        f.Frames(2);
        var card = f.Screen.cardDetails!.card!;
        var detail = card.GetComponent<CardUIDetails>()!;
        var tap = card.GetComponent<CardUIDetailBtnAnimationPlaceholder>()!;
        Assert.Equal((true, CardName.Sprint, true), (detail.CanBeClicked, detail.cd!.name, detail.cardUpgradableArrows!.ActiveSelf));
        var told = new List<(MenuTutorialEvent, CardName)>();
        CardUIDetailBtnAnimationPlaceholder.triggerTutorialEvent += (e, c) => told.Add((e, c));

        InputSystem.Current.InjectTap(f.ScreenCentre(card));
        f.Frames(2);
        Assert.True(tap.IsInAnim);
        // This tap lands while the first one's animation is still running and must be ignored.
        InputSystem.Current.InjectTap(f.ScreenCentre(card));
        f.Seconds(0.4);

        Assert.False(tap.IsInAnim);
        // Two taps gave one event, so the tutorial is not told again during the animation.
        Assert.Equal([(MenuTutorialEvent.CARD_CLICKED, CardName.Sprint)], told);
    }

    [Fact]
    public void The_upgrade_button_upgrades_once_shows_the_upgrade_panel_and_a_second_press_pays_nothing()
    {
        var f = CardScreen.Open(r =>
        {
            var e = r.playerDeck.getCardByName(CardName.Sprint)!;
            e.quantity = 3;
            r.playerInventory.setCoinBalance(100, true);
        });
        // Sprint is in the deck: select it, open its details (it is upgradable, so the upgrade button shows).
        var slot = f.Screen.battleDeckList.FindIndex(static c => c.name == CardName.Sprint);
        CardScreen.Press(f.Cell(slot));
        CardScreen.Press(f.Menu(slot).upgradeButtonDeck);
        var details = f.Screen.cardDetails!;
        Assert.True(details.GameObject.ActiveSelf);
        Assert.True(details.upgradeButton!.Interactable);
        Assert.Equal("5<sprite=0>", details.upgradeCostText!.Value);

        CardScreen.Press(details.upgradeButton.GameObject);
        f.Frames(2);
        // The upgrade has locked the button, since 1 copy is left and level 3 takes 4.
        // CardScreen.Press returns quietly on a locked button, so the figures below must show a
        // single payment.
        CardScreen.Press(details.upgradeButton.GameObject);

        var entry = f.Deck.getCardByName(CardName.Sprint)!;
        // 3 copies less 2 leave 1, and 100 coins less 5 leave 95.
        Assert.Equal((2, 1, 95), (entry.level, entry.quantity, f.Records.playerInventory.getCoinBalance()));
        Assert.True(f.Screen.cardUpgrade!.IsShown);
        Assert.Equal(("1", "2"), (f.Screen.cardUpgrade.cardOldLevelText!.Value, f.Screen.cardUpgrade.cardNewLevelText!.Value));
        Assert.False(details.upgradeButton.Interactable);
        // The panel has moved on to the price of level 3 although the button is locked.
        Assert.Equal("20<sprite=0>", details.upgradeCostText.Value);
        Assert.Equal("95 <sprite=0>", f.Screen.coinsText!.Value);

        // A press on the panel closes it and tells the menu tutorial, once.
        var told = new List<(MenuTutorialEvent, CardName)>();
        // The event is static and outlives this test, so the delegate is kept in a variable to
        // remove the very same one afterwards.
        Racer.Game.Ui.ButtonEventHandler.TriggerTutorialEvent listen = (e, c) => told.Add((e, c));
        CardUpgrade.triggerTutorialEvent += listen;
        // The pointer-down event goes straight to the panel, without the injected pointer or a hit
        // test.
        ExecuteEvents.Execute(f.Screen.cardUpgrade.GameObject, new PointerEventData(), ExecuteEvents.PointerDown);
        f.Frames(2);
        CardUpgrade.triggerTutorialEvent -= listen;
        Assert.False(f.Screen.cardUpgrade.IsShown);
        Assert.Equal([(MenuTutorialEvent.CARD_UPGRADE_COMPLETED, CardName.None)], told);
    }

    [Fact]
    public void Short_of_coins_the_store_popup_offers_the_missing_coins_for_gems_and_the_upgrade_then_goes_through()
    {
        var f = CardScreen.Open(r =>
        {
            r.playerDeck.getCardByName(CardName.Sprint)!.quantity = 2;
            // One coin short of the 5 that level 2 costs.
            r.playerInventory.setCoinBalance(4, true);
            r.playerInventory.currentGems = 3;
        });
        var entry = f.Deck.getCardByName(CardName.Sprint)!;
        var details = f.Screen.cardDetails!;
        details.ConfigureCard(entry, CardManager.Instance!.getCardByName(CardName.Sprint)!, true, true, 5);
        details.OnClickUpgrade();
        var popup = Racer.Game.Economy.StoreNotEnoughCurrency.Instance!;
        Assert.True(popup.IsShown);
        Assert.True(popup.coinsLayout!.ActiveSelf);
        // A single missing coin already takes a whole gem.
        Assert.Equal(1, popup.GetGemsNeeded());
        // While the popup is open nothing has been taken: level, copies and coins are as before.
        Assert.Equal((1, 2, 4), (entry.level, entry.quantity, f.Records.playerInventory.getCoinBalance()));
        Assert.False(f.Screen.cardUpgrade!.IsShown);

        popup.OnClickConvertTitanium();
        Assert.False(popup.IsShown);
        // One gem brought 20 coins: 4 become 24, and 3 gems become 2.
        Assert.Equal((24, 2), (f.Records.playerInventory.getCoinBalance(), f.Records.playerInventory.getGemBalance()));
        Assert.Equal("24 <sprite=0>", f.Screen.coinsText!.Value);
        // Converting gems does not make the upgrade by itself; it takes a second click, which
        // leaves 24 less 5, or 19 coins.
        details.OnClickUpgrade();
        Assert.Equal((2, 19), (entry.level, f.Records.playerInventory.getCoinBalance()));
    }

    [Fact]
    public void A_level_the_tables_lack_cannot_be_reached_and_its_bar_divides_by_nothing()
    {
        // A fresh name for each run keeps runs at the same time from sharing or deleting each
        // other's tables.
        var folder = Path.Combine(Path.GetTempPath(), "upgrade-tables-" + Guid.NewGuid().ToString("N"));
        var tables = Path.Combine(folder, "CardsUpgrade");
        Directory.CreateDirectory(tables);
        try
        {
            var shipped = Path.Combine(AppContext.BaseDirectory, "data", "CardsUpgrade");
            // The copies table stops after level 2: level 3 has no value.
            File.WriteAllLines(Path.Combine(tables, "CardDupesCost.csv"), File.ReadLines(Path.Combine(shipped, "CardDupesCost.csv")).Take(4));
            // The coin and XP tables are copied whole, so the missing copies value is the only
            // thing that can stop the upgrade.
            File.Copy(Path.Combine(shipped, "CardSCCost.csv"), Path.Combine(tables, "CardSCCost.csv"));
            File.Copy(Path.Combine(shipped, "CardUpgradeXP.csv"), Path.Combine(tables, "CardUpgradeXP.csv"));
            var f = CardScreen.Open(r =>
            {
                var e = r.playerDeck.getCardByName(CardName.Stasis)!;
                (e.level, e.quantity) = (2, 100);
                // Coins and copies far exceed what level 3 normally takes (20 and 4), so a refusal
                // cannot come from a shortage.
                r.playerInventory.setCoinBalance(10000, true);
            }, resourceRoot: folder);
            var entry = f.Deck.getCardByName(CardName.Stasis)!;
            var card = CardManager.Instance!.getCardByName(CardName.Stasis)!;

            Assert.False(ConfigureCardProgressBar.isUpgradable(entry, card));
            Assert.Equal(CardDetails.UpgradeResult.CannotUpgrade, CardDetails.TryPayAndUpgrade(entry, card, out _));
            // The deck's own upgrade method is tried as well, since it can be called without
            // passing through the payment check.
            f.Deck.upgradeCardByOneLevel(CardName.Stasis);
            Assert.Equal((2, 100, 10000), (entry.level, entry.quantity, f.Records.playerInventory.getCoinBalance()));

            var slot = f.Screen.battleDeckList.FindIndex(static c => c.name == CardName.Stasis);
            var bar = f.Cell(slot).GetComponent<CardUI>()!.ProgressBar!;
            // The level is below the card's maximum, so the bar must not claim MAX_LEVEL just
            // because the table ends.
            Assert.Equal(ConfigureCardProgressBar.CardState.IN_PROGRESS, bar.State);
            Assert.True(float.IsFinite(bar.FillShare));
            // With no known need the text is the bare count, without a slash and a second number.
            Assert.Equal("100", bar.progressBarText!.Value);
            // The animated update works out shares along its own path, so it is run to its end and
            // checked for a finite result too.
            bar.UpdateCardProgressBar(entry, card, 90, 100);
            f.Seconds(1.2);
            Assert.True(float.IsFinite(bar.FillShare));
        }
        finally
        {
            // Runs after a failed assertion as well, so the temporary tables do not pile up.
            Directory.Delete(folder, recursive: true);
        }
    }
}
