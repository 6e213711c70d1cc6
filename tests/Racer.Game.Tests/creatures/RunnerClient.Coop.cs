using Racer.Game.Core;
using Racer.Game.Creatures;
using Racer.Game.Multiplayer;
using Racer.Game.Race;
using Racer.Game.Runner;

namespace Racer.Game.Tests.Runner;

// What a two-client co-op test asks of one client.
internal sealed partial class RunnerClient
{
    /// <summary>The race scene built again in a co-operative mode, with its co-op controller.</summary>
    public void RebuildAsCoop(string map)
    {
        _engine.MakeCurrent();
        GameManager.Instance.setPlayMode(PlayMode.PlayCoopWithOnePlayer);
        _engine.Scenes.Boot(RaceScenes_FirstMapScene);
        _engine.RunFrames(2, 1.0 / 30.0);
        RaceFixture.ClearObstacles();
        foreach (var t in Platform.Objects.EngineObject.FindObjectsOfType<TriggerWave>(includeInactive: true)) t.fired = true;
        _ = map;
    }

    private const int RaceScenes_FirstMapScene = Racer.Game.Scenes.RaceScenes.FirstMapScene;

    /// <summary>On the master: the next wave, laid out from tile <paramref name="tile"/>.</summary>
    public void NextWave(int tile)
    {
        var at = Tile(tile).Transform;
        CoopWaveGenerator.Instance!.activateNewWave(at);
    }

    public int Waves
    {
        get
        {
            _engine.MakeCurrent();
            return CoopWaveGenerator.numberOfWavesTriggered;
        }
    }

    /// <summary>The network ids of the zombies this client sees, in order.</summary>
    public int[] Zombies()
    {
        _engine.MakeCurrent();
        return [.. Platform.Objects.EngineObject.FindObjectsOfType<ZombieController>().Select(z => z.View?.ViewId ?? 0).Order()];
    }

    public int[] DeadList()
    {
        _engine.MakeCurrent();
        return [.. CoopWaveGenerator.Instance!.deadPlayerList.Select(p => p.View?.ViewId ?? 0).Order()];
    }

    public RaceStatus Status
    {
        get
        {
            _engine.MakeCurrent();
            return RaceSession.Current.Status;
        }
    }

    public bool IsMaster => Client.IsMasterClient;

    public void Leave() => Client.LeaveRoom();
}
