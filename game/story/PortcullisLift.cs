/*
 * Sets the portcullis's height each LateUpdate from the gate animator's current state, measured
 * from the resting height Awake stored; a state other than "open" or "opened" puts it back at
 * rest.
 */
using Racer.Platform.Animation;

namespace Racer.Game.Story;

/// <summary>A gate's portcullis follows the gate's animator: it rises through the "open" state and stays up after.</summary>
public sealed class PortcullisLift : Behaviour
{
    public const float LIFT_HEIGHT = 4.6f;

    public Transform? portcullis;
    private Animator? animator;
    private float restY;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        if (portcullis != null) restY = portcullis.LocalPosition.Y;
    }

    protected override void LateUpdate()
    {
        if (animator == null || portcullis == null) return;
        var state = animator.GetCurrentStateInfo();
        var t = state.Name switch
        {
            "open" => Math.Clamp(state.NormalizedTime, 0f, 1f),
            "opened" => 1f,
            _ => 0f,
        };
        var p = portcullis.LocalPosition;
        // Eases in and out: a quarter through it is up 0.72, half way 2.3.
        portcullis.LocalPosition = p with { Y = restY + LIFT_HEIGHT * t * t * (3f - 2f * t) };
    }
}
