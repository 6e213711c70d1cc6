using System.Collections;
using System.Globalization;
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Track;
using Racer.Platform.Net;
using Racer.Platform.Ui;

namespace Racer.Game.Multiplayer;

/// <summary>
/// Takes the player from the matchmaking screen into a shared room: connects, joins a random room of
/// the player's league and play mode or creates one, publishes the player's properties, lets the
/// master fill empty places with bots, and once the room is full closes it and loads the map's scene
/// for everyone. It also times the search out and reacts to players coming and going, to the service
/// dropping the client and to the application being paused or quit. One per matchmaking scene.
/// <para>
/// Start places are handed out by the master client in the room property <see cref="RoomProperties.Places"/> (the
/// actor number holding each place, 0 for a free one, always the lowest free place to a newcomer);
/// each client publishes its own place as <see cref="PlayerProperties.PlayerPosition"/> once it sees it there.
/// </para>
/// </summary>
public sealed class MPNetworkLobbyManager : NetworkBehaviour
{
    public const float DELAY_BEFORE_DISPLAY_BOT = 1.5f;
    public const float TIME_OUT = 30f;

    /// <summary>How long a master that puts everyone out waits for the server to confirm before it leaves anyway.</summary>
    public const float KICK_CONFIRMATION_LIMIT = 2f;
    /// <summary>Room seeds are drawn below this.</summary>
    public const int SEED_LIMIT = 777777;

    public const string JUST_DISCONNECTED = " just disconnected.";

    public LogLevel Loglevel = LogLevel.Info;
    /// <summary>Shows the seconds spent searching; nothing is timed without it.</summary>
    public Text? matchmakingTimer;
    public string matchmakingTimerString = "";
    public bool timerActive;
    public MatchmakingManager? matchmakingManager;
    public PropertyTable playerCustomProperties = new();

    private Routine? exitAfterTimeOut;
    private bool disconnectedBecauseOfTimeOut;
    private bool connecting;
    private PlayMode searchMode;
    private LocalPlayerData? localPlayer;
    private float? searchStartedAt;

    public static MPNetworkLobbyManager? Instance => SingleInstance<MPNetworkLobbyManager>.Current;

    /// <summary>A search is under way: join attempts are ignored otherwise.</summary>
    public bool IsConnecting => connecting;

    public bool IsTimeOutRunning => exitAfterTimeOut is { IsDone: false };

    /// <summary>The play mode of the search under way (the game manager's when the search started).</summary>
    public PlayMode SearchMode => searchMode;

    private GameModesData.GameModeData? ModeData => GameModeManager.Instance?.getGameModeData(searchMode);

    private int TotalPlayers => ModeData?.totalNumberOfPlayersRequired ?? 1;

    private int HumanPlayers => Math.Max(1, (int)(ModeData?.numberOfHumanPlayersRequired ?? 1));

    private static LevelManager Level => LevelManager.Instance;

    protected override void Awake()
    {
        SingleInstance<MPNetworkLobbyManager>.Claim(this, SecondCopy.LastWins);
        searchMode = GameManager.Instance.getPlayMode();
        matchmakingTimerString = LocalizationManager.Instance.getText("CARD_TIMER_DURATION");
        Client.LogLevel = Loglevel;
        Client.AutoJoinLobby = false;
        Client.AutomaticallySyncScene = true;
    }

    protected override void OnDestroy() => SingleInstance<MPNetworkLobbyManager>.Release(this);

    protected override void Start()
    {
        matchmakingManager ??= MatchmakingManager.Instance;
        if (!NoBots) exitAfterTimeOut = StartRoutine(TimeOut());
    }

    private static bool NoBots => GameManager.Instance.playerDebugConfiguration?.GetNoBots() ?? false;

    private IEnumerator TimeOut()
    {
        yield return Wait.Seconds(TIME_OUT);
        Log.Info("Matchmaking timed out.");
        if (matchmakingManager != null) matchmakingManager.volontarilyExitedMatchmaking = true;
        disconnectedBecauseOfTimeOut = true;
        Client.Disconnect();
    }

    /// <summary>Stops the time-out (the map is about to load, or the screen shows every runner).</summary>
    public void StopTimeOut()
    {
        StopRoutine(exitAfterTimeOut);
        exitAfterTimeOut = null;
    }

    // ---------------------------------------------------------------- starting a search

    public void startMatch()
    {
        matchmakingManager ??= MatchmakingManager.Instance;
        searchMode = GameManager.Instance.getPlayMode();
        MultiplayerSupport.Instance?.startMatch();
        GameManager.Instance.playerProfile?.resetSkillBonus();
        if (searchMode == PlayMode.PlayBotAgainstBot) Bots.BotSimulationManager.Instance?.prepareRace();
        if (matchmakingTimer != null) matchmakingTimer.Value = FormatTimer(0);
        searchStartedAt = GameTime.Time;
        if (GameManager.isOfflinePlayMode(searchMode))
        {
            connecting = true;
            tryToJoinRoom();
        }
        else if (Reachability.IsReachable)
        {
            connecting = true;
            Connect();
        }
        else if (!FallBackToBot())
        {
            matchmakingManager?.showNoInternetPopup();
        }
    }

    /// <summary>
    /// The offline race a search without a server turns into: the tutorial's first real match must reach its
    /// countdown, and its back button stays locked until then, so it races a bot; any other search keeps its error.
    /// </summary>
    public static PlayMode? BotFallbackFor(PlayMode mode, TutorialStage stage) => stage != TutorialStage.BUTTON_PLAY_REAL_MATCH_CLICKED ? null : mode switch
    {
        PlayMode.PlayCoopWithOnePlayer => PlayMode.PlayCoopWithOneBot,
        PlayMode.PlayAgainstOnePlayer or PlayMode.FourPlayersFreeForAll => PlayMode.PlayAgainstOneBot,
        _ => null,
    };

    private bool FallBackToBot()
    {
        var stage = PlayerDataManager.Instance?.playerTutorial.GetTutorialStage() ?? TutorialStage.TUTORIAL_COMPLETED;
        if (BotFallbackFor(searchMode, stage) is not { } mode) return false;
        Log.Info($"No server for {searchMode}; the search races a bot offline ({mode}).");
        // The search is the offline one before the client goes offline: going offline announces the (local) master at once, which joins.
        searchMode = mode;
        connecting = true;
        GameManager.Instance.setPlayMode(mode);
        tryToJoinRoom();
        return true;
    }

    public void Connect()
    {
        if (Client.IsConnectedAndReady)
        {
            tryToJoinRoom();
            matchmakingManager?.setRegionText(Client.Region);
            return;
        }
        if (Client.State != ClientState.Connecting)
        {
            var region = GameManager.Instance.playerDebugConfiguration?.getOverrideCloudRegionCode() ?? CloudRegionCode.none;
            if (region != CloudRegionCode.none) Client.Settings.FixedRegion = region.ToString();
            Client.Connect(GameManager.Instance.getNetworkVersionNumber());
        }
        SetStatus(LocalizationManager.Instance.getText("MULTI_CONNECTING"));
    }

    public override void OnConnectedToMaster()
    {
        tryToJoinRoom();
        matchmakingManager?.setRegionText(Client.Region);
    }

    public void tryToJoinRoom()
    {
        // A second attempt while one is under way (a connection notice and a direct call) changes nothing.
        if (!connecting || Client.State != ClientState.ConnectedToMaster) return;
        configureStaticPlayerData();
        StartMatchmakingTimer();
        setConnectionProgressOnTryToJoinRoom();
        var humans = HumanPlayers;
        if (GameManager.Instance.getGameState() == GameState.Rematch)
        {
            if (searchMode == PlayMode.PlayBotAgainstBot) Level.rematchRoomName = "SIMULATION";
            Client.JoinOrCreateRoom(Level.rematchRoomName ?? "", RematchRoomOptions(humans, Level.getSelectedCircuit()?.circuitInfo.mapName ?? "", searchMode));
            return;
        }
        Client.JoinRandomRoom(new PropertyTable { { RoomProperties.League, (int)localPlayer!.League }, { RoomProperties.Mode, (int)searchMode } }, humans);
    }

    /// <summary>
    /// The rematch room, when this client is the one to create it: invisible, for the mode's people, on the previous
    /// race's map with a fresh seed, so that everyone who joins builds the same new track.
    /// </summary>
    public static RoomOptions RematchRoomOptions(int humans, string map, PlayMode mode) => new()
    {
        MaxPlayers = humans,
        IsVisible = false,
        CustomRoomProperties = new PropertyTable { { RoomProperties.Map, map }, { RoomProperties.Seed, SharedRandom.Range(0, SEED_LIMIT) }, { RoomProperties.Mode, (int)mode } },
    };

    public void configureStaticPlayerData()
    {
        localPlayer = LocalPlayerData.FromRecords();
        var p = localPlayer;
        playerCustomProperties.Clear();
        Client.NickName = p.UserName;
        playerCustomProperties.Set(PlayerProperties.Hero, (int)p.Hero);
        playerCustomProperties.Set(PlayerProperties.SkinId, p.SkinId);
        playerCustomProperties.Set(PlayerProperties.Icon, p.IconId);
        playerCustomProperties.Set(PlayerProperties.Level, p.Level);
        playerCustomProperties.Set(PlayerProperties.WinStreak, p.WinStreak);
        playerCustomProperties.Set(PlayerProperties.CP, p.CompetitivePoints);
        var published = new PropertyTable(playerCustomProperties);
        published.Unset(PlayerProperties.PlayerPosition);
        Client.LocalPlayer.SetCustomProperties(published);
    }

    public void StartMatchmakingTimer()
    {
        if (!NoBots && ModeData is { } row) Invoke(nameof(FillPlayerSlots), row.initialDelayBeforeFillingSlots);
        if (matchmakingTimer == null) return;
        timerActive = true;
        // The timer counts the whole search, connecting included, not only the wait in the room.
        StartRoutine(RunTimer(searchStartedAt ?? GameTime.Time));
    }

    private IEnumerator RunTimer(float start)
    {
        while (timerActive)
        {
            yield return Wait.EndOfFrame;
            if (!timerActive || matchmakingTimer == null) yield break;
            matchmakingTimer.Value = FormatTimer(GameTime.Time - start);
        }
    }

    private string FormatTimer(float seconds) =>
        string.Format(GameCulture.EnUs, matchmakingTimerString.Length > 0 ? matchmakingTimerString : "{0}",
            Math.Floor(seconds).ToString("0", CultureInfo.InvariantCulture));

    public void setConnectionProgressOnTryToJoinRoom()
    {
        var text = searchMode switch
        {
            PlayMode.PlayAlone => "Playing alone",
            PlayMode.PlayAgainstOnePlayer => "Looking for worthy opponent ...",
            PlayMode.PlayTutorialFirstRace or PlayMode.PlayTutorialSecondRace => "Playing tutorial",
            PlayMode.PlayAgainstOneBot => "Setting up Player vs. AI race",
            PlayMode.PlayCoopWithOnePlayer => "Looking for worthy coop partner ...",
            PlayMode.PlayCoopWithOneBot => "Setting up Coop with AI race",
            PlayMode.PlayBotAgainstBot => "Setting up AI vs. AI race",
            _ => null,
        };
        if (text != null) SetStatus(text);
    }

    public override void OnJoinRandomFailed(NetErrorCode code, string message)
    {
        var map = SelectedOrRandomMap()?.circuitInfo.mapName ?? "";
        var options = new RoomOptions
        {
            MaxPlayers = HumanPlayers,
            CustomRoomProperties = new PropertyTable
            {
                { RoomProperties.Map, map },
                { RoomProperties.League, (int)(localPlayer?.League ?? League.Tutorial) },
                { RoomProperties.Seed, SharedRandom.Range(0, SEED_LIMIT) },
                { RoomProperties.Mode, (int)searchMode },
            },
            // The mode is visible in the lobby so that modes with the same number of people never share a room.
            CustomRoomPropertiesForLobby = [RoomProperties.League.Name, RoomProperties.Mode.Name],
        };
        Client.CreateRoom(null, options);
    }

    public override void OnCreateRoomFailed(NetErrorCode code, string message)
    {
        Log.Warn($"No room could be created ({code}: {message}).");
        SetStatus(LocalizationManager.Instance.getText("MULTI_DISCONNECTING"));
        matchmakingManager?.EnableBackButton(true);
    }

    public override void OnJoinRoomFailed(NetErrorCode code, string message) => OnCreateRoomFailed(code, message);

    // ---------------------------------------------------------------- in the room

    public override void OnJoinedRoom()
    {
        if (!connecting) return;
        Log.Info($"Matchmaking joined {Client.CurrentRoom} in play mode {searchMode}.");
        switch (searchMode)
        {
            case PlayMode.PlayAlone:
                PublishPosition(1);
                loadLevel();
                break;
            case PlayMode.PlayAgainstOnePlayer or PlayMode.PlayCoopWithOnePlayer or PlayMode.FourPlayersFreeForAll:
                foreach (var p in Client.PlayerListOthers) OnRemotePlayerConnect(p);
                if (Client.IsMasterClient) AssignPlaces();
                else TakePlaceFromRoom();
                break;
            case PlayMode.PlayTutorialFirstRace or PlayMode.PlayTutorialSecondRace:
                PublishPosition(1);
                Invoke(nameof(displayTutorialBotInfo), DELAY_BEFORE_DISPLAY_BOT);
                break;
            default:
                PublishPosition(1);
                break;
        }
        if (Client.IsMasterClient && matchmakingManager != null)
            foreach (var bot in Level.getBotList())
                matchmakingManager.setRemoteBotData(bot.userName, bot.level, bot.playerIcon, (int)bot.name);
    }

    public void OnRemotePlayerConnect(NetPlayer player)
    {
        matchmakingManager?.EnableBackButton(false);
        var name = PeerValues.Name(player.NickName);
        var icon = PeerValues.Icon(PeerValues.Int(player, PlayerProperties.Icon));
        var level = PeerValues.Level(PeerValues.Int(player, PlayerProperties.Level, 1));
        var streak = PeerValues.WinStreak(PeerValues.Int(player, PlayerProperties.WinStreak));
        var cp = PeerValues.CompetitivePoints(PeerValues.Int(player, PlayerProperties.CP));
        var hero = PeerValues.Hero(PeerValues.Int(player, PlayerProperties.Hero));
        matchmakingManager?.setRemotePlayerData(player.ActorNumber, name, level, icon, (int)hero);
        GameManager.Instance.recentPlayers?.addRecentPlayer(new PlayerFriends.FriendData(name, icon, level, streak));
        Level.addPlayerMatchData(new PlayerMatchData(name, icon, level, streak, cp));
        Level.opponentName = name;
        displayMap();
    }

    public void displayMap()
    {
        var room = Client.CurrentRoom;
        if (room == null || !room.CustomProperties.TryGet(RoomProperties.Map, out var mapName)) return;
        var map = Level.getLevelData()?.getMapByName(mapName);
        if (map == null)
        {
            Log.Warn($"The room's map '{mapName}' is not in the level data.");
            return;
        }
        ShowTravelling(map);
        matchmakingManager?.configureCircuitData(map.circuitInfo);
    }

    private void ShowTravelling(MultiplayerInfo map)
    {
        var texts = LocalizationManager.Instance;
        SetStatus(string.Format(GameCulture.EnUs, texts.getText("MULTI_TRAVELING_TO"), texts.getText("MAP_" + map.circuitInfo.mapNumber)));
        IMenuSounds.Instance?.StopMusic();
        IMenuSounds.Instance?.playUISound(UISoundType.MATCH_FOUND);
    }

    public override void OnPlayerEnteredRoom(NetPlayer player)
    {
        OnRemotePlayerConnect(player);
        if (!Client.IsMasterClient) return;
        AssignPlaces();
        if (Client.PlayerList.Count + Level.getBotCount() == TotalPlayers) PlayerSlotsFilled();
    }

    public override void OnPlayerLeftRoom(NetPlayer player)
    {
        SetStatus(PeerValues.Name(player.NickName) + JUST_DISCONNECTED);
        matchmakingManager?.OnPlayerDisconnected(player.ActorNumber);
        if (Client.PlayerList.Count + Level.getBotCount() == 1) matchmakingManager?.EnableBackButton(true);
        if (Client.IsMasterClient) AssignPlaces();
    }

    public override void OnMasterClientSwitched(NetPlayer newMaster)
    {
        if (!newMaster.IsLocal || !connecting) return;
        // The bot filling ran on the old master: this client takes it over, so the room does not wait for ever.
        Log.Info("This client is the master of the room now; it takes over the bot filling.");
        AssignPlaces();
        if (Client.CurrentRoom is not { IsOpen: true }) return;
        if (Client.PlayerList.Count + Level.getBotCount() >= TotalPlayers)
        {
            PlayerSlotsFilled();
            return;
        }
        if (!NoBots && !IsInvoking(nameof(FillPlayerSlots)) && ModeData is { } row)
            Invoke(nameof(FillPlayerSlots), row.periodicSlotCheckMinimumDelay);
    }

    public override void OnRoomPropertiesChanged(PropertyTable changes)
    {
        if (changes.ContainsKey(RoomProperties.Places)) TakePlaceFromRoom();
    }

    /// <summary>Master: every player keeps its place, newcomers get the lowest free ones, leavers free theirs.</summary>
    private void AssignPlaces()
    {
        var room = Client.CurrentRoom;
        if (room == null || !Client.IsMasterClient) return;
        var size = Math.Max(HumanPlayers, room.MaxPlayers);
        var old = room.CustomProperties.Find(RoomProperties.Places) ?? [];
        var places = new int[size];
        for (var i = 0; i < size && i < old.Length; i++)
            if (Client.GetPlayer(old[i]) != null && Array.IndexOf(places, old[i]) < 0) places[i] = old[i];
        foreach (var p in Client.PlayerList)
        {
            if (Array.IndexOf(places, p.ActorNumber) >= 0) continue;
            var free = Array.IndexOf(places, 0);
            if (free < 0) break;
            places[free] = p.ActorNumber;
        }
        if (!places.AsSpan().SequenceEqual(old)) room.SetCustomProperties(new PropertyTable { { RoomProperties.Places, places } });
        // Online the change reaches this client too; offline it is applied at once.
        TakePlaceFromRoom(places);
    }

    private void TakePlaceFromRoom() => TakePlaceFromRoom(Client.CurrentRoom?.CustomProperties.Find(RoomProperties.Places));

    private void TakePlaceFromRoom(int[]? places)
    {
        if (places == null) return;
        var index = Array.IndexOf(places, Client.LocalPlayer.ActorNumber);
        if (index >= 0) PublishPosition(index + 1);
    }

    private void PublishPosition(int place)
    {
        if (Client.LocalPlayer.CustomProperties.Get(PlayerProperties.PlayerPosition, 0) == place) return;
        Client.LocalPlayer.SetCustomProperties(new PropertyTable { { PlayerProperties.PlayerPosition, place } });
    }

    // ---------------------------------------------------------------- bots and the start

    public void FillPlayerSlots()
    {
        if (!Client.IsMasterClient) return;
        matchmakingManager?.EnableBackButton(false);
        var humans = Client.PlayerList.Count;
        var bots = Level.getBotCount();
        var total = TotalPlayers;
        if (humans + bots >= total) return;
        var profile = localPlayer ?? LocalPlayerData.FromRecords();
        var bot = MultiplayerSupport.Instance?.createBot(profile.League, profile.Level);
        if (bot != null)
        {
            Level.addBot(bot);
            matchmakingManager?.setRemoteBotData(bot.userName, bot.level, bot.playerIcon, (int)bot.name);
            if (humans + bots + 1 == total)
            {
                PlayerSlotsFilled();
                return;
            }
        }
        if (ModeData is not { } row) return;
        var delay = row.periodicSlotCheckMaximumDelay > row.periodicSlotCheckMinimumDelay
            ? SharedRandom.Range(row.periodicSlotCheckMinimumDelay, row.periodicSlotCheckMaximumDelay)
            : row.periodicSlotCheckMinimumDelay;
        Invoke(nameof(FillPlayerSlots), delay);
    }

    public void PlayerSlotsFilled()
    {
        CancelInvoke(nameof(FillPlayerSlots));
        timerActive = false;
        LoadArena();
        displayMap();
    }

    public void LoadArena()
    {
        StopTimeOut();
        if (!Client.IsMasterClient) return;
        if (Client.CurrentRoom is { } room) room.IsOpen = false;
        Invoke(nameof(loadLevel), ModeData?.delayBeforeLoadingMapOnceSlotsFilled ?? 0);
    }

    /// <summary>Loads the room's map (the selected one in a room without a map) for the whole room.</summary>
    public void loadLevel()
    {
        var mapName = Client.CurrentRoom?.CustomProperties.Find(RoomProperties.Map);
        var map = (mapName != null ? Level.getLevelData()?.getMapByName(mapName) : null) ?? SelectedOrRandomMap();
        var scene = RaceSceneIndex(map);
        if (scene == null)
        {
            Log.Error($"No race scene for {map?.ToString() ?? "no map"}; back to the menu.");
            matchmakingManager?.ReturnToMainMenu();
            return;
        }
        Log.Info($"Loading {map} (scene {scene}) for the room.");
        Client.LoadLevel(scene.Value);
    }

    /// <summary>The selected map; a search started with none (the play-mode menu offers no choice) races on a random one.</summary>
    private static MultiplayerInfo? SelectedOrRandomMap()
    {
        // A tutorial map stays selected after the tutorial races; a search in any other mode races elsewhere.
        var tutorialMapLeftOver = Level.getSelectedCircuit() is { tutorialMode: not TutorialMode.None } && !GameManager.Instance.isTutorialPlayMode();
        if ((Level.getSelectedCircuit() == null || tutorialMapLeftOver) && Level.getLevelData()?.getRandomMap() is { } map)
        {
            Log.Info($"No map is selected; the room races on {map}.");
            Level.setSelectedCircuit(map);
        }
        return Level.getSelectedCircuit();
    }

    /// <summary>The scene that holds a map: the one named after it, else the shared race scene.</summary>
    public static int? RaceSceneIndex(MultiplayerInfo? map)
    {
        var scenes = Engine.Current.Scenes;
        if (map != null && scenes.IndexOf(map.editorMapName) is { } own) return own;
        return scenes.IndexOf(RaceSceneName);
    }

    /// <summary>The race scene that takes its map from the room, for maps without a scene of their own.</summary>
    public const string RaceSceneName = "Race";

    public void displayTutorialBotInfo()
    {
        CancelInvoke(nameof(FillPlayerSlots));
        timerActive = false;
        matchmakingManager?.EnableBackButton(false);
        if (Level.getSelectedCircuit() is { } map) ShowTravelling(map);
        var bot = IHeroCatalogue.Instance?.getTutorialBot();
        if (bot != null)
        {
            matchmakingManager?.setRemoteBotData(bot.userName, bot.level, bot.playerIcon, (int)bot.name);
            Level.opponentName = bot.userName;
            Level.addBot(bot);
        }
        LoadArena();
    }

    // ---------------------------------------------------------------- leaving

    public override void OnLeftRoom()
    {
        var screen = matchmakingManager;
        if (disconnectedBecauseOfTimeOut)
        {
            disconnectedBecauseOfTimeOut = false;
            MultiPurposePopupOrNull()?.displayPopup("MULTI_TIME_OUT", ConnexionErrorCode.MATCHMAKING_TIME_OUT);
            screen?.ReturnToMainMenu();
        }
        else if (screen != null && !screen.volontarilyExitedMatchmaking)
        {
            MultiPurposePopupOrNull()?.displayPopup("MENU_PLAYER_QUIT_GAME", ConnexionErrorCode.PLAYER_QUIT_GAME);
            screen.ReturnToMainMenu();
            screen.volontarilyExitedMatchmaking = false;
        }
        connecting = false;
    }

    private static IMessagePopup? MultiPurposePopupOrNull() => IMessagePopup.Instance;

    public override void OnDisconnected(DisconnectCause cause)
    {
        if (cause == DisconnectCause.ConnectionFailed && connecting && !Client.InRoom && FallBackToBot()) return;
        // An offline search has no server to lose: the notice is of the connection it left (a fallback, or a mode set while connected).
        if (connecting && GameManager.isOfflinePlayMode(searchMode)) return;
        SetStatus(LocalizationManager.Instance.getText("MULTI_DISCONNECTING"));
        matchmakingManager?.setRegionText("-");
        matchmakingManager?.EnableBackButton(true, disconnected: true);
        GameManager.Instance.setGameState(GameState.Menu);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && Client.IsMasterClient) CloseRoomAndKickPlayersOut();
    }

    protected override void OnApplicationQuit()
    {
        if (!Client.InRoom) return;
        if (Client.IsMasterClient) CloseRoomAndKickPlayersOut();
        else Client.LeaveRoom(true);
    }

    public void CloseRoomAndKickPlayersOut()
    {
        if (Client.CurrentRoom is not { } room) return;
        Log.Info("The master closes the room and puts everyone out.");
        room.IsOpen = false;
        if (matchmakingManager != null) matchmakingManager.volontarilyExitedMatchmaking = true;
        foreach (var p in Client.PlayerListOthers.ToList()) Client.CloseConnection(p);
        Client.SendOutgoingCommands();
        // Going back to the menu disconnects: first the server puts the others out, or the kicks could be lost.
        StartRoutine(ReturnToMenuOnceOthersAreOut());
    }

    private IEnumerator ReturnToMenuOnceOthersAreOut()
    {
        var until = GameTime.RealtimeSinceStartupAsDouble + KICK_CONFIRMATION_LIMIT;
        yield return Wait.Until(() => !Client.InRoom || Client.PlayerListOthers.Count == 0 || GameTime.RealtimeSinceStartupAsDouble >= until);
        matchmakingManager?.ReturnToMainMenu();
    }

    private void SetStatus(string text) => matchmakingManager?.SetStatusText(text);
}
