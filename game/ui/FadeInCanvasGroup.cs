using Racer.Platform.Tween;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>
/// Shows and hides a panel by fading its canvas group in unscaled time (it fades while the game is
/// paused). With <see cref="fadeInOnEnable"/> it fades in when enabled and out when disabled. A fade
/// asked for while the same fade runs is ignored; a fade in the other direction replaces it.
/// </summary>
public sealed class FadeInCanvasGroup : Behaviour
{
    public bool fadeInOnEnable = true;
    public float fadeInDuration = 0.5f;
    public float fadeOutDuration = 0.5f;
    public bool isFadingIn;
    public bool isFadingOut;

    private Canvas? canvas;
    private CanvasGroup? canvasGroup;
    private Racer.Platform.Tween.Tween? fade;

    public CanvasGroup Group
    {
        get
        {
            if (canvasGroup == null)
            {
                canvas = GetComponent<Canvas>();
                canvasGroup = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
            }
            return canvasGroup;
        }
    }

    public Canvas? Canvas
    {
        get
        {
            _ = Group;
            return canvas;
        }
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
        if (isFadingIn) return;
        StopFade();
        isFadingIn = true;
        GameObject.SetActive(true);
        var group = Group;
        group.Interactable = true;
        group.BlocksRaycasts = true;
        fade = group.TweenFade(1f, fadeInDuration).SetUpdate(true).OnCompleted(() =>
        {
            isFadingIn = false;
            fade = null;
        });
    }

    public void fadeOut()
    {
        if (isFadingOut) return;
        StopFade();
        isFadingOut = true;
        fade = Group.TweenFade(0f, fadeOutDuration).SetUpdate(true).OnCompleted(() =>
        {
            isFadingOut = false;
            fade = null;
            var group = Group;
            group.Interactable = false;
            group.BlocksRaycasts = false;
            GameObject.SetActive(false);
        });
    }

    public void instantShow()
    {
        StopFade();
        GameObject.SetActive(true);
        var group = Group;
        group.Interactable = true;
        group.BlocksRaycasts = true;
        group.Alpha = 1f;
    }

    public void instantHide()
    {
        StopFade();
        var group = Group;
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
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
