namespace Racer.Platform.Rendering;

public enum FogMode
{
    /// <summary>From none at the start distance to full at the end distance.</summary>
    Linear,
    /// <summary>1 - exp(-density x distance).</summary>
    Exponential,
    /// <summary>1 - exp(-(density x distance) squared).</summary>
    ExponentialSquared,
}
