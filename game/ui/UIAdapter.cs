/*
 * Applies the layout each time the element is enabled, passing the screen's aspect ratio to
 * AdaptUI. Position and scale are switched on separately, and AspectRatioBlend computes both from
 * the three reference values.
 */
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>Moves and scales a UI element by the screen's aspect ratio, between values set for 4:3, 16:9 and 21:9.</summary>
public sealed class UIAdapter : Behaviour
{
    public bool ChangePosition;
    public Vector2 PositionAt4_3;
    public Vector2 PositionAt16_9;
    public Vector2 PositionAt21_9;
    public bool ChangeScale;
    public float ScaleAt4_3 = 1f;
    public float ScaleAt16_9 = 1f;
    public float ScaleAt21_9 = 1f;

    protected override void OnEnable() => AdaptUI(Screen.AspectRatio);

    public void AdaptUI(float aspectRatio)
    {
        // Position needs a RectTransform and is skipped without one; scale works on any Transform
        // and uses one blended number.
        if (ChangePosition && GetComponent<RectTransform>() is { } rt)
            rt.AnchoredPosition = AspectRatioBlend.Blend(aspectRatio, PositionAt4_3, PositionAt16_9, PositionAt21_9);
        if (ChangeScale) Transform.LocalScale = new Vector3(AspectRatioBlend.Blend(aspectRatio, ScaleAt4_3, ScaleAt16_9, ScaleAt21_9));
    }
}
