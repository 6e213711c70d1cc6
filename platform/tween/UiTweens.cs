/*
 * Binds one property of a UI component to a getter and setter, has Tweens create the tween, and
 * tags it with the object that Kill, Complete and IsTweening look for. Tweens of a RectTransform
 * are tagged with its Transform, and the system matches either of the two. The others are tagged
 * with the component itself, so killing by the transform does not stop a fade or fill on the same
 * object.
 */
using System.Numerics;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Platform.Tween;

/// <summary>Tweens of UI parts: anchored positions and sizes, colours and fades, fills, sliders and scroll positions.</summary>
public static class UiTweens
{
    public static Tweener<Vector2> TweenAnchorPos(this RectTransform rt, Vector2 end, float duration) =>
        TransformTweens.Target(Tweens.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, end, duration), rt.Transform);

    /// <summary>
    /// Each step rereads the position and replaces only X, so at (10, 20) a step to 50 writes (50,
    /// 20). A Y tween can therefore run alongside, while TweenAnchorPos writes both axes.
    /// </summary>
    public static Tweener<float> TweenAnchorPosX(this RectTransform rt, float end, float duration) =>
        TransformTweens.Target(Tweens.To(() => rt.AnchoredPosition.X, v => rt.AnchoredPosition = rt.AnchoredPosition with { X = v }, end, duration), rt.Transform);

    public static Tweener<float> TweenAnchorPosY(this RectTransform rt, float end, float duration) =>
        TransformTweens.Target(Tweens.To(() => rt.AnchoredPosition.Y, v => rt.AnchoredPosition = rt.AnchoredPosition with { Y = v }, end, duration), rt.Transform);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform rt, Vector2 end, float duration) =>
        TransformTweens.Target(Tweens.To(() => rt.SizeDelta, v => rt.SizeDelta = v, end, duration), rt.Transform);

    /// <summary>
    /// The punch works on Vector3, so the position goes in with z 0 and z is dropped on the way
    /// back. Both axes are written at each step, even when the strength has only one.
    /// </summary>
    public static PunchTween TweenPunchAnchorPos(this RectTransform rt, Vector2 strength, float duration, int vibrato = 10, float elasticity = 1f) =>
        TransformTweens.Target(Tweens.Punch(() => new Vector3(rt.AnchoredPosition, 0), v => rt.AnchoredPosition = new Vector2(v.X, v.Y),
            new Vector3(strength, 0), duration, vibrato, elasticity), rt.Transform);

    public static ShakeTween TweenShakeAnchorPos(this RectTransform rt, float duration, Vector2 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        TransformTweens.Target(Tweens.Shake(() => new Vector3(rt.AnchoredPosition, 0), v => rt.AnchoredPosition = new Vector2(v.X, v.Y),
            duration, new Vector3(strength, 0), vibrato, randomness, fadeOut), rt.Transform);

    /// <summary>Colour of an image, a raw image or a text.</summary>
    public static Tweener<Color> TweenColor(this Graphic g, Color end, float duration) =>
        TransformTweens.Target(Tweens.To(() => g.Color, v => g.Color = v, end, duration), g);

    /// <summary>Alpha of an image, a raw image or a text (its other channels stay).</summary>
    public static Tweener<float> TweenFade(this Graphic g, float end, float duration) =>
        TransformTweens.Target(Tweens.To(() => g.Color.A, v => g.Color = g.Color with { A = v }, end, duration), g);

    /// <summary>
    /// Only Alpha changes: a group faded to 0 still blocks pointers and allows interaction until
    /// BlocksRaycasts and Interactable are set. Alphas of nested groups multiply, so 0.5 inside a
    /// parent at 0.5 shows as 0.25.
    /// </summary>
    public static Tweener<float> TweenFade(this CanvasGroup group, float end, float duration) =>
        TransformTweens.Target(Tweens.To(() => group.Alpha, v => group.Alpha = v, end, duration), group);

    /// <summary>
    /// Shares its target with a TweenColor or TweenFade started on the same image, so Kill(image)
    /// stops them together.
    /// </summary>
    public static Tweener<float> TweenFillAmount(this Image image, float end, float duration) =>
        TransformTweens.Target(Tweens.To(() => image.FillAmount, v => image.FillAmount = v, end, duration), image);

    public static Tweener<float> TweenValue(this Slider slider, float end, float duration) =>
        TransformTweens.Target(Tweens.To(() => slider.Value, v => slider.Value = v, end, duration), slider);

    public static Tweener<Vector2> TweenNormalizedPosition(this ScrollRect scroll, Vector2 end, float duration) =>
        TransformTweens.Target(Tweens.To(() => scroll.NormalizedPosition, v => scroll.NormalizedPosition = v, end, duration), scroll);
}
