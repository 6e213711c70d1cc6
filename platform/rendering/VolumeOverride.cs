namespace Racer.Platform.Rendering;

/// <summary>One effect's settings in a post-processing profile; it takes part only while <see cref="Active"/>.</summary>
public abstract class VolumeOverride
{
    public bool Active { get; set; } = true;
}
