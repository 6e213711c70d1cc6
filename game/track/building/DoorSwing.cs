using Racer.Platform.Animation;

namespace Racer.Game.Track.Building;

/// <summary>
/// Shows a door's animation: while the door's "open" clip plays (or its animator is in an "Open" state),
/// the leaf swings about its hinge to <see cref="openAngle"/>, and stays open.
/// </summary>
public sealed class DoorSwing : Behaviour
{
    public Transform? leaf;
    public float openAngle = 100f;
    public string clipName = "Door Open";

    private float progress;

    protected override void LateUpdate()
    {
        if (leaf == null) return;
        var player = GetComponentInParent<AnimationPlayer>();
        var state = player?[clipName];
        if (state != null && state.IsPlaying) progress = Math.Max(progress, Math.Clamp(state.NormalizedTime, 0f, 1f));
        else if (state != null && progress > 0f) progress = 1f;
        var animator = GetComponentInParent<Animator>();
        if (animator != null && animator.HasController && animator.GetCurrentStateInfo().Name == "Open") progress = 1f;
        leaf.LocalEulerAngles = new Vector3(0f, openAngle * progress, 0f);
    }
}
