using Racer.Platform.Rendering;

namespace Racer.Game.Story;

/// <summary>The speed blur of a story level's camera: the camera's image smears while the runner is boosted; it is off when the level ends.</summary>
public sealed class StorySpeedBlur : Behaviour
{
    public const float BLUR_INTENSITY = 0.6f;

    private SpeedBlurFeature? feature;

    public bool isOn => feature?.Settings.IsActive == true;

    /// <summary>The camera's blur, where the level has one.</summary>
    public static StorySpeedBlur? current => Camera.Main?.GetComponent<StorySpeedBlur>();

    public void ControlMotionBlur(bool on)
    {
        if (on && feature == null && !Application.IsHeadless)
        {
            feature = new SpeedBlurFeature();
            feature.Settings.BlurIntensity = BLUR_INTENSITY;
            feature.InstantiateMaterial();
            RenderSystem.Current.AddFeature(feature);
        }
        if (feature != null) feature.Settings.IsActive = on;
    }

    protected override void OnDestroy()
    {
        if (feature == null) return;
        feature.Settings.IsActive = false;
        RenderSystem.Current.RemoveFeature(feature);
        feature = null;
    }
}
