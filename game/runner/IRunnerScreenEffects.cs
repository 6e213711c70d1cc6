namespace Racer.Game.Runner;

/// <summary>The screen effects the runners drive (the vignette of a death, the saturation of a cloak); they may be absent.</summary>
public interface IRunnerScreenEffects
{
    void ControlVignette(float endVignettingFactor, float duration);

    void ControlSaturation(float saturationTarget);

    float GetColorSaturationValue();
}
