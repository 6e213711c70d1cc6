/*
 * Checks which analytics events the game writes and what their parameters hold. The first tests
 * drive an AnalyticsManager directly and read its log from memory through Events. The later ones
 * set up a store, loot box, bounty or collection world, attach a manager with Listen, act as a
 * player would, and read the written file through FileEvents. In both cases the log is replaced
 * before the manager's first frame, so its start-up events land where the test looks.
 */
using System.Text.Json;
using Racer.Game.BountyRoad;
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Scenes;
using Racer.Game.Services;
using Racer.Game.Economy;
using Racer.Game.Tests.Core;
using Racer.Game.Tests.Economy;
using Racer.Platform.Objects;
using Racer.Platform.Storage;
using Racer.Platform.Ui;
using static Racer.Game.Core.AnalyticsUtilities;

namespace Racer.Game.Tests.Services;

public sealed class AnalyticsManagerTests
{
    /// <summary>
    /// Starts the player data and a manager over the given store. Calling it twice with the same
    /// store acts as closing and reopening the game, since what the first run saved is there for
    /// the second.
    /// </summary>
    private static AnalyticsManager Start(KeyValueStore? store = null)
    {
        var engine = Players.Start(store);
        Players.Load();
        var manager = new GameObject("Analytics").AddComponent<AnalyticsManager>();
        manager.eventLog = new AnalyticsEventLog(null);
        // One frame lets the manager start, which is when it reports the session summary and
        // begins timing the launch.
        engine.RunFrames(1, 1 / 30.0);
        return manager;
    }

    /// <summary>
    /// Each log line is a JSON object with an "event" name and its "params"; this returns the
    /// params of the matching events in the order they were logged. The parsed documents are not
    /// disposed, because their elements could not be read afterwards.
    /// </summary>
    private static List<JsonElement> Events(AnalyticsManager m, string name) =>
        [.. m.eventLog.Lines.Select(static l => JsonDocument.Parse(l).RootElement).Where(e => e.GetProperty("event").GetString() == name).Select(static e => e.GetProperty("params"))];

    [Fact]
    public void The_first_run_reports_no_crash_and_a_run_killed_in_the_foreground_is_reported_at_the_next_start()
    {
        var store = new MemoryKeyValueStore();
        var first = Events(Start(store), "sessionSummary").Single();
        Assert.False(first.GetProperty("hasCrashed").GetBoolean());
        Assert.Equal(0, first.GetProperty("timeSpentInSession").GetInt32());

        // The first manager was never sent to the background or closed, so the shared store still
        // describes a session in progress, and the second start takes that for a crash. Single
        // also proves that each start writes exactly one summary.
        var next = Events(Start(store), "sessionSummary").Single();
        Assert.True(next.GetProperty("hasCrashed").GetBoolean());
    }

    [Fact]
    public void A_loading_step_is_reported_once_per_start_and_a_stop_without_start_sends_nothing()
    {
        var m = Start();
        // Of the four calls only the START and the STOP right after it form a pair. The stop
        // before them has nothing to close, and the last one finds the step already closed, so
        // Single fails if either sends an event.
        m.TrackLoadingTime(ActionStep.STOP, LoadingStep.MAIN_MENU_ACTION_PHASE);
        m.TrackLoadingTime(ActionStep.START, LoadingStep.MAIN_MENU_ACTION_PHASE);
        m.TrackLoadingTime(ActionStep.STOP, LoadingStep.MAIN_MENU_ACTION_PHASE);
        m.TrackLoadingTime(ActionStep.STOP, LoadingStep.MAIN_MENU_ACTION_PHASE);
        var loading = Events(m, "loadingTime").Single();
        Assert.Equal("MAIN_MENU_ACTION_PHASE", loading.GetProperty("loadingType").GetString());
        Assert.Equal(JsonValueKind.Number, loading.GetProperty("timeSpent").ValueKind);
    }

    [Fact]
    public void The_title_screen_stop_closes_the_launch_step_started_with_the_manager()
    {
        var m = Start();
        // No START is sent here, so an event can appear only if the manager began this step itself
        // when it started.
        m.TrackLoadingTime(ActionStep.STOP, LoadingStep.FIRST_LAUNCH);
        Assert.Equal("FIRST_LAUNCH", Events(m, "loadingTime").Single().GetProperty("loadingType").GetString());
    }

    [Fact]
    public void The_race_start_names_only_the_local_player_and_numbers_the_others_by_their_place_in_the_list()
    {
        var m = Start();
        GameManager.Instance.playerProfile!.saveUserName("Local Hero");
        var bot = new GameObject("Bot").AddComponent<PlayerRace>();
        bot.userName = "Bot Name";
        bot.playerAI = bot.GameObject.AddComponent<PlayerAI>();
        var local = new GameObject("Local").AddComponent<PlayerRace>();
        local.userName = "Local Hero";
        var person = new GameObject("Person").AddComponent<PlayerRace>();
        person.userName = "Someone Else";
        // The local runner is recognised through the race session, so this must be set before the
        // race start is tracked.
        Racer.Game.Race.RaceSession.Current.LocalRunner = local;

        // The list gives the bot place 1, the local player place 2 and the other person place 3.
        // The local player is written under "localPlayer" but still uses up place 2, which is why
        // "player2" is absent and the other person remains "player3".
        m.TrackStartActionPhase([bot, local, person]);

        var start = Events(m, "startActionPhase").Single();
        Assert.Equal("(AI)", start.GetProperty("player1").GetString());
        Assert.Equal("Local Hero", start.GetProperty("localPlayer").GetString());
        Assert.Equal("(player)", start.GetProperty("player3").GetString());
        Assert.False(start.TryGetProperty("player2", out _));
        // Searches the raw lines, so another runner's name would be found under any key and in any
        // event.
        Assert.DoesNotContain(m.eventLog.Lines, l => l.Contains("Someone Else", StringComparison.Ordinal) || l.Contains("Bot Name", StringComparison.Ordinal));
    }

    [Fact]
    public void The_race_end_lists_the_most_used_cards_highest_count_first_with_ties_in_the_order_they_were_first_played()
    {
        var m = Start();
        m.InitializeCounterCards();
        // Stasis, Raging_Bull and Heal are each played twice and Armor once. The three tied cards
        // must come out in the order of their first play, and Armor last although it was the most
        // recently played.
        foreach (var card in new[] { CardName.Stasis, CardName.Raging_Bull, CardName.Stasis, CardName.Heal, CardName.Raging_Bull, CardName.Heal, CardName.Armor })
            m.IncrementUsedCard(card);

        m.TrackEndOfActionPhase(new AnalyticsEndOfRace((int)RacePosition.FIRST_PLACE, "win", true, 1200f, 95.5f, 1));

        var end = Events(m, "endActionPhase").Single();
        Assert.Equal(("Stasis", "Raging_Bull", "Heal", "Armor"),
            (end.GetProperty("mostUsedCard1").GetString(), end.GetProperty("mostUsedCard2").GetString(), end.GetProperty("mostUsedCard3").GetString(), end.GetProperty("mostUsedCard4").GetString()));
        Assert.Equal(2, end.GetProperty("mostUsedCardNb1").GetInt32());
        Assert.Equal("WIN", end.GetProperty("result").GetString());
        Assert.Equal("FIRST_PLACE", end.GetProperty("racePosition").GetString());
        Assert.Equal("test1234", end.GetProperty("missionID").GetString());
    }

    [Fact]
    public void Stacked_rewards_are_sent_as_one_list_with_the_loot_box_place_and_a_flush_after_a_send_is_empty()
    {
        var m = Start();
        m.SetLocation(ActionLocation.SAGA_MAP);
        m.TrackRewards(new AnalyticsRewards { m_category = ItemCategory.CURRENCY, m_currencyReceived = Racer.Game.Core.Currency.soft_currency, m_quantity = 50, m_location = ActionLocation.LOOT_BOX, m_sourceItem = "LB_RACE_SMALL" }, EventAction.STACK);
        m.TrackRewards(new AnalyticsRewards { m_category = ItemCategory.CARD, m_rewardID = "", m_quantity = 3, m_location = ActionLocation.LOOT_BOX, m_typeAction = ActionType.CLAIMED, m_sourceItem = "LB_RACE_SMALL" }, EventAction.STACK);
        // The flush sends the two stacked rewards as one event, sent[0]. The direct send then
        // makes sent[1], and the second flush, with nothing left on the stack, still makes sent[2]
        // with an empty item list.
        m.TrackRewards(default, EventAction.FLUSH);
        m.TrackRewards(new AnalyticsRewards { m_category = ItemCategory.XP, m_quantity = 10, m_location = ActionLocation.MISSION }, EventAction.SEND);
        m.TrackRewards(default, EventAction.FLUSH);

        var sent = Events(m, "elementsReceived");
        Assert.Equal(3, sent.Count);
        // Both rewards name LOOT_BOX as their location, yet the event carries the place given to
        // SetLocation, which tells where the player opened the box.
        Assert.Equal("SAGA_MAP", sent[0].GetProperty("actionLocation").GetString());
        // Only the second stacked reward set an action type, so the combined event takes it from
        // there.
        Assert.Equal("CLAIMED", sent[0].GetProperty("actionType").GetString());
        var products = sent[0].GetProperty("productsReceived");
        Assert.Equal("SOFT_CURRENCY", products.GetProperty("virtualCurrencies")[0].GetProperty("name").GetString());
        Assert.Equal("itemName_notFound", products.GetProperty("items")[0].GetProperty("name").GetString());
        Assert.Equal(0, sent[2].GetProperty("productsReceived").GetProperty("items").GetArrayLength());
        Assert.Equal("", sent[2].GetProperty("actionLocation").GetString());
    }

    [Fact]
    public void A_saved_user_name_and_a_tutorial_stage_reach_the_file_as_events_and_no_setting_is_ever_written()
    {
        using var folder = new TempFolder();
        var m = Start();
        // Switching to a file log after the start keeps the start-up events out of it; the file
        // holds only what follows.
        m.eventLog = new AnalyticsEventLog(Path.Combine(folder.Path, AnalyticsEventLog.FILE_NAME));
        // Gives the settings recognisable values, so that a leak into the log can be found by
        // searching its text.
        m.settings = new AnalyticsSettings { liveKey = "12345678901234567890123456789012", tutorialCompletedToken = "ab12cd" };

        // Neither this call nor the next one mentions the manager, so the events prove that it
        // listens to the profile and to the tutorial.
        GameManager.Instance.playerProfile!.saveUserName("Speedy");
        PlayerDataManager.Instance!.playerTutorial.SetTutorialStage(TutorialStage.TUTORIAL_COMPLETED, true);

        var lines = File.ReadAllLines(m.eventLog.FilePath!);
        Assert.Contains(lines, l => l.Contains("\"userCredential\"", StringComparison.Ordinal) && l.Contains("Speedy", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("\"tutorialStep\"", StringComparison.Ordinal) && l.Contains("TUTORIAL_COMPLETED", StringComparison.Ordinal));
        // The attribution list records the name of the event, while the token configured for it
        // must stay out of the log.
        Assert.Equal(["tutorialCompleted"], m.attributionEvents);
        Assert.DoesNotContain(lines, l => l.Contains(m.settings.liveKey, StringComparison.Ordinal) || l.Contains("ab12cd", StringComparison.Ordinal));
        // Looks for only the first ten characters of the key, so printing a shortened key would
        // fail as well.
        Assert.DoesNotContain("1234567890", m.settings.ToString(), StringComparison.Ordinal);
    }
    /// <summary>A manager writing to a file, started over a world that is already up.</summary>
    private static AnalyticsManager Listen(Racer.Platform.Timing.Engine engine, TempFolder folder)
    {
        // The manager is added after the world has been prepared, so balances and boxes set up
        // earlier do not count as events of the path under test.
        var manager = new GameObject("Analytics").AddComponent<AnalyticsManager>();
        manager.eventLog = new AnalyticsEventLog(Path.Combine(folder.Path, AnalyticsEventLog.FILE_NAME));
        engine.RunFrames(1, 1 / 30.0);
        return manager;
    }

    /// <summary>
    /// Does the same as Events but reads from disk, which proves that the lines were really written
    /// and not just kept in memory.
    /// </summary>
    private static List<JsonElement> FileEvents(AnalyticsManager m, string name) =>
        [.. File.ReadAllLines(m.eventLog.FilePath!).Select(static l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == name).Select(static e => e.GetProperty("params"))];

    /// <summary>
    /// Prepares the inventory through setUp before the panel is built, so that the slots are
    /// created over the boxes the test wants.
    /// </summary>
    private static (LootBoxWorld World, List<LootBoxMainMenuUI> Slots) BoxRow(Action<LootBoxWorld> setUp)
    {
        var w = LootBoxWorld.Open();
        setUp(w);
        LootBoxServices.EnsureSlotsCanOpen();
        var slots = LootBoxSlotsPanel.Build(UiFactory.Canvas("Menu").Transform, System.Numerics.Vector2.Zero);
        // The two frames take no time: the new slots get their updates while the loot box timers
        // stay where they were.
        w.Engine.RunFrames(2, 0.0);
        return (w, slots);
    }

    private static AnalyticsManager StorePurchase(TempFolder folder)
    {
        var s = StoreScreen.Open();
        // Listening starts after the store is open and before the first press, so the file covers
        // the whole purchase: choosing the pack, then confirming it.
        var m = Listen(s.Engine, folder);
        StoreScreen.Press(s.Pack("coins_500").priceButton!.GameObject);
        StoreScreen.Press(s.Client.buyButton!.GameObject);
        return m;
    }

    private static AnalyticsManager LootBoxOpened(TempFolder folder)
    {
        var w = LootBoxWorld.Open();
        var m = Listen(w.Engine, folder);
        w.Client.requestLootBox(LootBoxType.LB_RACE_SMALL, null);
        return m;
    }

    private static AnalyticsManager SkipWithGems(TempFolder folder, int gemsAtConfirm)
    {
        var (w, slots) = BoxRow(w =>
        {
            w.Slot(0, LootBoxType.LB_RACE_MEDIUM, 3, LootBoxState.BUYABLE, LootBoxWorld.Now);
            w.Inventory.setGemBalance(500, true);
        });
        var m = Listen(w.Engine, folder);
        // The box set up as number 0 is reached through slots[1]; the refused skip below reads the
        // same box back as lootBoxesOwned[0].
        slots[1].OnClickLootBox();
        // The balance changes between opening the skip dialog and confirming it. The dialog thus
        // always opens with 500 gems, and the confirmation alone meets the amount under test.
        w.Inventory.setGemBalance(gemsAtConfirm, true);
        LootBoxSkipTimer.Instance!.OnClickConfirm();
        return m;
    }

    private static AnalyticsManager AdWatched(TempFolder folder)
    {
        var w = LootBoxWorld.Open();
        // The free box's time lies an hour in the past, and two ads remain available for skipping
        // the timer.
        w.FreeBox(LootBoxState.FREE_ON_TIMER, LootBoxWorld.Now.AddHours(-1));
        w.Inventory.availableAdsToSkipTimer = 2;
        var m = Listen(w.Engine, folder);
        var ads = AdsManager.Instance!;
        // The reward is requested in the callback of the video, so the loot line depends on the ad
        // being reported as finished, while the "adClosed" line comes from the ad itself. Two rows
        // of the theory use this one path.
        ads.ShowRewardedVideo(() => w.Client.RequestStateChanged(0, true), null);
        // Lets 300 frames of 0.02 s pass, 6 s in all, before the ad is reported as finished.
        w.Engine.RunFrames(300, 0.02);
        ads.OnAdsFinished(AdsManager.PLACEMENT, ShowResult.Finished);
        return m;
    }

    private static AnalyticsManager BountyClaimed(TempFolder folder)
    {
        var w = LootBoxWorld.Open();
        // Imports a table with a heading and a single reward, R1, which grants one large loot box.
        // The client has to fetch the rewards afterwards before GetRewards can find it.
        RewardsServerManager.Instance!.ImportRewardsFromText("id,a,b,cps,c,sub,category,quantity,description\nR1,,,10,,LB_RACE_LARGE,lootbox,1,\n");
        RewardsClientManager.Instance!.FetchActiveRewardsFromServer();
        var m = Listen(w.Engine, folder);
        var dot = new GameObject("Dot").AddComponent<SagaMapDot>();
        // The dot is given its reward directly, so the claim can be tested without building the
        // saga map around it.
        dot._dotReward = RewardsClientManager.Instance.GetRewards().Single(static r => r.uniqueID == "R1");
        dot.GrantReward();
        return m;
    }

    private static AnalyticsManager SkinBought(TempFolder folder)
    {
        var s = Racer.Game.Tests.Collection.CollectionScreens.Start();
        Racer.Game.Tests.Collection.CollectionScreens.GiveFirstHeroCards();
        // The gems are granted before Listen, so the only gem movement the file can report is the
        // purchase.
        GameManager.Instance.playerInventory!.setGemBalance(500, true);
        s.Open(Racer.Game.Scenes.HeroCollectionScene.Index, Racer.Game.Scenes.HeroCollectionScene.Build);
        var m = Listen(s.Engine, folder);
        s.Click(EngineObject.FindObjectsOfType<Button>().Single(static b => b.Name == "Details").GameObject);
        var popup = Racer.Game.Tests.Collection.CollectionScreens.Find<Racer.Game.Collection.HeroDetailPopup>();
        popup.OnClickRightSkin();
        // Fails here if the purchase is refused, which is easier to trace than a missing line in
        // the file later.
        Assert.True(popup.OnClickPurchaseSkin());
        return m;
    }

    /// <summary>
    /// Each row names a path, the event it must write, and one parameter with its expected value.
    /// The "bounty reward claimed" row has no arm of its own in the switch and reaches the default
    /// one.
    /// </summary>
    [Theory]
    [InlineData("skin bought", "transaction", "transactionName", "SKIN_PURCHASE")]
    [InlineData("store purchase", "transaction", "transactionName", "SOFT_CURRENCY_PURCHASE")]
    [InlineData("loot box opened", "elementsReceived", "sourceItem", "LB_RACE_SMALL")]
    [InlineData("skip with gems", "transaction", "transactionName", "SKIP_TIMER")]
    [InlineData("ad watched", "adClosed", "adStatus", "VIEWED")]
    [InlineData("ad watched", "elementsReceived", "sourceItem", "LB_FREE")]
    [InlineData("bounty reward claimed", "elementsReceived", "actionLocation", "SAGA_MAP")]
    public void Each_path_that_grants_or_charges_writes_its_line_to_the_analytics_file(string path, string eventName, string key, string value)
    {
        using var folder = new TempFolder();
        var m = path switch
        {
            "store purchase" => StorePurchase(folder),
            "loot box opened" => LootBoxOpened(folder),
            "skip with gems" => SkipWithGems(folder, 500),
            "ad watched" => AdWatched(folder),
            "skin bought" => SkinBought(folder),
            _ => BountyClaimed(folder),
        };
        // One matching line is enough, because a path may write further events of the same name.
        Assert.Contains(FileEvents(m, eventName), e => e.GetProperty(key).GetString() == value);
    }

    [Fact]
    public void A_skip_refused_for_lack_of_gems_is_not_reported_as_a_purchase()
    {
        using var folder = new TempFolder();
        var m = SkipWithGems(folder, 0);
        // The box still being BUYABLE shows that the skip was really refused. Without this check,
        // an empty transaction list could also mean that the purchase went through unreported.
        Assert.Equal(LootBoxState.BUYABLE, GameManager.Instance.playerInventory!.lootBoxesOwned[0].lootBoxState);
        Assert.Empty(FileEvents(m, "transaction"));
    }
}
