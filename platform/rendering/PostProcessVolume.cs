using Racer.Platform.Objects;

namespace Racer.Platform.Rendering;

/// <summary>
/// Applies a profile's effects, while it is enabled, to every camera that allows post-processing
/// and whose volume layer mask holds this object's layer. Several volumes blend in order of
/// <see cref="Priority"/>, each by its <see cref="Weight"/>.
/// </summary>
public sealed class PostProcessVolume : Behaviour
{
    public PostProcessProfile Profile { get; set; } = new();

    /// <summary>0 (no effect) to 1 (full effect).</summary>
    public float Weight { get; set; } = 1f;

    public float Priority { get; set; }

    internal override void LiveEnable() => RenderSystem.Current.Volumes.Add(this);

    internal override void LiveDisable() => RenderSystem.Current.Volumes.Remove(this);
}
