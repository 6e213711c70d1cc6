namespace Racer.Platform.Rendering;

/// <summary>The camera a feature is asked to add passes for, and the size of its image.</summary>
public readonly record struct CameraFrame(Camera Camera, int Width, int Height)
{
    public bool IsMainCamera => ReferenceEquals(Camera, Camera.Main);
}
