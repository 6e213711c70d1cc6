/*
 * Runs one chain of tweens from 0.6 up to 1.07, back to 1 and down to 0, each started by the
 * completion of the one before.
 */
using Racer.Platform.Tween;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>Pops a rectangle in, holds it three seconds and shrinks it away.</summary>
public sealed class UIScaleEffect : Behaviour
{
    public RectTransform? rectangle;

    public void doScaleEffect()
    {
        if (rectangle == null) return;
        var t = rectangle.Transform;
        // Ends a chain still running, so its last step cannot hide the new one.
        Tweens.Kill(t);
        t.LocalScale = new Vector3(0.6f);
        rectangle.GameObject.SetActive(true);
        t.TweenScale(1.07f, 0.36f).SetEase(Ease.OutQuad).OnCompleted(() =>
            t.TweenScale(1f, 0.3f).SetEase(Ease.OutQuad).OnCompleted(() =>
                t.TweenScale(0f, 0.36f).SetDelay(3f).SetEase(Ease.OutQuad).OnCompleted(() => rectangle.GameObject.SetActive(false))));
    }
}
