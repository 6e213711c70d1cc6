namespace Racer.Platform.Rendering;

public enum LightType
{
    /// <summary>Parallel light along the light's forward direction (the sun).</summary>
    Directional,
    /// <summary>Light from the light's position, fading out at its range.</summary>
    Point,
    /// <summary>A point light in a cone along its forward direction.</summary>
    Spot,
}
