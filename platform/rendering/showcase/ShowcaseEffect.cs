namespace Racer.Platform.Rendering.Showcase;

/// <summary>The full-screen effect the showcase scene turns on.</summary>
public enum ShowcaseEffect
{
    None,
    Vignette,
    Saturation,
    SpeedBlur,
    GradientFog,
    ScreenFog,
    /// <summary>Every effect at once, stacked.</summary>
    All,
}
