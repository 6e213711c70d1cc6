using Racer.Game.Runner;
using Racer.Platform.Audio;
using Racer.Platform.Tween;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>
/// The full-screen feedback of the local runner's own health: a coloured vignette that flashes and fades, a
/// camera shake on damage and a heal sound. It only displays: the health belongs to the runner.
/// </summary>
public sealed class HealthHandler : Behaviour
{
    public enum Feedback
    {
        None,
        Damage,
        Death,
        Heal,
    }

    public PlayerCamera? PlayerCamera { get; set; }

    public Image? vignetteImage;
    public Color vignetteDamageColor = new(0.85f, 0.05f, 0.05f, 0.55f);
    public Color vignetteHealColor = new(0.1f, 0.9f, 0.35f, 0.45f);
    public Color vignetteDamageColorTransparent;
    public Color vignetteHealColorTransparent;
    public AudioSource? healAudioSource;
    public float damageShakeDuration = 0.25f;
    public float damageDelayBeforeVignetteFading = 0.25f;
    public float damageVignetteFadingDuration = 0.33f;
    public float deathDelayBeforeVignetteFading = 0.25f;
    public float deathVignetteFadingDuration = 0.33f;
    public float healVignetteFadingDuration = 0.125f;
    public float healColorChangeBeforeFillingDuration = 0.125f;

    /// <summary>The last feedback played.</summary>
    public Feedback lastFeedback { get; private set; }

    protected override void Start()
    {
        if (vignetteImage != null) vignetteImage.Enabled = false;
        vignetteDamageColorTransparent = vignetteDamageColor with { A = 0f };
        vignetteHealColorTransparent = vignetteHealColor with { A = 0f };
        healAudioSource?.Stop();
    }

    public void PlayVignetteAnimation(int previousHealth, int newHealth, bool damageOverTime)
    {
        if (newHealth < previousHealth) Flash(newHealth > 0 ? Feedback.Damage : Feedback.Death);
        else if (newHealth > previousHealth) Flash(Feedback.Heal);
    }

    private void Flash(Feedback kind)
    {
        lastFeedback = kind;
        if (kind == Feedback.Damage) PlayerCamera?.Shake(CameraShakeStrength.Low, damageShakeDuration);
        if (kind == Feedback.Heal && healAudioSource is { Clip: not null } heal) heal.Play();
        if (vignetteImage == null) return;
        var (color, transparent, delay, fade) = kind switch
        {
            Feedback.Heal => (vignetteHealColor, vignetteHealColorTransparent, damageDelayBeforeVignetteFading, healVignetteFadingDuration),
            Feedback.Death => (vignetteDamageColor, vignetteDamageColorTransparent, deathDelayBeforeVignetteFading, deathVignetteFadingDuration),
            _ => (vignetteDamageColor, vignetteDamageColorTransparent, damageDelayBeforeVignetteFading, damageVignetteFadingDuration),
        };
        var image = vignetteImage;
        Tweens.Kill(image);
        image.Color = color;
        image.Enabled = true;
        image.TweenColor(transparent, fade).SetDelay(delay).OnCompleted(() => image.Enabled = false);
    }
}
