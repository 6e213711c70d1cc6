namespace Racer.Platform.Rendering;

/// <summary>Where a full-screen feature writes: back into the camera's image, or into a named texture.</summary>
public enum BlitDestination
{
    Color = 0,
    Texture = 1,
}
