using Racer.Platform.Tween;

namespace Racer.Game.Ui;

/// <summary>
/// Shows and hides its object by fading an alpha in unscaled time (it fades while the game is paused). With
/// <see cref="fadeInOnEnable"/> it fades in when enabled and out when disabled. A fade asked for while the
/// same fade runs is ignored; a fade in the other direction replaces it.
/// </summary>
public abstract class FadeToggle : Behaviour
{
    public bool fadeInOnEnable = true;
    public float fadeInDuration = 0.5f;
    public float fadeOutDuration = 0.5f;
    public bool isFadingIn;
    public bool isFadingOut;

    private Racer.Platform.Tween.Tween? fade;

    /// <summary>Whether there is anything to fade.</summary>
    protected abstract bool HasTarget { get; }

    protected abstract Racer.Platform.Tween.Tween FadeTo(float alpha, float duration);

    protected abstract void SetAlpha(float alpha);

    /// <summary>Called with true as it starts to show and with false once it is hidden.</summary>
    protected virtual void SetInteractive(bool interactive)
    {
    }

    protected override void OnEnable()
    {
        if (fadeInOnEnable) fadeIn();
    }

    protected override void OnDisable()
    {
        if (fadeInOnEnable) fadeOut();
    }

    public void fadeIn()
    {
        if (isFadingIn || !HasTarget) return;
        StopFade();
        isFadingIn = true;
        GameObject.SetActive(true);
        SetInteractive(true);
        fade = FadeTo(1f, fadeInDuration).SetUpdate(true).OnCompleted(() =>
        {
            isFadingIn = false;
            fade = null;
        });
    }

    public void fadeOut()
    {
        if (isFadingOut || !HasTarget) return;
        StopFade();
        isFadingOut = true;
        fade = FadeTo(0f, fadeOutDuration).SetUpdate(true).OnCompleted(() =>
        {
            isFadingOut = false;
            fade = null;
            SetInteractive(false);
            GameObject.SetActive(false);
        });
    }

    public void instantShow()
    {
        StopFade();
        GameObject.SetActive(true);
        SetInteractive(true);
        SetAlpha(1f);
    }

    public void instantHide()
    {
        StopFade();
        SetAlpha(0f);
        SetInteractive(false);
        GameObject.SetActive(false);
    }

    private void StopFade()
    {
        fade?.Kill();
        fade = null;
        isFadingIn = false;
        isFadingOut = false;
    }
}
