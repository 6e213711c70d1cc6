using System.Collections;
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Platform.Device;
using Racer.Platform.Net;

namespace Racer.Game.Multiplayer;

/// <summary>
/// The referee of a networked race, one per race scene. It builds and shuffles the start grid with the room's
/// "Seed", creates this client's runner (and, on the master, the bots), counts the ready runner copies and
/// sends the countdown; after every frame it has the race session sort its runners into race order and
/// numbers the places on every client, while the master alone hands out rubber-band boosts, announces the
/// finishers, ends the race and sends the results. Every race-flow call is accepted only from the master.
/// <para>
/// Readiness is counted once per (sender, runner) pair of players still in the room, against the room's
/// player count times the runners of the race (the people still here and the bots), so a person who leaves
/// before being ready does not stall the countdown, and a new master asks every client to report its ready
/// copies again (or carries on a countdown under way).
/// </para>
/// </summary>
[ExecutionOrder(1000)]
public sealed class LevelNetworkingManager : NetworkBehaviour, IRaceReferee
{
    public const float REQUIRED_POWER_BOOST_DISTANCE = 80.0f;
    public const float LEFT_MESSAGE_DURATION = 2f;
    public const float LEAVE_AFTER_LEAVER_DELAY = 3f;
    public const string SERVER_LOST_KEY = "MULTI_SERVER_LOST";

    /// <summary>The scene view id of the referee's network view.</summary>
    public const int SceneViewId = 10;

    public enum Start_position
    {
        NOT_SET = 0,
        FIRST_ROW_LEFT = 1,
        FIRST_ROW_CENTER = 2,
        FIRST_ROW_RIGHT = 3,
        SECOND_ROW_LEFT = 4,
        SECOND_ROW_CENTER = 5,
        SECOND_ROW_RIGHT = 6,
        THIRD_ROW_LEFT = 7,
        THIRD_ROW_CENTER = 8,
        THIRD_ROW_RIGHT = 9,
    }

    private static readonly Start_position[] FillOrder =
    [
        Start_position.FIRST_ROW_RIGHT, Start_position.FIRST_ROW_LEFT, Start_position.SECOND_ROW_RIGHT, Start_position.SECOND_ROW_LEFT,
        Start_position.THIRD_ROW_RIGHT, Start_position.THIRD_ROW_LEFT, Start_position.FIRST_ROW_CENTER, Start_position.SECOND_ROW_CENTER,
    ];

    private static readonly Start_position[] TutorialFillOrder = [Start_position.FIRST_ROW_CENTER, Start_position.FIRST_ROW_LEFT];

    public IRefereeHud? hudMultiplayer;
    public string runnerTemplate = RunnerTemplates.PERSON_RUNNER;
    public string botTemplate = RunnerTemplates.BOT_RUNNER;
    public int numberOfPlayersReadyToRace;
    public bool levelLoading;
    private bool serverLost;
    public readonly Dictionary<Start_position, Vector3> start_positions = new(8);
    public readonly List<Start_position> startPositionList = new(8);
    public readonly List<Start_position> startPositionListCopy = new(8);
    public int botCounter;
    public readonly List<PlayerRace> playersWhoHaveCrossedTheFinishLine = [];
    public bool raceResultsSent;

    private readonly List<int> _dueIndices = [];
    private readonly HashSet<(int Sender, int ViewId)> readyCopies = [];
    private readonly HashSet<PlayerRace> boostsRequested = [];
    private readonly List<PlayerRace> _dueABoost = [];
    private int totalNumberOfPlayersRequired = 1;

    private RaceSession? _session;

    /// <summary>The referee of the running engine's race, or null.</summary>
    public static LevelNetworkingManager? Instance => RaceSession.Current.Referee as LevelNetworkingManager is { } r && r != null ? r : null;

    /// <summary>The race this referee referees (its engine's).</summary>
    public RaceSession Session => _session ??= RaceSession.Current;

    public double raceStartTime => Session.StartTime;

    private IRefereeHud? Hud => hudMultiplayer ??= Session.RegisteredHud as IRefereeHud;

    /// <summary>The countdown routine has been started on this client (as master).</summary>
    public bool CountdownStarted { get; private set; }

    private static GameManager Game => GameManager.Instance;

    private bool InTutorialOrSimulation => Game.isTutorialPlayMode() || Game.getPlayMode() == PlayMode.PlayBotAgainstBot;

    // ---------------------------------------------------------------- waking and starting

    protected override void Awake()
    {
        if (Session.Referee is LevelNetworkingManager other && other != null && other != this)
        {
            Destroy(GameObject);
            return;
        }
        Session.Referee = this;
        var level = LevelManager.Instance;
        if (Client.CurrentRoom?.CustomProperties.TryGet(RoomProperties.Map, out var mapName) == true)
        {
            var map = level.getLevelData()?.getMapByName(mapName);
            if (map != null) level.setSelectedCircuit(map);
            else Log.Warn($"The room's map '{mapName}' is not in the level data; the selected map stays.");
        }
        totalNumberOfPlayersRequired = Math.Max(1, (int)(GameModeManager.Instance?.getTotalNumberOfPlayersRequired() ?? 1));
        BuildStartPositions(level.getSelectedCircuit(), totalNumberOfPlayersRequired);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Session.Referee, this)) Session.Referee = null;
    }

    /// <summary>The start places of <paramref name="map"/> for a grid of <paramref name="runners"/>, in fill order.</summary>
    public void BuildStartPositions(MultiplayerInfo? map, int runners)
    {
        start_positions.Clear();
        startPositionList.Clear();
        startPositionListCopy.Clear();
        var y = map?.circuitInfo.spawnHeight ?? 0f;
        if (map?.tutorialMode == TutorialMode.Phase_1 && runners == 2)
        {
            start_positions[Start_position.FIRST_ROW_CENTER] = new Vector3(0f, y, 0f);
            start_positions[Start_position.FIRST_ROW_LEFT] = new Vector3(-2f, y, 0f);
            startPositionList.AddRange(TutorialFillOrder);
        }
        else
        {
            start_positions[Start_position.FIRST_ROW_LEFT] = new Vector3(-2f, y, 0f);
            start_positions[Start_position.FIRST_ROW_CENTER] = new Vector3(0f, y, 0f);
            start_positions[Start_position.FIRST_ROW_RIGHT] = new Vector3(2f, y, 0f);
            start_positions[Start_position.SECOND_ROW_LEFT] = new Vector3(-2f, y, -2f);
            start_positions[Start_position.SECOND_ROW_CENTER] = new Vector3(0f, y, -2f);
            start_positions[Start_position.SECOND_ROW_RIGHT] = new Vector3(2f, y, -2f);
            start_positions[Start_position.THIRD_ROW_LEFT] = new Vector3(-2f, y, -4f);
            start_positions[Start_position.THIRD_ROW_RIGHT] = new Vector3(2f, y, -4f);
            startPositionList.AddRange(FillOrder);
        }
        for (var i = 0; i < runners && i < startPositionList.Count; i++) startPositionListCopy.Add(startPositionList[i]);
    }

    protected override void Start()
    {
        if (!ReferenceEquals(Session.Referee, this)) return;
        if (Client.CurrentRoom?.CustomProperties.TryGet(RoomProperties.Seed, out var seed) == true) ShuffleGrid(seed);
        _ = Hud;
        Session.StartTime = GameTime.RealtimeSinceStartupAsDouble;
        if (string.IsNullOrEmpty(runnerTemplate)) return;
        if (!Client.InRoom)
        {
            Log.Debug("The race scene started outside a room: no runner is created.");
            return;
        }
        RunnerTemplates.Install();
        if (Game.getPlayMode() == PlayMode.PlayBotAgainstBot)
        {
            CreateSimulationBots();
            return;
        }
        CreateLocalRunner();
        var tutorial = Game.isTutorialPlayMode();
        foreach (var bot in LevelManager.Instance.getBotList().ToList())
            createBot(tutorial ? IHeroCatalogue.Instance?.getTutorialBot() ?? bot : bot, false);
    }

    /// <summary>Every client shuffles the grid alike from the same seed.</summary>
    public void ShuffleGrid(int seed)
    {
        SharedRandom.Seed(seed);
        for (var i = 0; i < startPositionListCopy.Count; i++)
        {
            var j = SharedRandom.Range(i, startPositionListCopy.Count);
            (startPositionListCopy[i], startPositionListCopy[j]) = (startPositionListCopy[j], startPositionListCopy[i]);
        }
    }

    /// <summary>The start place at <paramref name="index"/>: of the fill order in the tutorial and bot-against-bot modes, else of the shuffled grid.</summary>
    public Start_position getStartPosition(int index)
    {
        var list = InTutorialOrSimulation ? startPositionList : startPositionListCopy;
        if (list.Count == 0) return Start_position.NOT_SET;
        return list[Math.Clamp(index, 0, list.Count - 1)];
    }

    public Vector3 getStartPositionVector(Start_position place) =>
        start_positions.TryGetValue(place, out var p) ? p : new Vector3(0f, LevelManager.Instance.getSelectedCircuit()?.circuitInfo.spawnHeight ?? 0f, 0f);

    /// <summary>The row of a start place: 1 to 3, 0 for NOT_SET.</summary>
    public static byte RowOf(Start_position place) => place switch
    {
        Start_position.FIRST_ROW_LEFT or Start_position.FIRST_ROW_CENTER or Start_position.FIRST_ROW_RIGHT => 1,
        Start_position.SECOND_ROW_LEFT or Start_position.SECOND_ROW_CENTER or Start_position.SECOND_ROW_RIGHT => 2,
        Start_position.THIRD_ROW_LEFT or Start_position.THIRD_ROW_CENTER or Start_position.THIRD_ROW_RIGHT => 3,
        _ => 0,
    };

    private void CreateLocalRunner()
    {
        var number = Client.LocalPlayer.CustomProperties.Get(PlayerProperties.PlayerPosition, 1);
        var place = getStartPosition(Math.Max(1, number) - 1);
        var go = Client.Instantiate(runnerTemplate, getStartPositionVector(place), Quaternion.Identity, new PersonCreationData(RowOf(place)).Write());
        if (go == null) Log.Error($"The runner could not be created from '{runnerTemplate}'.");
    }

    /// <summary>Master: creates a bot runner as a room object at the next bot place, with its 13 items of creation data.</summary>
    public GameObject? createBot(HeroesData.BotHeroCharacter? bot, bool driveCamera)
    {
        if (bot == null || !Client.IsMasterClient) return null;
        var place = getStartPosition(Client.PlayerList.Count + botCounter);
        botCounter++;
        var go = Client.InstantiateRoomObject(botTemplate, getStartPositionVector(place), Quaternion.Identity, BotCreationData(bot, driveCamera, RowOf(place)));
        if (go == null) Log.Error($"The bot '{bot.userName}' could not be created from '{botTemplate}'.");
        return go;
    }

    /// <summary>The creation data of a bot: hero, nothing, league, level, icon, user name, skill, deck, camera, tutorial, points, row, decoy.</summary>
    public static object?[] BotCreationData(HeroesData.BotHeroCharacter bot, bool driveCamera, byte row)
    {
        var tutorialBot = PlayerDataManager.Instance?.playerTutorial.GetTutorialStage() == TutorialStage.BUTTON_PLAY_FIRST_RACE_CLICKED;
        return new Contract.BotCreationData((int)bot.name, (int)bot.league, bot.level, bot.playerIcon, bot.userName, (int)bot.skillLevel,
            DeckText(bot.botCardDataList), driveCamera, tutorialBot, bot.competitionPoints, row).Write();
    }

    /// <summary>The deck as "Card,level,Card,level" (empty for no card).</summary>
    public static string DeckText(IReadOnlyList<PlayerDeck.PlayerCardData> deck)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var card in deck)
        {
            if (sb.Length > 0) sb.Append(',');
            sb.Append(card.name.ToString()).Append(',').Append(card.level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>The two bots of a bot-against-bot race, the second one driving the camera.</summary>
    private void CreateSimulationBots()
    {
        if (Racer.Game.Bots.BotSimulationManager.Instance is not { } simulation)
        {
            Log.Warn("A bot-against-bot race without its simulation settings: no bot is created.");
            return;
        }
        var (first, second) = simulation.createSimulationBots();
        createBot(first, false);
        createBot(second, true);
        LevelManager.Instance.addBot(first);
        LevelManager.Instance.addBot(second);
    }

    // ---------------------------------------------------------------- readiness and countdown

    public void playerReady() => playerReady(null, 0);

    /// <summary>Master: one runner copy reports ready; each (sender, runner) pair counts once.</summary>
    public void playerReady(PlayerRace? runner, int senderActorNumber)
    {
        if (!Client.IsMasterClient) return;
        var viewId = runner?.View?.ViewId ?? 0;
        if (runner != null && runner.isDecoy) return;
        if (runner != null && !readyCopies.Add((senderActorNumber, viewId))) return;
        if (runner == null) readyCopies.Add((senderActorNumber, -1 - readyCopies.Count));
        CheckEveryoneReady();
    }

    /// <summary>Starts the countdown once every copy of every runner of the players still here is ready.</summary>
    private void CheckEveryoneReady()
    {
        var room = Client.CurrentRoom;
        if (CountdownStarted || room == null || !Client.IsMasterClient) return;
        readyCopies.RemoveWhere(c => c.Sender != 0 && Client.GetPlayer(c.Sender) == null);
        readyCopies.RemoveWhere(c => c.ViewId > 0 && Client.GetView(c.ViewId) == null);
        numberOfPlayersReadyToRace = readyCopies.Count;
        var players = room.PlayerCount;
        if (numberOfPlayersReadyToRace < players * RunnersOfTheRace(players)) return;
        CountdownStarted = true;
        Log.Info($"Every runner is ready ({numberOfPlayersReadyToRace} copies): the countdown starts.");
        StartRoutine(StartCountdown());
    }

    /// <summary>The runners every client holds a copy of: the people still here and the bots, at most the mode's runners.</summary>
    private int RunnersOfTheRace(int people)
    {
        if (Game.getPlayMode() == PlayMode.PlayBotAgainstBot) return totalNumberOfPlayersRequired;
        var botRunners = 0;
        foreach (var p in Session.Runners)
            if (p != null && !p.isDecoy && p.playerAI != null) botRunners++;
        var bots = Math.Max(LevelManager.Instance.getBotCount(), botRunners);
        return Math.Max(1, Math.Min(totalNumberOfPlayersRequired, people + bots));
    }

    private IEnumerator StartCountdown(int from = 4)
    {
        if (from >= 4)
        {
            SendCountdown(4);
            yield return Wait.Seconds(3f);
        }
        for (var count = Math.Min(from, 3); count >= 0; count--)
        {
            SendCountdown(count);
            yield return Wait.Seconds(1f);
        }
    }

    private void SendCountdown(int count)
    {
        if (View is { } view && Client.InRoom) view.Rpc(nameof(SetCountdown), RpcTarget.AllViaServer, count);
    }

    [RemoteCall(RemoteSender.Master)]
    public void SetCountdown(int count)
    {
        if (!CallRanges.SetCountdown.Count.Contains(count)) return;
        if (Hud is { } hud) hud.SetCountdown(count);
        else if (count == 0) Session.RaiseStartRunning();
    }

    // ---------------------------------------------------------------- after every frame

    protected override void LateUpdate()
    {
        var status = Session.Status;
        if (status == RaceStatus.IN_PROGRESS)
        {
            calculateRacePositions();
            if (Client.IsMasterClient) checkPowerBoosts();
            return;
        }
        if (status == RaceStatus.COMPLETED && !raceResultsSent)
        {
            raceResultsSent = true;
            if (Client.IsMasterClient) sendResults();
        }
    }

    /// <summary>The runners in race order (see <see cref="RaceRules.RaceOrder"/>), then numbered.</summary>
    public void calculateRacePositions() => Session.OrderRunners();

    /// <summary>Master: a runner more than the boost distance behind the runner directly ahead gets one boost per need.</summary>
    public void checkPowerBoosts()
    {
        boostsRequested.RemoveWhere(p => p == null || p.isPowerBoostActive);
        _dueABoost.Clear();
        findRunnersDueABoost(_dueABoost);
        foreach (var p in _dueABoost)
        {
            // Sent once: the relayed boost marks the runner, and the need starts again when the boost is over.
            if (p.View is not { } view || !boostsRequested.Add(p)) continue;
            view.Rpc(CallNames.ActivatePowerBoost, RpcTarget.AllViaServer);
        }
    }

    /// <summary>
    /// The runners that need a boost (see <see cref="RaceRules.DueABoost"/>); none on a tutorial map or in the
    /// co-operative modes.
    /// </summary>
    public void findRunnersDueABoost(List<PlayerRace> due)
    {
        var allowed = LevelManager.Instance.getSelectedCircuit()?.isTutorialMode() != true && !Game.isCoopPlayMode();
        var runners = Session.Runners;
        RaceRules.DueABoost(Session.Standings(), REQUIRED_POWER_BOOST_DISTANCE, allowed, _dueIndices);
        foreach (var i in _dueIndices) due.Add(runners[i]);
    }

    // ---------------------------------------------------------------- finishing and results

    public void playerHasCrossedFinishLine(PlayerRace playerRace)
    {
        if (playerRace.isDecoy) return;
        if (!playersWhoHaveCrossedTheFinishLine.Contains(playerRace)) playersWhoHaveCrossedTheFinishLine.Add(playerRace);
        if (Client.IsMasterClient) AnnounceFinish(playerRace);
    }

    private void AnnounceFinish(PlayerRace playerRace)
    {
        if (playerRace.View is not { } view) return;
        var seconds = (float)(GameTime.RealtimeSinceStartupAsDouble - raceStartTime);
        var place = playerRace.raceFinalPosition is >= RacePosition.FIRST_PLACE and < RacePosition.DEFEAT
            ? $"at place {(int)playerRace.raceFinalPosition + 1}"
            : "after the race was decided";
        Log.Info($"'{playerRace.userName}' finished in {seconds:0.00} s {place}.");
        view.Rpc(CallNames.OnRaceCompleted, RpcTarget.AllViaServer, seconds, (int)playerRace.raceFinalPosition);
        var real = Session.RealRunnerCount();
        var finished = playersWhoHaveCrossedTheFinishLine.Count(p => p != null && Session.Runners.Contains(p));
        if (real > 1 && finished == 1)
        {
            view.Rpc(CallNames.StartEndOfRaceCountdown, RpcTarget.AllViaServer);
        }
        else if (finished >= real)
        {
            Session.Complete("every runner has finished");
            view.Rpc(CallNames.CancelEndOfRaceCountdown, RpcTarget.AllViaServer);
        }
    }

    /// <summary>Master: the runners of places 0 and 1 (0 to 3 in the free-for-all) by network view id, 0 for an empty place.</summary>
    public int[] ResultViewIds() => RaceRules.ResultViewIds(Session.Standings(), RaceRules.ResultPlaces(Game.getPlayMode()));

    private void sendResults()
    {
        var view = Hud?.View;
        if (view == null)
        {
            Log.Warn("The race results are not sent: the race has no HUD.");
            return;
        }
        var ids = ResultViewIds();
        if (ids.Length == 4) view.Rpc(CallNames.RaceResultsFourPlayers, RpcTarget.AllViaServer, ids[0], ids[1], ids[2], ids[3]);
        else view.Rpc(CallNames.RaceResultsTwoPlayers, RpcTarget.AllViaServer, ids[0], ids[1]);
    }

    // ---------------------------------------------------------------- pick-ups

    public void createCollectable(PowerBoostType kind, Vector3 position, Quaternion rotation, float chance, float reactivationDelay)
    {
        if (!Client.IsMasterClient) return;
        if (SharedRandom.Value > chance) return;
        Client.InstantiateRoomObject(RunnerTemplates.POWER_BOOST_COLLECTABLE, position, rotation, new PickUpCreationData((int)kind, reactivationDelay).Write());
    }

    public string GetBotTemplateName() => botTemplate;

    // ---------------------------------------------------------------- players coming and going

    public void LeaveRoom()
    {
        if (Client.InRoom) Client.LeaveRoom(true);
    }

    public override void OnPlayerLeftRoom(NetPlayer player)
    {
        CheckEveryoneReady();
        if (Game.isCoopPlayMode()) return;
        var status = Session.Status;
        if (status == RaceStatus.COMPLETED) return;
        var texts = LocalizationManager.Instance;
        Hud?.activateUserMessage(string.Format(GameCulture.EnUs, texts.getText("MULTI_LEFT_THE_RACE"), PeerValues.Name(player.NickName)), LEFT_MESSAGE_DURATION);
        if (status == RaceStatus.NOT_STARTED) Invoke(nameof(LeaveRoom), LEAVE_AFTER_LEAVER_DELAY);
        else if (Client.IsMasterClient) CheckRaceCompleted();
    }

    public override void OnMasterClientSwitched(NetPlayer newMaster)
    {
        if (!newMaster.IsLocal) return;
        Log.Info("This client is the race's master now.");
        var status = Session.Status;
        if (status == RaceStatus.NOT_STARTED && !CountdownStarted)
        {
            var shown = Hud?.LastCountdownStep ?? -1;
            if (shown > 0)
            {
                // The old master left during the countdown: it goes on from here.
                CountdownStarted = true;
                StartRoutine(StartCountdown(shown - 1));
            }
            else if (View is { } view)
            {
                // The old master's count is gone: every client reports its ready copies again.
                view.Rpc(nameof(RequestReadyAgain), RpcTarget.AllViaServer);
            }
            return;
        }
        if (status == RaceStatus.IN_PROGRESS)
        {
            // Finishes the old master had not announced, and a race that its leaving completes.
            foreach (var p in playersWhoHaveCrossedTheFinishLine)
                if (p != null && p.raceDuration <= 0f && Session.Runners.Contains(p)) AnnounceFinish(p);
            CheckRaceCompleted();
            return;
        }
        if (status == RaceStatus.COMPLETED && Hud is { raceResultsReceived: false }) sendResults();
    }

    /// <summary>Master: every runner still racing has finished (the others left): the race is complete.</summary>
    private void CheckRaceCompleted()
    {
        if (Session.Status != RaceStatus.IN_PROGRESS) return;
        PlayerRace? last = null;
        foreach (var p in Session.Runners)
        {
            if (p == null || p.isDecoy) continue;
            if (!playersWhoHaveCrossedTheFinishLine.Contains(p)) return;
            last = p;
        }
        if (last?.View is not { } view) return;
        Session.Complete("every runner still racing has finished");
        view.Rpc(CallNames.CancelEndOfRaceCountdown, RpcTarget.AllViaServer);
    }

    /// <summary>A new master asks for the ready reports again: each client reports each runner copy it holds.</summary>
    [RemoteCall(RemoteSender.Master)]
    public void RequestReadyAgain()
    {
        foreach (var p in Session.Runners)
        {
            if (p == null || p.isDecoy) continue;
            p.View?.Rpc(CallNames.ReadyToGo, RpcTarget.MasterClient);
        }
    }

    public override void OnLeftRoom()
    {
        if (levelLoading) return;
        levelLoading = true;
        StartRoutine(LoadMatchmaking());
    }

    /// <summary>The room server went away: the race is over for this player, who goes back to the main menu.</summary>
    public override void OnDisconnected(DisconnectCause cause)
    {
        if (serverLost || cause is not (DisconnectCause.Timeout or DisconnectCause.ServerShutdown or DisconnectCause.ConnectionLost)) return;
        serverLost = true;
        Log.Warn($"The room server was lost during the race ({cause}); back to the main menu.");
        IMessagePopup.Instance?.displayPopup(SERVER_LOST_KEY, ConnexionErrorCode.NONE);
        GameManager.Instance.setGameState(GameState.Menu);
        if (levelLoading) return;
        levelLoading = true;
        StartRoutine(LoadMatchmaking());
    }

    private IEnumerator LoadMatchmaking()
    {
        ActivityIndicator.Start();
        yield return Wait.NextFrame;
        Engine.Current.Scenes.Load((int)(serverLost ? GameScenes.MainMenu : GameScenes.Matchmaking));
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || !Client.IsMasterClient) return;
        foreach (var p in Client.PlayerList)
        {
            if (p.IsLocal) continue;
            if (Client.SetMasterClient(p)) break;
        }
        Client.SendOutgoingCommands();
    }
}
