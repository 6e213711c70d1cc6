using Racer.Platform.Animation;

namespace Racer.Game.Story;

/// <summary>
/// The Dark Queen's procedural pose: her figure hangs high while she arrives and sinks to the ground over the
/// arrival clip, rises again over the departure clip, and lifts her staff arm while she casts.
/// </summary>
public sealed class DarkQueenPose : Behaviour
{
    public const float FLOAT_HEIGHT = 7f;

    public AnimationPlayer? anim;
    public Transform? figure;
    public Transform? staffArm;

    protected override void Awake() => anim ??= GetComponent<AnimationPlayer>();

    protected override void LateUpdate()
    {
        if (anim == null || figure == null) return;
        var lift = 0f;
        if (anim[DarkQueenController.ARRIVE_CLIP] is { IsPlaying: true } arrive) lift = FLOAT_HEIGHT * (1f - Ease(arrive.NormalizedTime));
        else if (anim[DarkQueenController.LEAVE_CLIP] is { IsPlaying: true } leave) lift = FLOAT_HEIGHT * Ease(leave.NormalizedTime);
        else if (anim[DarkQueenController.LAND_CLIP] is { IsPlaying: true }) lift = 0f;
        figure.LocalPosition = new Vector3(0f, lift + 0.15f * MathF.Sin(3f * GameTime.Time), 0f);
        if (staffArm != null)
            staffArm.LocalEulerAngles = new Vector3(anim[DarkQueenController.SPELL_CLIP] is { IsPlaying: true } ? -150f : -20f, 0f, 0f);
    }

    private static float Ease(float t) => Math.Clamp(t, 0f, 1f) is var c ? c * c * (3f - 2f * c) : 0f;
}
