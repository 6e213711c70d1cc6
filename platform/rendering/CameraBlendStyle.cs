/*
 * Names the easing curves that CameraBlendDefinition.Evaluate applies to blend progress.
 */
namespace Racer.Platform.Rendering;

public enum CameraBlendStyle
{
    /// <summary>Jump at once.</summary>
    Cut,
    Linear,
    EaseInOut,
    EaseIn,
    EaseOut,
}
