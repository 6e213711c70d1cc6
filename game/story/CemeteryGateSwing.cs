/*
 * Turns the playback position of the clips that CemeteryGateController starts into mirrored yaw
 * angles for the two leaves, once a frame in LateUpdate.
 */
using Racer.Platform.Animation;

namespace Racer.Game.Story;

/// <summary>The cemetery gate's leaves follow its clips: they swing open through "open slowly" and rock a little in the wind after.</summary>
public sealed class CemeteryGateSwing : Behaviour
{
    public const float OPEN_ANGLE = 105f;
    public const float SWAY_ANGLE = 4f;

    private AnimationPlayer? clips;
    private Transform? left, right;

    protected override void Awake()
    {
        clips = GetComponent<AnimationPlayer>();
        left = Transform.Find("Leaf Left");
        right = Transform.Find("Leaf Right");
    }

    protected override void LateUpdate()
    {
        if (clips == null) return;
        float angle;
        if (clips.IsPlaying(CemeteryGateController.OPEN_CLIP) && clips[CemeteryGateController.OPEN_CLIP] is { } open)
            angle = OPEN_ANGLE * Math.Clamp(open.NormalizedTime, 0f, 1f);
        else if (clips.IsPlaying(CemeteryGateController.SWAY_CLIP) && clips[CemeteryGateController.SWAY_CLIP] is { } sway)
            angle = OPEN_ANGLE + SWAY_ANGLE * MathF.Sin(sway.NormalizedTime * MathF.Tau);
        else return;
        if (left != null) left.LocalEulerAngles = new Vector3(0f, -angle, 0f);
        if (right != null) right.LocalEulerAngles = new Vector3(0f, angle, 0f);
    }
}
