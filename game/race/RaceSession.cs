using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Platform.Net;

namespace Racer.Game.Race;

/// <summary>
/// The race on this client, one per engine: its runners (decoys included, kept in race order), the runners who
/// left, the results list, the race status, the start time, the map and its tile size, and the handles to the
/// referee, the HUD, the screen effects, the track keeper and the local runner. The race scene's builder begins
/// a new race on it. The status has one writer: every change goes through <see cref="SetStatus"/>, which logs it
/// and lets the race manager do its part.
/// </summary>
public sealed class RaceSession : IEngineService
{
    private readonly List<RaceRules.Standing> _standings = new(8);
    private readonly List<int> _order = new(8);
    private List<PlayerRace> _runners = new(8);
    private List<PlayerRace> _spare = new(8);
    private IRunnerHud? _hud;

    public RaceSession()
    {
        RaceManager = new PlayerRaceManager(this);
    }

    /// <summary>The race of the running engine.</summary>
    public static RaceSession Current => Engine.Current.GetService<RaceSession>();

    public void Attach(Engine engine)
    {
    }

    /// <summary>The runners of the race on this client, decoys included; <see cref="OrderRunners"/> keeps them in race order.</summary>
    public List<PlayerRace> Runners => _runners;

    /// <summary>The runners who left the race, as the results show them.</summary>
    public List<RacePositionAndCP> Leavers { get; } = [];

    /// <summary>The results list (see <see cref="FillResults"/>).</summary>
    public List<RacePositionAndCP> Results { get; } = [];

    public RaceStatus Status { get; private set; } = RaceStatus.NOT_STARTED;

    /// <summary>Raised after every change of status (also heard as <see cref="PlayerRaceManager.raceStatusChanged"/>).</summary>
    public event PlayerRaceManager.RaceStatusChanged? StatusChanged;

    /// <summary>Raised when the countdown reaches 0: the runners start.</summary>
    public event Action? RunningStarted;

    /// <summary>
    /// A copy of a runner of this race passed the finish line: its transform, its place then, whether it is a bot
    /// (also heard as <see cref="PlayerRace.crossedFinishLine"/>).
    /// </summary>
    public event PlayerRace.CrossedFinishLine? RunnerCrossedFinishLine;

    /// <summary>The experience awards and the records' updates at the end of a race.</summary>
    public PlayerRaceManager RaceManager { get; }

    /// <summary>Real time since start-up when the referee started in the race scene; race durations count from it.</summary>
    public double StartTime { get; set; }

    /// <summary>The race's map, once the level manager has one.</summary>
    public MultiplayerInfo? Map => LevelManager.Instance.getSelectedCircuit();

    /// <summary>Length in metres of one depth unit of a tile of the race's track.</summary>
    public float TileSize => TrackServices.Current.TileSize;

    /// <summary>The track keeper of the race scene.</summary>
    public GenerateLevel? Track => GenerateLevel.Instance;

    public IRaceReferee? Referee { get; set; }

    /// <summary>
    /// The race HUD; the track sees it too, as its <see cref="IRaceHud"/>. A race reaches it only once one is
    /// registered (the race scene's HUD, or <see cref="NoRunnerHud"/> where a race is built without one): asking
    /// before that is a fault of the race's build, and fails.
    /// </summary>
    public IRunnerHud Hud
    {
        get => _hud ?? throw new InvalidOperationException(
            "The race has no HUD: the race scene's builder registers the race HUD, and a race built without one registers NoRunnerHud.");
        set
        {
            _hud = value;
            TrackServices.Current.Hud = value as IRaceHud;
        }
    }

    /// <summary>The registered HUD, or none, for a screen that may also be open outside a race.</summary>
    public IRunnerHud? RegisteredHud => _hud;

    /// <summary>The race scene's HUD is destroyed with its scene: the runners leaving with it show nothing more.</summary>
    public void ReleaseHud(IRunnerHud hud)
    {
        if (ReferenceEquals(_hud, hud)) Hud = NoRunnerHud.Instance;
    }

    public IRunnerScreenEffects? ScreenEffects { get; set; }

    /// <summary>The card object of the race scene: the dispatcher of every card played (the cards' CardHandler).</summary>
    public NetworkBehaviour? Cards { get; set; }

    /// <summary>The local person's runner (the HUD's local runner), once it is created.</summary>
    public PlayerRace? LocalRunner { get; set; }

    /// <summary>While set, the spells' shrink and grow routines and the HUD's card timers stand still (the game logic is paused).</summary>
    public bool SpellsPaused { get; set; }

    /// <summary>The co-operative waves started so far in this race (the runners' speed, the results and the awards read it).</summary>
    public int CoopWavesTriggered { get; set; }

    /// <summary>Raised on every client when a runner's death is announced (its copy here starts dying).</summary>
    public event Action<PlayerRace>? RunnerDied;

    public void RaiseRunnerDied(PlayerRace runner) => RunnerDied?.Invoke(runner);

    /// <summary>Set by the tutorial when it removes its bot because the player died: no death teleport then.</summary>
    public bool TutorialBotKilledWithPlayer { get; set; }

    /// <summary>The local player's rewards (or the abandon's loss) of this race were applied to the records.</summary>
    public bool RewardsApplied { get; private set; }

    /// <summary>The local player's finish of this race was recorded in the statistics.</summary>
    public bool FinishRecorded { get; private set; }

    /// <summary>True once per race: the caller applies the race's rewards (or the abandon's loss); every later call gets false.</summary>
    public bool ClaimRewards()
    {
        if (RewardsApplied) return false;
        RewardsApplied = true;
        return true;
    }

    /// <summary>True once per race: the caller records the local player's finish.</summary>
    public bool ClaimFinish()
    {
        if (FinishRecorded) return false;
        FinishRecorded = true;
        return true;
    }

    /// <summary>A new race scene: no runner, no leaver, no handle, the status NOT_STARTED.</summary>
    public void Begin(string why)
    {
        _runners.Clear();
        Leavers.Clear();
        Results.Clear();
        Referee = null;
        _hud = null;
        TrackServices.Current.Hud = null;
        ScreenEffects = null;
        Cards = null;
        LocalRunner = null;
        RunningStarted = null;
        RunnerDied = null;
        CoopWavesTriggered = 0;
        TutorialBotKilledWithPlayer = false;
        SpellsPaused = false;
        RewardsApplied = false;
        FinishRecorded = false;
        SetStatus(RaceStatus.NOT_STARTED, why);
    }

    /// <summary>
    /// The local runner arrived: this client's race starts over (the status NOT_STARTED, no leaver, no results);
    /// copies of this race's other runners may have arrived first, so only the last race's runners go.
    /// </summary>
    public void PrepareForLocalRunner()
    {
        SetStatus(RaceStatus.NOT_STARTED, "the local runner arrived");
        _runners.RemoveAll(static p => p == null);
        Leavers.Clear();
        Results.Clear();
    }

    /// <summary>The one writer of the race status: logs the change and lets the race manager react, then tells the listeners.</summary>
    public void SetStatus(RaceStatus status, string why)
    {
        if (status == Status) return;
        Log.Info($"Race status {Status} -> {status}: {why}.");
        Status = status;
        if (status == RaceStatus.IN_PROGRESS) RewardsApplied = FinishRecorded = false;
        RaceManager.OnRaceStatusChanged(status, _runners);
        StatusChanged?.Invoke(status);
    }

    public void StartRace(string why) => SetStatus(RaceStatus.IN_PROGRESS, why);

    public void Complete(string why) => SetStatus(RaceStatus.COMPLETED, why);

    public void RaiseStartRunning() => RunningStarted?.Invoke();

    public void RaiseCrossedFinishLine(PlayerRace runner) =>
        RunnerCrossedFinishLine?.Invoke(runner.Transform, runner.racePosition, runner.playerAI != null);

    /// <summary>Adds a runner copy once.</summary>
    public void Join(PlayerRace runner)
    {
        if (!_runners.Contains(runner)) _runners.Add(runner);
    }

    /// <summary>The runner with network id <paramref name="viewId"/> among the race's runners, or none.</summary>
    public PlayerRace? FindByViewId(int viewId)
    {
        foreach (var p in _runners)
            if (p != null && p.View?.ViewId == viewId) return p;
        return null;
    }

    /// <summary>The runners that are not decoys.</summary>
    public int RealRunnerCount()
    {
        var n = 0;
        foreach (var p in _runners)
            if (p != null && !p.isDecoy) n++;
        return n;
    }

    /// <summary>The standings of the runners, in list order (the rules' view of them).</summary>
    public IReadOnlyList<RaceRules.Standing> Standings()
    {
        _runners.RemoveAll(static p => p == null);
        _standings.Clear();
        foreach (var p in _runners) _standings.Add(StandingOf(p));
        return _standings;
    }

    public static RaceRules.Standing StandingOf(PlayerRace p) => new(p.distanceRemaining, p.raceFinalPosition, p.isDecoy, p.racePosition,
        p.isPowerBoostActive, p.playerSpell?.isBeingTeleported ?? false, p.View?.ViewId ?? 0, p.userName, p.raceDuration);

    /// <summary>Puts the runners in race order and numbers their places; a runner whose place changed is told (unless it finished).</summary>
    public void OrderRunners()
    {
        RaceRules.RaceOrder(Standings(), _order);
        _spare.Clear();
        foreach (var i in _order) _spare.Add(_runners[i]);
        (_runners, _spare) = (_spare, _runners);
        var counter = 0;
        for (var i = 0; i < _runners.Count; i++)
        {
            var p = _runners[i];
            if (!p.isDecoy)
            {
                if ((int)p.previousRacePosition != counter)
                {
                    p.racePosition = p.previousRacePosition = (RacePosition)counter;
                    if (!p.playerCrossedFinishLine) p.OnRacePositionChanged();
                }
                counter++;
            }
            p.SetIsLastPosition(i == _runners.Count - 1);
        }
    }

    /// <summary>The results list, filled from the non-decoy runners and the leavers when it is empty.</summary>
    public List<RacePositionAndCP> FillResults()
    {
        if (Results.Count > 0) return Results;
        foreach (var p in _runners)
        {
            if (p == null || p.isDecoy) continue;
            var cp = LevelManager.Instance.getPlayerMatchDataByName(p.GameObject.Name)?.competitionPoints ?? 0;
            Results.Add(new RacePositionAndCP(p.GameObject.Name, p.raceFinalPosition, cp, p.IsLocalHuman, p.playerAI, p.playerVisuals, p));
        }
        Results.AddRange(Leavers);
        return Results;
    }

    /// <summary>The finish order the results show (see <see cref="RaceRules.FinishOrder"/>).</summary>
    public List<(string Name, float? Seconds)> FinishOrder()
    {
        var leavers = new List<string>(Leavers.Count);
        foreach (var l in Leavers) leavers.Add(l.playerName);
        return RaceRules.FinishOrder(Standings(), leavers);
    }

    /// <summary>
    /// The results the master sent: the runners named in place order take those places up to the first 0; every
    /// other runner but a decoy is DEFEAT.
    /// </summary>
    public void ApplyResults(IReadOnlyList<int> viewIds)
    {
        var given = new List<int>(viewIds.Count);
        for (var k = 0; k < viewIds.Count; k++)
        {
            if (viewIds[k] == 0) break;
            given.Add(viewIds[k]);
            if (FindByViewId(viewIds[k]) is not { } runner) continue;
            runner.raceFinalPosition = (RacePosition)k;
            runner.raceFinalPositionReceivedFromMaster = true;
        }
        foreach (var p in _runners)
        {
            if (p == null || p.isDecoy || given.Contains(p.View?.ViewId ?? 0)) continue;
            p.raceFinalPosition = RacePosition.DEFEAT;
            p.raceFinalPositionReceivedFromMaster = true;
        }
    }
}
