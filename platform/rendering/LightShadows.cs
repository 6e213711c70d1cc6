namespace Racer.Platform.Rendering;

/// <summary>A light's shadow setting, kept for the game's logic (no shadow maps are drawn).</summary>
public enum LightShadows
{
    None,
    Hard,
    Soft,
}
