namespace Racer.Platform.Rendering;

/// <summary>Whether a renderer casts a shadow. Kept for the game's logic; the renderer draws no shadow maps.</summary>
public enum ShadowCastingMode
{
    Off,
    On,
    TwoSided,
    ShadowsOnly,
}
