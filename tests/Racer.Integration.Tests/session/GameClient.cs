using Racer.Game.Core;
using Racer.Game.Multiplayer;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Scenes;
using Racer.Game.Track;
using Racer.Game.Ui;
using Racer.Platform.Device;
using Racer.Platform.Net;
using Racer.Platform.Objects;
using Racer.Platform.Scenes;
using Racer.Platform.Storage;
using Racer.Platform.Timing;

namespace Racer.Integration.Tests.Session;

/// <summary>
/// One game client of a test, with its own engine in this process: a whole game started as a launch would
/// (the catalogues, a new player's records, the level data, the shared popup, the stand-in main menu), stepped by
/// the test and asked what its player would see. Every call makes its engine the running one first, so the other
/// clients' engines are never touched.
/// </summary>
public sealed class GameClient : IDisposable
{
    private readonly Engine _engine;
    private readonly List<int> _countdown = [];
    private HUDMultiplayer? _stepsHud;
    private int _stepsSeen;
    private string _grid = "";
    private int _readyCopies;
    private int _resultsMessages;
    private bool _leaveWhenRaceLoads;
    private readonly List<string> _warnings = [];
    private readonly Action<Racer.Net.LogLevel, string> _capture;
    private bool _holding;
    private string? _floodCall;
    private int _floodPerFrame;

    private Engine Engine => _engine;

    private static NetClient Client => Network.Client;

    /// <summary>
    /// A new player called <paramref name="name"/> in <paramref name="league"/>, against the room server on this machine's
    /// <paramref name="port"/>, over a link with <paramref name="link"/>'s delay and loss (in real time) when given.
    /// </summary>
    public GameClient(string name, int port, int league, bool noBots, Racer.Net.Transport.LinkConditions? link = null)
    {
        Name = name;
        _engine = new Engine().MakeCurrent();
        // The clients are stepped together faster than the real clock: the race's network time is their game clock.
        var engine = _engine;
        Client.Settings.Clock = () => engine.Time.RealtimeSinceStartup;
        Prefs.Use(new MemoryKeyValueStore());
        Reachability.SetReachable(true);
        Client.Settings.Port = port;
        if (link != null) Client.Settings.Conditions = link;
        _capture = (level, message) =>
        {
            if (level < Racer.Net.LogLevel.Warning || !Engine.HasCurrent || Engine.Current != engine) return;
            lock (_warnings) _warnings.Add(message);
        };
        Racer.Net.Log.Written += _capture;
        // Game seconds: the harness steps frames faster than the real clock.
        Client.Settings.ConnectTimeout = 300;
        GameCoreBoot.CreatePersistentObjects();
        GameCatalogues.CreatePersistentObjects();
        var records = new GameObject("Player Data").AddComponent<PlayerDataManager>();
        records.initialise();
        var gm = GameManager.Instance;
        gm.playerProfile!.saveUserName(name);
        gm.playerProfile.currentLeague = (League)league;
        gm.playerDebugConfiguration!.SetNoBots(noBots);
        records.playerTutorial.SetTutorialStage(TutorialStage.TUTORIAL_COMPLETED, false);
        LevelManager.Instance.setLevelData(LevelData.Load());
        GameSceneCatalog.Register(_engine.Scenes);
        SharedPopupBuilder.Build();
        _engine.Scenes.Boot((int)GameScenes.MainMenu);
        _engine.RunFrames(2, 1f / 30f);
    }

    public string Name { get; }

    public override string ToString() => Name;

    private void Enter() => _engine.MakeCurrent();

    /// <summary>As a play button: the mode (and map, by its name; empty for the game's choice), then the matchmaking screen.</summary>
    /// <summary>Starts a search on <paramref name="map"/>, a random map for "", or no selected map for null (as the play-mode menu leaves it).</summary>
    public void Play(int mode, string? map)
    {
        Enter();
        var level = LevelManager.Instance;
        var data = level.getLevelData()!;
        level.setSelectedCircuit(map == null ? null : map.Length > 0 ? data.getMapByName(map) : data.getRandomMap());
        GameManager.Instance.setPlayMode((PlayMode)mode);
        SceneManager.LoadScene((int)GameScenes.Matchmaking);
    }

    /// <summary>One frame; then notes what the race shows (the countdown steps, the grid at step 4, the results messages).</summary>
    public void Step(double seconds)
    {
        Enter();
        if (_floodCall != null && InRace() && Client.InRoom && OwnRunner() is { View: { } runnerView })
            for (var i = 0; i < _floodPerFrame; i++)
                Client.GetView(Racer.Game.Cards.CardHandler.SceneViewId)?.Rpc(_floodCall, RpcTarget.MasterClient, 1, runnerView.ViewId);
        Engine.Step(seconds);
        // A client keeping its runner at a stand tells the others where it stands every frame.
        if (_holding && OwnRunner() is { } held) held.forcePositionSynchronization(false, false);
        if (_leaveWhenRaceLoads && InRace() && Client.InRoom)
        {
            _leaveWhenRaceLoads = false;
            Client.LeaveRoom();
        }
        var hud = (RaceSession.Current.RegisteredHud as HUDMultiplayer);
        if (hud == null) return;
        if (!ReferenceEquals(hud, _stepsHud)) (_stepsHud, _stepsSeen) = (hud, 0);
        // Every step that arrived since the last frame: several can land in one slow frame.
        for (; _stepsSeen < hud.CountdownStepsShown.Count; _stepsSeen++)
        {
            var step = hud.CountdownStepsShown[_stepsSeen];
            if (_countdown.Count > 0 && _countdown[^1] == step) continue;
            _countdown.Add(step);
            if (step == 4) _grid = string.Join(",", RaceSession.Current.Runners.OrderBy(p => p.userName, StringComparer.Ordinal)
                .Select(p => $"{p.userName}@{p.Transform.Position.X:0.#}/{p.Transform.Position.Z:0.#}"));
        }
        _resultsMessages = hud.ResultsMessages;
        if (LevelNetworkingManager.Instance is { CountdownStarted: true } referee) _readyCopies = referee.numberOfPlayersReadyToRace;
    }

    /// <summary>The client leaves its room in the frame its race scene has loaded, before its runner is created.</summary>
    public void LeaveWhenRaceLoads()
    {
        Enter();
        _leaveWhenRaceLoads = true;
    }

    public void LeaveRoom()
    {
        Enter();
        Client.LeaveRoom();
    }

    public bool InRace()
    {
        Enter();
        return Engine.Scenes.ActiveScene.BuildIndex >= RaceScenes.FirstMapScene;
    }

    public string RaceStatus()
    {
        Enter();
        return PlayerRaceManager.Instance.getRaceStatus().ToString();
    }

    /// <summary>The countdown steps the HUD showed, in order: "4,3,2,1,0".</summary>
    public string CountdownSteps()
    {
        Enter();
        return string.Join(",", _countdown);
    }

    /// <summary>The runners at countdown step 4 by user name, with their x and z: "Ava@2/0,Ben@-2/0".</summary>
    public string Grid()
    {
        Enter();
        return _grid;
    }

    /// <summary>On the master: the ready runner copies counted when the countdown started.</summary>
    public int ReadyCopies()
    {
        Enter();
        return _readyCopies;
    }

    public int ResultsMessages()
    {
        Enter();
        return _resultsMessages;
    }

    /// <summary>The finish order this client reported: "result 1 Ava 30.12|result 2 Ben -"; empty before.</summary>
    public string Results()
    {
        Enter();
        return string.Join("|", DeveloperRace.ResultLines);
    }

    /// <summary>This client sends a race-flow call only the master may send: the countdown step 0 and results naming nobody.</summary>
    public void ForgeRaceCalls()
    {
        Enter();
        LevelNetworkingManager.Instance!.View!.Rpc(nameof(LevelNetworkingManager.SetCountdown), RpcTarget.AllViaServer, 0);
        (RaceSession.Current.Hud as HUDMultiplayer)!.View!.Rpc(nameof(HUDMultiplayer.RaceResultsTwoPlayers), RpcTarget.AllViaServer, 0, 0);
    }

    /// <summary>This client's own runner in the race, if it has one.</summary>
    private PlayerControl? OwnRunner() =>
        InRace() ? RaceSession.Current.Runners.Select(r => r.playerControl).FirstOrDefault(c => c is { isLocalHuman: true }) : null;

    /// <summary>This client keeps its own runner standing where it is and says so every frame (or lets it run again).</summary>
    public void HoldRunner(bool hold)
    {
        Enter();
        _holding = hold;
        OwnRunner()?.enablePlayerMovement(!hold);
    }

    /// <summary>
    /// As a cheat would: this client puts its own runner <paramref name="metres"/> ahead of the first other runner (as it
    /// sees that one) and tells the others, in the correction its runner sends from there.
    /// </summary>
    public void PutRunnerAheadOfTheOther(float metres)
    {
        Enter();
        var own = OwnRunner()!;
        var other = RaceSession.Current.Runners.First(r => r.playerControl != own).playerControl!;
        var at = other.Transform.Position + other.Transform.Forward * metres;
        own.applyPositionSynchronization(at, EulerMath.ToEuler(other.Transform.Rotation).Y, Vector3.Zero, other.tileIndex, Client.Time);
        own.forcePositionSynchronization(false, false);
    }

    /// <summary>From now on this client sends <paramref name="perFrame"/> calls of a card's master call for its runner every frame (null stops).</summary>
    public void FloodCardCalls(string? masterCall, int perFrame)
    {
        Enter();
        _floodCall = masterCall;
        _floodPerFrame = perFrame;
    }

    /// <summary>How far this client's own runner has left to the finish, as this client sees it (the track's length outside a race).</summary>
    public float OwnRemaining()
    {
        Enter();
        return OwnRunner()?.playerRace?.distanceRemaining ?? float.PositiveInfinity;
    }

    /// <summary>The warnings this client's engine logged that contain <paramref name="text"/>.</summary>
    public int WarningsWith(string text)
    {
        lock (_warnings) return _warnings.Count(w => w.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>The card objects of <typeparamref name="T"/> on this client.</summary>
    public int Count<T>() where T : EngineObject
    {
        Enter();
        return EngineObject.FindObjectsOfType<T>().Length;
    }

    /// <summary>Leaves the bot maker without accounts, so no bot can take a place.</summary>
    public void RemoveBotAccounts()
    {
        Enter();
        var support = MultiplayerSupport.Instance!;
        support.botUserAccounts.Clear();
        support.userAccountsForCurrentMatch.Clear();
    }

    public void Pause(bool paused)
    {
        Enter();
        Engine.SetPaused(paused);
    }

    /// <summary>The back button of the matchmaking screen.</summary>
    public void PressBack()
    {
        Enter();
        MatchmakingManager.Instance!.OnClickReturnToMainMenu();
    }

    public int ActiveScene()
    {
        Enter();
        return Engine.Scenes.ActiveScene.BuildIndex;
    }

    public string GameState()
    {
        Enter();
        return GameManager.Instance.getGameState().ToString();
    }

    /// <summary>The player property each client sets after a frame when the harness settles; the server sends it back.</summary>
    public const string FrameMark = "TestFrame";

    /// <summary>Tells the room this client has stepped frame mark <paramref name="mark"/> (nothing outside a room).</summary>
    public void MarkFrame(int mark)
    {
        Enter();
        if (!Client.InRoom) return;
        Client.LocalPlayer.SetCustomProperties(new PropertyTable { [FrameMark] = mark });
        Client.SendOutgoingCommands();
    }

    /// <summary>
    /// Handles what has arrived; true once the server has sent this client's mark <paramref name="mark"/> back: the server has
    /// handled all this client sent before it, and this client has all the server sent it before. A flooding client's
    /// marks may be dropped by the server's rate limit: it does not wait.
    /// </summary>
    public bool HeardFrame(int mark)
    {
        Enter();
        Client.Poll();
        if (_floodCall != null || !Client.InRoom) return true;
        return Client.LocalPlayer.CustomProperties.Get(FrameMark, -1) >= mark;
    }

    public bool InRoom()
    {
        Enter();
        return Client.InRoom;
    }

    public bool IsMaster()
    {
        Enter();
        return Client.IsMasterClient;
    }

    public int ActorNumber()
    {
        Enter();
        return Client.LocalPlayer.ActorNumber;
    }

    public string RoomName()
    {
        Enter();
        return Client.CurrentRoom?.Name ?? "";
    }

    public int PlayerCount()
    {
        Enter();
        return Client.CurrentRoom?.PlayerCount ?? 0;
    }

    public bool RoomIsOpen()
    {
        Enter();
        return Client.CurrentRoom?.IsOpen ?? false;
    }

    /// <summary>A room property as text ("" when absent).</summary>
    public string RoomProperty(string key)
    {
        Enter();
        return Describe(Client.CurrentRoom?.CustomProperties[key]);
    }

    /// <summary>The level manager's selected map ("" for none).</summary>
    public string SelectedMap()
    {
        Enter();
        return LevelManager.Instance.getSelectedCircuit()?.circuitInfo.mapName ?? "";
    }

    /// <summary>"PlayerPosition" of every player of the room, by actor number: "1=1,2=2".</summary>
    public string Positions()
    {
        Enter();
        return string.Join(",", Client.PlayerList.Select(p =>
        $"{p.ActorNumber}={p.CustomProperties.Get(PlayerProperties.PlayerPosition, 0)}"));
    }

    /// <summary>Each runner copy of the race: name, distance left, position and race status ("" out of a race).</summary>
    public string Runners()
    {
        Enter();
        if (!InRace()) return "";
        var session = RaceSession.Current;
        return session.Status + " " + string.Join(",", session.Runners.Select(r =>
            $"{r.userName}@{r.distanceRemaining:0.0}m({r.Transform.Position.X:0.0},{r.Transform.Position.Y:0.0},{r.Transform.Position.Z:0.0})"));
    }

    public int LocalPosition()
    {
        Enter();
        return Client.LocalPlayer.CustomProperties.Get(PlayerProperties.PlayerPosition, 0);
    }

    public bool PopupShown()
    {
        Enter();
        return MultiPurposePopup.Instance?.IsShown ?? false;
    }

    public string PopupText()
    {
        Enter();
        return MultiPurposePopup.Instance?.descriptionText?.Value ?? "";
    }

    public string PopupCode()
    {
        Enter();
        return MultiPurposePopup.Instance is { errorCodeLine.ActiveSelf: true } p ? p.errorCodeText?.Value ?? "" : "";
    }

    public string Text(string key)
    {
        Enter();
        return LocalizationManager.Instance.getText(key);
    }

    public string StatusText()
    {
        Enter();
        return MatchmakingManager.Instance?.StatusText ?? "";
    }

    public int Rows()
    {
        Enter();
        return MatchmakingManager.Instance?.connectedPlayerMatchmakingUIs.Count ?? 0;
    }

    public string RowNames()
    {
        Enter();
        return string.Join(",", MatchmakingManager.Instance?.connectedPlayerMatchmakingUIs.Select(r => r.PlayerName) ?? []);
    }

    public bool BackButtonUsable()
    {
        Enter();
        return MatchmakingManager.Instance?.backButton?.Interactable ?? false;
    }

    /// <summary>The bots this client's room holds (the master's list).</summary>
    public int BotCount()
    {
        Enter();
        return LevelManager.Instance.getBotCount();
    }

    public bool FillingBots()
    {
        Enter();
        return MPNetworkLobbyManager.Instance?.IsInvoking(nameof(MPNetworkLobbyManager.FillPlayerSlots)) ?? false;
    }

    public bool TimeOutRunning()
    {
        Enter();
        return MPNetworkLobbyManager.Instance?.IsTimeOutRunning ?? false;
    }

    public void Dispose()
    {
        Racer.Net.Log.Written -= _capture;
        Enter();
        _engine.Shutdown();
    }

    private static string Describe(object? v) => v switch
    {
        null => "",
        int[] a => string.Join(",", a),
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}
