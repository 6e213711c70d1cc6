using Racer.Platform.Animation;

namespace Racer.Game.Story;

/// <summary>
/// The Dark Queen's procedural pose: her figure hangs high while she arrives and sinks to the ground over the
/// arrival clip, rises again over the departure clip and stays out of sight after it, and lifts her staff arm while she casts.
/// </summary>
public sealed class DarkQueenPose : Behaviour
{
    public const float FLOAT_HEIGHT = 7f;

    public AnimationPlayer? anim;
    public Transform? figure;
    public Transform? staffArm;

    /// <summary>Height above which she is out of the scene once she has floated away.</summary>
    public const float GONE_HEIGHT = 60f;

    private bool gone;

    protected override void Awake() => anim ??= GetComponent<AnimationPlayer>();

    protected override void LateUpdate()
    {
        if (anim == null || figure == null) return;
        var lift = gone ? GONE_HEIGHT : 0f;
        if (anim[DarkQueenController.ARRIVE_CLIP] is { IsPlaying: true } arrive)
        {
            gone = false;
            lift = FLOAT_HEIGHT * (1f - Ease(arrive.NormalizedTime));
        }
        else if (anim[DarkQueenController.LEAVE_CLIP] is { IsPlaying: true } leave)
        {
            gone = true;
            lift = FLOAT_HEIGHT * Ease(leave.NormalizedTime);
        }
        figure.LocalPosition = new Vector3(0f, lift + 0.15f * MathF.Sin(3f * GameTime.Time), 0f);
        if (staffArm != null)
            staffArm.LocalEulerAngles = new Vector3(anim[DarkQueenController.SPELL_CLIP] is { IsPlaying: true } ? -150f : -20f, 0f, 0f);
    }

    private static float Ease(float t) => Math.Clamp(t, 0f, 1f) is var c ? c * c * (3f - 2f * c) : 0f;
}
