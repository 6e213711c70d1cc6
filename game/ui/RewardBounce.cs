/*
 * Plays a panel's entrance. OnEnable can hide the group and shut off its input, then starts the
 * Bounce routine, which waits out globalDelay, sets the starting alpha and scale, and runs both
 * tweens side by side. Input comes back only after the longer tween's time.
 */
using System.Collections;
using Racer.Platform.Tween;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>Pops a panel in: its group fades up while it scales up with an overshoot; it takes touches again once the pop is over.</summary>
public sealed class RewardBounce : Behaviour
{
    public CanvasGroup? canvasGroup;
    public float startingAlpha = 0.5f;
    public float endingAlpha = 1f;
    public float durationAlpha = 0.125f;
    public float startingScale = 0.9f;
    public float endingScale = 1f;
    public float durationScale = 0.125f;
    public float scaleOvershoot = 10f;
    public bool animOnEnable = true;
    public bool hideBeforeAnim = true;
    public float globalDelay;

    protected override void OnEnable()
    {
        if (hideBeforeAnim && canvasGroup != null)
        {
            // Hiding here keeps the panel unseen during globalDelay. If animOnEnable is off, it
            // stays hidden until DoBounceAnimation is called.
            canvasGroup.Alpha = 0f;
            canvasGroup.Interactable = false;
            canvasGroup.BlocksRaycasts = false;
        }
        if (animOnEnable) DoBounceAnimation();
    }

    public void DoBounceAnimation() => StartRoutine(Bounce());

    private IEnumerator Bounce()
    {
        if (globalDelay > 0f) yield return Wait.Seconds(globalDelay);
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = startingAlpha;
            canvasGroup.TweenFade(endingAlpha, durationAlpha);
        }
        Transform.LocalScale = new Vector3(startingScale);
        Transform.TweenScale(new Vector3(endingScale), durationScale).SetEase(Ease.OutBack, scaleOvershoot);
        // The tweens overlap, so the wait is the longer duration, not the sum: 0.125 and 0.3 give
        // 0.3 s.
        yield return Wait.Seconds(MathF.Max(durationAlpha, durationScale));
        if (hideBeforeAnim && canvasGroup != null)
        {
            canvasGroup.Interactable = true;
            canvasGroup.BlocksRaycasts = true;
        }
    }
}
