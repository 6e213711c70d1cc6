/*
 * On each layout pass the two setters run the same fit for their own axis, and a changed mode goes
 * through LayoutChanges.Set rather than resizing at once.
 */
using Racer.Platform.Objects;

namespace Racer.Platform.Ui;

/// <summary>Sizes its own rectangle to what its parts prefer (a text's size, a layout group's content).</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutController
{
    public FitMode HorizontalFit { get; set => LayoutChanges.Set(ref field, value); }

    public FitMode VerticalFit { get; set => LayoutChanges.Set(ref field, value); }

    public void SetLayoutHorizontal() => Fit(RectAxis.Horizontal, HorizontalFit);

    public void SetLayoutVertical() => Fit(RectAxis.Vertical, VerticalFit);

    private void Fit(RectAxis axis, FitMode mode)
    {
        // An unconstrained axis returns before any lookup, so its current size stays as it is.
        if (mode == FitMode.Unconstrained) return;
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }
}
