/*
 * Holds the runner's state and speed and the calls that change them. Awake caches components and
 * announces the runner, Start reads the level's speeds and sets it on the ground, and startRunning
 * begins or resumes a run. State changes made here pass through setCharacterState, which stores
 * the state and then raises the event. Speed is worked out from the clock, from runStartSpeed and
 * timeSessionStarted, rather than added up step by step; a jump pad, the speed boost and the
 * return to the centre lane hold it by clearing allowRunSpeedToIncrease. The walking and slowing
 * routines drive the character controller themselves.
 */
using Racer.Game.Core;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Platform.Animation;
using Racer.Platform.Audio;
using Racer.Platform.Net;
using Racer.Platform.Physics;

namespace Racer.Game.Story;

/// <summary>
/// The player's character in the story and endless levels: it runs forward on its own along the story tiles,
/// across three lanes 1.3 apart, under a character controller. Tilt steers it on the ground; swipes jump,
/// slide, take the corners at dead ends and change lane in the air; a double tap uses the selected power-up.
/// The HUD, the troll, the fairy and the power-ups follow its <see cref="playerStateChanged"/> event.
/// This file holds its record, its states, its speed and the operations other parts call; the movement,
/// the collisions and the death are in the other parts of the class.
/// </summary>
public sealed partial class PlayerController : Behaviour, ITrackRunner
{
    public delegate void PlayerState(PlayerCharacterState value);

    public delegate void LocalPlayerCreated(Transform playerTransform, PlayerController playerController);

    public delegate void ResurrectionBegin();

    public enum Lanes
    {
        Left = -1,
        Center = 0,
        Right = 1,
    }

    public const float laneLimit = 1.3f;
    public const float DEFAULT_GRAVITY = 16f;
    public const float JUMP_RUN_SPEED_MODIFIER = 0.75f;
    public const float MAX_RUN_SPEED = 42f;
    public const float SLOW_DOWN_END_SPEED = 5f;
    public const float SPEED_REDUCTION_ON_REVIVE = 0.75f;
    public const float SLOW_DOWN_FACTOR = 1.5f;
    public const float MIN_DISTANCE_FOR_FALL = 7f;
    public const float FALL_TO_DEATH_DISTANCE = 60f;
    public const float DISTANCE_FOR_LAND_ANIMATION = 34f;
    public const float SPEED_BOOST_MULTIPLIER = 1.5f;

    private static readonly EngineLocal<DeathType> _deathType = new(static () => DeathType.Alive);

    /// <summary>How the story runner last died; Alive while it runs.</summary>
    public static DeathType deathType { get => _deathType.Value; set => _deathType.Value = value; }

    public static event PlayerState? playerStateChanged
    {
        add => _playerStateChanged.Add(value);
        remove => _playerStateChanged.Remove(value);
    }

    private static readonly EngineEvent<PlayerState> _playerStateChanged = new();

    /// <summary>
    /// Raised at the end of Awake, so a listener must register before the runner wakes. Start has
    /// not run by then: the runner is not yet set on the ground and newRunSpeed is still 0.
    /// </summary>
    public static event LocalPlayerCreated? localPlayerCreated
    {
        add => _localPlayerCreated.Add(value);
        remove => _localPlayerCreated.Remove(value);
    }

    private static readonly EngineEvent<LocalPlayerCreated> _localPlayerCreated = new();

    public static event ResurrectionBegin? resurrectionBegin
    {
        add => _resurrectionBegin.Add(value);
        remove => _resurrectionBegin.Remove(value);
    }

    private static readonly EngineEvent<ResurrectionBegin> _resurrectionBegin = new();

    public float minSwipeDistancePixels;
    public bool touchStarted;
    public Vector2 touchStartPos;
    /// <summary>
    /// A fraction of the screen's diagonal. Awake turns it into minSwipeDistancePixels once, so a
    /// later change here has no effect on the pixel value.
    /// </summary>
    public float minSwipeDistance = 0.022f;

    public AudioClip? slidingSound, sideMoveSound, dyingSound, footstepLeftSound, footstepRightSound, footstepWaterSound,
        landGroundSound, landWaterSound, deathFireSound, snowFootstepLeftSound, snowFootstepRightSound, leftFootstep, rightFootstep;

    public Animator? anim;
    public CharacterController? controller;
    public AudioSource? audioSource;
    public Vector3 controllerOriginalCenter;
    public float controllerOriginalRadius;
    /// <summary>
    /// 0.99 of 1.3 is 1.287, just inside the lane line.
    /// </summary>
    public float adjustedLaneLimit = 0.99f * laneLimit;
    public Lanes currentLane = Lanes.Center;
    public Lanes desiredLane = Lanes.Center;
    public int myLane;
    public Vector3 moveDirection;
    public float gravity = DEFAULT_GRAVITY;
    public float gravityModifier = 1.8f;
    public bool playerControlsEnabled = true;
    public bool playerMovementEnabled = true;
    public float jumpSpeed = 8.8f;
    public float doubleJumpSpeed = 12.4f;
    public float sideMoveSpeed = 8f;
    public float runStartSpeed;
    public float newRunSpeed;
    /// <summary>
    /// The base for the speed after a revival, see startRunning; 0 until a death sets it.
    /// </summary>
    public float runSpeedAtTimeOfDeath;
    public float runSpeedAtTimeOfTurn;
    public float runSpeedTurnMultiplier = 0.9f;
    public float blendFactor;
    public float levelRunStartSpeed = 18f;
    public bool allowRunSpeedToIncrease = true;
    /// <summary>
    /// The ground speed to return to on landing; a value of 0 or less, such as the initial -1,
    /// means none is saved.
    /// </summary>
    public float runSpeedBeforeJump = -1f;
    public float runAcceleration = 0.13f;
    public GameObject? shadowProjector;
    public PlayerCharacterState playerCharacterState = PlayerCharacterState.Idle;
    public bool jumping;
    public bool doingDoubleJump;
    public float slideStartTime;
    public float slideDuration = 0.6f;
    public bool queueSlide;
    public bool queueJump;
    public bool isInDeadEnd;
    public DeadEndType currentDeadEndType = DeadEndType.None;
    public bool deadEndTurnDone;
    public Collider? deadEndTrigger;
    public bool wantToTurn;
    public bool isGoingRight;
    public float timeSessionStarted;
    public Vector3 previousPlayerPosition;
    public bool allowDistanceTravelledCalculations = true;
    public float distanceToGround;
    public float fallStartYPos;
    public TrollController? trollController;
    public FairyController? fairyController;
    public PowerUpManager? powerUpManager;
    public StoryCamera? sc;
    public GenerateLevel? generateLevel;
    public bool usesAccelerometer = true;
    public float accelerometerPreviousFrameX;
    public float accelerometerStrength = 22.5f;
    public Vector3 coinScreenPos;
    public Vector3 forward;
    public Vector3 currentTilePos;
    public GameObject? currentTile;
    public float tileRotationY;
    public TileType currentTileType = TileType.None;
    public bool usesBezierCurve;
    public float bezierEndRotationY;
    public Transform? dummyTransform;
    public List<SegmentInfo.BezierData> curveList = [];
    public int curveListIndex;
    public Vector3 point1, point2;
    public Bezier? currentBezierCurve;
    public string groundType = "normal";
    public string previousGroundType = "normal";
    public bool isInZiplineTrigger;
    /// <summary>
    /// Kept from a jump into a double jump; setCharacterState zeroes it on a change to another
    /// state.
    /// </summary>
    public int m_numberOfLaneChangeInJump;

    /// <summary>Where the runner last stood on the ground: a revival with no respawn point nearby comes back here.</summary>
    public Vector3 lastGroundedPosition;
    public float lastGroundedYaw;

    // The speed boost's cut, undone when it ends.
    private bool speedBoostActive;

    // ITrackRunner: what the track's devices (teleporters) ask of the runner.
    Transform ITrackRunner.Transform => Transform;
    NetworkView? ITrackRunner.View => GetComponent<NetworkView>();
    bool ITrackRunner.isBot => false;
    public bool isBeingTeleported { get; set; }
    Collider? ITrackRunner.mainCollider => controller;
    /// <summary>
    /// Switches the controls together with the movement. A device that wants movement without
    /// controls must call enablePlayerControls(false) after this, not before.
    /// </summary>
    void ITrackRunner.enablePlayerMovement(bool enable) => allowPlayerMovement(enable);
    void ITrackRunner.enablePlayerControls(bool enable) => enablePlayerControl(enable);
    /// <summary>
    /// Clears the sideways part only, so a fall or jump in progress keeps its vertical speed.
    /// </summary>
    void ITrackRunner.stopSideMove() => moveDirection.X = 0f;
    // A device's stumble (a teleporter's arrival) is no misstep: the troll is not called.
    void ITrackRunner.stumble()
    {
        // A dying runner must not be put back into a living state, and a second stumble would
        // schedule a second stumble_completed.
        if (playerCharacterState is PlayerCharacterState.Dying or PlayerCharacterState.Stumbling) return;
        setCharacterState(PlayerCharacterState.Stumbling);
        setAnimationTrigger("Stumble");
        Invoke(nameof(stumble_completed), STUMBLE_ANIMATION_LENGTH);
    }
    /// <summary>
    /// The amount plays no part: a hit of 1 or of 100 goes to managePlayerDeath as a trap death.
    /// </summary>
    void ITrackRunner.deductHealth(int amount) => managePlayerDeath(DeathType.Trap);

    void ITrackRunner.setTeleporterInvisibility(bool invisible)
    {
        if (invisible) Teleport_leave_complete();
        else Transform.LocalScale = Vector3.One;
    }

    /// <summary>The runner's network view in the story level's room of one (the track's devices speak to the runner through it).</summary>
    public const int SCENE_VIEW_ID = 9000;

    [RemoteCall(RemoteSender.Owner)]
    public void teleportRPC(Vector3 target)
    {
        // A NaN or infinite coordinate would go straight into the position and spoil the distances
        // and rays worked out from it, so the whole call is dropped.
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return;
        // The controller is off while the position is written, so the teleport is not handled as a
        // controller move from the old place.
        if (controller != null) controller.Enabled = false;
        Transform.Position = target;
        if (controller != null) controller.Enabled = true;
        // Brings physics up to the new place before the camera is set, so that queries made later
        // in the same frame find the runner at the target.
        Physics.SyncTransforms();
        sc?.positionCameraNow();
    }

    /// <summary>A jump pad throws the runner into a high jump from the pad's place and heading.</summary>
    [RemoteCall(RemoteSender.Owner)]
    public void jumpPadRPC(Vector3 syncPosition, float syncRotationY, float padJumpSpeed)
    {
        // The Y of syncPosition goes unchecked because it is not used: the runner keeps its own
        // height.
        if (!float.IsFinite(syncPosition.X) || !float.IsFinite(syncPosition.Z) || !float.IsFinite(syncRotationY) || !float.IsFinite(padJumpSpeed)) return;
        Transform.SetPositionAndRotation(new Vector3(syncPosition.X, Transform.Position.Y, syncPosition.Z), EulerMath.FromEuler(0f, syncRotationY, 0f));
        // The pad has changed both place and heading, so the lane known from before may no longer
        // hold.
        recalculateCurrentLane();
        // Comes before the Dying test, so a dying runner gets its movement back but neither the
        // jump nor a new state.
        playerMovementEnabled = true;
        if (playerCharacterState == PlayerCharacterState.Dying) return;
        // In mid-air the speed saved at take-off is kept; saving again would replace it with
        // whatever speed the jump is using.
        if (!jumping) runSpeedBeforeJump = newRunSpeed;
        jumping = true;
        queueJump = queueSlide = false;
        allowRunSpeedToIncrease = false;
        moveDirection.X = 0f;
        // The caller's speed is held to the shared jump pad range before it becomes vertical
        // speed.
        moveDirection.Y = CallRanges.JumpPad.DoubleJumpSpeed.Clamp(padJumpSpeed);
        // The state is Jumping although the double jump's animation plays; listeners see an
        // ordinary jump.
        setCharacterState(PlayerCharacterState.Jumping);
        setAnimationTrigger("Double Jump");
    }

    protected override void Awake()
    {
        shadowProjector = Transform.Find("Blob Shadow Projector")?.GameObject;
        // Pythagoras on the screen size gives the diagonal. At 1920 by 1080 it is about 2203
        // pixels, so a swipe must cover about 48 pixels.
        minSwipeDistancePixels = MathF.Sqrt(Racer.Platform.Rendering.Screen.Width * (float)Racer.Platform.Rendering.Screen.Width
            + Racer.Platform.Rendering.Screen.Height * (float)Racer.Platform.Rendering.Screen.Height) * minSwipeDistance;
        anim = GetComponent<Animator>();
        audioSource = GetComponent<AudioSource>();
        controller = GetComponent<CharacterController>();
        if (controller != null)
        {
            // The capsule's standing shape, taken before anything can alter it, so that it can be
            // restored later.
            controllerOriginalCenter = controller.Center;
            controllerOriginalRadius = controller.Radius;
        }
        sc = GetComponent<StoryCamera>();
        // Without a HUD the icon position falls back to zero instead of failing.
        var iconPos = HUDHandler.hudHandler?.getCoinIconPos() ?? Vector2.Zero;
        coinScreenPos = new Vector3(iconPos.X, iconPos.Y, 3f);
        // A separate object in the scene, not a child of the runner, which is why OnDestroy has to
        // remove it by hand.
        dummyTransform = new GameObject("Dummy").Transform;
        leftFootstep = footstepLeftSound;
        rightFootstep = footstepRightSound;
        powerUpManager = PowerUpManager.Instance;
        generateLevel = GenerateLevel.Instance;
        _localPlayerCreated.Handlers?.Invoke(Transform, this);
    }

    protected override void Start()
    {
        determineRunSpeed();
        var p = Transform.Position;
        // The ray starts at height 10 and runs 12 down, so it finds ground between 10 and -2. If
        // it hits nothing, the runner stays at the height it was placed at.
        if (Physics.Raycast(new Vector3(p.X, 10f, p.Z), -Vector3.UnitY, out var hit, 12f, MaskHandler.GetMaskLevel()))
        {
            Transform.Position = new Vector3(p.X, hit.Point.Y, p.Z);
            sc?.positionCameraNow();
        }
        // Recorded even when no ground was found, so a revival has a place to return to before the
        // first step.
        lastGroundedPosition = Transform.Position;
        lastGroundedYaw = Transform.EulerAngles.Y;
        // The field is already Idle by default; the call is there to raise the event for the
        // listeners.
        setCharacterState(PlayerCharacterState.Idle);
    }

    protected override void OnDestroy()
    {
        if (dummyTransform != null) Destroy(dummyTransform.GameObject);
    }

    private void determineRunSpeed()
    {
        // Without level data or an entry for the episode, the fields keep their present values, by
        // default 18 for the start speed and 0.13 for the acceleration.
        var episode = LevelManager.Instance.getLevelData()?.getEpisodeInfo(LevelManager.Instance.getCurrentEpisodeNumber());
        if (episode != null)
        {
            levelRunStartSpeed = episode.RunStartSpeed;
            runAcceleration = episode.RunAcceleration;
        }
        newRunSpeed = levelRunStartSpeed;
        runSpeedTurnMultiplier = 0.9f;
    }

    // ---------------------------------------------------------------- state and speed

    public void setCharacterState(PlayerCharacterState newState)
    {
        // Stored before the event is raised, so a handler that asks the runner for its state gets
        // the new one.
        playerCharacterState = newState;
        if (newState is not (PlayerCharacterState.Jumping or PlayerCharacterState.DoubleJumping)) m_numberOfLaneChangeInJump = 0;
        _playerStateChanged.Handlers?.Invoke(newState);
    }

    public PlayerCharacterState getCharacterState() => playerCharacterState;

    public void startRunning() => startRunning(false);

    /// <summary>
    /// With playCutscene the run starts at the level's speed with the troll in pursuit, and the
    /// controls are left as they are. Without it the run resumes at a speed based on the last
    /// death.
    /// </summary>
    public void startRunning(bool playCutscene)
    {
        moveDirection = Vector3.Zero;
        previousPlayerPosition = Transform.Position;
        allowDistanceTravelledCalculations = true;
        usesAccelerometer = true;
        // Resets the animator first; done after the trigger, it could wipe the "Run" request.
        anim?.Rebind();
        setAnimationTrigger("Run");
        // Listeners receive both states in the same call, so StartRunning is a signal to react to,
        // not a state that lasts until the next frame.
        setCharacterState(PlayerCharacterState.StartRunning);
        setCharacterState(PlayerCharacterState.Running);
        // Must be renewed together with runStartSpeed: speedByTime measures from this moment, and
        // an old time would add the earlier run's gain to the new start speed.
        timeSessionStarted = GameTime.Time;
        GameManager.Instance.setGameState(GameState.Normal);
        if (playCutscene)
        {
            runStartSpeed = newRunSpeed = levelRunStartSpeed;
            controlTrollPursuit(true);
        }
        else
        {
            // A revival costs a quarter of the speed but never goes below the level's start. With
            // a start of 18, death at 30 resumes at 22.5, while death at 20 would give 15 and so
            // resumes at 18.
            runStartSpeed = newRunSpeed = MathF.Max(SPEED_REDUCTION_ON_REVIVE * runSpeedAtTimeOfDeath, levelRunStartSpeed);
            // On the opening tile the controls are left as they were.
            if (currentTileType != TileType.Opening) enablePlayerControl(true);
        }
        allowRunSpeedToIncrease = true;
    }

    /// <summary>The speed the run has reached by now, from its start speed and the time since it started.</summary>
    private float speedByTime() => runStartSpeed + runAcceleration * (GameTime.Time - timeSessionStarted);

    /// <summary>
    /// With a start of 18 and an acceleration of 0.13, a minute gives 25.8. The clock goes on while
    /// the speed is held, so the first call after a hold jumps to the speed the elapsed time gives,
    /// not to the held one plus a step.
    /// </summary>
    public void updateRunSpeed()
    {
        // The limit is tested before the new speed is set, so the speed can end slightly above 42
        // and then stays there.
        if (!allowRunSpeedToIncrease || newRunSpeed > MAX_RUN_SPEED) return;
        newRunSpeed = speedByTime();
        // The share of the way from start speed to top speed, capped at 0.98: at 25.8 from a start
        // of 18 it is 7.8 / 24, or 0.325.
        blendFactor = Math.Min(0.98f, (newRunSpeed - runStartSpeed) / (MAX_RUN_SPEED - runStartSpeed));
        anim?.SetFloat("Speed", blendFactor);
    }

    /// <summary>
    /// The power-up display follows the controls: refreshed with the selected one when they come
    /// on, slid out after a death, hidden at once otherwise. The flag is set even when there is no
    /// power-up manager.
    /// </summary>
    public void enablePlayerControl(bool enabled)
    {
        playerControlsEnabled = enabled;
        var manager = PowerUpManager.Instance;
        if (manager == null) return;
        if (enabled) manager.changeSelectedPowerUp(StoryStats.Instance.getPowerUpSelected());
        else if (deathType != DeathType.Alive) manager.slideDisplayOutPowerUp();
        else manager.hideImmediatelyPowerUp();
    }

    public void allowPlayerMovement(bool enabled)
    {
        playerMovementEnabled = enabled;
        enablePlayerControl(enabled);
    }

    public void controlTrollPursuit(bool startPursuit)
    {
        if (trollController == null) return;
        if (startPursuit) trollController.startPursuing();
        else trollController.stopPursuing();
    }

    /// <summary>
    /// The speed boost: on, the troll gives up and the speed is held at 1.5 times; off,
    /// the cut is undone (also on the speed a jump keeps for its landing), so the boost never outlasts its end.
    /// The camera's speed blur is on while the boost lasts.
    /// </summary>
    public void activateSpeedBoost(bool activate)
    {
        if (activate)
        {
            // A second activation would multiply again, giving 2.25 times the speed, while the end
            // divides by 1.5 only once.
            if (speedBoostActive) return;
            speedBoostActive = true;
            controlTrollPursuit(false);
            StorySpeedBlur.current?.ControlMotionBlur(true);
            // Without this, updateRunSpeed would overwrite the boosted speed with the clock's.
            allowRunSpeedToIncrease = false;
            newRunSpeed *= SPEED_BOOST_MULTIPLIER;
            return;
        }
        if (!speedBoostActive) return;
        speedBoostActive = false;
        StorySpeedBlur.current?.ControlMotionBlur(false);
        // The flag and the blur are already cleared; the speeds and the hold on them are left
        // alone during a death.
        if (playerCharacterState == PlayerCharacterState.Dying) return;
        // The speed the run would have without a boost. Boosted from 24 to 36 and ended 5 s later
        // at 0.13, the clock gives 24.65 and the division 24; the lower is taken, and
        // updateRunSpeed then catches up.
        var unboosted = Math.Min(speedByTime(), MAX_RUN_SPEED);
        newRunSpeed = Math.Min(newRunSpeed / SPEED_BOOST_MULTIPLIER, unboosted);
        // The speed saved for landing gets the same cut, or the boost would come back on touching
        // the ground. The test above 0 skips the mark for no saved speed.
        if (jumping && runSpeedBeforeJump > 0f) runSpeedBeforeJump = Math.Min(runSpeedBeforeJump / SPEED_BOOST_MULTIPLIER, unboosted);
        allowRunSpeedToIncrease = true;
    }

    public bool isSpeedBoostActive() => speedBoostActive;

    public void setTrollController(TrollController? troll) => trollController = troll;

    public void setFairyController(FairyController? fairy) => fairyController = fairy;

    public void shakeCamera() => sc?.Shake(0.25f, 0.75f);

    public void playVictoryAnimation() => setAnimationTrigger("Finish_Line");

    public float getSpeed() => newRunSpeed;

    public bool isPlayerControlEnabled() => playerControlsEnabled;

    public bool isPlayerOnBezierCurve() => usesBezierCurve;

    public TileType getCurrentTileType() => currentTileType;

    public string getCurrentTileName() => currentTile != null ? currentTile.Name : "";

    /// <summary>Fires one of the runner's animation triggers by its story name, on the race runner's animation set.</summary>
    public void setAnimationTrigger(string storyName)
    {
        if (anim == null) return;
        // Several story names share one animation, and unlisted ones such as "Run" pass unchanged.
        // The empty name makes "Idle_Look" do nothing.
        var name = storyName switch
        {
            "DeathWall" or "Stumble" => "Fall Backward",
            "DeathRiver" or "Fall_Forward" => "Fall Forward",
            "Victory" or "Finish_Line" => "Win",
            "DeathWall_GetUp" => "Respawn",
            "Idle_Look" => "",
            _ => storyName,
        };
        // A name the animator lacks is dropped silently, so callers need no check, but a misspelt
        // name gives no sign either.
        if (name.Length > 0 && anim.HasParameter(name)) anim.SetTrigger(name);
    }

    public const string LOOK_BACK_PARAMETER = "Look_Back";

    /// <summary>The look-back blend (the animation's "Look_Back" when the figure has it): 0.4 s up, held, 0.5 s down.</summary>
    public float lookBackBlend { get; private set; }

    private Routine? lookBack;

    public void lookOverShoulder(float endBlendFactor, float stayDuration)
    {
        // Two routines at once would both write the blend, so the earlier one ends first; the new
        // one rises from 0 even if the old was part way up.
        StopRoutine(lookBack);
        lookBack = StartRoutine(lookBackRoutine(endBlendFactor, stayDuration));
    }

    /// <summary>
    /// Drops the blend to 0 at once, without the 0.5 s ramp. Stopping the routine comes first, or
    /// its next step would raise the blend again.
    /// </summary>
    public void disableLookOverShoulder()
    {
        StopRoutine(lookBack);
        setLookBack(0f);
    }

    private System.Collections.IEnumerator lookBackRoutine(float end, float stay)
    {
        for (var t = 0f; t < 0.4f; t += GameTime.FixedDeltaTime)
        {
            // A straight ramp: with a peak of 0.5, the blend at 0.2 s is 0.25.
            setLookBack(end * t / 0.4f);
            yield return Wait.FixedStep;
        }
        // The loop ends before it reaches the full value, so the peak is set exactly here, as 0 is
        // at the end.
        setLookBack(end);
        yield return Wait.Seconds(stay);
        for (var t = 0f; t < 0.5f; t += GameTime.FixedDeltaTime)
        {
            setLookBack(end * (1f - t / 0.5f));
            yield return Wait.FixedStep;
        }
        setLookBack(0f);
    }

    private void setLookBack(float value)
    {
        // Kept even when the figure has no such parameter, so code reading lookBackBlend still
        // gets the value.
        lookBackBlend = value;
        if (anim != null && anim.HasParameter(LOOK_BACK_PARAMETER)) anim.SetFloat(LOOK_BACK_PARAMETER, value);
    }

    /// <summary>Takes control away and steers the runner back to the centre lane; the lane check snaps it onto the line.</summary>
    public void placePlayerInCenterLane()
    {
        controlTrollPursuit(false);
        allowRunSpeedToIncrease = false;
        // Set directly rather than through enablePlayerControl, which would also change the
        // power-up display.
        playerControlsEnabled = false;
        queueSlide = queueJump = false;
        PowerUpManager.Instance?.deactivatePowerUp(PowerUpType.SlowTime, true);
        PowerUpManager.Instance?.deactivatePowerUp(PowerUpType.SpeedBoost, true);
        // A slide has to be closed here, capsule included, because the state may go straight on to
        // SideMove.
        if (playerCharacterState == PlayerCharacterState.Sliding)
        {
            setCharacterState(PlayerCharacterState.Running);
            setAnimationTrigger("Slide Up");
            restoreCapsule();
        }
        // The vertical speed is kept so that a runner in the air goes on falling.
        moveDirection = new Vector3(0f, moveDirection.Y, 0f);
        usesAccelerometer = false;
        accelerometerPreviousFrameX = 0f;
        recalculateCurrentLane();
        // Already in the centre: the sideways speed is 0 and no side move is begun.
        if (currentLane == Lanes.Center) return;
        isGoingRight = currentLane == Lanes.Left;
        desiredLane = Lanes.Center;
        setCharacterState(PlayerCharacterState.SideMove);
        // 8 / 1.6 gives 5 units a second, so crossing one lane of 1.3 takes about 0.26 s.
        moveDirection.X = (isGoingRight ? 1f : -1f) * sideMoveSpeed / 1.6f;
    }

    /// <summary>Walks the runner straight ahead over <paramref name="distance"/> at <paramref name="walkSpeed"/>, then calls <paramref name="onFinish"/>.</summary>
    public System.Collections.IEnumerator walkForDistance(float distance, float walkSpeed, Action? onFinish, bool playIdleLookAfterWalkCompleted)
    {
        var start = Transform.Position;
        var end = start + Transform.Forward * distance;
        anim?.SetFloat("Speed", 0f);
        setAnimationTrigger("Run");
        if (anim != null) anim.Speed = 1f;
        // Measured on the ground plane, so slopes and falls do not count. There is no time limit:
        // onFinish comes only once the distance is covered, so the way ahead must be free.
        while (Vector3.Distance(Flat(Transform.Position), Flat(start)) <= distance)
        {
            var dt = GameTime.FixedDeltaTime;
            controller?.Move(Transform.Forward * walkSpeed * dt + new Vector3(0f, moveDirection.Y * dt, 0f));
            yield return Wait.FixedStep;
        }
        // The last step may carry the runner past the distance; this puts it exactly on the end
        // point and keeps its height.
        Transform.Position = new Vector3(end.X, Transform.Position.Y, end.Z);
        if (playIdleLookAfterWalkCompleted) setAnimationTrigger("Idle_Look");
        onFinish?.Invoke();
    }

    // ---------------------------------------------------------------- the runner's own checkpoint

    private void reachCheckpoint(Collider trigger)
    {
        // The troll stops first, then the runner slows over 16 units, and afterPlayerSlowdown sets
        // the winning state when that routine ends.
        controlTrollPursuit(false);
        GameManager.Instance.setGameState(GameState.Checkpoint);
        StartRoutine(slowDownPlayer(16f, afterPlayerSlowdown, trigger.Transform));
    }

    private void afterPlayerSlowdown()
    {
        setCharacterState(PlayerCharacterState.Winning);
        setAnimationTrigger("Victory");
    }

    /// <summary>Brings the runner to walking pace over <paramref name="distance"/>, then calls <paramref name="onFinish"/>.</summary>
    public System.Collections.IEnumerator slowDownPlayer(float distance, Action? onFinish, Transform trigger)
    {
        var right = Transform.Right;
        // The sideways offset from the tile's position, seen along the runner's own right. A
        // runner 1.3 to the right gets 1.3 and is moved back by that much, so the slowdown follows
        // the tile's middle line.
        var lateral = Vector3.Dot(Transform.Position - currentTilePos, right);
        Transform.Position -= right * lateral;
        var start = Transform.Position;
        var end = start + Transform.Forward * distance;
        // The speed drops by 30 percent at once, then falls evenly with distance to 5. From 20 it
        // starts at 14 and is 9.5 half way.
        var startSpeed = 0.7f * newRunSpeed;
        var startBlend = blendFactor;
        while (Vector3.Distance(Flat(Transform.Position), Flat(start)) <= distance)
        {
            var t = Vector3.Distance(Flat(Transform.Position), Flat(start)) / distance;
            newRunSpeed = startSpeed + (SLOW_DOWN_END_SPEED - startSpeed) * t;
            blendFactor = startBlend * (1f - t);
            anim?.SetFloat("Speed", blendFactor);
            var dt = GameTime.DeltaTime;
            var step = Transform.Forward * newRunSpeed * dt + new Vector3(0f, moveDirection.Y * dt, 0f);
            var left = Vector3.Distance(Flat(Transform.Position), Flat(end));
            // Shortens the last step so that it does not pass the end; the vertical part shrinks
            // with it.
            if (step.Length() > left && left > 0f) step = Vector3.Normalize(step) * left;
            // Shortened steps stop at the end rather than beyond it, where the loop's own test can
            // still hold, so the loop needs this exit.
            if (left <= 1e-4f)
            {
                break;
            }
            controller?.Move(step);
            yield return Wait.FixedStep;
        }
        Transform.Position = new Vector3(end.X, Transform.Position.Y, end.Z);
        onFinish?.Invoke();
    }

    /// <summary>
    /// Drops the height, so distances are measured along the ground.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
