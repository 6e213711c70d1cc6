using Racer.Platform.Rendering;

namespace Racer.Game.Track;

/// <summary>The screen-effect controller, as the level data's lighting uses it.</summary>
public interface IScreenEffects
{
    void ActivateGradientFog(bool on, IReadOnlyList<Color> ramp, float distance, float intensity);

    /// <summary>The camera's effects take the lighting preset's profile.</summary>
    void setProfile(PostProcessProfile profile) { }
}
