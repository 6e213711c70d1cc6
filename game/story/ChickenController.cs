using Racer.Game.Runner;
using Racer.Platform.Animation;
using Racer.Platform.Audio;
using Racer.Platform.Physics;

namespace Racer.Game.Story;

/// <summary>
/// A chicken on the road: it panics when the runner comes near, and is gone for good if the runner then dies. A runner
/// sliding into it kicks it away (the runner marks it hit here).
/// </summary>
public sealed class ChickenController : Behaviour
{
    public const string PANIC_CLIP = "A_Chicken_Panic";
    public const string SPAWN_CLIP = "A_Chicken_Spawn";

    /// <summary>The child of the chicken that carries this component: the runner finds it there.</summary>
    public const string TRIGGER_NAME = "Chicken Trigger";

    /// <summary>A slide through the chicken counts once in this many seconds.</summary>
    public const float HIT_INTERVAL = 0.3f;

    public bool wasTriggered;
    public bool wasHit;
    public float timeWasHit;

    protected override void OnEnable() => PlayerController.playerStateChanged += playerStateChanged;

    protected override void OnDisable() => PlayerController.playerStateChanged -= playerStateChanged;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        var parent = Transform.Parent?.GameObject ?? GameObject;
        parent.GetComponent<AnimationPlayer>()?.CrossFade(PANIC_CLIP);
        parent.GetComponent<AudioSource>()?.Play();
        wasTriggered = true;
    }

    private void playerStateChanged(PlayerCharacterState state)
    {
        if (state == PlayerCharacterState.Dying && wasTriggered) Destroy(Transform.Parent?.GameObject ?? GameObject);
    }
}
