namespace Racer.Platform.Rendering;

/// <summary>Named settings of the screen fog.</summary>
public enum ScreenFogPreset
{
    Clear,
    Mist,
    Fog,
    HeavyFog,
    SandStorm,
    Blizzard,
}
