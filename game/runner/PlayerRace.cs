/*
 * Follows one runner from joining the session to its arrival or departure. Start fills in the
 * track, distance and name before joining, and Update then keeps the remaining distance fresh
 * until a final place is set. The finish trigger leads to reachedFinishLine, which fixes the
 * place, raises the session's event, slows the runner down and reports to the referee last; the
 * end of the slowdown picks the animation. OnDisable undoes the event subscription and, where the
 * departure counts, turns the runner into a leaver with a defeat.
 */
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Track;
using Racer.Platform.Net;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Runner;

/// <summary>
/// The race state of one runner copy: its place, final place and distance left, its user name and decoy
/// flag. It joins its engine's race session, detects the finish line and runs the arrival, and
/// receives the race-flow calls the referee sends on the runner's networked object (readiness, the power
/// boost, completion) and the last-minute rush the runner sets off itself.
/// </summary>
public sealed class PlayerRace : Behaviour
{
    /// <summary>
    /// To count as taking the lead, a runner must still be first after REQUIRED_LEAD_TIME seconds
    /// and be more than this distance ahead of the second.
    /// </summary>
    public const float REQUIRED_LEAD_DISTANCE = 5f;
    public const float REQUIRED_LEAD_TIME = 1f;
    public const float POWER_BOOST_DURATION = 16f;

    public delegate void CrossedFinishLine(Transform player, RacePosition officialRacePosition, bool isBot);

    /// <summary>Any runner copy of the running engine's race passed the finish line: the race session's <see cref="RaceSession.RunnerCrossedFinishLine"/>.</summary>
    public static event CrossedFinishLine? crossedFinishLine
    {
        // The session is looked up at each add and remove, so a subscriber must remove its handler
        // while the same session is current, or the handler stays on the old one.
        add => RaceSession.Current.RunnerCrossedFinishLine += value;
        remove => RaceSession.Current.RunnerCrossedFinishLine -= value;
    }

    public RacePosition raceFinalPosition = RacePosition.NOT_SET_1;
    /// <summary>
    /// When set, reachedFinishLine keeps raceFinalPosition as it is and does not overwrite it with
    /// the local place.
    /// </summary>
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
    public PlayerSpellState? playerSpell;
    public PlayerVisuals? playerVisuals;
    public PlayerPower? playerPower;
    public Rigidbody? playerRigidbody;
    public GenerateLevel? generateLevel;
    public string userName = "";
    public bool appKilled;

    /// <summary>Took-the-lead lines this copy has played (the voice itself belongs to the runner's sounds).</summary>
    public int tookTheLeadCount;

    private NetworkView? _view;
    private RaceSession? _session;

    /// <summary>The race this runner copy runs in (its engine's).</summary>
    public RaceSession Session => _session ??= RaceSession.Current;

    private List<PlayerRace> players => Session.Runners;

    public NetworkView? View => _view != null ? _view : _view = GetComponent<NetworkView>();

    /// <summary>
    /// Without a PlayerControl, a runner counts as the local human when this client owns it and it
    /// has no AI.
    /// </summary>
    public bool IsLocalHuman => playerControl != null ? playerControl.isLocalHuman : playerAI == null && (View?.IsMine ?? false);

    /// <summary>
    /// Also true for a bot this client owns, unlike IsLocalHuman.
    /// </summary>
    private bool IsMine => View?.IsMine ?? false;

    /// <summary>
    /// Any of these components may be missing on a runner, which is why the rest of the class
    /// reaches them with null checks.
    /// </summary>
    protected override void Awake()
    {
        playerAI = GetComponent<PlayerAI>();
        playerCamera = GetComponent<PlayerCamera>();
        playerCollider = GetComponent<CapsuleCollider>();
        playerCollisions = GetComponent<PlayerCollisions>();
        playerControl = GetComponent<PlayerControl>();
        playerHealth = GetComponent<PlayerHealth>();
        playerRun = GetComponent<PlayerRun>();
        playerSpell = GetComponent<PlayerSpellState>();
        playerVisuals = GetComponent<PlayerVisuals>();
        playerPower = GetComponent<PlayerPower>();
        playerRigidbody = GetComponent<Rigidbody>();
        lastMinuteRushEngagedString = LocalizationManager.Instance.getText("MINIMAP_LAST_MINUTE_RUSH_ENGAGED");
    }

    protected override void Start()
    {
        generateLevel = Session.Track;
        // A distance that was set before Start is kept; only an untouched 0 becomes the full track
        // length.
        if (distanceRemaining == 0f) distanceRemaining = generateLevel?.levelLengthInMeters ?? 0f;
        storeUserName();
        if (IsLocalHuman) Session.PrepareForLocalRunner();
        Session.Join(this);
    }

    protected override void OnEnable() => Session.RunningStarted += OnStartRunning;

    /// <summary>
    /// Starts the session's race from one kind of copy: the local human's in ordinary modes, or the
    /// one whose camera a bot controls when bots race each other. Other copies do nothing here.
    /// </summary>
    private void OnStartRunning()
    {
        var manager = GameManager.Instance;
        if (manager.getPlayMode() != PlayMode.PlayBotAgainstBot)
        {
            if (!IsLocalHuman) return;
            // The race run and the hero's race count are one save.
            using var save = PlayerStatsManager.Instance.holdSaves();
            manager.playerStatistics?.incrementNumberRacesRun();
            // Still inside the save hold, which is released at the end of this branch.
            Session.StartRace("the local runner starts running");
        }
        else if (playerCamera != null && playerCamera.isBeingControlledByBot)
        {
            Session.StartRace("the camera's bot starts running");
        }
    }

    protected override void Update()
    {
        // Once a final place is set, the distance keeps its last value.
        if (Session.Status == RaceStatus.IN_PROGRESS && raceFinalPosition == RacePosition.NOT_SET_1) calculateDistanceRemaining();
    }

    // ---------------------------------------------------------------- distances and names

    public void calculateDistanceRemaining()
    {
        updateDistanceTravelled();
        // Falls back to the session's track while this copy has none of its own.
        var keeper = generateLevel != null ? generateLevel : Session.Track;
        var length = keeper?.levelLengthInMeters ?? 0f;
        distanceRemaining = length - ((playerControl?.tileDistanceTraveled ?? 0f) + distanceTravelledOnThisTile);
    }

    public void updateDistanceTravelled()
    {
        var tile = playerControl?.currentTileSegmentInfo;
        // Without a current tile, the last measured distance stands.
        if (tile != null) distanceTravelledOnThisTile = tile.GetDistanceFromTileEntrance(Transform.Position);
    }

    public float getDistanceTravelledOnThisTile() => distanceTravelledOnThisTile;

    /// <summary>
    /// Lasts only until updateDistanceTravelled next runs with a current tile, which during a race
    /// is normally the next Update.
    /// </summary>
    public void overrideDistanceTravelledOnThisTile(float distance) => distanceTravelledOnThisTile = distance;

    /// <summary>
    /// For a runner without a bot hero this is the object's name, which OnDisable also uses to look
    /// up match data.
    /// </summary>
    public void storeUserName() => userName = playerAI?.botHero?.userName ?? GameObject.Name;

    public bool isPowerBoostActivated() => isPowerBoostActive;

    public void SetIsLastPosition(bool isLast) => _isLastPosition = isLast;

    public bool IsLastPosition() => _isLastPosition;

    // ---------------------------------------------------------------- places

    /// <summary>The referee gave this runner a new place.</summary>
    public void OnRacePositionChanged()
    {
        if (isDecoy) return;
        // Reads racePosition, so the new place must be stored before this method is called.
        if (IsLocalHuman) Session.Hud.updateRacePosition(racePosition);
        verifyIfPlayerTookTheLead();
    }

    public void verifyIfPlayerTookTheLead()
    {
        if (players.Count <= 1 || GameManager.Instance.isCoopPlayMode()) return;
        // Cancelling first restarts the wait at each change of place and drops it when the runner
        // is no longer first.
        CancelInvoke(nameof(tookTheLead));
        if (racePosition == RacePosition.FIRST_PLACE) Invoke(nameof(tookTheLead), REQUIRED_LEAD_TIME);
    }

    public void tookTheLead()
    {
        // The place is checked again because runners may have changed or left during the wait.
        if (players.Count < 2 || racePosition != RacePosition.FIRST_PLACE) return;
        var second = players.Find(p => p != null && p.racePosition == RacePosition.SECOND_PLACE);
        // If the second runner has 120 m left and this one 113 m, the lead of 7 m is enough;
        // exactly 5 m is not.
        if (second == null || second.distanceRemaining - distanceRemaining <= REQUIRED_LEAD_DISTANCE) return;
        tookTheLeadCount++;
        GetComponent<IRunnerVoice>()?.playRaceVoice(RaceVoiceLine.TookLead);
    }

    /// <summary>
    /// A runner that dies during the wait does not get the line for that lead.
    /// </summary>
    public void playerDied() => CancelInvoke(nameof(tookTheLead));

    // ---------------------------------------------------------------- race-flow calls

    [RemoteCall(RemoteSender.Anyone)]
    private void readyToGo(NetMessageInfo info)
    {
        // Any client may send this, so the sender's actor number goes along for the referee;
        // clients other than the master ignore the call.
        if (View?.Net().IsMasterClient ?? false) Session.Referee?.playerReady(this, info.SenderActorNumber);
    }

    [RemoteCall(RemoteSender.Master)]
    private void activatePowerBoostRPC()
    {
        // A second call during a boost is dropped, so it neither stacks the speed nor extends the
        // time.
        if (isPowerBoostActive) return;
        // The power state is added only on the client that owns the runner, while the speed
        // multiplier below applies to every copy that gets the call.
        if (IsMine) playerPower?.AddPowerState(PowerState.EMERGENCY);
        isPowerBoostActive = true;
        playerRun?.addSpeedMultiplier(SpeedMultiplierType.Power_Speed_Boost);
        Invoke(nameof(disablePowerBoost), powerBoostDuration);
    }

    /// <summary>
    /// Takes back exactly what activatePowerBoostRPC set; keep the two in step when either changes.
    /// </summary>
    public void disablePowerBoost()
    {
        isPowerBoostActive = false;
        if (IsMine) playerPower?.RemovePowerState(PowerState.EMERGENCY);
        playerRun?.removeSpeedMultiplier(SpeedMultiplierType.Power_Speed_Boost);
    }

    [RemoteCall(RemoteSender.OwnerOrMaster)]
    private void LastMinuteRushRPC()
    {
        // Nothing in this class resets the flag, so the rush and its message come once per runner.
        if (isLastMinuteRushActivated) return;
        if (IsMine) playerPower?.AddPowerState(PowerState.LASTMINUTERUSH);
        isLastMinuteRushActivated = true;
        Session.Hud.displayMessage(string.Format(System.Globalization.CultureInfo.InvariantCulture, lastMinuteRushEngagedString, userName));
    }

    [RemoteCall(RemoteSender.Master)]
    private void OnRaceCompletedRPC(float duration, int finalPosition)
    {
        // A NaN or infinite duration drops the whole call, including the result for the owner.
        if (!float.IsFinite(duration)) return;
        raceDuration = duration;
        // Every copy stores the duration, but only the owning client passes the result on to the
        // race manager.
        if (!IsMine) return;
        // Casting an undefined number to an enum does not fail in C#, so it is checked here and
        // becomes a defeat.
        var position = Enum.IsDefined((RacePosition)finalPosition) ? (RacePosition)finalPosition : RacePosition.DEFEAT;
        if (playerAI == null) Session.RaceManager.playerCompletedRaceHuman(Transform, position, duration, playerControl?.getNumberOfTimesDiedDuringRace() ?? 0);
        else Session.RaceManager.playerCompletedRaceBot(position, duration, playerControl?.getNumberOfTimesDiedDuringRace() ?? 0, playerAI);
    }

    /// <summary>The referee on the master: the first of several runners finished.</summary>
    [RemoteCall(RemoteSender.Master)]
    private void StartEndOfRaceCountdownRPC() => Session.Hud.startEndOfRaceCountdown();

    /// <summary>The referee on the master: every runner finished, so the race is complete; the way out and the results follow.</summary>
    [RemoteCall(RemoteSender.Master)]
    private void CancelEndOfRaceCountdownRPC()
    {
        Session.Complete("the master called the race complete");
        Session.Hud.leaveRoomShortly();
        Session.Hud.displayResultsAndEmotesScreen(2.75f);
    }

    // ---------------------------------------------------------------- the finish

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Finish Line") && !playerCrossedFinishLine) reachedFinishLine();
    }

    public void reachedFinishLine()
    {
        // Guards direct calls as well as the trigger. The flag is set before anything else, so a
        // handler of the event below cannot run the arrival a second time.
        if (playerCrossedFinishLine) return;
        playerCrossedFinishLine = true;
        // The place known here stands in as final unless the master's has already come.
        if (!raceFinalPositionReceivedFromMaster) raceFinalPosition = racePosition;
        playerSpell?.cancelAllSpells();
        playerVisuals?.stopSounds();
        playerVisuals?.stopDustAndSplash();
        // Raised after the final place is set, so that subscribers can read it.
        Session.RaiseCrossedFinishLine(this);
        // Arrival times are recorded only when bots race each other, under the bot's user name and
        // in clock ticks.
        if (playerAI?.botHero is { } bot && GameManager.Instance.getPlayMode() == PlayMode.PlayBotAgainstBot)
            IBotRaceRecords.Instance?.setBotArrivalTimeByUserName(bot.userName, TimeManager.GetCurrentTime().Ticks);
        // Each place further back lowers the first argument by 2.25: a place value of 1 gives
        // 3.75, and 2 gives 1.5. The callback chooses the animation.
        playerRun?.slowDownPlayer(6f - 2.25f * (int)racePosition, onArrivalCallback);
        playerHealth?.SetMiniHealthBarsVisible(false, false);
        playerControl?.setCharacterState(PlayerCharacterState.Idle);
        // Drops a pending lead line, which would otherwise still come after the finish.
        CancelInvoke(nameof(tookTheLead));
        CancelInvoke(nameof(disablePowerBoost));
        if (IsLocalHuman)
        {
            // Co-op races skip the victory and defeat feedback, but still hide the buttons and
            // switch the camera.
            if (!GameManager.Instance.isCoopPlayMode())
            {
                if (racePosition == RacePosition.FIRST_PLACE)
                {
                    Session.Hud.activateUserMessage(LocalizationManager.Instance.getText("RACE_VICTORY"), 2.25f);
                    IMenuSounds.Instance?.playUISound(UISoundType.RACE_VICTORY);
                    var tutorial = PlayerDataManager.Instance?.playerTutorial;
                    // Held for the results, which save it with the race's box and experience.
                    if (tutorial?.GetTutorialStage() == TutorialStage.SECOND_RACE_BEGINING) tutorial.SetTutorialStage(TutorialStage.SECOND_RACE_COMPLETED, false);
                    else if (tutorial?.GetTutorialStage() == TutorialStage.FIRST_RACE_BEGINING) tutorial.SetTutorialStage(TutorialStage.FIRST_RACE_COMPLETED, false);
                }
                else
                {
                    IMenuSounds.Instance?.playUISound(UISoundType.RACE_DEFEAT);
                }
            }
            Session.Hud.HideExitRaceAndTauntButtons();
            activateFinishLineCamera();
        }
        // Told before the referee hears of the finish, which may end the race.
        if (playerControl is { numberOfTimesDiedDuringRace: 0 }) RaceFeats.Current.report(this, XPSkillBonusType.SKILL_BONUS_DID_NOT_DIE);
        Session.Referee?.playerHasCrossedFinishLine(this);
    }

    public void activateFinishLineCamera()
    {
        if (!IsLocalHuman) return;
        var tile = playerControl?.currentTile;
        var end = tile?.Transform.Find("End Camera");
        var vcam = end?.GameObject.GetComponent<VirtualCamera>();
        // If the tile, its "End Camera" child or the camera component is missing, the view simply
        // stays as it is.
        if (vcam == null) return;
        // The end shot stands past the line and looks back at the runner as it stops.
        vcam.LookAt = playerCamera?.FollowTarget ?? Transform;
        vcam.Enabled = true;
    }

    public void onArrivalCallback()
    {
        // Decided when the runner has stopped, from raceFinalPosition, so a place from the master
        // that arrived meanwhile counts. Anything but first place plays the losing animation.
        if (raceFinalPosition != RacePosition.FIRST_PLACE) playerControl?.playLoseAnimation();
        else playerControl?.playVictoryAnimation();
    }

    /// <summary>Animation event of the victory: the winner's line.</summary>
    public void Victory_win_start() => GetComponent<IRunnerVoice>()?.playRaceVoice(RaceVoiceLine.Win);

    // ---------------------------------------------------------------- leaving

    protected override void OnApplicationQuit() => appKilled = true;

    protected override void OnDisable()
    {
        // Comes before the early returns so that decoys and other skipped copies unsubscribe too.
        Session.RunningStarted -= OnStartRunning;
        if (isDecoy) return;
        // While the session has no local runner, the copy's own test decides.
        var local = Session.LocalRunner == this || (Session.LocalRunner == null && IsLocalHuman);
        var client = View?.Client;
        // True when this client itself is on its way out of the race, by matchmaking, quitting or
        // a lost connection, rather than just this one runner.
        var leaving = GameManager.Instance.getGameState() == GameState.Matchmaking || appKilled || client == null || !client.IsConnected;
        // When the whole client leaves, the other runners' copies are disabled as well; they have
        // not given up, so they get no defeat.
        if (leaving && !local) return;
        // Kept because racePosition becomes DEFEAT below, while playerAbandonedRace needs the
        // place held at the moment of leaving.
        var place = racePosition;
        if (players.Contains(this))
        {
            if (leaving)
            {
                // Closes the gap: if the runner in 2nd leaves, 3rd and 4th become 2nd and 3rd. The
                // second loop then fixes these places as final, and this runner's own is
                // overwritten with the defeat afterwards.
                foreach (var p in players)
                    if (p != null && p != this && p.racePosition > racePosition) p.racePosition--;
                foreach (var p in players)
                    if (p != null) p.raceFinalPosition = p.racePosition;
            }
            raceFinalPosition = RacePosition.DEFEAT;
            racePosition = RacePosition.DEFEAT;
            // A runner without match data is recorded with 0 competition points.
            var cp = LevelManager.Instance.getPlayerMatchDataByName(GameObject.Name)?.competitionPoints ?? 0;
            Session.Leavers.Add(new RacePositionAndCP(GameObject.Name, RacePosition.DEFEAT, cp, local, playerAI, playerVisuals));
            // Once removed, the runner fails the Contains test, so disabling it again adds no
            // second leaver entry.
            players.Remove(this);
        }
        // Only a human who has not finished abandons the race; a bot or a finished runner ends
        // here.
        if (local && !playerCrossedFinishLine && playerAI == null)
        {
            // Prefers the referee's start time and uses the session's own where there is no
            // referee.
            var started = Session.Referee?.raceStartTime ?? Session.StartTime;
            // Subtracts in double and narrows only the result, because a float loses fine steps
            // when the clock value is large.
            Session.RaceManager.playerAbandonedRace(place, (float)(GameTime.RealtimeSinceStartupAsDouble - started));
        }
    }
}
