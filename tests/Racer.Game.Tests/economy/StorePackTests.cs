/*
 * Tests the store screen through its own widgets: packs are found on an opened StoreScreen,
 * pressed, and their texts, pictures and panels read back. The free box test also follows the
 * result into the inventory and deck and reloads them from the store. The others compare what a
 * pack shows with what the confirmation popup, reached through s.Client, shows for it.
 */
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Tests.Core;
using Racer.Platform.Objects;

namespace Racer.Game.Tests.Economy;

/// <summary>What the store's packs show and do beyond their price: the free box, a box's odds, an emote.</summary>
public sealed class StorePackTests
{
    [Fact]
    public void The_free_box_in_the_store_opens_once_and_then_waits_for_its_timer_across_a_restart()
    {
        var s = StoreScreen.Open(r =>
        {
            r.playerInventory.freeLootBox = new FreeLootBox(LootBoxType.LB_FREE, LootBoxState.FREE_READY);
            // With no ad left to skip the timer, a later tap has no such way to open the box
            // again.
            r.playerInventory.availableAdsToSkipTimer = 0;
        });
        var opened = 0;
        LootBoxClientManager.lootBoxGrantedEvent += (_, type, _) => opened += type == LootBoxType.LB_FREE ? 1 : 0;
        // Card copies are summed before the box opens, so the difference afterwards is what the
        // box gave.
        var copies = s.Records.playerDeck.playerCardDataList.Sum(static c => c.quantity);
        var free = s.FirstPack(StoreData.ModuleType.Free_Rewards).lootBoxPanel!;
        Assert.True(free.readyToOpen!.ActiveSelf);

        // The ready box, then every tap the free pack offers afterwards.
        StoreScreen.Press(free.readyToOpen);
        s.Engine.RunFrames(3, 1 / 60f);
        // Tries each way into the free pack, whether shown at that moment or not; a second opening
        // would raise the count to 2.
        foreach (var tap in new[] { free.readyToOpen, free.cliquablePanel, free.cliquablePanelShop!.GameObject, s.FirstPack(StoreData.ModuleType.Free_Rewards).GameObject })
            StoreScreen.Press(tap);
        // Calls the pack's click handler directly, so the guard must also hold when no button is
        // involved.
        s.FirstPack(StoreData.ModuleType.Free_Rewards).OnClickPack();
        s.Engine.RunFrames(3, 1 / 60f);

        Assert.Equal(1, opened);
        Assert.False(s.Client.IsShown);
        Assert.Equal(LootBoxState.FREE_ON_TIMER, s.Records.playerInventory.freeLootBox.freeLootBoxState);
        Assert.True(free.freeLootBoxOnTimer!.ActiveSelf);
        var granted = s.Records.playerDeck.playerCardDataList.Sum(static c => c.quantity) - copies;
        Assert.True(granted > 0);
        var reloaded = Players.Restart(s.Store, out _);
        Assert.Equal(LootBoxState.FREE_ON_TIMER, reloaded.playerInventory.freeLootBox.freeLootBoxState);
        // Compares the reloaded total with the one in memory: the cards must be saved along with
        // the timer, or a restart would lose them.
        Assert.Equal(copies + granted, reloaded.playerDeck.playerCardDataList.Sum(static c => c.quantity));
    }

    [Theory]
    [InlineData("gems_80")]
    [InlineData("gems_1200")]
    public void A_pack_with_neither_a_coin_nor_a_gem_price_reads_free_on_no_button_colour(string uid)
    {
        var s = StoreScreen.Open();
        var pack = s.Pack(uid);
        Assert.Equal(LocalizationManager.Instance.getText("STORE_FREE"), pack.priceText!.Value);
        // An alpha of 0 makes the button's background invisible, leaving the text alone.
        Assert.Equal(0f, pack.priceButton!.GetComponent<Racer.Platform.Ui.Image>()!.Color.A);
        Assert.NotEqual(LocalizationManager.Instance.getText("STORE_FREE"), s.Pack("box_large").priceText!.Value);
    }

    /// <summary>
    /// Values above 1 are capped, so 1.5 reads as 100%, and a full chance drops its decimals. Small
    /// odds keep two: 0.0005 is 0.05%.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "12.50%")]
    [InlineData(1f, "100%")]
    [InlineData(1.5f, "100%")]
    [InlineData(0.0005f, "0.05%")]
    public void Odds_read_as_percentages_with_two_decimals(float probability, string shown) =>
        Assert.Equal(shown, LootBoxOddsText.Percent(probability));

    [Fact]
    public void A_boxs_confirmation_shows_its_odds_per_rarity_its_coins_and_cards_in_the_players_league()
    {
        var s = StoreScreen.Open();
        StoreScreen.Press(s.Pack("box_large").priceButton!.GameObject);
        var c = s.Client;
        Assert.True(c.lootBoxLayout!.ActiveSelf);
        // Accepts a whole percentage or exactly two decimals, the two forms Percent gives in the
        // test above.
        foreach (var odds in new[] { c.commonText!, c.rareText!, c.epicText!, c.legendaryText! })
            Assert.Matches(@"^\d+(\.\d\d)?%$", odds.Value);
        // The second number is optional, so both a single amount such as "120" and a range such as
        // "120-240" pass after the sprite tag.
        Assert.Matches(@"^<sprite=0> \d+(-\d+)?$", c.coinRangeText!.Value);
        Assert.Matches(@"^x\d+$", c.boxCountText!.Value);
        Assert.Equal(LocalizationManager.Instance.getText("LEAGUE_0"), c.leagueName!.Value);
        Assert.False(c.infoBubble!.ActiveSelf);
        StoreScreen.Press(GameObject.Find("Information"));
        Assert.True(c.infoBubble.ActiveSelf);

        // A pack of another kind hides the box's layout.
        c.CloseConfirmationPopUp();
        // The same popup is used again for a coin pack, so the box layout must be switched off and
        // not left over from before.
        StoreScreen.Press(s.Pack("coins_500").priceButton!.GameObject);
        Assert.False(c.lootBoxLayout.ActiveSelf);
    }

    [Fact]
    public void An_emote_pack_shows_the_emote_by_its_name_and_its_picture_and_the_confirmation_plays_it()
    {
        var s = StoreScreen.Open();
        // The pack is found by its name key, which equals the emote's enum name; the title shown
        // is the readable text.
        var pack = EngineObject.FindObjectsOfType<StorePack>().First(static p => p.pack?.nK == nameof(EmoteName.HERO_JOSHUA_HAPPY));
        Assert.Equal("Joshua: Happy", pack.title!.Value);
        Assert.True(pack.emote!.GameObject.ActiveSelf);
        Assert.Equal(EmoteName.HERO_JOSHUA_HAPPY, pack.emote.GetComponent<EmoteView>()!.emote!.name);
        // Emote and picture exclude each other: with the emote active, the plain picture must be
        // hidden, here and in the confirmation.
        Assert.False(pack.picture!.GameObject.ActiveSelf);

        StoreScreen.Press(pack.priceButton!.GameObject);
        Assert.Equal("Joshua: Happy", s.Client.title!.Value);
        Assert.True(s.Client.emote!.GameObject.ActiveSelf);
        Assert.Equal(EmoteName.HERO_JOSHUA_HAPPY, s.Client.emote.GetComponent<EmoteView>()!.emote!.name);
        Assert.False(s.Client.picture!.GameObject.ActiveSelf);
    }
}
