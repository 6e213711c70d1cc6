namespace Racer.Platform.Rendering;

/// <summary>
/// What draws an effect of the post-processing stack. Made when its settings first apply to a camera, then
/// <see cref="Init"/>; <see cref="Render"/> every frame they apply; <see cref="Release"/> when they stop applying.
/// </summary>
public abstract class PostProcessEffectRenderer
{
    /// <summary>The settings the stack last rendered the effect with.</summary>
    internal abstract void Use(PostProcessEffectSettings settings);

    public virtual void Init()
    {
    }

    public abstract void Render(PostProcessRenderContext context);

    public virtual void Release()
    {
    }
}
