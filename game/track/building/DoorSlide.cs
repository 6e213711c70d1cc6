using Racer.Platform.Animation;

namespace Racer.Game.Track.Building;

/// <summary>
/// Shows a sliding door's animator: its panel moves out along its local x by <see cref="slideDistance"/> while the
/// animator opens the door, stays out while it is open and slides back while it closes.
/// </summary>
public sealed class DoorSlide : Behaviour
{
    public Transform? panel;
    public float slideDistance = 3f;
    public Animator? animator;

    private Vector3 closedAt;

    protected override void Start()
    {
        animator ??= GetComponentInParent<Animator>();
        if (panel != null) closedAt = panel.LocalPosition;
    }

    protected override void LateUpdate()
    {
        if (panel == null || animator is not { HasController: true }) return;
        var state = animator.GetCurrentStateInfo();
        var t = Math.Clamp(state.NormalizedTime, 0f, 1f);
        var open = state.Name switch
        {
            "Opening" => t,
            "Open" => 1f,
            "Closing" => 1f - t,
            _ => 0f,
        };
        panel.LocalPosition = closedAt + new Vector3(slideDistance * open, 0f, 0f);
    }
}
