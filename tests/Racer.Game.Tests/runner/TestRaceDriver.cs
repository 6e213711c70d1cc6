using Racer.Game.Multiplayer;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Platform.Net;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Runner;

/// <summary>
/// A small stand-in of the race referee for the runner's tests: it counts the ready copies, has the race session
/// order the runners after every frame with the real race rules, and on the master announces each finish with the
/// completion call on the runner's view and the end-of-race calls on the HUD's. It creates pick-ups on request.
/// </summary>
internal sealed class TestRaceDriver : Behaviour, IRaceReferee
{
    private readonly List<PlayerRace> finishers = [];

    public int ReadyCopies { get; private set; }

    public List<PlayerRace> Finished { get; } = [];

    public NetClient? Client { get; set; }

    public double raceStartTime { get; private set; }

    public static TestRaceDriver Start(NetClient? client = null)
    {
        var driver = new GameObject("Test race driver").AddComponent<TestRaceDriver>();
        driver.Client = client;
        RaceSession.Current.Referee = driver;
        return driver;
    }

    protected override void Awake() => raceStartTime = GameTime.RealtimeSinceStartupAsDouble;

    public void playerReady() => ReadyCopies++;

    public string GetBotTemplateName() => RunnerTemplates.BOT_RUNNER;

    public void createCollectable(PowerBoostType kind, Vector3 position, Quaternion rotation, float chance, float reactivationDelay)
    {
        var client = Client ?? Network.Client;
        if (!client.IsMasterClient || chance < Racer.Platform.Mathematics.SharedRandom.Value) return;
        client.InstantiateRoomObject(RunnerTemplates.POWER_BOOST_COLLECTABLE, position, rotation, [(int)kind, reactivationDelay]);
    }

    public void playerHasCrossedFinishLine(PlayerRace playerRace)
    {
        var view = playerRace.View;
        if (view == null || !view.Net().IsMasterClient || playerRace.isDecoy || finishers.Contains(playerRace)) return;
        finishers.Add(playerRace);
        Finished.Add(playerRace);
        view.Rpc("OnRaceCompletedRPC", RpcTarget.AllViaServer, (float)(GameTime.RealtimeSinceStartupAsDouble - raceStartTime), (int)playerRace.raceFinalPosition);
        var session = RaceSession.Current;
        var racers = session.RealRunnerCount();
        // The end-of-race calls go to the HUD, when the test race has one.
        var hud = (session.RegisteredHud as IRefereeHud)?.View;
        if (racers > 1 && finishers.Count == 1) hud?.Rpc(CallNames.StartEndOfRaceCountdown, RpcTarget.AllViaServer);
        if (finishers.Count == racers)
        {
            session.Complete("every runner of the test race has finished");
            hud?.Rpc(CallNames.CancelEndOfRaceCountdown, RpcTarget.AllViaServer);
        }
    }

    protected override void LateUpdate()
    {
        var session = RaceSession.Current;
        if (session.Status == RaceStatus.IN_PROGRESS) session.OrderRunners();
    }

    /// <summary>Orders and numbers the runners now, as the referee does after every frame.</summary>
    public void calculateRacePositions() => RaceSession.Current.OrderRunners();
}
