namespace Racer.Platform.Rendering;

/// <summary>A renderer of the post-processing stack for settings of type <typeparamref name="T"/>.</summary>
public abstract class PostProcessEffectRenderer<T> : PostProcessEffectRenderer where T : PostProcessEffectSettings
{
    public T Settings { get; private set; } = null!;

    internal override void Use(PostProcessEffectSettings settings) => Settings = (T)settings;
}
