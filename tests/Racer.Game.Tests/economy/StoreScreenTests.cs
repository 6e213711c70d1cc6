/*
 * Drives the store scene without a window by pressing its buttons and reading its texts, balances
 * and panels. Each test opens its own StoreScreen, which starts with 100 coins and 25 gems unless
 * the test sets others. Purchases take two presses, the pack's price button and then the buy
 * button of the confirmation, and the result is visible at once. Animations and scene changes need
 * frames, so those tests call RunFrames before they look.
 */
using Racer.Game.Economy;

namespace Racer.Game.Tests.Economy;

/// <summary>The store screen as a player uses it: packs, the confirmation, the not-enough popup, the season pass and back.</summary>
public sealed class StoreScreenTests
{
    [Fact]
    public void The_screen_shows_every_module_of_the_catalogue_with_its_prices_and_empty_slots()
    {
        var s = StoreScreen.Open();
        var modules = Racer.Platform.Objects.EngineObject.FindObjectsOfType<StoreModule>();
        // Distinct and sorted types are compared with the whole enum, so a type without a module
        // on the screen fails the test.
        Assert.Equal(Enum.GetValues<StoreData.ModuleType>(), modules.Select(static m => m.module!.t).Distinct().Order());
        Assert.Equal("400<sprite=1>", s.Pack("box_large").priceText!.Value);
        var coins = s.Pack("coins_1500");
        // The discount is 15 of 75, which is 20 percent.
        Assert.Equal(("60<sprite=1>", "75<sprite=1>", "-20%", "x1 500"), (coins.priceText!.Value, coins.oldPriceText!.Value, coins.discountText!.Value, coins.quantityText!.Value));
        var deals = Racer.Platform.Objects.EngineObject.FindObjectsOfType<StorePack>().Where(static p => p.module!.t == StoreData.ModuleType.Daily_Deal).ToList();
        Assert.Equal(6, deals.Count);
        // A new player has one open slot; the other five deals have no pack, and at least one of
        // them names the level that unlocks it.
        Assert.Single(deals, static p => p.pack != null);
        Assert.Contains(deals, static p => p.quantityText!.Value == "Unlocks at level 16");
        Assert.Equal("100 <sprite=0>    25 <sprite=1>", s.Client.balanceText!.Value);
    }

    [Fact]
    public void The_emote_module_plays_each_emote_in_turn_after_the_last_ones_length_and_two_seconds()
    {
        var s = StoreScreen.Open();
        // Packs without an emote are left out, so that indexes 0 and 1 are the first two that can
        // play.
        var shown = Racer.Platform.Objects.EngineObject.FindObjectsOfType<StoreModule>().Single(static m => m.module!.t == StoreData.ModuleType.Emotes)
            .packs.Where(static p => p.pack != null && StorePack.EmoteOf(p.pack) != null).ToList();
        Assert.True(shown.Count >= 2);
        string Playing(StorePack p) => p.emote!.AnimationState.GetCurrent(0)!.Animation.Name;
        // Nothing plays yet: each emote waits in its idle animation.
        Assert.All(shown, p => Assert.EndsWith("Idle", Playing(p), StringComparison.Ordinal));

        // Read at this moment on purpose, since the value differs once an emote plays; it is read
        // again below for the loop.
        var idle = Racer.Game.Core.IEmoteCatalogue.Instance!.Duration;
        // Turns seconds into frames at 60 a second, with six more to get past the switch. An idle
        // of 1 second and a delay of 2 would give 186 frames.
        s.Engine.RunFrames((int)((idle + StoreModule.DELAY_ANIM_EMOTE) * 60) + 6, 1 / 60f);
        Assert.EndsWith("Loop", Playing(shown[0]), StringComparison.Ordinal);
        Assert.EndsWith("Idle", Playing(shown[1]), StringComparison.Ordinal);

        var loop = Racer.Game.Core.IEmoteCatalogue.Instance.Duration;
        Assert.True(loop > 0);
        s.Engine.RunFrames((int)((loop + StoreModule.DELAY_ANIM_EMOTE) * 60) + 6, 1 / 60f);
        Assert.EndsWith("Idle", Playing(shown[0]), StringComparison.Ordinal);
        // The turn has passed on: the first emote is idle again and the second one plays.
        Assert.EndsWith("Loop", Playing(shown[1]), StringComparison.Ordinal);
    }

    [Fact]
    public void Buying_a_pack_confirms_it_changes_the_balance_and_says_so()
    {
        var s = StoreScreen.Open();
        var pack = s.Pack("coins_500");

        // The first press only opens the confirmation, which shows the price; nothing is paid
        // until the buy button is pressed.
        StoreScreen.Press(pack.priceButton!.GameObject);
        Assert.True(s.Client.IsShown);
        Assert.Equal("25<sprite=1>", s.Client.priceText!.Value);
        StoreScreen.Press(s.Client.buyButton!.GameObject);

        Assert.False(s.Client.IsShown);
        Assert.True(s.Client.messagePanel!.ActiveSelf);
        // 100 + 500 coins, and all 25 gems spent.
        Assert.Equal((600, 0), (s.Records.playerInventory.getCoinBalance(), s.Records.playerInventory.getGemBalance()));
        Assert.Equal("600 <sprite=0>    0 <sprite=1>", s.Client.balanceText!.Value);
    }

    [Fact]
    public void Short_of_coins_the_popup_offers_gems_and_converting_pays_the_missing_coins()
    {
        // Five coins are too few for the deal, while 1000 gems leave plenty to convert.
        var s = StoreScreen.Open(r => (r.playerInventory.currentCoins, r.playerInventory.currentGems) = (5, 1000));
        var deal = s.FirstPack(StoreData.ModuleType.Daily_Deal);
        var price = (int)deal.GetFinalPrice();
        // Only the shortfall is converted. With a price of 55 it would be 50 coins, so 3 gems,
        // which give 60 coins; 65 less 55 then leaves 10.
        var gems = StoreServer.GemsFor(price - 5);
        StoreScreen.Press(deal.priceButton!.GameObject);
        StoreScreen.Press(s.Client.buyButton!.GameObject);

        Assert.True(s.NotEnough.IsShown);
        Assert.Equal(gems + " <sprite=1>", s.NotEnough.conversionText!.Value);
        // The failed purchase must not take the few coins there are.
        Assert.Equal(5, s.Records.playerInventory.getCoinBalance());
        s.NotEnough.OnClickConvertTitanium();
        Assert.Equal((5 + gems * 20, 1000 - gems), (s.Records.playerInventory.getCoinBalance(), s.Records.playerInventory.getGemBalance()));

        // Converting does not complete the purchase, so the player goes through the price and buy
        // buttons again.
        StoreScreen.Press(deal.priceButton.GameObject);
        StoreScreen.Press(s.Client.buyButton.GameObject);
        Assert.Equal(5 + gems * 20 - price, s.Records.playerInventory.getCoinBalance());
        // A bought deal shows its purchased panel in place of the price button, so it can't be
        // pressed again.
        Assert.True(deal.purchasedPanel!.ActiveSelf);
        Assert.False(deal.priceButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_season_pass_shows_the_active_season_and_its_rewards_and_back_returns_to_the_main_menu()
    {
        var s = StoreScreen.Open();
        StoreScreen.Press(Racer.Platform.Objects.GameObject.Find("Season Pass"));
        // Gives the scene two frames to show the panel before it is checked.
        s.Engine.RunFrames(2, 1 / 60f);
        Assert.True(s.Season.GameObject.ActiveSelf);
        Assert.StartsWith("Season ", s.Season.seasonNumberText!.Value);
        // Counts only the active bands, as the list may also hold hidden ones.
        Assert.Equal(7, s.Season.rewardBands.Count(static b => b.ActiveSelf));
        Assert.Equal("250 <sprite=0>   at 500 CP", s.Season.rewardRows[0].Value);

        StoreScreen.Press(Racer.Platform.Objects.GameObject.Find("Back"));
        // The main menu is a scene change, which takes effect while frames run; only then is the
        // flag set.
        s.Engine.RunFrames(2, 1 / 60f);
        Assert.True(s.MainMenuLoaded);
    }
}
