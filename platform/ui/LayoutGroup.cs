/*
 * Provides what concrete groups share: the list of children that take part, the alignment share
 * and the placing of a child on one axis. A subclass reports its preferred size, then in
 * SetLayoutHorizontal and SetLayoutVertical reads LayoutChildren, computes insets and calls Place.
 * Insets count from the left or top edge, and Place converts them to the y-up anchored position.
 */
using Racer.Platform.Objects;

using Racer.Platform.Rendering;

namespace Racer.Platform.Ui;

/// <summary>Arranges the active children of its object (those not ignoring layout) inside its padding.</summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutController
{
    /// <summary>
    /// Backs LayoutChildren, which refills and returns this same list on each read. Reading the
    /// property again while looping over an earlier result would break the loop, so take it once
    /// into a local.
    /// </summary>
    private readonly List<RectTransform> _children = [];

    public RectOffset Padding { get; set => LayoutChanges.Set(ref field, value); } = new();

    public TextAnchor ChildAlignment { get; set => LayoutChanges.Set(ref field, value); } = TextAnchor.UpperLeft;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }

    /// <summary>The children that take part, in sibling order.</summary>
    protected List<RectTransform> LayoutChildren
    {
        get
        {
            _children.Clear();
            var kids = Transform.Children;
            for (var i = 0; i < kids.Count; i++)
            {
                var t = kids[i];
                if (!t.GameObject.ActiveInHierarchy) continue;
                var rt = t.GameObject.GetComponent<RectTransform>();
                // Children without a rectangle can't be placed, and those that ignore layout keep
                // their own position.
                if (rt == null || LayoutUtility.IgnoresLayout(rt)) continue;
                _children.Add(rt);
            }
            return _children;
        }
    }

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    public virtual float MinWidth => 0f;
    public abstract float PreferredWidth { get; }
    public virtual float FlexibleWidth => -1f;
    public virtual float MinHeight => 0f;
    public abstract float PreferredHeight { get; }
    public virtual float FlexibleHeight => -1f;

    /// <summary>The share (0, 0.5, 1) of free space left of (or above) the content by the child alignment.</summary>
    protected float AlignmentFraction(RectAxis axis) =>
        axis == RectAxis.Horizontal ? (int)ChildAlignment % 3 * 0.5f : (int)ChildAlignment / 3 * 0.5f;

    /// <summary>Places a child along an axis: <paramref name="inset"/> from the left (or top) edge, with a size.</summary>
    protected static void Place(RectTransform child, RectAxis axis, float inset, float size)
    {
        var i = (int)axis;
        var aMin = child.AnchorMin;
        var aMax = child.AnchorMax;
        var pos = child.AnchoredPosition;
        var delta = child.SizeDelta;
        var pivot = child.Pivot;
        if (i == 0)
        {
            // Anchoring to the left edge makes the position independent of the parent's width.
            aMin.X = aMax.X = 0f;
            delta.X = size;
            // The position is that of the pivot: inset 10, size 100 and pivot 0.5 give 60.
            pos.X = inset + size * pivot.X;
        }
        else
        {
            aMin.Y = aMax.Y = 1f;
            delta.Y = size;
            // Measured down from the top edge with y up, hence negative: inset 10, size 40 and
            // pivot 0.5 give -30.
            pos.Y = -inset - size * (1f - pivot.Y);
        }
        // The other axis is written back as it was read, so the vertical pass doesn't disturb the
        // horizontal result.
        child.Set(aMin, aMax, pivot, pos, delta);
    }

    /// <summary>
    /// Reads the resulting size, not SizeDelta, which differs from it when the anchors stretch.
    /// </summary>
    protected static float CurrentSize(RectTransform rt, RectAxis axis) => axis == RectAxis.Horizontal ? rt.Size.X : rt.Size.Y;
}
