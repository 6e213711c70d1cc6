using System.Collections;
using Racer.Game.Track;
using Racer.Platform.Rendering;

namespace Racer.Game.Story;

/// <summary>
/// The weather of a story level, on the main camera: when the storm is called the camera's fog thickens into haze
/// over 8 s and then into a blizzard over 25 s while the world sound fades over to the storm's wind; the storm holds until it is
/// cleared. Each fade steps once per physics step and applies the fog once per step.
/// </summary>
public sealed class StormManager : Behaviour
{
    public const float HAZE_DURATION = 8f;
    public const float STORM_DURATION = 25f;

    public ScreenFog? fog;
    public IWorldSoundManager? worldSoundManager;

    public Light? sun;
    public float originalShadowStrength;
    public Material? foliage;
    public float originalFoliageMovement = 0.2f;
    public bool isFogAndHazeActive;
    public float fogAndHazeIntensity;
    public bool isStormActive;
    public float stormIntensity;

    protected override void Start()
    {
        fog ??= GetComponent<ScreenFog>();
        sun = GameObject.FindWithTag("Sunlight")?.GetComponent<Light>();
        if (sun != null) originalShadowStrength = sun.ShadowStrength;
    }

    protected override void Update()
    {
        if (isFogAndHazeActive) setFogAndHazeIntensity(fogAndHazeIntensity);
        if (isStormActive) setStormIntensity(stormIntensity);
    }

    public void initiateStorm()
    {
        if (fog != null) fog.Enabled = true;
        StartRoutine(activateFogAndHaze(HAZE_DURATION, startStorm));
    }

    public void startStorm() => StartRoutine(activateStorm(STORM_DURATION, null));

    public void deactivateStorm()
    {
        if (fog != null)
        {
            fog.ApplyPreset(ScreenFogPreset.Mist);
            fog.UpdateMaterialProperties();
        }
        if (sun == null) return;
        sun.ShadowStrength = originalShadowStrength;
        sun.Shadows = LightShadows.Soft;
    }

    private IEnumerator activateFogAndHaze(float duration, Action? onFinish)
    {
        var elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += GameTime.FixedDeltaTime;
            setFogAndHazeIntensity(elapsed / duration);
            yield return Wait.FixedStep;
        }
        setFogAndHazeIntensity(1f);
        if (sun != null) sun.Shadows = LightShadows.None;
        onFinish?.Invoke();
    }

    private IEnumerator activateStorm(float duration, Action? onFinish)
    {
        // The blizzard's wind is the level's secondary ambience.
        (worldSoundManager as Component)?.GameObject.SendMessage("crossFadeToSecondaryAmbience", duration);
        var elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += GameTime.FixedDeltaTime;
            setStormIntensity(elapsed / duration);
            yield return Wait.FixedStep;
        }
        setStormIntensity(1f);
        onFinish?.Invoke();
    }

    /// <summary>Haze level 0 to 1: the fog and the sky thicken and the sun's shadows fade.</summary>
    public void setFogAndHazeIntensity(float h)
    {
        if (fog != null)
        {
            fog.Alpha = lerp(0.6f, 0.96f, h);
            fog.SkyAlpha = lerp(0f, 0.93f, h);
            fog.UpdateMaterialProperties();
        }
        if (sun != null) sun.ShadowStrength = lerp(originalShadowStrength, 0f, h);
    }

    /// <summary>Storm level 0 to 1: from thick haze to a driving blizzard.</summary>
    public void setStormIntensity(float s)
    {
        if (fog == null) return;
        fog.Alpha = lerp(0.96f, 1f, s);
        fog.NoiseStrength = lerp(0.4f, 0.45f, s);
        fog.Distance = lerp(0.01f, 0f, s);
        fog.DistanceFallOff = lerp(0.04f, 0.028f, s);
        fog.Height = lerp(20f, 83f, s);
        fog.HeightFallOff = lerp(1f, 0f, s);
        fog.Turbulence = lerp(0.4f, 15f, s);
        fog.Speed = lerp(0.005f, 0.2f, s);
        fog.SkySpeed = lerp(0.3f, 0.49f, s);
        fog.SkyNoiseStrength = lerp(0.6f, 0.72f, s);
        fog.SkyAlpha = lerp(0.93f, 0.97f, s);
        fog.UpdateMaterialProperties();
    }

    private static float lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
