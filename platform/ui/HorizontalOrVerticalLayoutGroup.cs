/*
 * Stacks children along a main axis, chosen by IsVertical, and aligns or stretches them on the
 * other. Sizes reduces a child to its minimum, preferred and flexible size for an axis; Total adds
 * these up for the group's own sizes, and Arrange turns them into positions through the base
 * class's Place. Arrange runs once per axis, horizontal first, and takes the main-axis or
 * cross-axis branch accordingly.
 */
namespace Racer.Platform.Ui;

/// <summary>
/// Children in a row or a column with spacing. With child size control a child takes its preferred
/// size (between its minimum and preferred when space is short, plus a share of the rest by its
/// flexible size); without it keeps its own. Force-expand gives every child a flexible share.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    /// <summary>
    /// Scratch list for the main axis, cleared and refilled by Arrange so that a layout pass
    /// doesn't allocate. The sizes are complete before the first child is placed.
    /// </summary>
    private readonly List<float> _sizes = [];

    public float Spacing { get; set => LayoutChanges.Set(ref field, value); }

    public bool ChildControlWidth { get; set => LayoutChanges.Set(ref field, value); }

    public bool ChildControlHeight { get; set => LayoutChanges.Set(ref field, value); }

    public bool ChildForceExpandWidth { get; set => LayoutChanges.Set(ref field, value); }

    public bool ChildForceExpandHeight { get; set => LayoutChanges.Set(ref field, value); }

    protected abstract bool IsVertical { get; }

    private RectAxis Main => IsVertical ? RectAxis.Vertical : RectAxis.Horizontal;

    public override float PreferredWidth => Total(RectAxis.Horizontal, preferred: true);

    public override float PreferredHeight => Total(RectAxis.Vertical, preferred: true);

    public override float MinWidth => Total(RectAxis.Horizontal, preferred: false);

    public override float MinHeight => Total(RectAxis.Vertical, preferred: false);

    public override void SetLayoutHorizontal() => Arrange(RectAxis.Horizontal);

    public override void SetLayoutVertical() => Arrange(RectAxis.Vertical);

    private bool Controls(RectAxis axis) => axis == RectAxis.Horizontal ? ChildControlWidth : ChildControlHeight;

    private bool Expands(RectAxis axis) => axis == RectAxis.Horizontal ? ChildForceExpandWidth : ChildForceExpandHeight;

    private (float Min, float Preferred, float Flexible) Sizes(RectTransform child, RectAxis axis)
    {
        // An uncontrolled child reports its current size as both minimum and preferred, so it is
        // not shrunk when space is short.
        if (!Controls(axis))
        {
            var s = CurrentSize(child, axis);
            return (s, s, Expands(axis) ? 1f : 0f);
        }
        var min = LayoutUtility.GetMinSize(child, axis);
        // Keeps preferred at or above minimum; the blend and the clamp in Arrange rely on that
        // order.
        var pref = MathF.Max(min, LayoutUtility.GetPreferredSize(child, axis));
        var flex = LayoutUtility.GetFlexibleSize(child, axis);
        // Force-expand guarantees a share of 1, while a child with a larger flexible size keeps
        // its larger share.
        if (Expands(axis)) flex = MathF.Max(flex, 1f);
        return (min, pref, flex);
    }

    private float Total(RectAxis axis, bool preferred)
    {
        var children = LayoutChildren;
        var pad = axis == RectAxis.Horizontal ? Padding.Horizontal : Padding.Vertical;
        var total = 0f;
        foreach (var c in children)
        {
            var s = Sizes(c, axis);
            var v = preferred ? s.Preferred : s.Min;
            // Sizes add up along the main axis; across it the largest child decides.
            total = axis == Main ? total + v : MathF.Max(total, v);
        }
        if (axis == Main && children.Count > 1) total += Spacing * (children.Count - 1);
        return total + pad;
    }

    private void Arrange(RectAxis axis)
    {
        var children = LayoutChildren;
        if (children.Count == 0) return;
        var size = CurrentSize(RectTransform, axis);
        var horizontal = axis == RectAxis.Horizontal;
        var startPad = horizontal ? Padding.Left : Padding.Top;
        var available = size - (horizontal ? Padding.Horizontal : Padding.Vertical);
        var align = AlignmentFraction(axis);
        // A vertical column fills from the top: its alignment fraction runs top (0) to bottom (1).
        if (axis == Main)
        {
            float totalMin = 0, totalPref = 0, totalFlex = 0;
            foreach (var c in children)
            {
                var s = Sizes(c, axis);
                totalMin += s.Min;
                totalPref += s.Preferred;
                totalFlex += s.Flexible;
            }
            var spacing = Spacing * (children.Count - 1);
            var free = available - spacing;
            // How far children get from minimum to preferred size. With 150 free, minimums of 100
            // and preferred sizes of 200 in total, t is 0.5, so a child of 40 to 100 gets 70.
            // Below the total minimum t is 0 and the children overflow. Equal totals take 1, which
            // avoids dividing by zero.
            var t = totalPref > totalMin ? Math.Clamp((free - totalMin) / (totalPref - totalMin), 0f, 1f) : 1f;
            // Zero when space is short, so flexible shares come out of true surplus.
            var extra = MathF.Max(0f, free - totalPref);
            var used = 0f;
            var sizes = _sizes;
            sizes.Clear();
            for (var i = 0; i < children.Count; i++)
            {
                var s = Sizes(children[i], axis);
                var v = free < totalPref ? s.Min + (s.Preferred - s.Min) * t : s.Preferred;
                if (totalFlex > 0) v += extra * s.Flexible / totalFlex;
                // Drops any flexible share added above: an uncontrolled child keeps its size, and
                // the surplus goes into the gaps below.
                if (!Controls(axis)) v = s.Preferred;
                sizes.Add(v);
                used += v;
            }
            var pos = startPad;
            // Controlled flexible children have already absorbed the surplus, so there is nothing
            // left to align.
            if (totalFlex <= 0 || !Controls(axis))
            {
                // Force-expand without size control widens the slots instead of the children. With
                // 300 free and three children of 60, the 120 left gives 40 per slot, and a child
                // sits 20 into its slot.
                var gapExtra = !Controls(axis) && Expands(axis) && children.Count > 0 ? MathF.Max(0f, free - used) / children.Count : 0f;
                if (gapExtra > 0)
                {
                    for (var i = 0; i < children.Count; i++)
                    {
                        Place(children[i], axis, pos + gapExtra * 0.5f, sizes[i]);
                        pos += sizes[i] + gapExtra + Spacing;
                    }
                    return;
                }
                // Overflowing content begins at the padding and runs past the far edge, whatever
                // the alignment.
                pos += MathF.Max(0f, free - used) * align;
            }
            for (var i = 0; i < children.Count; i++)
            {
                Place(children[i], axis, pos, sizes[i]);
                pos += sizes[i] + Spacing;
            }
        }
        else
        {
            foreach (var c in children)
            {
                var s = Sizes(c, axis);
                // An expanding or flexible child fills the space but not below its minimum;
                // another controlled child stays between minimum and preferred. Math.Clamp throws
                // if its bounds are reversed, which Sizes prevents.
                var v = Controls(axis) ? (Expands(axis) || s.Flexible > 0 ? MathF.Max(s.Min, available) : Math.Clamp(available, s.Min, s.Preferred)) : s.Preferred;
                Place(c, axis, startPad + (available - v) * align, v);
            }
        }
    }
}
