namespace Racer.Platform.Rendering;

/// <summary>
/// The settings of an effect of the post-processing stack, held by a volume's profile. While a volume that reaches
/// the camera holds them active, the stack runs the effect's renderer over the camera's image after its transparent world.
/// </summary>
public abstract class PostProcessEffectSettings : VolumeOverride
{
    /// <summary>A new renderer of this effect; the stack keeps one a camera renderer while the effect is in use.</summary>
    public abstract PostProcessEffectRenderer CreateRenderer();
}
