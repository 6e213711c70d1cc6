using System.Globalization;
using Racer.Game.Runner;
using Racer.Platform.Audio;
using Racer.Platform.Tween;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>
/// The full-screen feedback of the local runner's own health: a coloured vignette that flashes and fades, a
/// camera shake on damage, a floating number for damage over time, damage and heal particles at the runner and a
/// heal sound. It only displays: the health belongs to the runner.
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

    /// <summary>The floating damage-over-time number: a template whose child carries the 3-D text.</summary>
    public Prefab? damageOverTimeValue;

    public ParticleSystem? vfxDamageSystem, vfxHealSystem;

    public const float DOT_NUMBER_DURATION = 1f;
    public const float DOT_NUMBER_END_SCALE = 0.075f;

    /// <summary>The floating numbers still on their way, oldest first.</summary>
    public readonly List<GameObject> damageNumbers = [];

    /// <summary>The last feedback played.</summary>
    public Feedback lastFeedback { get; private set; }

    protected override void Start()
    {
        if (vignetteImage != null) vignetteImage.Enabled = false;
        vignetteDamageColorTransparent = vignetteDamageColor with { A = 0f };
        vignetteHealColorTransparent = vignetteHealColor with { A = 0f };
        healAudioSource?.Stop();
        vfxDamageSystem?.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        vfxHealSystem?.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
    }

    public void PlayVignetteAnimation(int previousHealth, int newHealth, bool damageOverTime)
    {
        if (newHealth < previousHealth) Flash(newHealth > 0 ? Feedback.Damage : Feedback.Death, previousHealth, newHealth, damageOverTime);
        else if (newHealth > previousHealth) Flash(Feedback.Heal, previousHealth, newHealth, false);
    }

    private void Flash(Feedback kind, int previousHealth, int newHealth, bool damageOverTime)
    {
        lastFeedback = kind;
        if (kind == Feedback.Damage) PlayerCamera?.Shake(CameraShakeStrength.Low, damageShakeDuration);
        if (kind == Feedback.Damage && damageOverTime) ShowDamageNumber(newHealth - previousHealth);
        else if (kind != Feedback.Heal) PlayAtRunner(vfxDamageSystem);
        if (kind == Feedback.Heal)
        {
            if (vfxHealSystem != null) vfxHealSystem.Duration = healColorChangeBeforeFillingDuration;
            PlayAtRunner(vfxHealSystem);
            if (healAudioSource is { Clip: not null } heal) heal.Play();
        }
        var (color, transparent, delay, fade) = kind switch
        {
            Feedback.Heal => (vignetteHealColor, vignetteHealColorTransparent, damageDelayBeforeVignetteFading, healVignetteFadingDuration),
            Feedback.Death => (vignetteDamageColor, vignetteDamageColorTransparent, deathDelayBeforeVignetteFading, deathVignetteFadingDuration),
            _ => (vignetteDamageColor, vignetteDamageColorTransparent, damageDelayBeforeVignetteFading, damageVignetteFadingDuration),
        };
        var damage = kind != Feedback.Heal ? vfxDamageSystem : null;
        if (vignetteImage == null)
        {
            if (damage != null) Tweens.DelayedCall(delay + fade, () => damage.Stop());
            return;
        }
        var image = vignetteImage;
        Tweens.Kill(image);
        image.Color = color;
        image.Enabled = true;
        image.TweenColor(transparent, fade).SetDelay(delay).OnCompleted(() =>
        {
            image.Enabled = false;
            damage?.Stop();
        });
    }

    /// <summary>The particles play on the runner and go along with it, so a runner at speed does not leave them for the camera to run into.</summary>
    private void PlayAtRunner(ParticleSystem? system)
    {
        if (system == null) return;
        if (PlayerCamera?.cameraTarget is { } target && system.Transform.Parent != target) system.Transform.SetParent(target, false);
        system.Transform.LocalPosition = Vector3.UnitY;
        system.Play();
    }

    /// <summary>The number rises beside the runner, reddens and shrinks over a second, then goes.</summary>
    private void ShowDamageNumber(int change)
    {
        if (damageOverTimeValue == null || PlayerCamera?.cameraTarget is not { } target) return;
        var number = GameObject.Instantiate(damageOverTimeValue, target);
        number.Transform.LocalPosition = Vector3.UnitY;
        damageNumbers.Add(number);
        var end = new Vector3(LocalRandom.Range(-2f, 2f), LocalRandom.Range(1.5f, 3f), 0f);
        number.Transform.TweenLocalMove(end, DOT_NUMBER_DURATION).SetEase(Ease.OutSine);
        number.Transform.TweenScale(DOT_NUMBER_END_SCALE, DOT_NUMBER_DURATION);
        var text = number.GetComponentInChildren<TextMesh>(true);
        if (text == null)
        {
            Tweens.DelayedCall(DOT_NUMBER_DURATION, () => Forget(number));
            return;
        }
        text.Text = change.ToString(CultureInfo.InvariantCulture);
        Tweens.To(() => text.Color, c => text.Color = c, Color.Red, DOT_NUMBER_DURATION).OnCompleted(() => Forget(number));
    }

    private void Forget(GameObject number)
    {
        damageNumbers.Remove(number);
        if (!number.IsDestroyed) Destroy(number);
    }
}
