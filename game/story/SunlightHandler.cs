using System.Collections;
using Racer.Game.Track;
using Racer.Platform.Rendering;

namespace Racer.Game.Story;

/// <summary>
/// The level's sun: it dims when the runner passes a Dim_light mark and comes back to where it was when it last
/// dimmed at a Brighten_light mark; the dark mines' scene fades it too. Fades step once per physics step.
/// </summary>
public sealed class SunlightHandler : Behaviour
{
    public const float EVENT_FADE_DURATION = 1.5f;

    /// <summary>The intensity to come back to: the one the light had when its last fade-out began.</summary>
    public float originalIntensity;

    private Light? sunlight;

    protected override void Awake() => sunlight = GetComponent<Light>();

    protected override void OnEnable() => PlayerTrigger.playerEnteredTrigger += playerEnteredTrigger;

    protected override void OnDisable() => PlayerTrigger.playerEnteredTrigger -= playerEnteredTrigger;

    private void playerEnteredTrigger(GameEvent eventType, GameObject? uniqueObjectIdentifier)
    {
        if (eventType == GameEvent.Brighten_light) StartRoutine(fadeInLight(EVENT_FADE_DURATION));
        else if (eventType == GameEvent.Dim_light) StartRoutine(fadeOutLight(EVENT_FADE_DURATION, 0f, false));
    }

    public IEnumerator fadeOutLight(float duration, float endIntensity, bool fadeOutAmbientSkyColor)
    {
        if (sunlight == null) yield break;
        var startColor = RenderSettings.AmbientSkyColor;
        originalIntensity = sunlight.Intensity;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += GameTime.FixedDeltaTime;
            var t = Math.Min(1f, elapsed / duration);
            sunlight.Intensity = originalIntensity + (endIntensity - originalIntensity) * t;
            if (fadeOutAmbientSkyColor) RenderSettings.AmbientSkyColor = Color.Lerp(startColor, Color.Black, t);
            yield return Wait.FixedStep;
        }
        sunlight.Intensity = endIntensity;
    }

    public IEnumerator fadeInLight(float duration)
    {
        if (sunlight == null) yield break;
        var start = sunlight.Intensity;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += GameTime.FixedDeltaTime;
            sunlight.Intensity = start + (originalIntensity - start) * Math.Min(1f, elapsed / duration);
            yield return Wait.FixedStep;
        }
        sunlight.Intensity = originalIntensity;
    }
}
