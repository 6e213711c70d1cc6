using System.Collections;
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Track;
using Racer.Platform.Animation;
using Racer.Platform.Net;
using Racer.Platform.Physics;

namespace Racer.Game.Runner;

/// <summary>
/// The movement controller and state machine of one race runner, on every copy of every runner. Every
/// physics step it moves the runner forward at its run speed, applies gravity, lands it, steers it between
/// the three lanes and keeps it inside them; it performs the moves that input asks for (lane change, jump,
/// double jump, slide, corner turn) and holds the runner's state, which the other runner components follow.
/// The owner applies its input at once and tells the other clients, which apply the same operations to their
/// copy; corrections pull the copies together. Corners, triggers and ziplines, and death and corrections live
/// in the other parts of this class.
/// </summary>
public sealed partial class PlayerControl : Behaviour, ITrackRunner
{
    public const float MIN_DISTANCE_FOR_FALL = 3f;
    public const float FALL_TO_DEATH_DISTANCE = 60f;
    public const float DISTANCE_FOR_LAND_ANIMATION = 34f;
    public const float GROUND_RAYCAST_VERTICAL_OFFSET = 0.1f;
    public const float DISTANCE_TO_CONSIDER_GROUNDED = 0.2f;
    public const float DEFAULT_GRAVITY = 16f;
    public const float COLLIDER_ABOVE_DISTANCE = 1f;
    public const float SLOW_DOWN_FACTOR = 1.5f;
    public const float LANE_WIDTH = 2f;
    public const float LANE_LEFT_BOUNDARY = -1f;
    public const float LANE_RIGHT_BOUNDARY = 1f;
    public const float PRONE_CAPSULE_CENTER_Y = 0.57f;
    public const float PRONE_CAPSULE_CENTER_Z = -1.4f;
    public const float DELAY_BEFORE_RESURRECTING = 0.5f;
    public const float PACKET_EXPIRY = 0.375f;

    /// <summary>Ground rays of a standing runner: as long as the spawn snap.</summary>
    private const float SNAP_RAY_LENGTH = 50f;
    private const float GROUND_RAY_LENGTH = 10f;
    private const float GROUND_RAY_HEADROOM = 0.3f;
    private const float NO_GROUND = 1000f;

    public static readonly int RunTrigger = Animator.StringToHash("Run");
    public static readonly int StumbleTrigger = Animator.StringToHash("Stumble");
    public static readonly int JumpTrigger = Animator.StringToHash("Jump");
    public static readonly int DoubleJumpTrigger = Animator.StringToHash("Double Jump");
    public static readonly int FallTrigger = Animator.StringToHash("Fall");
    public static readonly int LandTrigger = Animator.StringToHash("Land");
    public static readonly int RespawnTrigger = Animator.StringToHash("Respawn");
    public static readonly int LandAfterRespawnTrigger = Animator.StringToHash("Land After Respawn");
    public static readonly int SlideDownTrigger = Animator.StringToHash("Slide Down");
    public static readonly int SlideUpTrigger = Animator.StringToHash("Slide Up");
    public static readonly int FallBackwardTrigger = Animator.StringToHash("Fall Backward");
    public static readonly int FallForwardTrigger = Animator.StringToHash("Fall Forward");
    public static readonly int WinTrigger = Animator.StringToHash("Win");
    public static readonly int LoseTrigger = Animator.StringToHash("Lose");
    public static readonly int ZiplineAttachTrigger = Animator.StringToHash("Zipline Attach");
    public static readonly int OmniToolTrigger = Animator.StringToHash("OmniTool");
    public static readonly int leaningBlendFactor = Animator.StringToHash("Leaning");
    private static readonly int RunSpeedParameter = Animator.StringToHash("RunSpeed");

    public delegate void MultiplayerStateChanged(Transform runner, PlayerCharacterState previousState, PlayerCharacterState newState);

    private static readonly EngineEvent<MultiplayerStateChanged> _multiplayerStateChanged = new();

    /// <summary>Raised by <see cref="setCharacterState"/> before the new state is stored, for the runners owned here.</summary>
    public static event MultiplayerStateChanged? multiplayerStateChanged
    {
        add => _multiplayerStateChanged.Add(value);
        remove => _multiplayerStateChanged.Remove(value);
    }

    public PlayerRace? playerRace;
    public Animator? playerAnim;
    public PlayerCamera? playerCamera;
    public PlayerVisuals? playerVisuals;
    public PlayerCollisions? playerCollisions;
    public PlayerAI? playerAI;
    public CapsuleCollider? capsuleCollider;
    public PlayerRun? playerRun;
    public PlayerSpellState? playerSpell;
    public PlayerHealth? playerHealth;
    public PlayerPower? playerPower;
    public PlayerInput? playerInput;
    public Rigidbody? body;

    public float fallStartYPos;
    public bool jumping;
    public float jumpSpeed = 10f;
    public float distanceToGround = NO_GROUND;
    public float gravity = DEFAULT_GRAVITY;
    public float gravityModifier = 1.8f;
    public bool jumpStarted;
    public float slideStartTime;
    public float slideDuration = 0.85f;
    public bool queueSlide;

    /// <summary>x: side speed, positive to the runner's right; y: vertical speed.</summary>
    public Vector3 moveDirection;

    private Vector3 forward;

    /// <summary>The sideways part of this physics step's move.</summary>
    private Vector3 sideStep;
    public float animationRunSpeed = 1f;
    private float animSpeedAtTimeOfPause;
    private bool wasKinematicAtTimeOfPause;
    public PlayerCharacterState playerCharacterState = PlayerCharacterState.Idle;
    public bool playerMovementEnabled;
    public bool playerControlsEnabled;
    public float adjustedLaneLimit = 1.98f;
    public Lanes currentLane = Lanes.Center;
    public Lanes desiredLane = Lanes.Center;
    public float sideMoveSpeed = 5.8f;
    public bool isChangingLanes;
    public bool isAttemptingToTackleAnotherPlayer;
    public bool isGoingRight;
    public Vector3 currentTilePos;
    public GameObject? currentTile;
    public SegmentInfo? currentTileSegmentInfo;
    public int tileIndex;
    public Vector3 controllerOriginalCenter = new(0f, 0.9f, 0f);
    public GenerateLevel? generateLevel;

    /// <summary>Track length up to the start of the current tile.</summary>
    public float tileDistanceTraveled;

    /// <summary>The card waiting for the tool animation; None otherwise.</summary>
    public CardName activeCardName = CardName.None;
    public bool hasOmniToolAnimation = true;
    public Animator? optionalAnimator;

    /// <summary>Who plays this runner's cards once the tool animation is over.</summary>
    public IRunnerCardHand? cardHand;

    private readonly RaycastHit[] raycastHits = new RaycastHit[100];
    private int m_numberOfAuthorizedLaneChangeInJump;
    private Routine? leaningRoutine;

    // ---------------------------------------------------------------- who is who

    private NetworkView? _view;

    public NetworkView? View => _view != null ? _view : _view = GetComponent<NetworkView>();

    /// <summary>This client owns the runner's networked object (the master owns bots and decoys).</summary>
    public bool isMine => View?.IsMine ?? false;

    /// <summary>This client decides the runner's deaths, corrections and pick-ups: the owner of a person's runner, the master for bots.</summary>
    public bool isResponsible => playerAI == null ? isMine : View?.Net().IsMasterClient ?? false;

    /// <summary>The local person's own runner: owned here and driven by no bot.</summary>
    public bool isLocalHuman => playerAI == null && isMine;

    public bool isBot => playerAI != null;

    public bool isBeingTeleported
    {
        get => playerSpell?.isBeingTeleported ?? false;
        set
        {
            if (playerSpell != null) playerSpell.isBeingTeleported = value;
        }
    }

    public Collider? mainCollider => capsuleCollider;

    // ---------------------------------------------------------------- creation

    protected override void Awake()
    {
        CacheComponents();
        var settings = RunnerSettings.Current;
        sideMoveSpeed = playerAI != null ? settings.botSideMoveSpeed : settings.sideMoveSpeed;
        animationRunSpeed = settings.animationRunSpeed;
        ziplinePlayerOffset = settings.ziplinePlayerOffset;
        if (capsuleCollider != null) controllerOriginalCenter = capsuleCollider.Center;
        SnapToGround();
    }

    private void CacheComponents()
    {
        playerRace = GetComponent<PlayerRace>();
        playerAnim = GetComponent<Animator>();
        playerCamera = GetComponent<PlayerCamera>();
        playerVisuals = GetComponent<PlayerVisuals>();
        playerCollisions = GetComponent<PlayerCollisions>();
        playerAI = GetComponent<PlayerAI>();
        capsuleCollider = GetComponent<CapsuleCollider>();
        playerRun = GetComponent<PlayerRun>();
        playerSpell = GetComponent<PlayerSpellState>();
        playerHealth = GetComponent<PlayerHealth>();
        playerPower = GetComponent<PlayerPower>();
        playerInput = GetComponent<PlayerInput>();
        body = GetComponent<Rigidbody>();
    }

    /// <summary>Puts the runner on the ground under it and takes that ground's tile as its current tile.</summary>
    private void SnapToGround()
    {
        var origin = Transform.Position + Vector3.UnitY * GROUND_RAYCAST_VERTICAL_OFFSET;
        if (!Physics.Raycast(origin, -Vector3.UnitY, out var hit, SNAP_RAY_LENGTH, MaskHandler.GetMaskGround(), includeTriggers: true)) return;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, hit.Point.Y, p.Z);
        playerCollisions?.setGroundType(hit.Collider.Tag);
        var tile = hit.Collider.Transform.Root.GameObject.GetComponent<SegmentInfo>();
        if (tile != null) SetCurrentTile(tile);
    }

    private void SetCurrentTile(SegmentInfo tile)
    {
        currentTile = tile.GameObject;
        currentTileSegmentInfo = tile;
        currentTilePos = tile.Transform.Position;
    }

    protected override void Start()
    {
        generateLevel = RaceSession.Current.Track;
        playerAnim?.SetFloat(RunSpeedParameter, animationRunSpeed);
        if (capsuleCollider != null) controllerOriginalCenter = capsuleCollider.Center;
        setCharacterState(PlayerCharacterState.Idle);
        recalculateCurrentLane();
        trustOwnMove();
        if (View is { } view && view.Net().InRoom) view.Rpc(CallNames.ReadyToGo, RpcTarget.MasterClient);
    }

    protected override void OnEnable() => RaceSession.Current.RunningStarted += StartRunningEvent;

    protected override void OnDisable() => RaceSession.Current.RunningStarted -= StartRunningEvent;

    /// <summary>The race starts: every runner but the tutorial bot runs.</summary>
    private void StartRunningEvent()
    {
        if (playerAI != null && playerAI.isTutorialBot) return;
        setAnimationTrigger(RunTrigger);
        setCharacterState(PlayerCharacterState.StartRunning);
        setCharacterState(PlayerCharacterState.Running);
        if (isLocalHuman) GameManager.Instance.setGameState(GameState.Normal);
        enablePlayerMovement(true);
        enablePlayerControl(true);
    }

    /// <summary>Starts a runner that the race start does not (decoys, the tutorial bot) after the end of the frame.</summary>
    public IEnumerator makeBotRun()
    {
        yield return Wait.EndOfFrame;
        SnapToGround();
        setAnimationTrigger(RunTrigger);
        setCharacterState(PlayerCharacterState.Running);
        enablePlayerMovement(true);
    }

    // ---------------------------------------------------------------- state

    public void setCharacterState(PlayerCharacterState newState)
    {
        if (newState == PlayerCharacterState.Dying && IsHangingOnZipline) detachFromZipline(true);
        var previous = playerCharacterState;
        if (isMine) _multiplayerStateChanged.Handlers?.Invoke(Transform, previous, newState);
        playerCharacterState = newState;
        playerRun?.handlePlayerStateChange(newState);
        playerVisuals?.handlePlayerStateChange(newState);
        if (newState is not (PlayerCharacterState.Jumping or PlayerCharacterState.DoubleJumping)) m_numberOfAuthorizedLaneChangeInJump = 0;
        if (newState != PlayerCharacterState.Running) isAttemptingToTackleAnotherPlayer = false;
    }

    public PlayerCharacterState getCharacterState() => playerCharacterState;

    public void enablePlayerMovement(bool enabled)
    {
        playerMovementEnabled = enabled;
        if (!enabled && body != null) body.Velocity = Vector3.Zero;
    }

    public void enablePlayerControl(bool enabled) => playerControlsEnabled = enabled;

    public void enablePlayerControls(bool enable) => enablePlayerControl(enable);

    public bool isPlayerControlEnabled() => playerControlsEnabled;

    public bool isPlayerMovementEnabled() => playerMovementEnabled;

    public void setAnimationTrigger(int trigger)
    {
        playerAnim?.SetTrigger(trigger);
        if (optionalAnimator != null && optionalAnimator.GameObject.ActiveInHierarchy) optionalAnimator.SetTrigger(trigger);
    }

    public void playVictoryAnimation()
    {
        if (playerAnim != null) playerAnim.ApplyRootMotion = true;
        setAnimationTrigger(WinTrigger);
        playerRace?.Victory_win_start();
    }

    public void playLoseAnimation()
    {
        if (playerAnim != null) playerAnim.ApplyRootMotion = true;
        setAnimationTrigger(LoseTrigger);
    }

    // ---------------------------------------------------------------- geometry

    /// <summary>
    /// The heading in whole degrees from 0 to 359, rounded to the nearest degree: a rotation made from 90
    /// degrees reads back as 89.99998, which dropping the fraction would turn into 89 and lose the lanes.
    /// </summary>
    public int getHeading() => HeadingOf(Transform.Rotation);

    public static int HeadingOf(Quaternion rotation)
    {
        var yaw = EulerMath.ToEuler(rotation).Y % 360f;
        if (yaw < 0f) yaw += 360f;
        return (int)MathF.Round(yaw, MidpointRounding.AwayFromZero) % 360;
    }

    /// <summary>The offset across the heading from the current tile, positive to the runner's right; 0 at other headings.</summary>
    public float getLateralOffset()
    {
        var p = Transform.Position;
        return getHeading() switch
        {
            0 => p.X - currentTilePos.X,
            90 => currentTilePos.Z - p.Z,
            270 => p.Z - currentTilePos.Z,
            _ => 0f,
        };
    }

    public static Lanes LaneOf(float lateralOffset) =>
        lateralOffset <= LANE_LEFT_BOUNDARY ? Lanes.Left : lateralOffset >= LANE_RIGHT_BOUNDARY ? Lanes.Right : Lanes.Center;

    /// <summary>The lateral offset of the lane test, where every heading but 0 and 90 counts as 270.</summary>
    private float LaneTestOffset()
    {
        var p = Transform.Position;
        return getHeading() switch
        {
            0 => p.X - currentTilePos.X,
            90 => currentTilePos.Z - p.Z,
            _ => p.Z - currentTilePos.Z,
        };
    }

    /// <summary>Moves only the lateral coordinate so that the lane-test offset becomes <paramref name="offset"/>.</summary>
    private void SetLaneTestOffset(float offset)
    {
        var p = Transform.Position;
        p = getHeading() switch
        {
            0 => new Vector3(currentTilePos.X + offset, p.Y, p.Z),
            90 => new Vector3(p.X, p.Y, currentTilePos.Z - offset),
            _ => new Vector3(p.X, p.Y, currentTilePos.Z + offset),
        };
        Transform.Position = p;
    }

    /// <summary>The signed distance across the heading to the outer lane line on the side of a move (right for x ≥ 0).</summary>
    public float getMaxDist(float x)
    {
        var p = Transform.Position;
        var right = x >= 0f;
        return getHeading() switch
        {
            0 => currentTilePos.X + (right ? LANE_WIDTH : -LANE_WIDTH) - p.X,
            90 => currentTilePos.Z + (right ? -LANE_WIDTH : LANE_WIDTH) - p.Z,
            270 => currentTilePos.Z + (right ? LANE_WIDTH : -LANE_WIDTH) - p.Z,
            _ => 0f,
        };
    }

    // ---------------------------------------------------------------- the physics step

    protected override void FixedUpdate()
    {
        FallToDeathTest();
        if (!playerMovementEnabled || heldForRefusedClaim) return;
        var dt = GameTime.FixedDeltaTime;
        // Cast from a little higher and count from 0.1 above the feet as usual: a runner whose feet have sunk
        // into a rising road (the lying capsule rides 0.22 above them) still finds the road, at a distance below 0.1.
        var origin = Transform.Position + Vector3.UnitY * (GROUND_RAYCAST_VERTICAL_OFFSET + GROUND_RAY_HEADROOM);
        distanceToGround = Physics.Raycast(origin, -Vector3.UnitY, out var hit, GROUND_RAY_LENGTH + GROUND_RAY_HEADROOM, MaskHandler.GetMaskGround())
            ? hit.Distance - GROUND_RAY_HEADROOM
            : NO_GROUND;
        moveCharacter(dt);
        RagingBullSweep(dt);
        EdgeTest();
        LaneReached();
        StayWithinLanes();
    }

    private void moveCharacter(float dt)
    {
        SlideEndTest();
        if (distanceToGround < DISTANCE_TO_CONSIDER_GROUNDED)
        {
            if (jumpStarted)
            {
                moveDirection.Y -= gravity * dt;
            }
            else
            {
                moveDirection.Y = 0f;
                gravity = DEFAULT_GRAVITY;
                if (playerCharacterState == PlayerCharacterState.Falling) land();
                if (jumping)
                {
                    lean(0f, 0.15f);
                    playerVisuals?.playLandingEffect();
                    setAnimationTrigger(LandTrigger);
                    jumping = false;
                    if (queueSlide)
                    {
                        queueSlide = false;
                        startSlide();
                    }
                    else if (playerCharacterState != PlayerCharacterState.Dying)
                    {
                        setCharacterState(PlayerCharacterState.Running);
                    }
                }
            }
        }
        else
        {
            moveDirection.Y -= gravity * dt;
        }
        if (playerCharacterState == PlayerCharacterState.Ziplining) return;

        var speed = playerRun?.getRunSpeed() ?? 0f;
        forward = Transform.Forward * (dt * speed);
        if (moveDirection.Y != 0f)
        {
            var dy = moveDirection.Y * dt;
            if (!jumpStarted) dy = MathF.Max(dy, -MathF.Max(0f, distanceToGround - GROUND_RAYCAST_VERTICAL_OFFSET));
            forward.Y = dy;
        }
        else if (!jumpStarted && distanceToGround < DISTANCE_TO_CONSIDER_GROUNDED)
        {
            // On the ground the feet follow the road, up a rise and down over a crest.
            forward.Y = GROUND_RAYCAST_VERTICAL_OFFSET - distanceToGround;
        }
        var side = Transform.TransformVector(Vector3.UnitX) * (dt * moveDirection.X);
        var max = MathF.Abs(getMaxDist(moveDirection.X));
        if (side.Length() > max) side = side.Length() > 0f ? Vector3.Normalize(side) * max : side;
        sideStep = side;
        forward += side;
        if (body != null && !(playerCharacterState == PlayerCharacterState.Dying && playerRagdollOn)) body.Velocity = forward / dt;
        jumpStarted = false;
    }

    /// <summary>The skin's ragdoll is on (after a death's fall): it holds the body, which the movement leaves alone.</summary>
    private bool playerRagdollOn => GetComponent<PlayerRagdoll>() is { IsOn: true };

    private void EdgeTest()
    {
        if (playerCharacterState is PlayerCharacterState.Dying or PlayerCharacterState.Falling or PlayerCharacterState.Ziplining) return;
        if (distanceToGround <= MIN_DISTANCE_FOR_FALL) return;
        var a = Transform.TransformPoint(new Vector3(-0.12f, 0f, 0.1f));
        var b = Transform.TransformPoint(new Vector3(0.12f, 0f, -0.1f));
        if (Physics.Raycast(a, -Vector3.UnitY, MIN_DISTANCE_FOR_FALL, Physics.AllLayers)) return;
        if (Physics.Raycast(b, -Vector3.UnitY, MIN_DISTANCE_FOR_FALL, Physics.AllLayers)) return;
        fall(false);
    }

    // ---------------------------------------------------------------- falls and landing

    public void fall(bool isRespawning)
    {
        if (playerCharacterState is PlayerCharacterState.Jumping or PlayerCharacterState.DoubleJumping or PlayerCharacterState.Falling) return;
        queueSlide = false;
        moveDirection.Y = -1f;
        fallStartYPos = Transform.Position.Y;
        gravity = 2f * DEFAULT_GRAVITY;
        if (playerCamera != null) playerCamera.heightDamping = 27f;
        setCharacterState(PlayerCharacterState.Falling);
        setAnimationTrigger(isRespawning ? RespawnTrigger : FallTrigger);
    }

    public void land()
    {
        if (body != null) body.Velocity = body.Velocity with { Y = 0f };
        recalculateCurrentLane();
        playerVisuals?.playDustPuff();
        playerVisuals?.playLandingEffect();
        if (playerCamera != null)
        {
            playerCamera.lockCamera(false);
            playerCamera.heightDamping = PlayerCamera.DEFAULT_HEIGHT_DAMPING;
        }
        setCharacterState(PlayerCharacterState.Running);
        if (deathType != DeathType.Alive) return;
        setAnimationTrigger(fallStartYPos - Transform.Position.Y < DISTANCE_FOR_LAND_ANIMATION ? LandTrigger : StumbleTrigger);
    }

    // ---------------------------------------------------------------- lanes

    public void recalculateCurrentLane()
    {
        var lane = LaneOf(getLateralOffset());
        if (lane == currentLane) return;
        currentLane = lane;
        desiredLane = lane;
    }

    public void sideSwipe(bool isGoingRight)
    {
        if (isInDeadEnd) turnCorner(isGoingRight);
        else changeLane(isGoingRight, true, true);
    }

    public void changeLane(bool isGoingRight, bool recalculateLane, bool allowToPlaySound)
    {
        if (playerCharacterState is PlayerCharacterState.Jumping or PlayerCharacterState.DoubleJumping)
        {
            if (m_numberOfAuthorizedLaneChangeInJump > 0) m_numberOfAuthorizedLaneChangeInJump--;
            else if (!(isChangingLanes && isGoingRight != this.isGoingRight)) return;
        }
        if (CanAttemptToTackelAnotherPlayer() && capsuleCollider != null)
        {
            var ahead = Transform.Forward * ((body?.Velocity.Length() ?? 0f) * GameTime.FixedDeltaTime);
            var (p1, p2, r) = CapsuleEnds(ahead);
            var dir = Transform.Right * (isGoingRight ? 1f : -1f);
            var n = Physics.CapsuleCastNonAlloc(p1, p2, r, dir, raycastHits, LANE_WIDTH, MaskHandler.GetMaskPlayer());
            for (var i = 0; i < n; i++)
            {
                if (raycastHits[i].Collider == capsuleCollider) continue;
                isAttemptingToTackleAnotherPlayer = true;
                break;
            }
        }
        this.isGoingRight = isGoingRight;
        lean(isGoingRight ? 0.25f : -0.25f, 0.3f);
        moveDirection.X = 0f;
        isChangingLanes = false;
        if (recalculateLane) recalculateCurrentLane();
        var s = sideMoveSpeed * (GameTime.TimeScale < 1f ? SLOW_DOWN_FACTOR : 1f);
        float speed;
        switch (currentLane)
        {
            case Lanes.Center:
                desiredLane = isGoingRight ? Lanes.Right : Lanes.Left;
                speed = isGoingRight ? s : -s;
                break;
            case Lanes.Left when isGoingRight:
                desiredLane = Lanes.Center;
                speed = s;
                break;
            case Lanes.Right when !isGoingRight:
                desiredLane = Lanes.Center;
                speed = -s;
                break;
            default:
                return;
        }
        isChangingLanes = true;
        moveDirection.X = speed;
        if (allowToPlaySound) playerVisuals?.playSideMoveSound();
    }

    /// <summary>The centres of the capsule's end spheres, moved by <paramref name="offset"/>, and its radius, in world space.</summary>
    private (Vector3 Bottom, Vector3 Top, float Radius) CapsuleEnds(Vector3 offset)
    {
        var c = capsuleCollider!;
        var scale = Transform.LossyScale.Y;
        var r = c.Radius * scale;
        var h = MathF.Max(c.Height * scale, 2f * r);
        var p = Transform.Position + offset;
        return (p + Vector3.UnitY * r, p + Vector3.UnitY * (h - r), r);
    }

    public bool isAllowedToChangeLane()
    {
        if (playerCharacterState is not (PlayerCharacterState.Jumping or PlayerCharacterState.DoubleJumping)) return true;
        if (m_numberOfAuthorizedLaneChangeInJump <= 0) return false;
        m_numberOfAuthorizedLaneChangeInJump--;
        return true;
    }

    public bool CanAttemptToTackelAnotherPlayer() =>
        playerCharacterState == PlayerCharacterState.Running && !isChangingLanes
        && !(playerSpell != null && (playerSpell.isCardActive(CardName.Shrink) || playerSpell.isCardActive(CardName.Raging_Bull) || playerSpell.isCardActive(CardName.Sprint)));

    private void LaneReached()
    {
        if (!isChangingLanes) return;
        var offset = LaneTestOffset();
        float target;
        switch (currentLane)
        {
            case Lanes.Left when offset >= 0f:
                target = 0f;
                break;
            case Lanes.Right when offset <= 0f:
                target = 0f;
                break;
            case Lanes.Center when isGoingRight && offset >= adjustedLaneLimit:
                target = LANE_WIDTH;
                break;
            case Lanes.Center when !isGoingRight && offset <= -adjustedLaneLimit:
                target = -LANE_WIDTH;
                break;
            default:
                return;
        }
        SetLaneTestOffset(target);
        StopSideVelocity();
        isChangingLanes = false;
        isAttemptingToTackleAnotherPlayer = false;
        lean(0f, 0.3f);
        moveDirection.X = 0f;
        currentLane = desiredLane;
    }

    private void StayWithinLanes()
    {
        if (playerCharacterState is PlayerCharacterState.Dying or PlayerCharacterState.Falling or PlayerCharacterState.Ziplining) return;
        var yaw = EulerMath.ToEuler(Transform.Rotation).Y;
        if (MathF.Abs(EulerMath.DeltaAngle(0f, yaw)) <= 0.01f) Transform.Rotation = Quaternion.Identity;
        var p = Transform.Position;
        var zeroHeading = getHeading() == 0;
        var raw = zeroHeading ? p.X - currentTilePos.X : p.Z - currentTilePos.Z;
        var offset = Math.Round((decimal)raw, 2, MidpointRounding.ToEven);
        if (offset is >= -2m and <= 2m) return;
        var limit = offset < 0m ? -LANE_WIDTH : LANE_WIDTH;
        Transform.Position = zeroHeading ? p with { X = currentTilePos.X + limit } : p with { Z = currentTilePos.Z + limit };
        StopSideVelocity();
    }

    /// <summary>The runner stands where it was put: the sideways part of this step's move is taken back.</summary>
    private void StopSideVelocity()
    {
        if (body == null || sideStep == Vector3.Zero) return;
        body.Velocity -= sideStep / GameTime.FixedDeltaTime;
        sideStep = Vector3.Zero;
    }

    public void stopSideMove()
    {
        isChangingLanes = false;
        isAttemptingToTackleAnotherPlayer = false;
        lean(0f, 0.3f);
        moveDirection.X = 0f;
        recalculateCurrentLane();
    }

    public void finalizeSideMove()
    {
        isChangingLanes = false;
        isAttemptingToTackleAnotherPlayer = false;
        lean(0f, 0.3f);
        moveDirection.X = 0f;
        currentLane = desiredLane;
    }

    // ---------------------------------------------------------------- jumps

    public void RequestJump()
    {
        if (jumping)
        {
            if (playerCharacterState == PlayerCharacterState.Jumping) Jump(11f, PlayerCharacterState.DoubleJumping);
            return;
        }
        if (distanceToGround < 0.5f) Jump(jumpSpeed, PlayerCharacterState.Jumping);
    }

    public void Jump(float speed, PlayerCharacterState newState)
    {
        m_numberOfAuthorizedLaneChangeInJump++;
        if (isChangingLanes)
        {
            moveDirection.X = 0f;
            isChangingLanes = false;
            isAttemptingToTackleAnotherPlayer = false;
            recalculateCurrentLane();
        }
        playerVisuals?.stopSounds();
        playerVisuals?.stopDustAndSplash();
        CapsuleUpright();
        jumping = true;
        jumpStarted = true;
        var allowance = m_numberOfAuthorizedLaneChangeInJump;
        setCharacterState(newState);
        m_numberOfAuthorizedLaneChangeInJump = allowance;
        moveDirection.Y = speed;
        setAnimationTrigger(newState == PlayerCharacterState.Jumping ? JumpTrigger : DoubleJumpTrigger);
        playerVisuals?.playJumpSound(newState == PlayerCharacterState.DoubleJumping);
    }

    public void SetAsIfWasJumping()
    {
        jumping = true;
        setCharacterState(PlayerCharacterState.Jumping);
        m_numberOfAuthorizedLaneChangeInJump = 1;
    }

    /// <summary>In-air lane changes still allowed.</summary>
    public int laneChangesLeftInJump => m_numberOfAuthorizedLaneChangeInJump;

    // ---------------------------------------------------------------- slides

    public void startSlide()
    {
        if (playerCharacterState is PlayerCharacterState.Idle or PlayerCharacterState.Dying or PlayerCharacterState.Falling or PlayerCharacterState.Respawning) return;
        if (jumping)
        {
            queueSlide = true;
            gravity = gravityModifier * DEFAULT_GRAVITY;
            return;
        }
        slideStartTime = GameTime.Time;
        if (playerCharacterState is PlayerCharacterState.Sliding or PlayerCharacterState.Turning_and_sliding) return;
        CapsuleProne(false);
        setCharacterState(playerCharacterState == PlayerCharacterState.Turning ? PlayerCharacterState.Turning_and_sliding : PlayerCharacterState.Sliding);
        playerVisuals?.playDustPuff();
        setAnimationTrigger(SlideDownTrigger);
    }

    private void SlideEndTest()
    {
        if (playerCharacterState is not (PlayerCharacterState.Sliding or PlayerCharacterState.Turning_and_sliding)) return;
        if (GameTime.Time - slideStartTime <= slideDuration || checkAbove()) return;
        playerVisuals?.stopDustAndSplash();
        setCharacterState(PlayerCharacterState.Running);
        setAnimationTrigger(SlideUpTrigger);
        CapsuleUpright();
    }

    private void CapsuleUpright() => ShapeCapsule(1, controllerOriginalCenter);

    private void CapsuleProne(bool fullyBack) =>
        ShapeCapsule(2, new Vector3(controllerOriginalCenter.X, PRONE_CAPSULE_CENTER_Y, fullyBack ? PRONE_CAPSULE_CENTER_Z : controllerOriginalCenter.Z));

    /// <summary>Stands the capsule up or lays it down; the body keeps its place (its centre of mass moves with the capsule, not the runner).</summary>
    private void ShapeCapsule(int direction, Vector3 centre)
    {
        if (capsuleCollider == null || (capsuleCollider.Direction == direction && capsuleCollider.Center == centre)) return;
        var p = Transform.Position;
        capsuleCollider.Direction = direction;
        capsuleCollider.Center = centre;
        if (body != null) body.Position = p;
    }

    /// <summary>A low ceiling over the runner: three short rays straight up from its head height, at, before and after it.</summary>
    public bool checkAbove()
    {
        var r = capsuleCollider?.Radius ?? 0.35f;
        var ahead = Transform.Forward * ((body?.Velocity.Length() ?? 0f) * GameTime.FixedDeltaTime);
        var centre = Transform.Position + Vector3.UnitY * r + ahead;
        var f = Transform.Forward * r;
        var length = r + COLLIDER_ABOVE_DISTANCE;
        var mask = MaskHandler.GetMaskGround();
        return Physics.Raycast(centre, Vector3.UnitY, length, mask)
               || Physics.Raycast(centre + f, Vector3.UnitY, length, mask)
               || Physics.Raycast(centre - f, Vector3.UnitY, length, mask);
    }

    // ---------------------------------------------------------------- leaning

    public void lean(float leaningEndBlendFactor, float duration)
    {
        if (leaningRoutine != null) StopRoutine(leaningRoutine);
        leaningRoutine = IsActiveAndEnabled ? StartRoutine(Leaning(leaningEndBlendFactor, duration)) : null;
    }

    private IEnumerator Leaning(float target, float duration)
    {
        var start = playerAnim?.GetFloat(leaningBlendFactor) ?? 0f;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            playerAnim?.SetFloat(leaningBlendFactor, start + (target - start) * elapsed / duration);
            yield return Wait.EndOfFrame;
            elapsed += GameTime.DeltaTime;
        }
        playerAnim?.SetFloat(leaningBlendFactor, target);
        leaningRoutine = null;
    }

    // ---------------------------------------------------------------- stumbles, pauses and the tool animation

    public void stumble()
    {
        if (playerCharacterState != PlayerCharacterState.Running) return;
        if (playerSpell != null && playerSpell.isCardActive(CardName.Shrink))
        {
            killPlayer(DeathType.Obstacle);
            return;
        }
        setCharacterState(PlayerCharacterState.Stumbling);
        setAnimationTrigger(StumbleTrigger);
        GetComponent<IRunnerVoice>()?.playRaceVoice(RaceVoiceLine.Stumble);
        isAttemptingToTackleAnotherPlayer = false;
        CancelInvoke(nameof(stumble_completed));
        Invoke(nameof(stumble_completed), STUMBLE_DURATION);
    }

    /// <summary>How long a stumble lasts when the animation does not report its end first.</summary>
    public const float STUMBLE_DURATION = 0.9f;

    /// <summary>Animation event, and the stumble's own timer: a runner still stumbling runs again.</summary>
    public void stumble_completed()
    {
        CancelInvoke(nameof(stumble_completed));
        if (playerCharacterState == PlayerCharacterState.Stumbling) setCharacterState(PlayerCharacterState.Running);
    }

    public void pausePlayer(bool isPaused, bool pauseGameLogic)
    {
        if (isPaused)
        {
            animSpeedAtTimeOfPause = playerAnim?.Speed ?? 1f;
            if (playerAnim != null) playerAnim.Speed = 0f;
            enablePlayerControl(false);
            enablePlayerMovement(false);
            wasKinematicAtTimeOfPause = body?.IsKinematic ?? false;
            if (body != null) body.IsKinematic = true;
            if (capsuleCollider != null) capsuleCollider.Enabled = false;
        }
        else
        {
            if (capsuleCollider != null) capsuleCollider.Enabled = true;
            if (body != null) body.IsKinematic = wasKinematicAtTimeOfPause;
            enablePlayerControl(true);
            enablePlayerMovement(true);
            if (playerAnim != null) playerAnim.Speed = animSpeedAtTimeOfPause;
        }
        playerVisuals?.pauseEffects(isPaused);
        if (pauseGameLogic) playerSpell?.PauseSpells(isPaused);
    }

    public void onCollision(object? collisionSound) => playerVisuals?.playCollisionSound(collisionSound);

    // ---------------------------------------------------------------- the tool animation before a card

    /// <summary>How long a card waits for the tool animation's end before it is settled without it.</summary>
    public const float OMNITOOL_TIMEOUT = 1.2f;

    private readonly Queue<CardName> waitingCards = new();

    /// <summary>
    /// Plays a card through the tool animation: the card waits for the animation's end, then its hand plays
    /// it. A card played while another waits waits behind it. When the animation's end never comes the card
    /// is settled after <see cref="OMNITOOL_TIMEOUT"/>: played if the runner can still play, else given back.
    /// </summary>
    public void playOmniToolAnimation(CardName card)
    {
        if (activeCardName != CardName.None)
        {
            waitingCards.Enqueue(card);
            return;
        }
        activeCardName = card;
        if (!hasOmniToolAnimation || playerAnim == null)
        {
            OmniTool_completed();
            return;
        }
        setAnimationTrigger(OmniToolTrigger);
        CancelInvoke(nameof(OmniTool_completed));
        Invoke(nameof(OmniTool_completed), OMNITOOL_TIMEOUT);
    }

    /// <summary>Animation event of the tool animation (and its timer): the waiting card is played, or given back when the runner cannot play.</summary>
    public void OmniTool_completed()
    {
        CancelInvoke(nameof(OmniTool_completed));
        var card = activeCardName;
        if (card == CardName.None) return;
        activeCardName = CardName.None;
        var canPlay = deathType == DeathType.Alive && playerCharacterState != PlayerCharacterState.Dying && playerControlsEnabled;
        if (canPlay) cardHand?.activateCard(card);
        else cardHand?.refundCard(card);
        if (waitingCards.Count > 0) playOmniToolAnimation(waitingCards.Dequeue());
    }

    public void setTeleporterInvisibility(bool invisible)
    {
        if (playerSpell == null) return;
        if (invisible) playerSpell.makePlayerInvisible(INVISIBILITY_REQUESTER.TELEPORTER, true);
        else playerSpell.makePlayerVisible(INVISIBILITY_REQUESTER.TELEPORTER, true);
    }

    public void deductHealth(int amount) => playerHealth?.deductHealth(amount, null, false);
}
