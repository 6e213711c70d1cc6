using Racer.Platform.Tween;

namespace Racer.Game.Race;

/// <summary>
/// The screen effects the race drives (the vignette of a fall, the grey of a cloak, the speed blur and the camera push
/// of the speed cards' looks); they may be absent. Reached through the race session's <c>ScreenEffects</c>.
/// </summary>
public interface IRunnerScreenEffects
{
    void ControlVignette(float endVignettingFactor, float duration);

    void ControlSaturation(float saturationTarget);

    float GetColorSaturationValue();

    /// <summary>The speed blur on or off.</summary>
    void ControlMotionBlur(bool enabled) { }

    /// <summary>Pushes the race camera forwards with a wider view, for <paramref name="owner"/> (a card's look) until it releases it.</summary>
    void TriggerVFXCameraMovement(float cameraPushDistance, float cameraPushDuration, AnimationCurve? cameraPushCurve, float cameraPushFOV, object owner) { }

    /// <summary><paramref name="owner"/> releases the camera; it returns to rest once no owner pushes it.</summary>
    void ResetCameraMovement(object owner) { }
}
