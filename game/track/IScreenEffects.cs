using Racer.Platform.Rendering;

namespace Racer.Game.Track;

/// <summary>The screen-effect controller, as the level data's lighting uses it.</summary>
// Minimal: the gradient fog of the screen effects, until the effects subsystem lands and registers its controller in TrackServices.
public interface IScreenEffects
{
    void ActivateGradientFog(bool on, IReadOnlyList<Color> ramp, float distance, float intensity);
}
