/*
 * Drives the troll as a state machine around the runner. The public methods place the troll, set
 * Speed and pass through setTrollState, which starts clips and delayed callbacks. LateUpdate moves
 * it only in the chasing states and hides it once it is too far back. A stumble call to
 * placeTrollBehindPlayer first leads to a smash, which sets playerStumbledPreviously; another call
 * while that flag stands leads to attackPlayer and the runner's death. Dropping far behind clears
 * the flag.
 */
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Platform.Animation;
using Racer.Platform.Audio;
using Racer.Platform.Physics;

namespace Racer.Game.Story;

/// <summary>
/// The troll that runs behind the story runner: it shows up when the run starts, drops back and vanishes once
/// more than <see cref="deactivationDistance"/> behind, comes back close behind whenever the runner stumbles,
/// and kills the runner on a second stumble while it is still near. When the runner dies while chased, it laughs.
/// </summary>
public sealed class TrollController : Behaviour
{
    public const float DEFAULT_DEACTIVATION_DISTANCE = 7f;
    public const float STOP_DISTANCE = 3.8f;
    public const float MINIMUM_DISTANCE = 2.9f;
    public const float SPEED_BOOST = 0.4f;
    /// <summary>
    /// Seconds from the start of an attack clip to the blow, when the sound and camera shake come.
    /// </summary>
    public const float SMASH_DELAY = 0.52f;

    public Transform? player;
    public PlayerController? playerController;
    public AudioClip? laugh, smash;
    public float Speed;
    public float deactivationDistance = DEFAULT_DEACTIVATION_DISTANCE;
    public TrollState trollState = TrollState.None;
    public bool deactivateTroll;
    /// <summary>
    /// Set on entering Smashing and cleared when pursuit starts or stops, the gap grows too wide or
    /// the runner falls. While true, the next stumble is fatal.
    /// </summary>
    public bool playerStumbledPreviously;
    /// <summary>
    /// The last movement step, scaled by speed and frame time, not a unit direction.
    /// </summary>
    public Vector3 forward;

    /// <summary>The troll's figure, shown while it chases.</summary>
    public GameObject? body;

    private AnimationPlayer? clips;
    private AudioSource? audioSource;

    protected override void Awake()
    {
        clips = GetComponent<AnimationPlayer>();
        audioSource = GetComponent<AudioSource>();
    }

    protected override void OnEnable()
    {
        PlayerController.playerStateChanged += playerStateChanged;
        PlayerController.localPlayerCreated += localPlayerCreated;
    }

    protected override void OnDisable()
    {
        PlayerController.playerStateChanged -= playerStateChanged;
        PlayerController.localPlayerCreated -= localPlayerCreated;
    }

    protected override void Start()
    {
        var p = Transform.Position;
        // The ray starts 10 above the troll and reaches 20 down, so from height 2 it finds ground
        // between 12 and -8. Without a hit the height stays as it was.
        if (Physics.Raycast(p + Vector3.UnitY * 10f, -Vector3.UnitY, out var hit, 20f, MaskHandler.GetMaskGround()))
            Transform.Position = new Vector3(p.X, hit.Point.Y, p.Z);
        show(false);
    }

    private void localPlayerCreated(Transform runner, PlayerController controller)
    {
        player = runner;
        playerController = controller;
    }

    /// <summary>The runner, taken from its announcement or, when the troll woke after it, found by the tag "Player".</summary>
    private bool findRunner()
    {
        // A cached runner may have been destroyed since, so it is looked up again by tag, and both
        // fields are replaced together.
        if (playerController != null && !playerController.IsDestroyed) return true;
        var go = GameObject.FindWithTag("Player");
        playerController = go?.GetComponent<PlayerController>();
        player = playerController?.Transform;
        return playerController != null;
    }

    public bool isShown() => body == null || body.ActiveSelf;

    private void show(bool shown)
    {
        if (body != null) body.SetActive(shown);
    }

    public void startPursuing()
    {
        if (deactivateTroll || !findRunner()) return;
        show(true);
        playerStumbledPreviously = false;
        setTrollState(TrollState.StartRunning);
        // Slightly faster than the runner, so the troll closes in until LateUpdate holds it at
        // MINIMUM_DISTANCE.
        Speed = playerController!.newRunSpeed + SPEED_BOOST;
    }

    public void stopPursuing()
    {
        playerStumbledPreviously = false;
        setTrollState(TrollState.FarBehind);
    }

    public void placeTrollBehindPlayer()
    {
        if (deactivateTroll || !findRunner()) return;
        show(true);
        // Slower than the runner, so the gap widens. With the runner steady at 10, Speed is 9.8,
        // then 9.1 after the smash, and the troll needs nearly five seconds to fall from 3 to
        // beyond the default 7.
        Speed = playerController!.newRunSpeed - 0.2f;
        placeBehind(3f);
        // The flag must be read before Smashing is entered, because that state sets it.
        if (playerStumbledPreviously) attackPlayer();
        else setTrollState(TrollState.Smashing);
    }

    public void attackPlayer()
    {
        if (trollState == TrollState.Attack || player == null) return;
        Log.Info("ATTACK PLAYER ");
        placeBehind(STOP_DISTANCE);
        // Attack is set before the death is reported, so a Dying event raised by that call finds
        // isChasing false and does not turn the blow into a laugh.
        setTrollState(TrollState.Attack);
        playerController?.managePlayerDeath(DeathType.Enemy);
    }

    public void runBehindPlayer()
    {
        if (!findRunner()) return;
        show(true);
        Speed = playerController!.newRunSpeed + 0.2f;
        placeBehind(STOP_DISTANCE);
        setTrollState(TrollState.StartRunning);
    }

    private void placeBehind(float metres)
    {
        if (player == null) return;
        // Negative local Z is behind the runner whichever way it faces.
        Transform.Position = player.TransformPoint(new Vector3(0f, 0f, -metres));
        faceRunner();
    }

    private void faceRunner()
    {
        if (player == null) return;
        // Aiming at the troll's own height keeps it upright; the length test below skips LookAt
        // when the two points nearly coincide and give no direction.
        var target = new Vector3(player.Position.X, Transform.Position.Y, player.Position.Z);
        if (Vector3.DistanceSquared(target, Transform.Position) > 1e-6f) Transform.LookAt(target);
    }

    public void smashNow() => setTrollState(TrollState.Smashing);

    public void jump()
    {
        if (body is { ActiveSelf: false }) return;
        clips?.CrossFade("Jump", 0.2f);
    }

    public void adjustTrollSpeed(float delta) => Speed += delta;

    public void setDeactivationDistance(float value) => deactivationDistance = value;

    public void resetDeactivationDistance() => deactivationDistance = DEFAULT_DEACTIVATION_DISTANCE;

    public bool didPlayerStumblePreviously() => playerStumbledPreviously;

    private bool isChasing() => trollState is TrollState.Running or TrollState.Smashing or TrollState.StartRunning;

    protected override void LateUpdate()
    {
        if (GameManager.Instance.getGameState() != GameState.Normal || !isChasing() || player == null) return;
        var d = Vector3.Distance(player.Position, Transform.Position);
        if (d > MINIMUM_DISTANCE)
        {
            var step = Transform.Forward * Speed * GameTime.DeltaTime;
            // Caps a long frame's step at the gap: at speed 10 and 0.5 s the step is 5, cut to 3
            // if the runner is 3 away.
            if (step.Length() > d) step = Vector3.Normalize(step) * d;
            forward = step;
            Transform.Position += step;
            faceRunner();
        }
        // Uses the gap measured before this frame's step.
        if (d > deactivationDistance)
        {
            playerStumbledPreviously = false;
            setTrollState(TrollState.FarBehind);
        }
    }

    private void playerStateChanged(PlayerCharacterState state)
    {
        if (state == PlayerCharacterState.Falling)
        {
            playerStumbledPreviously = false;
            setTrollState(TrollState.FarBehind);
        }
        else if (state == PlayerCharacterState.Dying && isChasing())
        {
            if (Physics.Raycast(Transform.Position + Vector3.UnitY * 0.5f, -Vector3.UnitY, out var hit, 10f, MaskHandler.GetMaskGround()))
                Transform.Position = new Vector3(Transform.Position.X, hit.Point.Y, Transform.Position.Z);
            setTrollState(TrollState.Laughing);
        }
    }

    /// <summary>
    /// Entering a state also runs its effects, and the callbacks queued here are not cancelled by a
    /// later state change.
    /// </summary>
    public void setTrollState(TrollState newState)
    {
        Log.Info($"setTrollState previous state: {trollState} new state: {newState}");
        trollState = newState;
        switch (newState)
        {
            case TrollState.Idle:
                clips?.CrossFade("Idle", 0.2f);
                break;
            case TrollState.Running:
                show(true);
                clips?.CrossFade("Run", 0.2f);
                break;
            case TrollState.Attack:
                clips?.CrossFade("Attack", 0.1f);
                Invoke(nameof(Attack_completed), SMASH_DELAY);
                Log.Info("INVOKE ATTACK COMPLETED CALLED");
                break;
            case TrollState.FarBehind:
                show(false);
                break;
            case TrollState.Smashing:
                playerStumbledPreviously = true;
                clips?.CrossFade("Attack", 0.2f);
                Invoke(nameof(Smash_completed), SMASH_DELAY);
                break;
            case TrollState.StartRunning:
                show(true);
                clips?.CrossFade("Run_threaten", 0.2f);
                break;
            case TrollState.Laughing:
                clips?.CrossFade("Laugh", 0.6f);
                Invoke(nameof(goBackToIdleAfterLaugh), 2.799f);
                if (laugh != null) audioSource?.PlayOneShot(laugh, 0.7f);
                break;
        }
    }

    public void Smash_completed()
    {
        // The state may have changed during the delay, for example to FarBehind when the runner
        // falls; the late blow is then dropped.
        if (trollState != TrollState.Smashing) return;
        if (smash != null) audioSource?.PlayOneShot(smash);
        playerController?.shakeCamera();
        trollState = TrollState.Running;
        Speed -= 0.7f;
    }

    public void Attack_completed()
    {
        Log.Info("ATTACK COMPLETED ");
        if (smash != null) audioSource?.PlayOneShot(smash);
        playerController?.shakeCamera();
        // Idle is not a chasing state, so LateUpdate leaves the troll where it struck.
        trollState = TrollState.Idle;
    }

    /// <summary>
    /// Changes the clip alone; trollState stays Laughing.
    /// </summary>
    public void goBackToIdleAfterLaugh() => clips?.CrossFade("Idle", 0.92f);
}
