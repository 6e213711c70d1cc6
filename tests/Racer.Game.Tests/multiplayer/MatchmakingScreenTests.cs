/*
 * Runs the matchmaking scene by itself and watches where it leads. Enter prepares the game for a
 * mode, a connection state and a tutorial stage, then registers menu and race scenes that do
 * nothing but write their names into Fixture.Loaded. The tests steer the search by calling the
 * screen and lobby directly, as a network event would, and advance it with Run. They judge the
 * outcome by the rows, the placeholders, the popup and the scenes loaded. The last test sets
 * itself up without Enter, because the game state has to be set before the scene boots.
 */
using Racer.Game.Core;
using Racer.Game.Multiplayer;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Scenes;
using Racer.Game.Tests.Core;
using Racer.Game.Track;
using Racer.Game.Ui;
using Racer.Platform.Device;
using Racer.Platform.Net;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Multiplayer;

/// <summary>The matchmaking scene on its own, offline or without internet.</summary>
public sealed class MatchmakingScreenTests
{
    private const int RaceScene = 40;

    private sealed class Fixture
    {
        public required Engine Engine { get; init; }
        /// <summary>
        /// Filled by the scene builders registered in Enter, so it keeps the order of loads and
        /// shows a scene loaded twice as two entries.
        /// </summary>
        public List<string> Loaded { get; } = [];
        /// <summary>
        /// Looked up on every access, since the instance exists only once the matchmaking scene has
        /// been built.
        /// </summary>
        public MatchmakingManager Screen => MatchmakingManager.Instance!;
        public MPNetworkLobbyManager Lobby => MPNetworkLobbyManager.Instance!;

        public void Run(double seconds) => Engine.RunFrames((int)Math.Round(seconds * 30), 1f / 30f);
    }

    /// <summary>A new player at the matchmaking screen in <paramref name="mode"/>, with stand-ins for the menu and a race scene.</summary>
    private static Fixture Enter(PlayMode mode, bool online = false, bool noBots = false, TutorialStage stage = TutorialStage.TUTORIAL_COMPLETED, string? developerMap = null)
    {
        var engine = Fresh.Start();
        // Created before the scenes are registered, because their builders capture it to record
        // each load.
        var f = new Fixture { Engine = engine };
        // Set before the scene boots, since the search acts on a missing connection within its
        // first frames.
        Reachability.SetReachable(online);
        GameCoreBoot.CreatePersistentObjects();
        GameCatalogues.CreatePersistentObjects();
        var records = new GameObject("Player Data").AddComponent<PlayerDataManager>();
        records.initialise();
        records.playerTutorial.SetTutorialStage(stage, false);
        GameManager.Instance.playerDebugConfiguration!.SetNoBots(noBots);
        var levels = LevelData.Load();
        LevelManager.Instance.setLevelData(levels);
        // Gives every test a selected circuit to start from; the developer race must end up with
        // its own map in place of this one.
        LevelManager.Instance.setSelectedCircuit(levels.getRandomMap());
        engine.Scenes.Register((int)GameScenes.Matchmaking, "Matchmaking", MatchmakingScene.Build);
        engine.Scenes.Register((int)GameScenes.MainMenu, "MainMenu", _ => f.Loaded.Add("menu"));
        engine.Scenes.Register(RaceScene, MPNetworkLobbyManager.RaceSceneName, _ => f.Loaded.Add("race"));
        SharedPopupBuilder.Build();
        // The two branches reach the same scene by different ways. A developer race hands its mode
        // to the request and lets the menu hook start the search, so the mode is not set here.
        if (developerMap != null)
        {
            // As --race MODE --map NAME: the first main menu opens the search.
            DeveloperRace.Request(mode, developerMap, exitWhenBackAtMenu: false);
            DeveloperRace.OnMainMenu(new GameObject("menu").AddComponent<Menu>());
        }
        else
        {
            GameManager.Instance.setPlayMode(mode);
            engine.Scenes.Boot((int)GameScenes.Matchmaking);
        }
        // These three frames count towards every later timing: a test that runs 29 seconds has
        // reached 29.1.
        f.Run(0.1);
        return f;
    }

    [Theory]
    [InlineData(PlayMode.FourPlayersFreeForAll)]
    [InlineData(PlayMode.PlayCoopWithOneBot)]
    public void A_developer_race_keeps_its_map_where_the_mode_would_pick_one(PlayMode mode)
    {
        Enter(mode, developerMap: "Glacier");

        Assert.Equal("Glacier", LevelManager.Instance.getSelectedCircuit()!.circuitInfo.mapName);
    }

    [Fact]
    public void A_solo_run_joins_a_room_of_one_and_loads_its_race_at_once()
    {
        var f = Enter(PlayMode.PlayAlone);
        f.Run(0.2);

        Assert.Equal(["race"], f.Loaded);
        Assert.True(Network.Client.InRoom);
        // The default of 0 is what a missing property would give, so reading 1 proves that the
        // position was really written.
        Assert.Equal(1, Network.Client.LocalPlayer.CustomProperties.Get(PlayerProperties.PlayerPosition, 0));
        Assert.Empty(Network.Client.CurrentRoom!.CustomProperties);
    }

    [Fact]
    public void Places_show_the_joining_animation_until_a_row_stands_over_them()
    {
        var f = Enter(PlayMode.FourPlayersFreeForAll);
        var screen = f.Screen;
        Assert.True(MultiPurposePopup.Instance!.IsShown); // no internet in this fixture

        screen.setRemotePlayerData(2, "Ben", 5, 1, (int)HeroName.GIN);

        Assert.Equal(2, screen.connectedPlayerMatchmakingUIs.Count);
        // The local player and Ben cover the first two of four places, leaving the last two still
        // waiting.
        Assert.Equal([false, false, true, true], screen.matchmakingJoiningUIs.Select(p => p.IsShowingJoining));
        // No row belongs to actor 99, so this departure must leave both rows standing.
        screen.OnPlayerDisconnected(99);
        Assert.Equal(2, screen.connectedPlayerMatchmakingUIs.Count);
        screen.OnPlayerDisconnected(2);
        f.Run(0.1);
        Assert.Single(screen.connectedPlayerMatchmakingUIs);
        // Ben's place returns to the joining animation, while the local player's stays covered.
        Assert.Equal([false, true, true, true], screen.matchmakingJoiningUIs.Select(p => p.IsShowingJoining));
    }

    [Fact]
    public void Only_the_placeholders_of_the_race_s_runners_take_part()
    {
        var f = Enter(PlayMode.PlayAgainstOnePlayer);
        // False has two meanings here: the first place is covered by the local player's row, and
        // the last two are not part of a race of two.
        Assert.Equal([false, true, false, false], f.Screen.matchmakingJoiningUIs.Select(p => p.IsShowingJoining));
    }

    [Fact]
    public void A_bot_announced_once_every_runner_shows_adds_no_row()
    {
        var f = Enter(PlayMode.PlayAgainstOneBot, noBots: true);
        var screen = f.Screen;

        // The first bot fills the second of two places, so the later one finds no room. Its markup
        // and odd numbers show that announced values are tidied rather than shown as sent.
        screen.setRemoteBotDataRPC("<b>Bot</b> Barry", 400, 99999, 77);
        screen.setRemoteBotDataRPC("Late Bot", 3, 1, (int)HeroName.SOPHIA);

        Assert.Equal(2, screen.connectedPlayerMatchmakingUIs.Count);
        var bot = screen.connectedPlayerMatchmakingUIs[1];
        Assert.DoesNotContain('<', bot.PlayerName);
        Assert.Contains("Barry", bot.PlayerName);
        // The last argument is where other calls pass a HeroName. 77 must not produce a hero's
        // name, and a blank label passes just as NONE does.
        Assert.Equal("NONE", bot.playerCharacterLabel!.Value == "" ? "NONE" : bot.playerCharacterLabel.Value);
        // A bot has no client of its own, so its row carries network ID 0.
        Assert.Equal(0, screen.connectedPlayerMatchmakingUIs[1].m_playerNetworkID);
    }

    [Theory]
    [InlineData(TutorialStage.TUTORIAL_COMPLETED, true, false)]
    [InlineData(TutorialStage.BUTTON_PLAY_FIRST_RACE_CLICKED, false, true)]
    public void The_back_and_emote_buttons_are_never_usable_together_and_the_tutorial_keeps_back_off(TutorialStage stage, bool back, bool emotes)
    {
        var f = Enter(PlayMode.PlayAgainstOneBot, noBots: true, stage: stage);

        // Both cases ask for the back button. After the tutorial the request is granted and emotes
        // go off; during it the request is overruled and emotes stay on.
        f.Screen.EnableBackButton(true);

        Assert.Equal(back, f.Screen.backButton!.Interactable);
        Assert.Equal(emotes, f.Screen.emotesButton!.Interactable);
    }

    [Fact]
    public void A_player_before_the_tutorial_end_can_still_leave_a_disconnected_search_by_back_or_escape()
    {
        var f = Enter(PlayMode.FourPlayersFreeForAll, stage: TutorialStage.BUTTON_PLAY_FIRST_RACE_CLICKED);
        // The offline start has raised the popup, so it is closed before the search screen itself
        // is tested.
        MultiPurposePopup.Instance!.OnClickHideMultiPurposePopup();

        // Called directly in place of a real connection loss. It must free the back button even at
        // a tutorial stage that otherwise keeps it off.
        f.Lobby.OnDisconnected(DisconnectCause.ConnectionFailed);
        Assert.True(f.Screen.backButton!.Interactable);

        // The key press is only queued here; the frames that follow let the screen read it and
        // load the menu.
        Racer.Platform.Input.InputSystem.Current.InjectKeyPress(Racer.Platform.Input.Key.Escape);
        f.Run(0.3);
        Assert.Contains("menu", f.Loaded);
    }

    /// <summary>
    /// The fallback keeps the kind of race: co-op stays co-op with a bot as partner, while both
    /// competitive modes become a race against one bot.
    /// </summary>
    [Theory]
    [InlineData(PlayMode.PlayAgainstOnePlayer, false, PlayMode.PlayAgainstOneBot)]
    [InlineData(PlayMode.FourPlayersFreeForAll, true, PlayMode.PlayAgainstOneBot)]
    [InlineData(PlayMode.PlayCoopWithOnePlayer, true, PlayMode.PlayCoopWithOneBot)]
    public void The_tutorials_first_real_match_without_a_server_races_a_bot(PlayMode mode, bool serverDown, PlayMode raced)
    {
        // Without internet the search falls back at once; with internet but no server, when the connection fails.
        var f = Enter(mode, online: serverDown, stage: TutorialStage.BUTTON_PLAY_REAL_MATCH_CLICKED);
        if (serverDown) f.Lobby.OnDisconnected(DisconnectCause.ConnectionFailed);
        // The bot takes the empty place after the mode's filling delay, well inside the search's time-out.
        f.Run(15);

        Assert.Equal(raced, GameManager.Instance.getPlayMode());
        Assert.Equal(["race"], f.Loaded);
        // The fallback has to be silent, so no connection popup may be left over the race.
        Assert.False(MultiPurposePopup.Instance!.IsShown);
    }

    [Fact]
    public void The_search_timer_counts_from_the_screen_s_start_through_a_failed_connection_and_rows_show_icons_not_numbers()
    {
        var f = Enter(PlayMode.PlayAgainstOnePlayer, online: true, stage: TutorialStage.BUTTON_PLAY_REAL_MATCH_CLICKED);
        f.Run(6);
        f.Lobby.OnDisconnected(DisconnectCause.ConnectionFailed);
        f.Run(1);

        // Enter's 0.1 seconds plus 6 and 1 make 7.1, shown as 7. A timer restarted by the failed
        // connection would read about 1.
        Assert.Equal(string.Format(GameCulture.EnUs, LocalizationManager.Instance.getText("CARD_TIMER_DURATION"), 7), f.Lobby.matchmakingTimer!.Value);
        var row = f.Screen.connectedPlayerMatchmakingUIs[0];
        // Empty texts are skipped by the length test, because All is true for a text without
        // characters.
        Assert.DoesNotContain(row.GetComponentsInChildren<Racer.Platform.Ui.Text>(), t => t.Value.Length > 0 && t.Value.All(char.IsDigit));
        Assert.NotEqual(new Racer.Platform.Rendering.Color(0.9f, 0.9f, 0.95f), row.playerIcon!.Color);
    }

    [Fact]
    public void An_offline_search_that_cannot_fill_times_out_to_the_menu_with_its_popup()
    {
        var f = Enter(PlayMode.PlayAgainstOneBot);
        // No bot account is left, so nobody can take the empty place.
        MultiplayerSupport.Instance!.botUserAccounts.Clear();
        MultiplayerSupport.Instance.userAccountsForCurrentMatch.Clear();
        // The search is now 29.1 seconds old and must still be waiting. The next run takes it to
        // 30.6, so the time-out has to fall between the two.
        f.Run(29);
        Assert.Empty(f.Loaded);

        f.Run(1.5);

        Assert.Equal(["menu"], f.Loaded);
        var popup = MultiPurposePopup.Instance!;
        Assert.True(popup.IsShown);
        Assert.Equal(LocalizationManager.Instance.getText("MULTI_TIME_OUT"), popup.descriptionText!.Value);
        Assert.Equal("Error code: 505", popup.errorCodeText!.Value);
    }

    [Fact]
    public void Arriving_in_the_matchmaking_state_passes_straight_on_to_the_menu()
    {
        var engine = Fresh.Start();
        var loaded = new List<string>();
        GameCoreBoot.CreatePersistentObjects();
        engine.Scenes.Register((int)GameScenes.Matchmaking, "Matchmaking", MatchmakingScene.Build);
        engine.Scenes.Register((int)GameScenes.MainMenu, "MainMenu", _ => loaded.Add("menu"));
        // Set before the boot so that the screen already finds this state when it starts, and then
        // leaves without searching.
        GameManager.Instance.setGameState(GameState.Matchmaking);

        engine.Scenes.Boot((int)GameScenes.Matchmaking);
        // Checked before any frame runs, because three frames later the menu has replaced this
        // screen.
        Assert.True(MatchmakingManager.Instance!.rematchBackground!.ActiveSelf);
        engine.RunFrames(3, 1f / 30f);

        Assert.Equal(["menu"], loaded);
        Assert.False(Network.Client.InRoom);
        Assert.Equal(GameState.Menu, GameManager.Instance.getGameState());
    }
}
