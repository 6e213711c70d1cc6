/*
 * Drives the box row as a player sees it, from records to texts, buttons and popups. Most tests go
 * through Row, which fills the records, builds the panel and lets it settle without time passing;
 * they then tap a slot or run frames and compare the widgets with the inventory. In the returned
 * list the free box comes first, so the box in inventory slot n is slots[n + 1]. One test boots
 * the whole main menu instead, to check that order and the wiring of a tap.
 */
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Services;
using Racer.Game.Scenes;
using Racer.Game.Ui;
using Racer.Platform.Objects;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Economy;

/// <summary>The main menu's box row: timers, prices, the skip popup and the free box's advert button.</summary>
public sealed class LootBoxSlotTests
{
    private const int MainMenuTestScene = 40;

    /// <summary>
    /// Runs setUp before the panel is built, so the slots first draw from the prepared records. The
    /// two frames of zero length let the components start and refresh without using up any of a
    /// timer that a test measures to the second.
    /// </summary>
    private static (LootBoxWorld World, List<LootBoxMainMenuUI> Slots) Row(Action<LootBoxWorld> setUp)
    {
        var w = LootBoxWorld.Open();
        setUp(w);
        var canvas = UiFactory.Canvas("Menu");
        LootBoxServices.EnsureSlotsCanOpen();
        var slots = LootBoxSlotsPanel.Build(canvas.Transform, Vector2.Zero);
        w.Engine.RunFrames(2, 0.0);
        return (w, slots);
    }

    [Fact]
    public void An_unlocking_slot_counts_down_with_its_price_and_opens_free_when_its_timer_ends_under_the_skip_popup()
    {
        var (w, slots) = Row(w =>
        {
            // The box started 3 x 3600 - 5400 = 5400 s ago, which leaves 5400 s of its three
            // hours.
            w.Slot(0, LootBoxType.LB_RACE_SMALL, 3, LootBoxState.BUYABLE, LootBoxWorld.Now.AddSeconds(-(3 * 3600 - 5400)));
            w.Inventory.setGemBalance(500, true);
        });
        var slot = slots[1];
        // Ninety minutes left lie in the band up to a day: 0.0074 x 5400 + 47.31, rounded.
        const string price = "87";
        Assert.Equal(price, slot.priceLootBoxBuyableInHCText!.Value);
        Assert.Equal("1h 30m", slot.uITimerLootBoxBuyable!.timeBeforeSeasonEnd!.Value);

        slot.OnClickLootBox();
        var popup = LootBoxSkipTimer.Instance!;
        Assert.True(popup.IsShown);
        Assert.Equal(price, popup.costInHCText!.Value);

        // One-second frames for the full ninety minutes left. The popup must close by itself and
        // the gems stay at 500, since an ended timer costs nothing even with the offer to pay
        // still open.
        w.Engine.RunFrames(5400, 1.0);
        Assert.False(popup.IsShown);
        Assert.Equal(LootBoxState.READY_TO_OPEN, w.Inventory.lootBoxesOwned[0].lootBoxState);
        Assert.Equal(500, w.Inventory.currentGems);
    }

    [Fact]
    public void The_main_menu_holds_the_free_box_and_four_slots_and_a_tap_on_a_ready_box_opens_it()
    {
        var w = LootBoxWorld.Open();
        w.Slot(1, LootBoxType.LB_RACE_MEDIUM, 8, LootBoxState.READY_TO_OPEN);
        if (MultiPurposePopup.Instance == null) SharedPopupBuilder.Build();
        w.Engine.Scenes.Register(MainMenuTestScene, "Main Menu Test", MainMenuScene.Build);
        w.Engine.Scenes.Boot(MainMenuTestScene);
        w.Engine.RunFrames(2, 0.02);

        var menu = MainMenuManager.Instance!;
        var slots = menu.m_mainMenuPanel!.GetComponentsInChildren<LootBoxMainMenuUI>();
        // The free box and the first slot both have index 0, so only isFreeLootBox tells them
        // apart.
        Assert.Equal([(true, 0), (false, 0), (false, 1), (false, 2), (false, 3)], slots.Select(static s => (s.isFreeLootBox, s.index)));
        var ready = slots[2];
        Assert.True(ready.readyToOpen!.ActiveSelf);

        // Presses the button itself rather than calling OnClickLootBox, so the panel's click
        // wiring is tested too.
        ready.cliquablePanel!.GetComponent<Button>()!.Press();
        w.Engine.RunFrames(2, 0.02);

        Assert.True(EngineObject.FindObjectsOfType<LootBoxMenu>().Single().IsOpen);
        // Opening empties the slot, which makes it available for another box.
        Assert.Equal(LootBoxState.NOT_INITIALIZED, w.Inventory.lootBoxesOwned[1].lootBoxState);
    }

    [Fact]
    public void A_tap_with_too_few_gems_for_the_price_shows_the_not_enough_gems_message()
    {
        var (w, slots) = Row(w =>
        {
            // The timer has only just begun, so the price is that of three hours, 127 gems against
            // the 20 held.
            w.Slot(0, LootBoxType.LB_RACE_SMALL, 3, LootBoxState.BUYABLE, LootBoxWorld.Now);
            w.Inventory.setGemBalance(20, true);
        });
        slots[1].OnClickLootBox();
        Assert.False(LootBoxSkipTimer.Instance!.IsShown);
        Assert.Equal("Not enough gems to open this box now.", MultiPurposePopup.Instance!.Message);
        Assert.Equal(LootBoxState.BUYABLE, w.Inventory.lootBoxesOwned[0].lootBoxState);
    }

    [Fact]
    public void With_no_advert_left_the_free_box_button_is_off_and_a_tap_shows_no_advert()
    {
        var (w, slots) = Row(w =>
        {
            w.FreeBox(LootBoxState.FREE_ON_TIMER, LootBoxWorld.Now.AddHours(-1));
            w.Inventory.availableAdsToSkipTimer = 0;
        });
        var free = slots[0];
        Assert.Equal((false, true, false), (free.skipWithAdAvailable!.ActiveSelf, free.skipWithAdUnavailable!.ActiveSelf, free.cliquablePanelShop!.Interactable));
        Assert.Equal(("(x0)", "(x0)"), (free.remainingAdsText!.Value, free.remainingAdsUnavailableText!.Value));
        // This call bypasses the disabled button: the handler must refuse by itself when no advert
        // is left.
        free.OnClickLootBox();
        Assert.False(AdsManager.Instance!.IsRequestOpen);
    }

    [Fact]
    public void The_free_box_becomes_ready_when_its_four_hours_end_without_spending_an_advert()
    {
        var (w, slots) = Row(w =>
        {
            // Three seconds of the four hours are left, and the 30 frames of 0.1 s below cover
            // just those. The change comes from the running row, without a tap, which is why the
            // advert count must stay at 3.
            w.FreeBox(LootBoxState.FREE_ON_TIMER, LootBoxWorld.Now.AddHours(-4).AddSeconds(3));
            w.Inventory.availableAdsToSkipTimer = 3;
        });
        w.Engine.RunFrames(30, 0.1);
        Assert.Equal((LootBoxState.FREE_READY, 3), (w.Inventory.freeLootBox.freeLootBoxState, w.Inventory.availableAdsToSkipTimer));
        Assert.True(slots[0].readyToOpen!.ActiveSelf);
    }
}
