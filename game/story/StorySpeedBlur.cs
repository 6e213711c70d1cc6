using Racer.Platform.Rendering;

namespace Racer.Game.Story;

/// <summary>
/// The speed blur of a story level's camera: the camera's image smears while the runner is boosted; it is off when
/// the level ends. It drives the engine's one speed-blur feature (the race's screen effects share it; it outlives scenes).
/// </summary>
public sealed class StorySpeedBlur : Behaviour
{
    public const float BLUR_INTENSITY = 0.6f;

    private SpeedBlurFeature? feature;

    public bool isOn => feature?.Settings.IsActive == true;

    /// <summary>The camera's blur, where the level has one.</summary>
    public static StorySpeedBlur? current => Camera.Main?.GetComponent<StorySpeedBlur>();

    public void ControlMotionBlur(bool on)
    {
        if (on && feature == null && !Application.IsHeadless) feature = engineFeature();
        if (feature != null) feature.Settings.IsActive = on;
    }

    private static SpeedBlurFeature engineFeature()
    {
        foreach (var f in RenderSystem.Current.Features)
            if (f is SpeedBlurFeature known) return known;
        var made = new SpeedBlurFeature();
        made.Settings.BlurIntensity = BLUR_INTENSITY;
        made.InstantiateMaterial();
        RenderSystem.Current.AddFeature(made);
        return made;
    }

    protected override void OnDestroy()
    {
        if (feature != null) feature.Settings.IsActive = false;
        feature = null;
    }
}
