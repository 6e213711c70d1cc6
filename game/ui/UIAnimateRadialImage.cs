/*
 * Runs one fill tween at a time, held in fill, and completes the previous one before starting the
 * next.
 */
using Racer.Platform.Tween;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>Tweens its image's fill, with an optional marker that rides along the filled edge.</summary>
public sealed class UIAnimateRadialImage : Behaviour
{
    public Image? radialImage;

    private Tweener<float>? fill;

    protected override void Awake() => radialImage ??= GetComponent<Image>();

    public void animateFillAmount(float to, float duration, RectTransform? marker = null, Action? onFinish = null)
    {
        if (radialImage == null) return;
        var image = radialImage;
        var width = image.RectTransform.Rect.Width;
        fill?.Complete();
        fill = image.TweenFillAmount(to, duration);
        fill.OnUpdated(() =>
        {
            // The width is measured once at the start. At width 200 and fill 0.25 the marker's x
            // is 50; its y stays as it was.
            if (marker != null) marker.AnchoredPosition = marker.AnchoredPosition with { X = width * image.FillAmount };
        });
        fill.OnCompleted(() =>
        {
            // Cleared before onFinish runs, so an animation started from that callback keeps its
            // own reference.
            fill = null;
            onFinish?.Invoke();
        });
    }
}
