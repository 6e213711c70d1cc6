using System.Collections;
using Racer.Game.Core;
using Racer.Game.Track;
using Racer.Platform.Animation;
using Racer.Platform.Audio;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Story;

/// <summary>
/// The story's dragon: placed on a tile it waits in its idle clip; launched (<see cref="takeOff"/>, <see cref="Arrive"/>)
/// it flies straight on, and when its attack is allowed it breathes fire once at the runner as it passes within
/// <see cref="ATTACK_DISTANCE"/>. It moves only while the game runs (Normal, Checkpoint, SaveMe) and hangs still otherwise.
/// </summary>
public sealed class DragonController : Behaviour
{
    public const float ATTACK_DISTANCE = 32f;
    public const string FLY_CLIP = "Run";
    public const string ATTACK_CLIP = "Attack_001";
    public const float DEFAULT_DISTANCE = 0.7f;
    public const float DEFAULT_HEIGHT = 2.1f;
    public const float DEFAULT_HEIGHT_DAMPING = 6f;
    public const float DEFAULT_ROTATION_DAMPING = 3f;
    public const float DEFAULT_Y_ROTATION_OFFSET = 168f;
    public const float DEFAULT_X_ROTATION = 9f;

    public AnimationPlayer? dragonAnimation;
    public ParticleSystem? appearFx;
    public AudioClip? appearSound;
    public ParticleSystem? fairyDustFx;
    public AudioClip? fairyDustSound;
    public Transform? player;
    public AudioSource? audioSource;
    public DragonState dragonState = DragonState.None;
    public float distance = DEFAULT_DISTANCE;
    public float height = DEFAULT_HEIGHT;
    public Vector3 fairyRelativePos = new(-0.6f, 2.1f, 0.7f);
    public float heightDamping = DEFAULT_HEIGHT_DAMPING;
    public float rotationDamping = DEFAULT_ROTATION_DAMPING;
    public float yRotationOffset = DEFAULT_Y_ROTATION_OFFSET;
    public float xRotation = DEFAULT_X_ROTATION;
    public Vector3 xOffset = new(0.6f, 0f, 0f);
    public bool followsPlayer;
    public Vector3 forward;
    public float flyingSpeed = 6.04f;
    public CharacterController? controller;
    public GameObject? dragonFire;
    public GameObject? dragonFireSpotlight;

    /// <summary>Where the flame burns (a flame trap's volume): on only while the dragon breathes fire.</summary>
    public Collider? dragonFireVolume;
    public bool allowAttack = true;
    public bool allowBreatheFire;

    protected override void Awake()
    {
        dragonAnimation = GetComponent<AnimationPlayer>();
        audioSource = GetComponent<AudioSource>();
        controller = GetComponent<CharacterController>();
    }

    protected override void Start() => allowBreatheFire = true;

    protected override void OnEnable() => PlayerTrigger.playerEnteredTrigger += playerEnteredTrigger;

    protected override void OnDisable() => PlayerTrigger.playerEnteredTrigger -= playerEnteredTrigger;

    // The dragon listens to the track's marks but none of them concerns it.
    private void playerEnteredTrigger(GameEvent eventType, GameObject? uniqueObjectIdentifier) { }

    protected override void LateUpdate()
    {
        if (dragonState != DragonState.Fly) return;
        if (GameManager.Instance.getGameState() is not (GameState.Normal or GameState.Checkpoint or GameState.SaveMe)) return;
        if (allowAttack && allowBreatheFire && player != null && Vector3.Distance(player.Position, Transform.Position) < ATTACK_DISTANCE)
            breatheFire(ATTACK_CLIP);
        moveDragon();
    }

    private void moveDragon()
    {
        if (followsPlayer && player != null) faceRunner(0f);
        forward = Transform.Forward * flyingSpeed * GameTime.DeltaTime;
        if (controller != null) controller.Move(forward);
        else Transform.Position += forward;
    }

    public void placeDragon(Transform tile, Vector3 localPosition, Vector3 localRotation, string initialAnimation, float flyingSpeed)
    {
        player ??= GameObject.FindWithTag("Player")?.Transform;
        this.flyingSpeed = flyingSpeed;
        Transform.SetParent(tile, false);
        Transform.LocalPosition = localPosition;
        Transform.LocalEulerAngles = localRotation;
        dragonAnimation?.Play(initialAnimation);
    }

    public void enableAttack(bool value) => allowAttack = value;

    /// <summary>Leaves its perch: the flight clip at double speed and a heading about 17° above the present one.</summary>
    public void takeOff()
    {
        if (dragonAnimation?[FLY_CLIP] is { } fly) fly.Speed = 2f;
        dragonAnimation?.CrossFade(FLY_CLIP, 1f);
        Transform.LookAt(Transform.TransformPoint(new Vector3(0f, 30f, 100f)));
        dragonState = DragonState.Fly;
    }

    /// <summary>Comes in already flying, 100 m to the runner's left, 8.5 m up and 16.1 s of running ahead, across its path.</summary>
    public void Arrive()
    {
        Log.Info("*******Dragon arrive");
        player ??= GameObject.FindWithTag("Player")?.Transform;
        if (player == null) return;
        var speed = player.GetComponent<PlayerController>()?.getSpeed() ?? 0f;
        Transform.Position = player.TransformPoint(new Vector3(-100f, 8.5f, 16.1f * speed));
        var euler = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(euler.X, player.EulerAngles.Y + 90f, euler.Z);
        if (dragonAnimation?[FLY_CLIP] is { } fly) fly.Speed = 1f;
        dragonAnimation?.CrossFade(FLY_CLIP, 0.1f);
        dragonState = DragonState.Fly;
    }

    private void breatheFire(string attackAnim)
    {
        allowBreatheFire = false;
        dragonState = DragonState.FireBreathing;
        var length = dragonAnimation?.GetClipLength(attackAnim) ?? 0f;
        if (dragonAnimation?[attackAnim] is { } attack) attack.Speed = 0.8f;
        dragonAnimation?.CrossFade(attackAnim);
        Invoke(nameof(startBreathingFire), 0.6f * length);
        Invoke(nameof(resumeFlying), length);
        Invoke(nameof(roar), 0.25f);
    }

    public void startBreathingFire() => StartRoutine(breatheFireNow());

    private IEnumerator breatheFireNow()
    {
        if (dragonFireSpotlight?.GetComponent<Light>() is { } spot) spot.Enabled = true;
        dragonFire?.GetComponent<ParticleSystem>()?.Play();
        if (dragonFireVolume != null) dragonFireVolume.Enabled = true;
        var length = dragonAnimation?.GetClipLength(ATTACK_CLIP) ?? 0f;
        for (var elapsed = 0f; elapsed < length; elapsed += GameTime.FixedDeltaTime)
        {
            if (player != null) faceRunner(-10f);
            yield return Wait.FixedStep;
        }
        if (dragonFireVolume != null) dragonFireVolume.Enabled = false;
    }

    public void resumeFlying()
    {
        if (dragonFireSpotlight?.GetComponent<Light>() is { } spot) spot.Enabled = false;
        if (dragonFireVolume != null) dragonFireVolume.Enabled = false;
        dragonAnimation?.CrossFade(FLY_CLIP);
        dragonState = DragonState.Fly;
    }

    public void roar()
    {
        if (audioSource == null) return;
        audioSource.Loop = false;
        audioSource.Play();
    }

    /// <summary>Turns to the runner, keeping only the yaw, offset by <paramref name="yawOffset"/> degrees.</summary>
    private void faceRunner(float yawOffset)
    {
        Transform.LookAt(player!.Position);
        Transform.EulerAngles = new Vector3(0f, Transform.EulerAngles.Y + yawOffset, 0f);
    }
}
