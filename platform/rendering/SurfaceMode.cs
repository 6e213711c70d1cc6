namespace Racer.Platform.Rendering;

/// <summary>How a material's colour meets what is already drawn.</summary>
public enum SurfaceMode
{
    /// <summary>Solid, depth-written, drawn first.</summary>
    Opaque,
    /// <summary>Solid where the texture's alpha reaches the "_Cutoff" input (0.5 unless set), else a hole.</summary>
    Cutout,
    /// <summary>Alpha-blended over the scene, sorted back to front, no depth writes.</summary>
    Transparent,
    /// <summary>Added to the scene (glows, sparks), no depth writes.</summary>
    Additive,
}
