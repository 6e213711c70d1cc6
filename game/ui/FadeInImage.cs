using Racer.Platform.Tween;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>
/// <see cref="FadeInCanvasGroup"/> for a single image: the alpha of its colour is faded (the other
/// channels stay), in unscaled time.
/// </summary>
public sealed class FadeInImage : Behaviour
{
    public bool fadeInOnEnable = true;
    public float fadeInDuration = 0.5f;
    public float fadeOutDuration = 0.5f;
    public bool isFadingIn;
    public bool isFadingOut;

    private Image? image;
    private Racer.Platform.Tween.Tween? fade;

    public Image? Image => image ??= GetComponent<Image>();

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
        if (isFadingIn || Image is not { } img) return;
        StopFade();
        isFadingIn = true;
        GameObject.SetActive(true);
        fade = img.TweenFade(1f, fadeInDuration).SetUpdate(true).OnCompleted(() =>
        {
            isFadingIn = false;
            fade = null;
        });
    }

    public void fadeOut()
    {
        if (isFadingOut || Image is not { } img) return;
        StopFade();
        isFadingOut = true;
        fade = img.TweenFade(0f, fadeOutDuration).SetUpdate(true).OnCompleted(() =>
        {
            isFadingOut = false;
            fade = null;
            GameObject.SetActive(false);
        });
    }

    public void instantShow()
    {
        StopFade();
        GameObject.SetActive(true);
        Image?.SetAlpha(1f);
    }

    public void instantHide()
    {
        StopFade();
        Image?.SetAlpha(0f);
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
