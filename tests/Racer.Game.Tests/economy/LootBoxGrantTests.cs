/*
 * Follows loot boxes from request to record: store packs, adverts, race slots and direct grants,
 * with or without the opening screen. The content is credited when the box is granted, and the
 * screen then only reveals what the player already owns. That is why several tests relaunch from
 * the store and compare the records with what was shown. The screen tests run a fixed number of
 * frames between taps, because the reveal animations must finish before the next tap counts.
 */
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Scenes;
using Racer.Game.Services;
using Racer.Platform.Mathematics;

namespace Racer.Game.Tests.Economy;

/// <summary>Every way a box is granted credits it once, into the records, whether or not a screen listens; a kill mid-opening loses nothing.</summary>
public sealed class LootBoxGrantTests
{
    [Fact]
    public void A_store_pack_is_credited_even_with_no_screen_listening()
    {
        var w = LootBoxWorld.Open();
        var (coins, copies) = (w.Inventory.currentCoins, w.CardCopies());
        w.Client.requestLootBox(LootBoxType.LB_STORE_MEDIUM, null);
        // The content is drawn at random, so the coins are checked against the pack's range and
        // not one figure.
        Assert.InRange(w.Inventory.currentCoins - coins, 250, 400);
        Assert.True(w.CardCopies() - copies >= 90 - 4, "the pack's 90 cards");
        var relaunched = w.Restart(LootBoxWorld.Start);
        Assert.Equal(w.Inventory.currentCoins, relaunched.Inventory.currentCoins);
        Assert.Equal(w.CardCopies(), relaunched.CardCopies());
    }

    [Fact]
    public void A_card_the_player_never_had_is_credited_as_found_and_new()
    {
        var w = LootBoxWorld.Open();
        // The card must be missing at first, otherwise the save would add to an existing entry and
        // the flags would prove nothing.
        Assert.Null(w.Deck.getCardByName(CardName.Cloak));
        LootBoxMenu.SaveLootBoxContent([new LootBox.Loot { type = LootType.CARDS, cardName = CardName.Cloak, quantity = 3 }], LootBoxType.LB_RACE_LARGE);
        var card = w.Deck.getCardByName(CardName.Cloak)!;
        Assert.Equal((3, true, true), (card.quantity, card.isCardFound, card.isNew));
    }

    [Fact]
    public void Loot_draws_leave_the_shared_generator_alone()
    {
        var w = LootBoxWorld.Open();
        SharedRandom.Seed(7);
        var before = SharedRandom.State;
        var first = w.Server.GetLootBoxJson(5, "LB_STORE_LARGE");
        Assert.Equal(before, SharedRandom.State);
        SharedRandom.Seed(7);
        // The loot generator is seeded once, before the first draw, while the shared one is reset
        // before both. If loot came from the shared generator the two boxes would be equal; they
        // differ because the loot generator has moved on.
        LootRandom.Seed(1);
        var a = w.Server.GetLootBoxJson(5, "LB_STORE_LARGE");
        SharedRandom.Seed(7);
        var b = w.Server.GetLootBoxJson(5, "LB_STORE_LARGE");
        Assert.NotEqual(a, b);
        Assert.NotEmpty(first);
    }

    [Fact]
    public void A_watched_advert_opens_the_free_box_once_however_late_its_reports_come()
    {
        var w = LootBoxWorld.Open();
        // One hour of four has passed, so the timer cannot open the box and the advert is the sole
        // way in.
        w.FreeBox(LootBoxState.FREE_ON_TIMER, LootBoxWorld.Now.AddHours(-1));
        var lastOpened = w.Inventory.freeLootBox.lastFreeLootBoxOpenedTimeString;
        w.Inventory.availableAdsToSkipTimer = 2;
        var coins = w.Inventory.currentCoins;
        var ads = AdsManager.Instance!;
        var reports = new List<(AdEventType, string)>();
        AdsManager.analyticsTrackAds += (t, r) => reports.Add((t, r.adStatus));
        // Lets the advert service run a little before a video is asked for.
        w.Engine.RunFrames(2, 0.02);

        ads.ShowRewardedVideo(() => w.Client.RequestStateChanged(0, true), null);
        Assert.True(ads.service!.IsShowing);
        // 300 frames of 0.02 seconds are six seconds, long enough for the advert to end by itself
        // and report once.
        w.Engine.RunFrames(300, 0.02);
        Assert.False(ads.service.IsShowing);
        // A second, late report for the same advert. The callback has been used up, so one advert
        // is spent and one box's coins arrive, though the report is still passed to analytics.
        ads.OnAdsFinished(AdsManager.PLACEMENT, ShowResult.Finished);

        Assert.Equal(1, w.Inventory.availableAdsToSkipTimer);
        var gained = w.Inventory.currentCoins - coins;
        Assert.InRange(gained, 15, 30);
        // A box opened by advert leaves the free timer as it was, so the player's regular box is
        // not delayed.
        Assert.Equal(lastOpened, w.Inventory.freeLootBox.lastFreeLootBoxOpenedTimeString);
        Assert.Equal(LootBoxState.FREE_ON_TIMER, w.Inventory.freeLootBox.freeLootBoxState);
        Assert.Equal([(AdEventType.SHOW, "SUCCESS"), (AdEventType.CLOSED, "VIEWED"), (AdEventType.CLOSED, "VIEWED")], reports);
    }

    [Fact]
    public void A_skipped_advert_grants_nothing()
    {
        var w = LootBoxWorld.Open();
        w.FreeBox(LootBoxState.FREE_ON_TIMER, LootBoxWorld.Now.AddHours(-1));
        w.Inventory.availableAdsToSkipTimer = 2;
        w.Engine.RunFrames(2, 0.02);
        var ads = AdsManager.Instance!;
        ads.ShowRewardedVideo(() => w.Client.RequestStateChanged(0, true), null);
        ads.service!.Skip();
        // After a skip even a report of "finished" finds no callback waiting, so the advert count
        // stays at 2 and no box is opened.
        ads.OnAdsFinished(AdsManager.PLACEMENT, ShowResult.Finished);
        Assert.Equal(2, w.Inventory.availableAdsToSkipTimer);
    }

    [Fact]
    public void A_kill_while_the_box_opens_loses_nothing()
    {
        var w = LootBoxWorld.Open();
        var menu = LootBoxMenuBuilder.Build();
        w.Slot(2, LootBoxType.LB_RACE_MEDIUM, 8, LootBoxState.READY_TO_OPEN);
        var (coins, gems, copies) = (w.Inventory.currentCoins, w.Inventory.currentGems, w.CardCopies());

        w.Client.RequestStateChanged(2, false);
        Assert.True(menu.IsOpen);
        menu.OnClickLootBoxReadyToOpen();
        // 20 frames are 0.4 seconds, which stops the opening halfway, before the loot has been
        // revealed.
        w.Engine.RunFrames(20, 0.02);
        var shown = menu.lootList;

        var relaunched = w.Restart(LootBoxWorld.Start);
        Assert.Equal(LootBoxState.NOT_INITIALIZED, relaunched.Inventory.lootBoxesOwned[2].lootBoxState);
        // The balance after the relaunch must equal the old one plus the loot on the screen, type
        // by type, so nothing is lost and nothing is credited twice.
        Assert.Equal(coins + shown.Where(static l => l.type == LootType.COINS).Sum(static l => l.quantity), relaunched.Inventory.currentCoins);
        Assert.Equal(gems + shown.Where(static l => l.type == LootType.GEMS).Sum(static l => l.quantity), relaunched.Inventory.currentGems);
        Assert.Equal(copies + shown.Where(static l => l.type == LootType.CARDS).Sum(static l => l.quantity), relaunched.CardCopies());
    }

    [Fact]
    public void Every_tap_on_the_opened_box_reveals_one_more_loot_then_the_summary_then_closes()
    {
        var w = LootBoxWorld.Open();
        var menu = LootBoxMenuBuilder.Build();
        var box = new LootBox();
        for (var i = 0; i < 3; i++) box.addLoot(new LootBox.Loot { type = LootType.COINS, quantity = 10 + i });
        w.Client.lootBoxGranted(box.getJson(), LootBoxType.LB_RACE_SMALL, null);
        // The counter tells how many loots remain after the current one: three loots start at
        // "x2", the second shows "x1", and at the third the counter is hidden.
        Assert.Equal("x2", menu.lootCounterText!.Value);
        menu.OnClickLootBoxReadyToOpen();
        w.Engine.RunFrames(150, 0.02);
        Assert.Equal((1, "x2"), (menu.lootCounter, menu.lootCounterText.Value));
        menu.lootBoxButton!.OnClick.Invoke();
        Assert.Equal((2, "x1"), (menu.lootCounter, menu.lootCounterText.Value));
        menu.lootBoxButton.OnClick.Invoke();
        Assert.False(menu.lootBoxQuantity!.ActiveSelf);
        // With no loot left, this tap brings up the summary, where the three loots fill one row.
        menu.lootBoxButton.OnClick.Invoke();
        w.Engine.RunFrames(100, 0.02);
        Assert.Equal(3, menu.horizontalLayoutList[0].ChildCount);
        var closed = 0;
        // Set just before the last tap, so the count shows that this tap closes the screen, and
        // does so once.
        menu.onLootBoxMenuClosed = () => closed++;
        menu.lootBoxButton.OnClick.Invoke();
        w.Engine.RunFrames(30, 0.02);
        Assert.Equal((1, false), (closed, menu.IsOpen));
    }

    [Theory]
    [InlineData(LootBoxType.LB_LEVEL_UP)]
    [InlineData(LootBoxType.LB_TUTO_01)]
    [InlineData(LootBoxType.NONE)]
    public void Boxes_without_a_picture_of_their_own_show_the_small_race_box(LootBoxType type)
    {
        var w = LootBoxWorld.Open();
        Assert.Same(w.Client.m_smallLootboxSprite, w.Client.GetIconLootBox(type));
        // Guards against a lookup that returns the small box for everything.
        Assert.NotSame(w.Client.m_smallLootboxSprite, w.Client.GetIconLootBox(LootBoxType.LB_FREE));
    }

    /// <summary>
    /// Rows fill from the top, three loots each. With two rows there is no room for the seventh
    /// loot, which is left out without an error.
    /// </summary>
    [Theory]
    [InlineData(7, 3, new[] { 3, 3, 1 })]
    [InlineData(7, 2, new[] { 3, 3 })]
    public void Loots_fill_the_summary_rows_three_at_a_time(int loots, int rows, int[] filled)
    {
        LootBoxWorld.Open();
        var menu = LootBoxMenuBuilder.Build();
        menu.horizontalLayoutList = menu.horizontalLayoutList.Take(rows).ToList();
        foreach (var i in Enumerable.Range(0, loots)) menu.InstantiateNewItemEarned(new LootBox.Loot { type = LootType.GEMS, quantity = i + 1 });
        Assert.Equal(filled, menu.horizontalLayoutList.Select(static r => r.ChildCount));
    }

    [Fact]
    public void Equipping_the_won_icon_and_voice_line_saves_both_when_the_screen_closes()
    {
        var w = LootBoxWorld.Open();
        var menu = LootBoxMenuBuilder.Build();
        // Locked items are chosen so that the box really has something to unlock.
        var line = w.Records.playerVoiceLines.voiceLineList.First(static v => v.isLocked);
        var icon = w.Records.playerIcons.playerIconList.Last(static i => i.isLocked);
        var box = new LootBox();
        box.addLoot(new LootBox.Loot { type = LootType.PLAYER_ICON, quantity = 1, uniqueItemID = icon.uniqueId });
        box.addLoot(new LootBox.Loot { type = LootType.VOICE_LINE, quantity = 1, uniqueItemID = line.uniqueId, heroName = line.heroName });
        w.Client.lootBoxGranted(box.getJson(), LootBoxType.LB_RACE_SMALL, null);
        // The icon is unlocked by the grant itself, before the box is opened on screen.
        Assert.False(icon.isLocked);
        menu.OnClickLootBoxReadyToOpen();
        w.Engine.RunFrames(150, 0.02);
        // A toggle belongs to the loot being shown, so it must be set before the tap that moves
        // on: first the icon, then the voice line. The third tap leaves the summary and closes the
        // screen.
        menu.equipPlayerIconToggle!.IsOn = true;
        menu.ClickForNextReward();
        w.Engine.RunFrames(2, 0.02);
        menu.equipVoiceLineToggle!.IsOn = true;
        menu.ClickForNextReward();
        w.Engine.RunFrames(60, 0.02);
        menu.ClickForNextReward();
        w.Engine.RunFrames(30, 0.02);

        var relaunched = w.Restart(LootBoxWorld.Start);
        Assert.Equal(icon.uniqueId, relaunched.Records.playerProfile.getPlayerIconId());
        Assert.Equal(line.uniqueId, relaunched.Records.playerVoiceLines.getEquippedVoiceLineIdForHero(line.heroName));
    }
}
