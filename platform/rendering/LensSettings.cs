namespace Racer.Platform.Rendering;

/// <summary>The lens a virtual camera gives the real camera while it is live.</summary>
public sealed class LensSettings
{
    public float FieldOfView { get; set; } = 60f;

    public float OrthographicSize { get; set; } = 5f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;
}
