/*
 * Holds the child bodies still until startAvalanche releases them. Update polls the runner's
 * distance in PlayerDistance mode, while entering the trigger volume calls startAvalanche
 * directly.
 */
using Racer.Platform.Audio;
using Racer.Platform.Physics;

namespace Racer.Game.Story;

/// <summary>Rocks or barrels that tumble onto the road when the runner comes near (or enters their volume); they vanish 10 s later.</summary>
public sealed class PushRigidBodies : Behaviour
{
    public const float BODY_LIFETIME = 10f;
    public const float SOUND_DELAY = 0.3f;

    /// <summary>What sets the avalanche off besides its volume's entry.</summary>
    public enum ActivationType
    {
        OnEntry = 0,
        PlayerDistance = 1,
    }

    public ActivationType activationtype = ActivationType.OnEntry;
    public Vector3 forceToApply = new(0f, 20f, 120f);
    public Vector3 torqueToApply = new(30f, 40f, 30f);
    public float distanceMultiplier = 1f;
    public Transform? player;
    public PlayerController? playerController;
    public bool avalancheOccurred;

    protected override void Start()
    {
        player = GameObject.FindWithTag("Player")?.Transform;
        playerController = player?.GetComponent<PlayerController>();
    }

    protected override void Update()
    {
        if (activationtype == ActivationType.PlayerDistance && !avalancheOccurred) checkIfAvalanche();
    }

    public void checkIfAvalanche()
    {
        if (player == null || playerController == null) return;
        // The reach grows with the runner's speed, giving a similar warning time: a multiplier of
        // 2 at speed 12 sets it off within 24 units.
        if (Vector3.Distance(player.Position, Transform.Position) >= distanceMultiplier * playerController.newRunSpeed) return;
        // Stops Update from releasing the bodies again on the next frame.
        avalancheOccurred = true;
        startAvalanche();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) startAvalanche();
    }

    public void startAvalanche()
    {
        var push = forceToApply.Z * Transform.Forward;
        // The sideways push follows this object's facing, but the lift is set outright, so a
        // tilted object does not change it.
        push.Y = forceToApply.Y;
        foreach (var body in GetComponentsInChildren<Rigidbody>())
        {
            // Must come before the forces, since a kinematic body does not respond to them.
            body.IsKinematic = false;
            body.AddForce(push);
            body.AddTorque(torqueToApply);
            Destroy(body.GameObject, BODY_LIFETIME);
        }
        Invoke(nameof(playSound), SOUND_DELAY);
    }

    public void playSound() => GetComponent<AudioSource>()?.Play();
}
