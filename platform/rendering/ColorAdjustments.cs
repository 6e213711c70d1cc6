namespace Racer.Platform.Rendering;

/// <summary>Colour grading of the final image.</summary>
public sealed class ColorAdjustments : VolumeOverride
{
    /// <summary>-100 (grey) to 100 (doubled colour); 0 leaves the image as it is.</summary>
    public float Saturation { get; set; }

    /// <summary>-100 to 100; 0 leaves the image as it is.</summary>
    public float Contrast { get; set; }

    /// <summary>Brightness change in stops.</summary>
    public float PostExposure { get; set; }

    /// <summary>Multiplies the image.</summary>
    public Color ColorFilter { get; set; } = Color.White;
}
