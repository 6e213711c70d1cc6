namespace Racer.Platform.Rendering;

public enum AmbientMode
{
    /// <summary>One colour from every direction (<see cref="RenderSettings.AmbientLight"/>).</summary>
    Flat,
    /// <summary>Sky colour from above, equator colour from the sides, ground colour from below.</summary>
    Trilight,
}
