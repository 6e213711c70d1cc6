/*
 * Moves a ghost through ghostState: the Start_Ghost trigger takes it from None to Arrive, the
 * flight routine sets Hover when it ends, and LateUpdate then keeps placing it while the game and
 * the runner's state allow. Disappear leads back to None after a delay, which lets a later trigger
 * start a new arrival. Flight and hovering are both computed by HoverPlacement, fed with the
 * runner that runner() finds and with the public tuning fields.
 */
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Platform.Animation;
using Racer.Platform.Audio;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Story;

/// <summary>
/// The graveyard ghost: when the runner passes the ghost's mark it flies in from high ahead and then floats ahead
/// of the runner, facing it, for the rest of the stretch. It hovers like the fairy, farther out and higher; it
/// neither speaks nor harms.
/// </summary>
public sealed class GhostController : Behaviour
{
    public const float DEFAULT_DISTANCE = 2f;
    public const float DEFAULT_HEIGHT = 2.8f;
    public const float DEFAULT_HEIGHT_DAMPING = 6f;
    public const float DEFAULT_ROTATION_DAMPING = 3f;
    public const float DEFAULT_Y_ROTATION_OFFSET = 168f;
    public const float DEFAULT_X_ROTATION = 9f;
    public const float ARRIVAL_TIME = 2.5f;
    /// <summary>
    /// Disappear shrinks the ghost to this scale rather than deactivating it, so it stays
    /// subscribed to the trigger event and can arrive again.
    /// </summary>
    public const float SPECK_SCALE = 0.002f;

    public ParticleSystem? appearFx;
    public AudioClip? appearSound;
    public Transform? player;
    public PlayerController? playerController;
    public GhostState ghostState = GhostState.None;
    public float distance = DEFAULT_DISTANCE;
    public float height = DEFAULT_HEIGHT;
    public float heightDamping = DEFAULT_HEIGHT_DAMPING;
    public float rotationDamping = DEFAULT_ROTATION_DAMPING;
    public float yRotationOffset = DEFAULT_Y_ROTATION_OFFSET;
    public float xRotation = DEFAULT_X_ROTATION;
    public Vector3 xOffset = Vector3.Zero;
    public Vector3 ghostRelativePos = new(-0.6f, 2.8f, 2f);

    protected override void Awake()
    {
        player = GameObject.FindWithTag("Player")?.Transform;
        playerController = player?.GetComponent<PlayerController>();
    }

    protected override void OnEnable() => PlayerTrigger.playerEnteredTrigger += playerEnteredTrigger;

    protected override void OnDisable() => PlayerTrigger.playerEnteredTrigger -= playerEnteredTrigger;

    private void playerEnteredTrigger(GameEvent eventType, GameObject? uniqueObjectIdentifier)
    {
        if (eventType == GameEvent.Start_Ghost && ghostState == GhostState.None) Arrive(ARRIVAL_TIME);
    }

    // A ghost that woke before the runner stood looks for it again.
    private Transform? runner()
    {
        // The reference can outlive the object it points to, hence the second test. A new search
        // refreshes playerController too, so that speed and dying are read from the same runner.
        if (player != null && !player.GameObject.IsDestroyed) return player;
        player = GameObject.FindWithTag("Player")?.Transform;
        playerController = player?.GetComponent<PlayerController>();
        return player;
    }

    public void Arrive(float timeToArrive)
    {
        if (runner() is not { } r) return;
        ghostState = GhostState.Arrive;
        Transform.LocalScale = Vector3.One;
        var speed = playerController?.getSpeed() ?? 0f;
        // The start point is in the runner's own space and its lead grows with speed: at speed 10
        // the ghost starts 20 ahead and 12 up, at speed 0 straight above.
        Transform.Position = r.TransformPoint(new Vector3(0f, 12f, 2f * speed));
        Transform.Rotation = EulerMath.FromEuler(0f, r.EulerAngles.Y + 180f, 0f);
        // The flight gets the runner method itself, not the transform found above, so it can look
        // the runner up again on the way. Hover is set only by its completion, which keeps
        // LateUpdate from placing the ghost meanwhile.
        StartRoutine(HoverPlacement.flight(Transform, runner, timeToArrive, ghostRelativePos, 180f, () => ghostState = GhostState.Hover));
    }

    /// <summary>
    /// Skips the flight: one placement step, then LateUpdate carries on from Hover.
    /// </summary>
    public void Appear()
    {
        Transform.LocalScale = Vector3.One;
        positionGhost();
        ghostState = GhostState.Hover;
    }

    public void Disappear()
    {
        if (appearSound != null) GetComponent<AudioSource>()?.PlayOneShot(appearSound);
        Transform.LocalScale = new Vector3(SPECK_SCALE);
        appearFx?.Play();
        // The state stays as it was for these 2.3 seconds, so a Start_Ghost in that time is
        // ignored.
        Invoke(nameof(becomeNone), 2.3f);
    }

    private void becomeNone() => ghostState = GhostState.None;

    public void positionGhost() => place(GameTime.DeltaTime);

    private void place(float dt)
    {
        if (runner() is { } r) HoverPlacement.step(Transform, r, distance, height, heightDamping, rotationDamping, yRotationOffset, xRotation, xOffset, dt);
    }

    public void setYRotationOffset(float offset) => yRotationOffset = offset;

    public void resetYRotationOffset() => yRotationOffset = DEFAULT_Y_ROTATION_OFFSET;

    public void playAnimation(string animationName)
    {
        var clips = GetComponent<AnimationPlayer>();
        // A missing clip only skips the speed reset; without an AnimationPlayer nothing happens at
        // all.
        if (clips?[animationName] is { } state) state.Speed = 1f;
        clips?.CrossFade(animationName, 0.1f);
    }

    protected override void LateUpdate()
    {
        // Checkpoint counts as well as Normal, so the ghost goes on hovering while the runner is
        // held at one.
        if (ghostState != GhostState.Hover || GameManager.Instance.getGameState() is not (GameState.Normal or GameState.Checkpoint)) return;
        if (playerController != null && playerController.getCharacterState() == PlayerCharacterState.Dying) return;
        place(GameTime.DeltaTime);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) Log.Info("Player is touching ghost");
    }
}
