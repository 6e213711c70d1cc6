namespace Racer.Platform.Rendering;

/// <summary>How a brain moves from one virtual camera to the next.</summary>
public readonly record struct CameraBlendDefinition(CameraBlendStyle Style, float Time)
{
    public static readonly CameraBlendDefinition Cut = new(CameraBlendStyle.Cut, 0f);

    public bool IsCut => Style == CameraBlendStyle.Cut || Time <= 0f;

    /// <summary>The eased blend weight at <paramref name="t"/> (0..1) of the way.</summary>
    public float Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return Style switch
        {
            CameraBlendStyle.Linear => t,
            CameraBlendStyle.EaseIn => t * t,
            CameraBlendStyle.EaseOut => 1f - (1f - t) * (1f - t),
            CameraBlendStyle.EaseInOut => t * t * (3f - 2f * t),
            _ => 1f,
        };
    }
}
