using Racer.Game.Core;
using Racer.Game.Presentation;
using Racer.Game.Track;
using Racer.Platform.Net;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Runner;

/// <summary>
/// The race state of one runner copy: its place, final place and distance left, its user name and decoy
/// flag. It owns the shared list of the race's runners, detects the finish line and runs the arrival, and
/// receives the race-flow calls the referee sends on the runner's networked object (readiness, the power
/// boost, completion, the end-of-race countdown) and the last-minute rush the runner sets off itself.
/// </summary>
public sealed class PlayerRace : Behaviour
{
    public const float REQUIRED_LEAD_DISTANCE = 5f;
    public const float REQUIRED_LEAD_TIME = 1f;
    public const float POWER_BOOST_DURATION = 16f;

    public delegate void CrossedFinishLine(Transform player, RacePosition officialRacePosition, bool isBot);

    private static List<PlayerRace> playersList_ = [];

    static PlayerRace()
    {
        StaticState.Register(() =>
        {
            playersList_ = [];
            playersWhoLeftTheRace.Clear();
            playersList.Clear();
            crossedFinishLine = null;
        });
    }

    /// <summary>The runners of the race on this client, decoys included; the referee re-sorts it by place after every frame.</summary>
    public static List<PlayerRace> players
    {
        get => playersList_;
        set => playersList_ = value ?? [];
    }

    public static readonly List<RacePositionAndCP> playersWhoLeftTheRace = [];
    public static readonly List<RacePositionAndCP> playersList = [];

    public static event CrossedFinishLine? crossedFinishLine;

    public RacePosition raceFinalPosition = RacePosition.NOT_SET_1;
    public bool raceFinalPositionReceivedFromMaster;
    public RacePosition racePosition = RacePosition.NOT_SET_1;
    public RacePosition previousRacePosition = RacePosition.NOT_SET_2;
    private bool _isLastPosition;
    public bool isDecoy;
    public float distanceTravelledOnThisTile;
    public float distanceRemaining;
    public float raceDuration;
    public bool playerCrossedFinishLine;
    public bool isPowerBoostActive;
    public float powerBoostDuration = POWER_BOOST_DURATION;
    public bool isLastMinuteRushActivated;
    public string lastMinuteRushEngagedString = "";

    public PlayerAI? playerAI;
    public PlayerCamera? playerCamera;
    public CapsuleCollider? playerCollider;
    public PlayerCollisions? playerCollisions;
    public PlayerControl? playerControl;
    public PlayerHealth? playerHealth;
    public PlayerRun? playerRun;
    public Racer.Game.Cards.PlayerSpell? playerSpell;
    public PlayerVisuals? playerVisuals;
    public PlayerPower? playerPower;
    public Rigidbody? playerRigidbody;
    public GenerateLevel? generateLevel;
    public string userName = "";
    public bool appKilled;

    /// <summary>Took-the-lead lines this copy has played (the voice itself belongs to the runner's sounds).</summary>
    public int tookTheLeadCount;

    private NetworkView? _view;

    public NetworkView? View => _view != null ? _view : _view = GetComponent<NetworkView>();

    private bool IsLocalHuman => playerControl != null ? playerControl.isLocalHuman : playerAI == null && (View?.IsMine ?? false);

    private bool IsMine => View?.IsMine ?? false;

    protected override void Awake()
    {
        playerAI = GetComponent<PlayerAI>();
        playerCamera = GetComponent<PlayerCamera>();
        playerCollider = GetComponent<CapsuleCollider>();
        playerCollisions = GetComponent<PlayerCollisions>();
        playerControl = GetComponent<PlayerControl>();
        playerHealth = GetComponent<PlayerHealth>();
        playerRun = GetComponent<PlayerRun>();
        playerSpell = GetComponent<Racer.Game.Cards.PlayerSpell>();
        playerVisuals = GetComponent<PlayerVisuals>();
        playerPower = GetComponent<PlayerPower>();
        playerRigidbody = GetComponent<Rigidbody>();
        lastMinuteRushEngagedString = LocalizationManager.Instance.getText("MINIMAP_LAST_MINUTE_RUSH_ENGAGED");
    }

    protected override void Start()
    {
        generateLevel = GenerateLevel.Instance;
        if (distanceRemaining == 0f) distanceRemaining = generateLevel?.levelLengthInMeters ?? 0f;
        storeUserName();
        if (IsLocalHuman)
        {
            PlayerRaceManager.Instance.setRaceStatus(RaceStatus.NOT_STARTED);
            // Copies of this race's other runners may have arrived first: only the last race's runners go.
            players.RemoveAll(static p => p == null);
            playersWhoLeftTheRace.Clear();
            playersList.Clear();
        }
        if (!players.Contains(this)) players.Add(this);
    }

    protected override void OnEnable() => RaceServices.startRunningEvent += OnStartRunning;

    private void OnStartRunning()
    {
        var manager = GameManager.Instance;
        if (manager.getPlayMode() != PlayMode.PlayBotAgainstBot)
        {
            if (!IsLocalHuman) return;
            manager.playerStatistics?.incrementNumberRacesRun();
            PlayerRaceManager.Instance.setRaceStatus(RaceStatus.IN_PROGRESS);
        }
        else if (playerCamera != null && playerCamera.isBeingControlledByBot)
        {
            PlayerRaceManager.Instance.setRaceStatus(RaceStatus.IN_PROGRESS);
        }
    }

    protected override void Update()
    {
        if (PlayerRaceManager.Instance.getRaceStatus() == RaceStatus.IN_PROGRESS && raceFinalPosition == RacePosition.NOT_SET_1) calculateDistanceRemaining();
    }

    // ---------------------------------------------------------------- distances and names

    public void calculateDistanceRemaining()
    {
        updateDistanceTravelled();
        var keeper = generateLevel != null ? generateLevel : GenerateLevel.Instance;
        var length = keeper?.levelLengthInMeters ?? 0f;
        distanceRemaining = length - ((playerControl?.tileDistanceTraveled ?? 0f) + distanceTravelledOnThisTile);
    }

    public void updateDistanceTravelled()
    {
        var tile = playerControl?.currentTileSegmentInfo;
        if (tile != null) distanceTravelledOnThisTile = tile.GetDistanceFromTileEntrance(Transform.Position);
    }

    public float getDistanceTravelledOnThisTile() => distanceTravelledOnThisTile;

    public void overrideDistanceTravelledOnThisTile(float distance) => distanceTravelledOnThisTile = distance;

    public void storeUserName() => userName = playerAI?.botHero?.userName ?? GameObject.Name;

    public bool isPowerBoostActivated() => isPowerBoostActive;

    public void SetIsLastPosition(bool isLast) => _isLastPosition = isLast;

    public bool IsLastPosition() => _isLastPosition;

    /// <summary>The runner with network id <paramref name="viewId"/> among the race's runners, or none.</summary>
    public static PlayerRace? FindByViewId(int viewId)
    {
        foreach (var p in players)
            if (p != null && p.View?.ViewId == viewId) return p;
        return null;
    }

    /// <summary>The results list, filled from the non-decoy runners and the leavers when it is empty.</summary>
    public static List<RacePositionAndCP> FillResultsList()
    {
        if (playersList.Count > 0) return playersList;
        foreach (var p in players)
        {
            if (p == null || p.isDecoy) continue;
            var cp = LevelManager.Instance.getPlayerMatchDataByName(p.GameObject.Name)?.competitionPoints ?? 0;
            playersList.Add(new RacePositionAndCP(p.GameObject.Name, p.raceFinalPosition, cp, p.IsLocalHuman, p.playerAI, p.playerVisuals));
        }
        playersList.AddRange(playersWhoLeftTheRace);
        return playersList;
    }

    // ---------------------------------------------------------------- places

    /// <summary>The referee gave this runner a new place.</summary>
    public void OnRacePositionChanged()
    {
        if (isDecoy) return;
        if (IsLocalHuman) RaceServices.Hud?.updateRacePosition(racePosition);
        verifyIfPlayerTookTheLead();
    }

    public void verifyIfPlayerTookTheLead()
    {
        if (players.Count <= 1 || GameManager.Instance.isCoopPlayMode()) return;
        CancelInvoke(nameof(tookTheLead));
        if (racePosition == RacePosition.FIRST_PLACE) Invoke(nameof(tookTheLead), REQUIRED_LEAD_TIME);
    }

    public void tookTheLead()
    {
        if (players.Count < 2 || racePosition != RacePosition.FIRST_PLACE) return;
        var second = players.Find(p => p != null && p.racePosition == RacePosition.SECOND_PLACE);
        if (second != null && second.distanceRemaining - distanceRemaining > REQUIRED_LEAD_DISTANCE) tookTheLeadCount++;
    }

    public void playerDied() => CancelInvoke(nameof(tookTheLead));

    // ---------------------------------------------------------------- race-flow calls

    [RemoteCall(RemoteSender.Anyone)]
    private void readyToGo(NetMessageInfo info)
    {
        if (View?.Net().IsMasterClient ?? false) RaceServices.Referee?.playerReady(this, info.SenderActorNumber);
    }

    [RemoteCall(RemoteSender.Master)]
    private void activatePowerBoostRPC()
    {
        if (isPowerBoostActive) return;
        if (IsMine) playerPower?.AddPowerState(PowerState.EMERGENCY);
        isPowerBoostActive = true;
        playerRun?.addSpeedMultiplier(SpeedMultiplierType.Power_Speed_Boost);
        Invoke(nameof(disablePowerBoost), powerBoostDuration);
    }

    public void disablePowerBoost()
    {
        isPowerBoostActive = false;
        if (IsMine) playerPower?.RemovePowerState(PowerState.EMERGENCY);
        playerRun?.removeSpeedMultiplier(SpeedMultiplierType.Power_Speed_Boost);
    }

    [RemoteCall(RemoteSender.Anyone)]
    private void LastMinuteRushRPC()
    {
        if (isLastMinuteRushActivated) return;
        if (IsMine) playerPower?.AddPowerState(PowerState.LASTMINUTERUSH);
        isLastMinuteRushActivated = true;
        RaceServices.Hud?.displayMessage(string.Format(System.Globalization.CultureInfo.InvariantCulture, lastMinuteRushEngagedString, userName));
    }

    [RemoteCall(RemoteSender.Master)]
    private void OnRaceCompletedRPC(float duration, int finalPosition)
    {
        if (!float.IsFinite(duration)) return;
        raceDuration = duration;
        if (!IsMine) return;
        var position = Enum.IsDefined((RacePosition)finalPosition) ? (RacePosition)finalPosition : RacePosition.DEFEAT;
        if (playerAI == null) PlayerRaceManager.Instance.playerCompletedRaceHuman(Transform, position, duration, playerControl?.getNumberOfTimesDiedDuringRace() ?? 0);
        else PlayerRaceManager.Instance.playerCompletedRaceBot(position, duration, playerControl?.getNumberOfTimesDiedDuringRace() ?? 0, playerAI);
    }

    [RemoteCall(RemoteSender.Master)]
    private void StartEndOfRaceCountdownRPC() => RaceServices.Hud?.startEndOfRaceCountdown();

    [RemoteCall(RemoteSender.Master)]
    private void CancelEndOfRaceCountdownRPC()
    {
        PlayerRaceManager.Instance.setRaceStatus(RaceStatus.COMPLETED);
        RaceServices.Hud?.leaveRoomShortly();
        RaceServices.Hud?.displayResultsAndEmotesScreen(2.75f);
    }

    // ---------------------------------------------------------------- the finish

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Finish Line") && !playerCrossedFinishLine) reachedFinishLine();
    }

    public void reachedFinishLine()
    {
        if (playerCrossedFinishLine) return;
        playerCrossedFinishLine = true;
        if (!raceFinalPositionReceivedFromMaster) raceFinalPosition = racePosition;
        playerSpell?.cancelAllSpells();
        playerVisuals?.stopSounds();
        playerVisuals?.stopDustAndSplash();
        crossedFinishLine?.Invoke(Transform, racePosition, playerAI != null);
        if (playerAI?.botHero is { } bot && GameManager.Instance.getPlayMode() == PlayMode.PlayBotAgainstBot)
            Bots.BotSimulationManager.Instance?.setBotArrivalTimeByUserName(bot.userName, TimeManager.GetCurrentTime().Ticks);
        playerRun?.slowDownPlayer(6f - 2.25f * (int)racePosition, onArrivalCallback);
        playerHealth?.SetMiniHealthBarsVisible(false, false);
        playerControl?.setCharacterState(PlayerCharacterState.Idle);
        CancelInvoke(nameof(tookTheLead));
        CancelInvoke(nameof(disablePowerBoost));
        if (IsLocalHuman)
        {
            if (!GameManager.Instance.isCoopPlayMode())
            {
                if (racePosition == RacePosition.FIRST_PLACE)
                {
                    RaceServices.Hud?.activateUserMessage(LocalizationManager.Instance.getText("RACE_VICTORY"), 2.25f);
                    UISoundManager.Instance?.playUISound(UISoundType.RACE_VICTORY);
                    var tutorial = PlayerDataManager.Instance?.playerTutorial;
                    if (tutorial?.GetTutorialStage() == TutorialStage.SECOND_RACE_BEGINING) tutorial.SetTutorialStage(TutorialStage.SECOND_RACE_COMPLETED, true);
                    else if (tutorial?.GetTutorialStage() == TutorialStage.FIRST_RACE_BEGINING) tutorial.SetTutorialStage(TutorialStage.FIRST_RACE_COMPLETED, true);
                }
                else
                {
                    UISoundManager.Instance?.playUISound(UISoundType.RACE_DEFEAT);
                }
            }
            RaceServices.Hud?.HideExitRaceAndTauntButtons();
            activateFinishLineCamera();
        }
        RaceServices.Referee?.playerHasCrossedFinishLine(this);
    }

    public void activateFinishLineCamera()
    {
        if (!IsLocalHuman) return;
        var tile = playerControl?.currentTile;
        var end = tile?.Transform.Find("End Camera");
        var vcam = end?.GameObject.GetComponent<VirtualCamera>();
        if (vcam != null) vcam.Enabled = true;
    }

    public void onArrivalCallback()
    {
        if (raceFinalPosition != RacePosition.FIRST_PLACE) playerControl?.playLoseAnimation();
        else playerControl?.playVictoryAnimation();
    }

    /// <summary>Animation event of the victory: the winner's line.</summary>
    public void Victory_win_start()
    {
    }

    // ---------------------------------------------------------------- leaving

    protected override void OnApplicationQuit() => appKilled = true;

    protected override void OnDisable()
    {
        RaceServices.startRunningEvent -= OnStartRunning;
        if (isDecoy) return;
        var local = RaceServices.LocalRunner == this || (RaceServices.LocalRunner == null && IsLocalHuman);
        var client = View?.Client;
        var leaving = GameManager.Instance.getGameState() == GameState.Matchmaking || appKilled || client == null || !client.IsConnected;
        if (leaving && !local) return;
        var place = racePosition;
        if (players.Contains(this))
        {
            if (leaving)
            {
                foreach (var p in players)
                    if (p != null && p != this && p.racePosition > racePosition) p.racePosition--;
                foreach (var p in players)
                    if (p != null) p.raceFinalPosition = p.racePosition;
            }
            raceFinalPosition = RacePosition.DEFEAT;
            racePosition = RacePosition.DEFEAT;
            var cp = LevelManager.Instance.getPlayerMatchDataByName(GameObject.Name)?.competitionPoints ?? 0;
            playersWhoLeftTheRace.Add(new RacePositionAndCP(GameObject.Name, RacePosition.DEFEAT, cp, local, playerAI, playerVisuals));
            players.Remove(this);
        }
        if (local && !playerCrossedFinishLine && playerAI == null)
        {
            var started = RaceServices.Referee?.raceStartTime ?? 0.0;
            PlayerRaceManager.Instance.playerAbandonedRace(place, (float)(GameTime.RealtimeSinceStartupAsDouble - started));
        }
    }
}
