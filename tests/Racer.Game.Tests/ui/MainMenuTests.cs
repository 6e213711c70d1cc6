/*
 * Tests the main menu from its buttons to the scenes, popups and badges they lead to. Start
 * prepares a player past the tutorial, replaces the target scenes with recorders and boots the
 * real menu, so a test presses a button, runs a few frames and reads which scenes were loaded. The
 * store tests also swap the remote configuration's Fetcher to control when and how an answer
 * comes. Player data has to be changed in Start's callback, before the menu is built.
 */
using Racer.Game.Core;
using Racer.Game.Scenes;
using Racer.Game.Services;
using Racer.Game.Tests.Core;
using Racer.Game.Ui;
using Racer.Platform.Objects;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Ui;

public sealed class MainMenuTests
{
    private const float Frame = 1f / 30f;
    private const int MainMenuTestScene = 40;

    /// <summary>
    /// Scenes that Start registers as recorders instead of real builders. A button leading to a
    /// scene outside this list would not show up in the loaded list.
    /// </summary>
    private static readonly GameScenes[] Targets =
        [GameScenes.Matchmaking, GameScenes.CareerProfile, GameScenes.Options, GameScenes.HeroCollection, GameScenes.CardCollection, GameScenes.EmoteCollection, GameScenes.Training, GameScenes.PlayModes, GameScenes.LootBox, GameScenes.BountyRoad, GameScenes.Store, GameScenes.IconCollection];

    /// <summary>
    /// The callback receives the player data after the tutorial is marked complete and before the
    /// scene boots, so it can override either flag and the menu still reads the result.
    /// </summary>
    private static (Engine Engine, List<GameScenes> Loaded, MainMenuManager Menu) Start(Action<PlayerDataManager>? more = null)
    {
        var engine = Players.Start();
        // A player past the first start and the tutorial: the free main menu.
        var data = Players.Load();
        data.playerConfiguration.setFirstTimePlaying(false);
        data.playerTutorial.SetTutorialStage(TutorialStage.TUTORIAL_COMPLETED, true);
        more?.Invoke(data);
        var loaded = new List<GameScenes>();
        foreach (var s in Targets) engine.Scenes.Register((int)s, s.ToString(), _ => loaded.Add(s));
        // The shared popup is built only when there is none yet, and before the menu boots,
        // because the store tests read its Instance directly.
        if (MultiPurposePopup.Instance == null) SharedPopupBuilder.Build();
        engine.Scenes.Register(MainMenuTestScene, "Main Menu Test", MainMenuScene.Build);
        engine.Scenes.Boot(MainMenuTestScene);
        engine.RunFrames(2, Frame);
        return (engine, loaded, MainMenuManager.Instance!);
    }

    [Theory]
    [InlineData(HeroName.SOPHIA)]
    [InlineData(HeroName.CALUM)]
    public void A_new_player_s_hero_choice_draws_each_hero_as_the_hero_collection_does(HeroName hero)
    {
        // Start is not used here, since it marks the tutorial as completed; the hero choice needs
        // the player left as new.
        var engine = Players.Start();
        Players.Load();
        if (MultiPurposePopup.Instance == null) SharedPopupBuilder.Build();
        engine.Scenes.Register(MainMenuTestScene, "Main Menu Test", MainMenuScene.Build);
        engine.Scenes.Boot(MainMenuTestScene);
        engine.RunFrames(2, Frame);

        var card = EngineObject.FindObjectsOfType<Button>(includeInactive: true).Single(b => b.GameObject.Name == "HERO_CHOICE_" + hero);
        var figure = card.Transform.Children.Select(static c => c.GameObject).Single(static g => g.Name == "Figure").GetComponent<Image>()!;
        var look = Racer.Game.Collection.HeroManager.Instance!.getHeroCharacterByName(hero)!;
        // Same compares instances, so the choice card must use the very sprite the collection
        // provides. White means that the picture is drawn without a tint.
        Assert.Same(Racer.Game.Collection.CollectionPictures.HeroPicture(look), figure.Sprite);
        Assert.Equal(Racer.Platform.Rendering.Color.White, figure.Color);
    }

    /// <summary>
    /// Finds a button by its object's name, which must equal the entry's name and be unique in the
    /// scene; Single throws otherwise. Inactive buttons are included, as some panels start hidden.
    /// </summary>
    private static Button ButtonOf(MainMenuEntry entry) =>
        EngineObject.FindObjectsOfType<Button>(includeInactive: true).Single(b => b.GameObject.Name == entry.Name);

    [Theory]
    [InlineData("Play", GameScenes.PlayModes)]
    [InlineData("Training", GameScenes.Training)]
    [InlineData("Career Profile", GameScenes.CareerProfile)]
    [InlineData("Options", GameScenes.Options)]
    [InlineData("Heroes", GameScenes.HeroCollection)]
    [InlineData("Cards", GameScenes.CardCollection)]
    [InlineData("Emotes", GameScenes.EmoteCollection)]
    [InlineData("Loot Boxes", GameScenes.LootBox)]
    [InlineData("Bounty Road", GameScenes.BountyRoad)]
    public void Each_available_button_loads_its_scene_once_however_often_it_is_pressed(string name, GameScenes scene)
    {
        var (engine, loaded, _) = Start();
        var button = ButtonOf(MainMenuEntries.All.Single(e => e.Name == name));

        Assert.True(button.IsInteractable());
        // Both presses come before any frame runs, so the second arrives while the first load is
        // still pending and must not add another.
        button.Press();
        button.Press();
        engine.RunFrames(3, Frame);

        Assert.Equal([scene], loaded);
    }

    [Fact]
    public void Buttons_of_screens_not_there_yet_keep_their_label_but_cannot_be_pressed()
    {
        var (engine, loaded, menu) = Start();
        var pending = MainMenuEntries.All.Where(e => !e.Available).ToList();
        Assert.Empty(pending);

        foreach (var entry in pending)
        {
            var button = ButtonOf(entry);
            Assert.True(button.GameObject.ActiveInHierarchy);
            Assert.False(button.IsInteractable());
            Assert.Equal(LocalizationManager.Instance.getText(entry.LabelKey), button.GetComponentInChildren<Text>()!.Value);
            button.Press();
        }
        engine.RunFrames(3, Frame);

        Assert.Empty(loaded);
        Assert.True(menu.m_mainMenuPanel!.ActiveSelf);
        // Each entry must resolve to a handler method, so an entry added to the list without one
        // fails here.
        Assert.All(MainMenuEntries.All, e => Assert.NotNull(MainMenuEntries.Bind(menu.m_buttonEventHandler!, e)));
    }

    [Fact]
    public void The_panel_handlers_switch_between_the_home_panel_and_the_card_menu()
    {
        var (_, _, menu) = Start();
        var handler = menu.m_buttonEventHandler!;
        Assert.True(menu.m_mainMenuPanel!.ActiveSelf);
        // The top bar's back button is hidden on the home panel and shown with the card menu; the
        // two handlers have to switch it together with the panels.
        Assert.False(menu.m_backButtonTopBar!.ActiveSelf);

        handler.OnClickShowCardMenu();
        Assert.True(menu.m_cardMenu!.ActiveSelf);
        Assert.False(menu.m_mainMenuPanel.ActiveSelf);
        Assert.False(menu.m_playButtonPanel!.ActiveSelf);
        Assert.True(menu.m_backButtonTopBar.ActiveSelf);

        handler.OnClickShowMainMenu();
        Assert.False(menu.m_cardMenu.ActiveSelf);
        Assert.True(menu.m_mainMenuPanel.ActiveSelf);
        Assert.False(menu.m_backButtonTopBar.ActiveSelf);
    }

    [Fact]
    public void The_first_visit_to_the_store_makes_the_remote_configuration_and_waits_for_its_catalogue()
    {
        var (_, _, menu) = Start();
        // Start leaves the remote configuration uncreated, which lets the test show that the store
        // click itself makes it.
        Assert.Null(IRemoteConfig.Instance);

        menu.m_buttonEventHandler!.OnClickShowStore();

        Assert.IsType<RemoteConfigManager>(IRemoteConfig.Instance);
        // The click only begins the wait. No frame has run since, so neither an answer nor the
        // time-out can have ended it, and no error is shown.
        Assert.True(menu.m_buttonEventHandler.waitingForStore);
        Assert.False(MultiPurposePopup.Instance!.IsShown);
    }

    [Fact]
    public void A_store_catalogue_fetch_that_never_answers_times_out_with_code_606_and_the_store_button_works_again()
    {
        var (engine, _, menu) = Start();
        var config = new GameObject("Remote Config").AddComponent<RemoteConfigManager>();
        var fetches = 0;
        // This fetcher counts the request and drops the answer callback, so the wait can end only
        // by the time-out.
        config.Fetcher = _ => fetches++;
        var handler = menu.m_buttonEventHandler!;

        handler.OnClickShowStore();
        // A second click while waiting must not send another request; the count below stays at 1.
        handler.OnClickShowStore();
        Assert.True(handler.waitingForStore);
        Assert.Equal(1, fetches);
        // Dividing by the frame length turns the time-out into frames. Stopping 5 frames short
        // shows no popup yet, and the 10 frames that follow end about 5 past the limit.
        engine.RunFrames((int)(ButtonEventHandler.STORE_FETCH_TIME_OUT / Frame) - 5, Frame);
        Assert.False(MultiPurposePopup.Instance!.IsShown);

        engine.RunFrames(10, Frame);
        Assert.False(handler.waitingForStore);
        Assert.True(MultiPurposePopup.Instance.IsShown);
        Assert.Contains("606", MultiPurposePopup.Instance.ErrorCode);
        Assert.True(menu.m_mainMenuPanel!.ActiveSelf);

        // The time-out has cleared the waiting flag, so this click sends a new request and the
        // count rises to 2.
        handler.OnClickShowStore();
        Assert.Equal(2, fetches);
    }

    [Theory]
    [InlineData(ConfigOrigin.Cached, false)]
    [InlineData(ConfigOrigin.Remote, true)]
    public void A_fetch_answer_opens_the_store_only_when_it_came_from_the_remote_service(ConfigOrigin origin, bool opens)
    {
        var (engine, loaded, menu) = Start();
        var config = new GameObject("Remote Config").AddComponent<RemoteConfigManager>();
        // The answer arrives synchronously, inside the click, so the handler has to cope with a
        // reply before its own method has returned.
        config.Fetcher = answer => answer(origin, ["Credits", "Titanium"]);

        menu.m_buttonEventHandler!.OnClickShowStore();
        engine.RunFrames(3, Frame);

        // Exactly one outcome is allowed: a remote answer loads the store with no popup, a cached
        // one shows the popup and stays. The waiting flag is cleared in both cases.
        Assert.Equal(opens, loaded.Contains(GameScenes.Store));
        Assert.Equal(!opens, MultiPurposePopup.Instance!.IsShown);
        Assert.False(menu.m_buttonEventHandler.waitingForStore);
    }

    [Fact]
    public void A_tap_on_the_player_s_icon_opens_the_icon_collection()
    {
        var (engine, loaded, _) = Start();
        // The icon belongs to the shared top bar, so it is reached through that bar's Instance and
        // not through the menu entries.
        var icon = UniversalTopBar.Instance!.playerIcon!.GetComponent<Button>()!;
        icon.Press();
        engine.RunFrames(2, Frame);
        Assert.Equal([GameScenes.IconCollection], loaded);
    }

    [Fact]
    public void The_season_clock_counts_down_in_the_main_menu_and_a_first_hundred_CP_show_the_season_start()
    {
        // The start is fixed so that the remaining time can be worked out: half a day and 27 days
        // of February plus 31 of March make 58.5 days, shown as 58.
        var start = new DateTime(2026, 2, 1, 12, 0, 0);
        var (engine, _, _) = Start(data =>
        {
            // With 120 points the player is past the hundred that brings up the season start
            // popup.
            data.playerProfile.setCompetitivePoints(120, true);
            var o = new GameObject("Seasons");
            var server = o.AddComponent<Racer.Game.Economy.SeasonPassServerManager>();
            // The server's clock follows game time, so running frames moves the season forward and
            // the result does not depend on the machine's date. The passes are imported before the
            // client fetches the active one, which must exist by then.
            server.Clock = () => start.AddSeconds(GameTime.Time);
            server.ImportSeasonPasses();
            o.AddComponent<Racer.Game.Economy.SeasonPassClientManager>().FetchActiveSeasonPassFromServer();
        });
        var clock = Racer.Game.Economy.SeasonTime.Instance!;
        var line = clock.displaySeasonTimer!.timeBeforeSeasonEnd!;
        // Season 1 ends on the first of April.
        Assert.StartsWith("Season 1 ends in 58", line.Value);
        Assert.Equal(Racer.Game.Economy.SeasonTime.PopUp.SeasonStart, clock.shownPopUp);
        Assert.True(clock.seasonStartPopUp!.GameObject.ActiveSelf);
        Assert.True(GameManager.Instance.playerProfile!.hasReachedCP);
        Assert.NotEqual("", clock.seasonStartPopUp.uiTimer!.timeBeforeSeasonEnd!.Value);
        // The popup pops in and takes taps once it is up.
        engine.RunFrames(10, Frame);
        clock.seasonStartPopUp.closeButton!.Press();
        Assert.False(clock.seasonStartPopUp.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_hero_and_bounty_road_buttons_carry_their_badges()
    {
        Start(data =>
        {
            // A highest score of 160 passes the rewards at 50 and 150, which gives the badge its
            // 2. Marking a single hero as new gives the heroes button its 1.
            data.playerStatistics.setStatisticData(StatisticDataType.HIGHEST_COMPETITIVE_POINTS, 160);
            data.playerHeroes.playerHeroDataList.First(static h => h.heroName == HeroName.SOPHIA).isNew = true;
        });
        var heroes = ButtonOf(MainMenuEntries.All.Single(static e => e.Name == "Heroes")).GetComponent<Racer.Game.Collection.HeroSelectionIndicator>()!;
        var road = ButtonOf(MainMenuEntries.All.Single(static e => e.Name == "Bounty Road")).GetComponent<Racer.Game.BountyRoad.SagaMapIndicator>()!;
        Assert.True(heroes.indicatorContent!.ActiveSelf);
        Assert.Equal("1", heroes.indicatorText!.Value);
        // The shipped rewards at 50 and 150 CP wait to be claimed.
        Assert.Equal("2", road.indicatorText!.Value);
    }
}
