using System.Collections;
using Racer.Game.Core;
using Racer.Game.Creatures;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Platform.Net;

namespace Racer.Game.Multiplayer;

/// <summary>
/// The co-operative mode's controller in the race scene (it removes itself outside the co-operative modes). A runner
/// entering a wave trigger asks the master for the next wave of zombies; a runner that goes down waits, watching its
/// partner, and comes back with the next wave on the partner's tile; the game is over when both are down, when a
/// runner goes down alone, when a partner leaves while the other is down, or when the waves run out. Every client
/// keeps the dead list, so a new master knows who is down.
/// </summary>
public sealed class CoopWaveGenerator : NetworkBehaviour
{
    public const int SceneViewId = 21;
    public const float DELAY_BEFORE_SPECTATING = 2.25f;
    public const int SOFT_CURRENCY_EARNED_PER_WAVE = 2;
    public const int XP_EARNED_PER_WAVE = 15;
    public const float END_OF_WAVES_MESSAGE_DURATION = 2.75f;
    public const float LEFT_MESSAGE_DURATION = 2f;
    public const float GAME_OVER_AFTER_LEAVER_DELAY = 3f;
    public const float END_OF_WAVES_STOP_DISTANCE = 12f;

    public delegate void CoopNewWave(int waveNumber);

    public List<ZombieWave> waveList = [];
    public readonly List<PlayerRace> deadPlayerList = [];
    public ZombieManager? zombieManager;
    public CoopHud? Hud;

    /// <summary>Raised on every client when a wave starts, with the new wave count.</summary>
    public event CoopNewWave? coopNewWave;

    /// <summary>The downs of this race, both runners together.</summary>
    public int downs;

    private Routine? spectatingSwitch;
    private RaceSession? session;
    private bool gameIsOver;

    public static CoopWaveGenerator? Instance => SingleInstance<CoopWaveGenerator>.Current is { IsDestroyed: false } live ? live : null;

    /// <summary>The waves started so far in this race.</summary>
    public static int numberOfWavesTriggered { get => RaceSession.Current.CoopWavesTriggered; set => RaceSession.Current.CoopWavesTriggered = value; }

    /// <summary>Waves beaten: every wave but the one under way.</summary>
    public static int WavesBeaten => Math.Max(0, numberOfWavesTriggered - 1);

    /// <summary>The co-op controller of a race scene, on its scene view; it stays only in the co-operative modes.</summary>
    public static CoopWaveGenerator Create()
    {
        var go = new GameObject("Coop Wave Generator");
        go.AddComponent<NetworkView>().SceneViewId = SceneViewId;
        return go.AddComponent<CoopWaveGenerator>();
    }

    protected override void Awake()
    {
        if (!GameManager.Instance.isCoopPlayMode())
        {
            EngineObject.Destroy(GameObject);
            return;
        }
        SingleInstance<CoopWaveGenerator>.Claim(this, SecondCopy.LastWins);
        CreatureTemplates.Install();
        zombieManager = ZombieManager.Instance ?? GameObject.AddComponent<ZombieManager>();
    }

    protected override void OnDestroy()
    {
        if (session != null) session.RunnerDied -= playerDied;
        SingleInstance<CoopWaveGenerator>.Release(this);
    }

    protected override void Start()
    {
        // Awake's destroy of a non-co-op generator lands at the end of the frame; nothing of it may start before.
        if (!GameManager.Instance.isCoopPlayMode()) return;
        session = RaceSession.Current;
        numberOfWavesTriggered = 0;
        session.RunnerDied += playerDied;
        foreach (var place in FindObjectsOfType<WaveTriggerPlace>(includeInactive: true))
            if (place.GetComponent<TriggerWave>() == null) place.GameObject.AddComponent<TriggerWave>();
        if (waveList.Count == 0) BuildWaves(session.Map?.circuitInfo.mapName);
        Hud ??= CoopHud.Build();
    }

    /// <summary>Every runner of the race gets its co-operative side as it arrives.</summary>
    protected override void Update()
    {
        if (session == null) return;
        foreach (var p in session.Runners)
            if (p != null && !p.isDecoy && p.GetComponent<PlayerCoop>() == null) p.GameObject.AddComponent<PlayerCoop>();
    }

    /// <summary>The wave templates of the map, from the shipped wave data.</summary>
    private void BuildWaves(string? mapName)
    {
        List<CoopWavesData.Wave> waves;
        try
        {
            waves = CoopWavesData.Load().WavesOf(mapName);
        }
        catch (DataAssetException e)
        {
            Log.Error($"The co-op race has no waves: {e.Message}");
            return;
        }
        for (var w = 0; w < waves.Count; w++)
        {
            var template = new GameObject($"Wave {w + 1}");
            var wave = template.AddComponent<ZombieWave>();
            foreach (var l in waves[w].spawnLocations)
            {
                var location = new GameObject("Spawn Location");
                location.Transform.SetParent(template.Transform, false);
                location.Transform.LocalPosition = new Vector3(l.at[0], 0f, l.at[1]);
                location.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
                var data = location.AddComponent<ZombieSpawnData>();
                data.spawnDelay = l.spawnDelay;
                data.spawnType = l.spawnType;
                data.addCoffin = l.addCoffin;
                data.followsPlayer = l.followsPlayer;
                wave.spawnLocations.Add(location);
            }
            template.SetActive(false);
            waveList.Add(wave);
        }
    }

    // ---------------------------------------------------------------- waves

    /// <summary>On the master: the next wave, placed from the trigger <paramref name="at"/>, or the end of the waves after the last.</summary>
    public void activateNewWave(Transform? at = null)
    {
        if (!Client.IsMasterClient || !GameManager.Instance.isCoopPlayMode() || View is not { } view) return;
        if (numberOfWavesTriggered >= waveList.Count)
        {
            view.Rpc(nameof(endOfWavesRPC), RpcTarget.All);
            return;
        }
        // The wave's locations are laid out from the trigger that asked for it.
        var wave = waveList[numberOfWavesTriggered];
        wave.Transform.SetPositionAndRotation(at?.Position ?? Vector3.Zero, at?.Rotation ?? Quaternion.Identity);
        var dontSpawn = PlayerDataManager.Instance?.playerDebugConfiguration.getDebugInfoType() == DebugInfoType.DONT_SPAWN_ZOMBIES;
        if (!dontSpawn) zombieManager?.triggerZombieWave(wave.spawnLocations);
        view.Rpc(nameof(coopWaveRPC), RpcTarget.All);
    }

    [RemoteCall(RemoteSender.Master)]
    private void coopWaveRPC()
    {
        if (gameIsOver) return;
        numberOfWavesTriggered++;
        StopSpectatingSwitch();
        Hud?.showWave(numberOfWavesTriggered);
        Log.Info($"Co-op wave {numberOfWavesTriggered} starts at {GameTime.Time:0.0} s.");
        coopNewWave?.Invoke(numberOfWavesTriggered);
    }

    // ---------------------------------------------------------------- downs

    /// <summary>A runner's death was announced (every client): it joins the dead list; the master decides spectating or game over.</summary>
    public void playerDied(PlayerRace runner)
    {
        if (session == null || session.Status == RaceStatus.COMPLETED || runner.isDecoy || deadPlayerList.Contains(runner)) return;
        if (LevelManager.Instance.getPlayerMatchDataByName(runner.GameObject.Name) is { } record) record.downs++;
        deadPlayerList.Add(runner);
        downs++;
        Log.Info($"Co-op: '{runner.userName}' is down in wave {numberOfWavesTriggered} at {GameTime.Time:0.0} s.");
        Hud?.showDowns(downs);
        if (!Client.IsMasterClient || View is not { } view) return;
        if (session.RealRunnerCount() != 2 || AllDown())
        {
            session.Complete("every co-op runner is down");
            view.Rpc(nameof(coopGameOverRPC), RpcTarget.All);
            return;
        }
        if (runner.View is { } runnerView) view.Rpc(nameof(spectatingRPC), RpcTarget.All, runnerView.ViewId);
    }

    private bool AllDown()
    {
        foreach (var p in session!.Runners)
            if (p != null && !p.isDecoy && !deadPlayerList.Contains(p)) return false;
        return true;
    }

    /// <summary>A runner is back (every client): it leaves the dead list.</summary>
    public void removeDeadPlayer(PlayerRace runner) => deadPlayerList.Remove(runner);

    [RemoteCall(RemoteSender.Master)]
    private void spectatingRPC(int runnerViewId)
    {
        StopSpectatingSwitch();
        spectatingSwitch = StartRoutine(SwitchToSpectating(runnerViewId));
    }

    private IEnumerator SwitchToSpectating(int runnerViewId)
    {
        yield return Wait.Seconds(DELAY_BEFORE_SPECTATING);
        spectatingSwitch = null;
        var runner = session?.FindByViewId(runnerViewId);
        if (runner == null || PartnerOf(runner) is not { playerControl: { } partner }) yield break;
        partner.GetComponent<IRunnerVoice>()?.playRaceVoice(RaceVoiceLine.CoopPartnerDied);
        if (partner.playerCamera != null) partner.playerCamera.isBeingSpectated = true;
        if (runner.playerControl is not { isLocalHuman: true }) yield break;
        Hud?.showTopMessage(LocalizationManager.Instance.getText("COOP_SPECTATING"));
        if (partner.playerCamera?.FollowTarget is { } target)
        {
            var camera = RaceCameraRig.Ensure();
            camera.Follow = target;
            camera.LookAt = target;
            camera.Enabled = true;
        }
    }

    private void StopSpectatingSwitch()
    {
        if (spectatingSwitch != null) StopRoutine(spectatingSwitch);
        spectatingSwitch = null;
    }

    /// <summary>The partner of a runner: the first other runner of the race that is not a decoy.</summary>
    public static PlayerRace? PartnerOf(PlayerRace runner)
    {
        foreach (var p in RaceSession.Current.Runners)
            if (p != null && p != runner && !p.isDecoy) return p;
        return null;
    }

    // ---------------------------------------------------------------- the end

    [RemoteCall(RemoteSender.Master)]
    private void coopGameOverRPC()
    {
        StopSpectatingSwitch();
        if (gameIsOver) return;
        gameIsOver = true;
        session?.Complete("the co-op game is over");
        DeveloperRace.ReportCoop(numberOfWavesTriggered, downs);
        foreach (var p in RaceSession.Current.Runners)
            if (p != null && p.GetComponent<PlayerCoop>() is { } coop) coop.gameOver();
        var hud = RaceSession.Current.Hud;
        hud?.activateUserMessage(LocalizationManager.Instance.getText("COOP_GAME_OVER"), END_OF_WAVES_MESSAGE_DURATION);
        hud?.leaveRoomShortly();
        hud?.displayResultsAndEmotesScreen(END_OF_WAVES_MESSAGE_DURATION);
    }

    [RemoteCall(RemoteSender.Master)]
    private void endOfWavesRPC()
    {
        RaceSession.Current.Hud?.activateUserMessage(LocalizationManager.Instance.getText("COOP_END_OF_WAVES"), END_OF_WAVES_MESSAGE_DURATION);
        foreach (var p in RaceSession.Current.Runners)
        {
            if (p == null || p.isDecoy || deadPlayerList.Contains(p) || p.playerRun == null) continue;
            var stop = MathF.Max(0.5f, END_OF_WAVES_STOP_DISTANCE - 2.5f * (int)p.racePosition);
            p.playerRun.slowDownPlayer(stop, gameOver);
        }
    }

    /// <summary>A runner stopped at the end of the waves (this client): the standing runners celebrate and the game is over for everyone.</summary>
    public void gameOver()
    {
        foreach (var p in RaceSession.Current.Runners)
            if (p != null && !p.isDecoy && !deadPlayerList.Contains(p)) p.playerControl?.playVictoryAnimation();
        session?.Complete("the co-op waves ran out");
        if (View is { } view && Client.InRoom) view.Rpc(nameof(coopGameOverRPC), RpcTarget.All);
    }

    // ---------------------------------------------------------------- leavers

    public override void OnPlayerLeftRoom(NetPlayer player)
    {
        if (session == null || session.Status != RaceStatus.IN_PROGRESS) return;
        var leaver = PeerValues.Name(player.NickName);
        RaceSession.Current.Hud?.activateUserMessage(string.Format(GameCulture.EnUs, LocalizationManager.Instance.getText("MULTI_LEFT_THE_RACE"), leaver), LEFT_MESSAGE_DURATION);
        PlayerRace? remaining = null;
        foreach (var p in session.Runners)
            if (p != null && !p.isDecoy && p.userName != leaver && p.View?.OwnerActorNumber != player.ActorNumber)
            {
                remaining = p;
                break;
            }
        deadPlayerList.RemoveAll(p => p == null || p.IsDestroyed);
        if (remaining == null || !Client.IsMasterClient || !deadPlayerList.Contains(remaining)) return;
        session.Complete("the co-op partner left while the other was down");
        Invoke(nameof(SendGameOver), GAME_OVER_AFTER_LEAVER_DELAY);
    }

    private void SendGameOver()
    {
        if (View is { } view && Client.InRoom) view.Rpc(nameof(coopGameOverRPC), RpcTarget.All);
    }
}
