using Racer.Game.Runner;
using Racer.Platform.Net;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Runner;

/// <summary>
/// A small stand-in of the race referee for the runner's tests: it counts the ready copies, orders the runners
/// by distance left after every frame (finishers at their final places), and on the master announces each
/// finish with the completion and end-of-race calls on the runner's view. It creates pick-ups on request.
/// </summary>
internal sealed class TestRaceDriver : Behaviour, IRaceReferee
{
    private List<PlayerRace> spare = [];
    private readonly List<PlayerRace> finishers = [];

    public int ReadyCopies { get; private set; }

    public List<PlayerRace> Finished { get; } = [];

    public NetClient? Client { get; set; }

    public double raceStartTime { get; private set; }

    public static TestRaceDriver Start(NetClient? client = null)
    {
        var driver = new GameObject("Test race driver").AddComponent<TestRaceDriver>();
        driver.Client = client;
        RaceServices.Referee = driver;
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
        var racers = PlayerRace.players.Count(p => p != null && !p.isDecoy);
        if (racers > 1 && finishers.Count == 1) view.Rpc("StartEndOfRaceCountdownRPC", RpcTarget.AllViaServer);
        if (finishers.Count == racers)
        {
            PlayerRaceManager.Instance.setRaceStatus(RaceStatus.COMPLETED);
            view.Rpc("CancelEndOfRaceCountdownRPC", RpcTarget.AllViaServer);
        }
    }

    protected override void LateUpdate()
    {
        if (PlayerRaceManager.Instance.getRaceStatus() == RaceStatus.IN_PROGRESS) calculateRacePositions();
    }

    /// <summary>The runners by distance left (ties keep their order), finishers at their final places, then numbered.</summary>
    public void calculateRacePositions()
    {
        var players = PlayerRace.players;
        spare.Clear();
        foreach (var p in players)
        {
            var at = spare.FindIndex(s => s.distanceRemaining > p.distanceRemaining);
            if (at < 0) spare.Add(p);
            else spare.Insert(at, p);
        }
        for (var moved = true; moved;)
        {
            moved = false;
            for (var i = 0; i < spare.Count; i++)
            {
                var p = spare[i];
                var final = (int)p.raceFinalPosition;
                if (p.isDecoy || final < 0 || final > 7 || final == i || final >= spare.Count) continue;
                spare.RemoveAt(i);
                spare.Insert(final, p);
                moved = true;
                break;
            }
        }
        PlayerRace.players = spare;
        spare = players;
        var counter = 0;
        for (var i = 0; i < PlayerRace.players.Count; i++)
        {
            var p = PlayerRace.players[i];
            if (!p.isDecoy)
            {
                if ((int)p.previousRacePosition != counter)
                {
                    p.racePosition = p.previousRacePosition = (RacePosition)counter;
                    if (!p.playerCrossedFinishLine) p.OnRacePositionChanged();
                }
                counter++;
            }
            p.SetIsLastPosition(i == PlayerRace.players.Count - 1);
        }
    }
}
