using System.Collections;
using Racer.Game.Track;
using Racer.Platform.Audio;
using Racer.Platform.Rendering;

namespace Racer.Game.Creatures;

/// <summary>
/// Weather lightning on a scene light: track triggers start and stop repeated flashes or ask for one; each flash
/// raises the light with soft shadows and a thunder clap, then fades back to the light's own settings. The settings
/// are remembered only while no flash runs, so a flash during a fade cannot keep the light bright. Placed on an
/// object without a light of its own (a track's weather), it works the scene's sun.
/// </summary>
public sealed class Lightning : Behaviour
{
    public const float SHADOW_STRENGTH = 0.48f;

    public float minDecayTime = 0.24f;
    public float maxDecayTime = 0.65f;
    public float maxInterval = 20f;
    public float minInterval = 7f;
    public float flashIntensity = 5f;
    public List<AudioClip> thunderSounds = [];
    public bool lightningActive;
    public Light? m_light;

    private float rememberedIntensity = 1f;
    private Quaternion rememberedRotation = Quaternion.Identity;
    private LightShadows rememberedShadows;
    private float rememberedShadowStrength = 1f;
    private Routine? fade;
    private AudioSource? source;

    /// <summary>Whether a flash is fading now.</summary>
    public bool isFlashing => fade != null;

    protected override void Awake()
    {
        m_light = GetComponent<Light>();
        source = GetComponent<AudioSource>();
        Remember();
        // A track's weather belongs to no tile: hiding the tile it was placed on must not stop it.
        if (m_light == null && Transform.Parent != null) Transform.SetParent(null, true);
    }

    protected override void OnEnable() => PlayerTrigger.playerEnteredTrigger += OnTrackEvent;

    protected override void OnDisable() => PlayerTrigger.playerEnteredTrigger -= OnTrackEvent;

    public void OnTrackEvent(GameEvent kind, GameObject? _)
    {
        if (kind is GameEvent.Lightning_Flash or GameEvent.Start_Lightning && m_light == null && RenderSettings.Sun is { } sun)
        {
            m_light = sun;
            Remember();
        }
        switch (kind)
        {
            case GameEvent.Lightning_Flash:
                Remember();
                Flash(repeat: false);
                break;
            case GameEvent.Start_Lightning:
                Remember();
                if (lightningActive) break;
                lightningActive = true;
                Invoke(nameof(RepeatedFlash), LocalRandom.Range(minInterval, maxInterval));
                break;
            case GameEvent.Stop_Lightning:
                if (!lightningActive) break;
                lightningActive = false;
                CancelInvoke(nameof(RepeatedFlash));
                if (fade != null) StopRoutine(fade);
                fade = null;
                PutBack();
                break;
        }
    }

    /// <summary>Keeps the light's own settings; while a flash is raised they are not the light's own and stay as they were.</summary>
    private void Remember()
    {
        if (m_light == null || fade != null) return;
        rememberedIntensity = m_light.Intensity;
        rememberedRotation = m_light.Transform.Rotation;
        rememberedShadows = m_light.Shadows;
        rememberedShadowStrength = m_light.ShadowStrength;
    }

    private void PutBack()
    {
        if (m_light == null) return;
        m_light.Intensity = rememberedIntensity;
        m_light.Transform.Rotation = rememberedRotation;
        m_light.Shadows = rememberedShadows;
        m_light.ShadowStrength = rememberedShadowStrength;
    }

    private void RepeatedFlash() => Flash(repeat: true);

    private void Flash(bool repeat)
    {
        if (m_light == null) return;
        m_light.ShadowStrength = SHADOW_STRENGTH;
        m_light.Shadows = LightShadows.Soft;
        m_light.Intensity = flashIntensity;
        if (thunderSounds.Count > 0) source?.PlayOneShot(thunderSounds[LocalRandom.Range(0, thunderSounds.Count)]);
        if (fade != null) StopRoutine(fade);
        fade = StartRoutine(Fade(repeat));
    }

    private IEnumerator Fade(bool repeat)
    {
        var decay = LocalRandom.Range(minDecayTime, maxDecayTime);
        for (var t = 0f; t < decay; t += GameTime.DeltaTime)
        {
            if (m_light != null) m_light.Intensity = flashIntensity + (rememberedIntensity - flashIntensity) * (t / decay);
            yield return Wait.NextFrame;
        }
        fade = null;
        PutBack();
        if (repeat && lightningActive) Invoke(nameof(RepeatedFlash), LocalRandom.Range(minInterval, maxInterval));
    }

    protected override void Update()
    {
        if (!lightningActive || m_light == null) return;
        // The light turns about the vertical axis through the world origin, a degree a second.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, GameTime.DeltaTime * MathF.PI / 180f);
        var t = m_light.Transform;
        t.Position = Vector3.Transform(t.Position, turn);
        t.Rotation = turn * t.Rotation;
    }
}
