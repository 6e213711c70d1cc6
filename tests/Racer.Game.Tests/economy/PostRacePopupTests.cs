/*
 * Runs the main menu's popups after a race: promotion and demotion, level-up and the rate prompt.
 * A test prepares the profile through Records, changes points, experience or wins, and only then
 * calls Menu, because the popup manager compares the profile with the last visit as it starts.
 * Frames are then run until the points flight is over. Tests of what survives a quit open a second
 * world over the restarted store; GameManager.Instance then holds the reloaded records, so decks
 * and inventories must be fetched again.
 */
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Scenes;
using Racer.Game.Tests.Core;
using Racer.Platform.Device;
using Racer.Platform.Storage;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Economy;

/// <summary>
/// The main menu's post-race popups over the real records and the shipped league table: which popup opens after
/// a league change or a level change and when, what each league's reward hands out (granted and claimed together,
/// so a quit with the popup open loses nothing), the level-up's digits and screens, and the rate prompt's rules.
/// </summary>
public sealed class PostRacePopupTests
{
    private const float Frame = 1f / 30f;

    /// <summary>
    /// Looked up on every use, so after a relaunch it gives the reloaded profile and not the one
    /// from before.
    /// </summary>
    private static PlayerProfile Profile => GameManager.Instance.playerProfile!;

    private static LeagueManager Leagues => LeagueManager.Instance!;

    /// <summary>The records with the points of <paramref name="cp"/> and their league, the level settled at the current one.</summary>
    private static LootBoxWorld Records(int cp = 0, RecordingStore? store = null)
    {
        var w = LootBoxWorld.Open(store: store);
        // A given store already holds a player's state; setting points or level here would
        // overwrite what the relaunch is meant to show.
        if (store != null) return w;
        SetPoints(cp);
        // The level is noted as already seen, so no level-up popup opens in tests about other
        // things.
        Prefs.SetInt(PopupManager.CURRENT_LEVEL_KEY, Profile.getLevel());
        return w;
    }

    /// <summary>The profile holds <paramref name="cp"/> points in their league, as the last menu visit saw them.</summary>
    private static void SetPoints(int cp)
    {
        // Points, league and previous points are set together. If one lagged behind, the next menu
        // would take the difference for a change made by a race.
        Profile.setCompetitivePoints(cp, true);
        Profile.setCurrentLeague((int)Leagues.getLeagueByPoints(cp), true);
        Profile.SetPreviousCP(cp);
    }

    /// <summary>The main menu comes up: its popups are built and their manager starts.</summary>
    private static PopupManager Menu(LootBoxWorld w)
    {
        // Build only creates the popups; the single frame lets their manager start and decide what
        // to open.
        var popups = PostRacePopupsBuilder.Build();
        w.Engine.RunFrames(1, Frame);
        return popups;
    }

    private static PromotionAndDemotionDisplayer Displayer(PopupManager m) => m.promotionAndDemotionDisplayer!;

    /// <summary>
    /// The rows pin the edges. 140 + 10 = 150 promotes and 149 does not. From 4800, a loss of 50
    /// lands on 4750 and keeps the league, while 51 gives 4749 and demotes. The drops from 170 to
    /// 140 and from 4100 to 3900 show no popup at all.
    /// </summary>
    public static TheoryData<int, int, bool, bool, string> LeagueEdges => new()
    {
        // points before, change, promotion shown, demotion shown, the demotion's line
        { 140, 10, true, false, "" },
        { 140, 9, false, false, "" },
        { 170, -30, false, false, "" },
        { 4800, -50, false, false, "" },
        { 4800, -51, false, true, "You fell below 4750 points" },
        { 4100, -200, false, false, "" },
    };

    [Theory]
    [MemberData(nameof(LeagueEdges))]
    public void A_league_change_opens_its_popup_at_the_league_edges(int cp, int change, bool promotion, bool demotion, string line)
    {
        var w = Records(cp);
        Leagues.UpdateCPAndLeagues(change, false, true);
        var m = Menu(w);
        var d = Displayer(m);
        // A demotion opens at once, a promotion after the points have flown in.
        Assert.Equal(demotion, d.popUpDemotion!.ActiveSelf);
        Assert.False(d.popUpPromotion!.ActiveSelf);
        // Waits for the points flight and its extra delay, plus 0.1 s so that frame rounding
        // cannot end the wait too early.
        w.Engine.RunSeconds(m.animationIconCPDuration + PopupManager.ADDITIONAL_DELAY + 0.1, Frame);
        Assert.Equal(promotion, d.popUpPromotion.ActiveSelf);
        if (demotion) Assert.Equal(line, d.CPToBeDemotedText!.Value);
        // Acknowledged: the next menu entry opens nothing.
        Assert.Equal(Leagues.NewLeague, Leagues.PreviousLeague);
    }

    [Fact]
    public void A_promotion_reports_the_league_change_once()
    {
        // 140 + 40 = 180 crosses the edge at 150. Both the update and the menu's popup run while
        // the listener counts, and together they must report the change a single time.
        var w = Records(140);
        var heard = 0;
        LeagueManager.analyticsLeagueChange += (_, _, _) => heard++;
        Leagues.UpdateCPAndLeagues(40, false, true);
        Menu(w);
        w.Engine.RunSeconds(4, Frame);
        Assert.Equal(1, heard);
    }

    /// <summary>
    /// Starts at 1, because league 0 is where a player begins and no promotion leads into it.
    /// </summary>
    public static TheoryData<League> EveryLeague => [.. Enumerable.Range(1, LeagueManager.MAX_LEAGUE).Select(static l => (League)l)];

    [Theory]
    [MemberData(nameof(EveryLeague))]
    public void Every_leagues_reward_is_handed_out_when_its_popup_opens_survives_a_quit_and_only_once(League league)
    {
        var w = Records();
        // One point short of the league, and never below zero, so that the promotion is still
        // ahead of the player.
        SetPoints(Math.Max(0, Leagues.getPointsRequired(league) - 1));
        var deck = GameManager.Instance.playerDeck!;
        var inventory = GameManager.Instance.playerInventory!;
        var reward = Leagues.getRewardsLeague(league)!;
        // A player who reached the league holds the cards of the leagues below it.
        if (reward.rewardLeagueCategory == RewardLeagueCategory.card)
            deck.ConfigurePlayerCardData(reward.cardName, 1, 0, BattleDeck.REMOVE_FROM_ALL_BATTLE_DECKS, false, false, true);
        var own = CardManager.Instance!.getAllCardsForLeague(league);
        // These values are taken after the preparation above, so any later difference comes from
        // the reward alone. A card the player does not hold counts as 0 copies.
        var coins = inventory.getCoinBalance();
        var copies = deck.getCardByName(reward.cardName)?.quantity ?? 0;
        var boxes = w.Store.Stored(PlayerStatsManager.PLAYER_INVENTORY_KEY);

        // Opens the popup directly instead of playing a race; 1234 is just the points figure
        // handed to it.
        Displayer(Menu(w)).DisplayPopUpPromotion(league, 1234);
        // The process is killed with the popup open: the next launch has the reward and its claim.
        var again = LootBoxWorld.Open(store: w.Store.Restart());
        Assert.True(GameManager.Instance.playerRewards!.WasRewardLeagueClaimed(league));
        var deckNow = GameManager.Instance.playerDeck!;
        var inventoryNow = GameManager.Instance.playerInventory!;
        // A league with cards of its own gives those, whatever its reward category says, so this
        // case is tested first. The last branch is left for loot boxes, whose contents are drawn,
        // so it only checks that the stored inventory text changed.
        if (own.Count > 0)
            Assert.All(own, c => Assert.True(deckNow.doesCardExist(c.name, out _), $"{c.name} of {league}"));
        else if (reward.rewardLeagueCategory == RewardLeagueCategory.currency)
            Assert.Equal(coins + reward.quantity, inventoryNow.getCoinBalance());
        else if (reward.rewardLeagueCategory == RewardLeagueCategory.card)
            Assert.Equal(copies + reward.quantity, deckNow.getCardByName(reward.cardName)!.quantity);
        else
            Assert.NotEqual(boxes, again.Store.Stored(PlayerStatsManager.PLAYER_INVENTORY_KEY));

        // A second promotion into the league shows the empty layout and hands out nothing.
        var stored = (inventoryNow.getCoinBalance(), deckNow.getCardByName(reward.cardName)?.quantity);
        var popup = Displayer(Menu(again));
        popup.DisplayPopUpPromotion(league, 1234);
        // A claimed league falls back to the empty layout, and the coins and copies compared next
        // must stand still.
        Assert.Same(popup.panelRewardEmpty, popup.ShownLayout);
        Assert.Equal(stored, (inventoryNow.getCoinBalance(), deckNow.getCardByName(reward.cardName)?.quantity));
        popup.closeButtonPanel!.OnClick.Invoke();
        Assert.False(popup.popUpPromotion!.ActiveSelf);
    }

    /// <summary>A promotion that unlocks fewer cards than the popup has boxes shows one box a card, side by side in the middle.</summary>
    [Theory]
    [InlineData(League.Wood1)]
    [InlineData(League.Bronze2)]
    public void A_promotion_shows_a_box_for_each_card_it_unlocks_side_by_side_in_the_middle(League league)
    {
        var w = Records();
        var own = CardManager.Instance!.getAllCardsForLeague(league);
        var d = Displayer(Menu(w));
        // Guards the premise: at least one card, but fewer than the popup has boxes. Otherwise the
        // test would prove nothing about hiding the spare ones.
        Assert.InRange(own.Count, 1, d.cardUIList.Count - 1);
        d.DisplayPopUpPromotion(league, 1234);
        w.Engine.RunFrames(1, Frame);
        Assert.Same(d.cardPanel, d.ShownLayout);
        // The list holds the name texts; the box is each text's parent, so the parent decides
        // whether the box is shown.
        var shown = d.cardUIList.Where(static name => name.Transform.Parent!.GameObject.ActiveInHierarchy).ToArray();
        Assert.Equal(own.Count, shown.Length);
        Assert.All(shown, static name => Assert.True(name.GameObject.ActiveInHierarchy && name.Value != "", "a card box without its name"));
        var boxes = shown.Select(static name => CanvasSystem.ScreenRect(name.Transform.Parent!.GetComponent<RectTransform>()!, null)).ToArray();
        var middle = CanvasSystem.ScreenRect(d.cardPanel!.GetComponent<RectTransform>()!, null).Center.X;
        // The middle of the row is halfway between the first box's left edge and the last one's
        // right edge, compared within 1. With a single card both edges belong to the same box.
        Assert.Equal(middle, (boxes[0].X + boxes[^1].XMax) / 2, 1f);
        for (var i = 1; i < boxes.Length; i++) Assert.True(boxes[i].X >= boxes[i - 1].XMax, $"box {i + 1} {boxes[i]} overlaps box {i} {boxes[i - 1]}");
    }

    [Fact]
    public void Every_league_of_the_table_has_a_reward_that_can_be_handed_out()
    {
        Records();
        var cards = CardManager.Instance!;
        // The first row is skipped, as no promotion leads into the starting league.
        foreach (var row in Leagues.getSectorDataList().Skip(1))
        {
            var reward = row.rewardsLeague;
            var own = cards.getAllCardsForLeague(row.league);
            var what = $"{row.leagueName}: {reward.rewardLeagueCategory}";
            if (own.Count > 0)
            {
                // Its own cards are its reward; anything else the row names would be marked claimed and never given.
                Assert.True(reward.rewardLeagueCategory == RewardLeagueCategory.cardsUnlocked, what + " beside cards of its own");
                continue;
            }
            Assert.True(reward.quantity > 0, what + " of nothing");
            switch (reward.rewardLeagueCategory)
            {
                case RewardLeagueCategory.lootBox:
                    Assert.NotEqual(LootBoxType.NONE, reward.lootBoxType);
                    break;
                case RewardLeagueCategory.card:
                    // Copies of a card can only go to a player who may already own it, so the card
                    // must come from a strictly lower league.
                    Assert.True(cards.getCardByName(reward.cardName) is { } card && card.league < row.league, what + " of a card the player cannot hold yet");
                    break;
                case RewardLeagueCategory.currency:
                    // The reward test reads currency from the coin balance, so a row naming
                    // another currency would not fit it.
                    Assert.Equal(Currency.soft_currency, reward.currency);
                    break;
                default:
                    Assert.Fail(what + " without cards of its own: the popup would have nothing to give");
                    break;
            }
        }
    }

    [Fact]
    public void The_first_menu_entry_settles_the_level_without_a_popup()
    {
        var w = LootBoxWorld.Open();
        // Without the key the menu has no earlier level to compare with. It must store the current
        // one silently instead of celebrating levels the player already had.
        Prefs.DeleteKey(PopupManager.CURRENT_LEVEL_KEY);
        var m = Menu(w);
        w.Engine.RunSeconds(4, Frame);
        Assert.Equal(Profile.getLevel(), Prefs.GetInt(PopupManager.CURRENT_LEVEL_KEY));
        Assert.False(m.levelUpManager!.panel!.ActiveSelf);
    }

    /// <summary>
    /// When the points rose, the level-up waits for their flight; when they did not, there is
    /// nothing to wait for and it opens within two frames.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_up_opens_after_the_points_flight_only_when_the_points_rose(bool pointsRose)
    {
        var w = Records(200);
        // Only the points go up, past the 200 that SetPoints noted as last seen, so the menu reads
        // it as a gain of 30.
        if (pointsRose) Profile.setCompetitivePoints(230, true);
        // Adds just the missing part, so the total equals the experience required for level 9
        // exactly, and that puts the player at level 10.
        Profile.addToTotalXPEarned(ProgressionManager.Instance!.getTotalXPRequired(9) - Profile.getTotalXPEarned(), true);
        var m = Menu(w);
        var popup = m.levelUpManager!;
        w.Engine.RunFrames(2, Frame);
        Assert.Equal(!pointsRose, popup.panel!.ActiveSelf);
        w.Engine.RunSeconds(m.animationIconCPDuration + PopupManager.ADDITIONAL_DELAY + 0.1, Frame);
        Assert.True(popup.panel.ActiveSelf);
        // Level 10 is drawn as separate digit objects, the tens first.
        Assert.Equal(["Digit 1", "Digit 0"], popup.Digits.Select(d => d.GameObject.Name));
        Assert.Equal(10, Prefs.GetInt(PopupManager.CURRENT_LEVEL_KEY));
        var progression = ProgressionManager.Instance!;
        // The old health is that of level 1, the level stored before the gain, so a jump over
        // several levels is shown as one step.
        Assert.Equal((progression.GetHPForLevel(1).ToString(), progression.GetHPForLevel(10).ToString()), (popup.previousHPText!.Value, popup.newHPText!.Value));
    }

    [Fact]
    public void A_level_up_that_opens_a_daily_slot_closes_on_the_second_press_and_one_that_does_not_on_the_first()
    {
        var w = Records();
        var popup = Menu(w).levelUpManager!;
        var deals = popup.dailyDeals!;
        // Finds the first level that changes the number of daily slots and the first that does
        // not, with -1 for not found. Searching the rules instead of naming levels keeps the test
        // valid when the slot table changes.
        var (same, more) = (-1, -1);
        for (var level = 2; level <= ProgressionManager.MAX_LEVEL; level++)
        {
            var changes = deals.GetExpectedAvailableSlotsNumber(level) != deals.GetExpectedAvailableSlotsNumber(level - 1);
            if (changes && more < 0) more = level;
            if (!changes && same < 0) same = level;
        }
        Assert.True(same > 0 && more > 0);

        // The new level comes first and the previous one second.
        popup.LevelUp(same, same - 1);
        popup.button!.OnClick.Invoke();
        Assert.False(popup.panel!.ActiveSelf);
        Assert.Empty(popup.Digits);

        // The first press swaps to the daily-slot screen and keeps the panel open; only the second
        // closes it.
        popup.LevelUp(more, more - 1);
        popup.button.OnClick.Invoke();
        Assert.True(popup.panel.ActiveSelf && popup.dailySlots!.ActiveSelf);
        Assert.Equal(deals.GetExpectedAvailableSlotsNumber(more).ToString(), popup.newDailyDealSlotsText!.Value);
        popup.button.OnClick.Invoke();
        Assert.False(popup.panel.ActiveSelf);
    }

    /// <summary>
    /// Each refusal has one cause, next to rows that just pass: 3 wins against 4, 71.9 hours
    /// against 72, a third postponement against the second. The rows with 1000 hours and 9 wins
    /// show that a rating, three postponements or no internet outweigh everything else.
    /// </summary>
    public static TheoryData<bool, int, double, int, bool, bool> RateCases => new()
    {
        // rated, times put off, hours since the last "later", wins in a row, online, due
        { false, 0, 100, 4, true, true },
        { false, 0, 100, 3, true, false },
        { false, 2, 72, 4, true, true },
        { false, 0, 71.9, 4, true, false },
        { false, 3, 1000, 9, true, false },
        { true, 0, 1000, 9, true, false },
        { false, 0, 1000, 9, false, false },
    };

    [Theory]
    [MemberData(nameof(RateCases))]
    public void The_rate_prompt_needs_four_wins_72_hours_internet_and_no_rating_or_third_later(bool rated, int later, double hours, int wins, bool online, bool due)
    {
        Records();
        var now = TimeManager.GetCurrentTime();
        Profile.didPlayerRateApp = rated;
        Profile.timesRateThisAppDisplayed = later;
        Profile.setLastTimeRateThisAppWasShown(now.AddHours(-hours));
        // Wins have to be added one at a time, as a streak grows.
        for (var i = 0; i < wins; i++) Profile.incrementConsecutiveWins();
        Assert.Equal(due, PopupManager.RateThisAppIsDue(Profile, now, online));
    }

    /// <summary>
    /// The panel closes in both cases, but only an opened page may set the flag. Otherwise a failed
    /// launch would silence the prompt for good.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Rating_counts_only_when_the_store_page_opened(bool opens)
    {
        var w = Records();
        // The launcher is static, so it is kept here and put back in the finally block; a leftover
        // stub would swallow links opened by later tests.
        var launcher = WebLinks.Launcher;
        try
        {
            var asked = new List<Uri>();
            WebLinks.Launcher = uri =>
            {
                asked.Add(uri);
                return opens;
            };
            var rate = Menu(w).rateThisAppHandler!;
            rate.displayRateThisApp();
            rate.OnClickRateThisApp();
            Assert.Equal([Racer.Game.Ui.RateThisAppHandler.STORE_LINK], asked.Select(u => u.AbsoluteUri));
            Assert.False(rate.rateThisAppPanel!.ActiveSelf);
            // Reloads from the restarted store, so the flag checked next is the saved one and not
            // the one in memory.
            LootBoxWorld.Open(store: w.Store.Restart());
            Assert.Equal(opens, Profile.didPlayerRateApp);
        }
        finally
        {
            WebLinks.Launcher = launcher;
        }
    }

    [Fact]
    public void Later_counts_the_display_notes_the_time_and_starts_the_streak_afresh()
    {
        var w = Records();
        for (var i = 0; i < 5; i++) Profile.incrementConsecutiveWins();
        // Forces the internet check to succeed, so the result does not depend on the machine's
        // network; null in the finally block lifts the override.
        Reachability.SetReachable(true);
        try
        {
            var m = Menu(w);
            w.Engine.RunFrames(2, Frame);
            var rate = m.rateThisAppHandler!;
            Assert.True(rate.rateThisAppPanel!.ActiveSelf);
            rate.OnClickRateThisAppLater();
            // Resetting the streak means four new wins are needed before the prompt can return, on
            // top of the 72 hours counted from the time noted here.
            Assert.Equal((1, 0), (Profile.timesRateThisAppDisplayed, Profile.getConsecutiveWins()));
            Assert.InRange((TimeManager.GetCurrentTime() - Profile.getLastTimeRateThisAppWasShown()).TotalSeconds, 0, 1);
            Assert.False(rate.rateThisAppPanel.ActiveSelf);
        }
        finally
        {
            Reachability.SetReachable(null);
        }
    }
}
