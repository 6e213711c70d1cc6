using System.Numerics;

namespace Racer.Platform.Rendering;

/// <summary>Darkened screen edges.</summary>
public sealed class Vignette : VolumeOverride
{
    /// <summary>0 (none) to 1 (edges fully in <see cref="Color"/>).</summary>
    public float Intensity { get; set; }

    /// <summary>0.01 (hard edge) to 1 (soft, reaching far in).</summary>
    public float Smoothness { get; set; } = 0.4f;

    public Color Color { get; set; } = Color.Black;

    /// <summary>The centre, in viewport fractions.</summary>
    public Vector2 Center { get; set; } = new(0.5f, 0.5f);
}
