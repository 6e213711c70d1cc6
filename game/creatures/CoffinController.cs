using Racer.Platform.Animation;

namespace Racer.Game.Creatures;

/// <summary>The coffin beside a zombie: a quarter of a second after it is created its animator opens it and the lid swings up.</summary>
public sealed class CoffinController : Behaviour
{
    public const float OPEN_DELAY = 0.25f;
    public const float LID_OPEN_ANGLE = 110f;

    public Transform? lid;
    private Animator? animator;

    protected override void Awake() => animator = GetComponent<Animator>();

    private void OnNetworkInstantiate(Platform.Net.NetMessageInfo info) => Invoke(nameof(Open), OPEN_DELAY);

    private void Open() => animator?.SetBool("open", true);

    protected override void Update()
    {
        if (lid == null || animator == null || !animator.GetBool("open")) return;
        var z = lid.LocalEulerAngles.Z;
        if (z < LID_OPEN_ANGLE) lid.LocalEulerAngles = new Vector3(0f, 0f, MathF.Min(LID_OPEN_ANGLE, z + 180f * GameTime.DeltaTime));
    }
}
