/*
 * Picks an aspect ratio when the object is enabled and hands it to Apply, which sets up to three
 * properties independently. Each has its own flag and three reference values that AspectRatioBlend
 * mixes. A property whose flag is off keeps its current value.
 */
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>When enabled, places and scales its object by the main camera's aspect ratio, blending the values given for classic, wide and ultra-wide screens.</summary>
public sealed class ChangeTransformWithAspectRatio : Behaviour
{
    public bool SetPosition;
    public Vector3 PositionAt4_3;
    public Vector3 PositionAt16_9;
    public Vector3 PositionAt21_9;
    public bool SetAnchoredPosition;
    public Vector3 AnchoredPositionAt4_3;
    public Vector3 AnchoredPositionAt16_9;
    public Vector3 AnchoredPositionAt21_9;
    public bool SetScale;
    public Vector3 ScaleAt4_3 = Vector3.One;
    public Vector3 ScaleAt16_9 = Vector3.One;
    public Vector3 ScaleAt21_9 = Vector3.One;

    /// <summary>
    /// Falls back to the screen's ratio when there is no main camera. A later change of window
    /// shape has no effect until the object is enabled again or Apply is called.
    /// </summary>
    protected override void OnEnable() => Apply(Camera.Main?.Aspect ?? Screen.AspectRatio);

    public void Apply(float aspect)
    {
        if (SetPosition) Transform.Position = AspectRatioBlend.Blend(aspect, PositionAt4_3, PositionAt16_9, PositionAt21_9);
        if (SetAnchoredPosition && GetComponent<RectTransform>() is { } rt)
        {
            var p = AspectRatioBlend.Blend(aspect, AnchoredPositionAt4_3, AnchoredPositionAt16_9, AnchoredPositionAt21_9);
            // An anchored position has two axes, so the blended Z is dropped.
            rt.AnchoredPosition = new Vector2(p.X, p.Y);
        }
        if (SetScale) Transform.LocalScale = AspectRatioBlend.Blend(aspect, ScaleAt4_3, ScaleAt16_9, ScaleAt21_9);
    }
}
