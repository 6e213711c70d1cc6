namespace Racer.Platform.Rendering;

/// <summary>The speed blur as an effect of the post-processing stack: its pull towards the centre, its mask shown instead of the image, its strength.</summary>
public sealed class PostProcessingCheapSpeedBlurPPSSettings : PostProcessEffectSettings
{
    public PostProcessParameter<float> _RadialStr = new(4f);

    public PostProcessParameter<bool> _DebugMask = new(false);

    public PostProcessParameter<float> _BlurIntensity = new(0f);

    public override PostProcessEffectRenderer CreateRenderer() => new PostProcessingCheapSpeedBlurPPSRenderer();
}
