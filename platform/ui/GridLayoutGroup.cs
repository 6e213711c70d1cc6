/*
 * Derives a column count from the constraint, the child count and, in the flexible mode, the
 * current width, then works out preferred sizes and cell positions from it. The layout pass calls
 * SetLayoutHorizontal and then SetLayoutVertical, and both run Arrange for their own axis. The
 * order matters for the flexible mode, where the number of rows is right once the width is final.
 */
using System.Numerics;

namespace Racer.Platform.Ui;

/// <summary>Children in cells of one size, filled row by row from the upper-left corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set => LayoutChanges.Set(ref field, value); } = new(100f);

    public Vector2 Spacing { get; set => LayoutChanges.Set(ref field, value); }

    public GridConstraint Constraint { get; set => LayoutChanges.Set(ref field, value); }

    public int ConstraintCount { get; set => LayoutChanges.Set(ref field, value); } = 2;

    /// <summary>The number of columns for <paramref name="count"/> children at the current width.</summary>
    public int Columns(int count)
    {
        if (count == 0) return 0;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                return Math.Max(1, ConstraintCount);
            case GridConstraint.FixedRowCount:
                // Division rounded up: 7 children with a count of 3 give (7 + 3 - 1) / 3 = 3
                // columns.
                return Math.Max(1, (count + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount));
            default:
                var width = RectTransform.Size.X - Padding.Horizontal;
                // Adding one spacing makes up for the last column having none after it; 0.001
                // absorbs rounding. Width 320, cells of 100 and spacing 10 give 330.001 / 110, so
                // 3 columns.
                return Math.Clamp((int)MathF.Floor((width + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)), 1, count);
        }
    }

    public override float PreferredWidth
    {
        get
        {
            var n = LayoutChildren.Count;
            // The flexible mode can't use the current width to ask for a width, so it aims at a
            // square: 10 children give 4 columns.
            var cols = Constraint == GridConstraint.Flexible ? (int)MathF.Ceiling(MathF.Sqrt(n)) : Columns(n);
            return Padding.Horizontal + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X;
        }
    }

    public override float PreferredHeight
    {
        get
        {
            var n = LayoutChildren.Count;
            // With no children Columns returns 0, which would divide by zero in the next line.
            var cols = Math.Max(1, Columns(n));
            var rows = (n + cols - 1) / cols;
            return Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        }
    }

    public override void SetLayoutHorizontal() => Arrange(RectAxis.Horizontal);

    public override void SetLayoutVertical() => Arrange(RectAxis.Vertical);

    private void Arrange(RectAxis axis)
    {
        var children = LayoutChildren;
        var n = children.Count;
        if (n == 0) return;
        var cols = Columns(n);
        var rows = (n + cols - 1) / cols;
        var horizontal = axis == RectAxis.Horizontal;
        var used = horizontal ? cols * CellSize.X + (cols - 1) * Spacing.X : rows * CellSize.Y + (rows - 1) * Spacing.Y;
        var available = horizontal ? RectTransform.Size.X - Padding.Horizontal : RectTransform.Size.Y - Padding.Vertical;
        // When the cells overflow, the difference is negative and centred content spills evenly
        // over both edges.
        var start = (horizontal ? Padding.Left : Padding.Top) + (available - used) * AlignmentFraction(axis);
        for (var i = 0; i < n; i++)
        {
            // Row-major order: with 3 columns, child 5 lands in column 2 of row 1, counted from 0.
            var cell = horizontal ? i % cols : i / cols;
            var size = horizontal ? CellSize.X : CellSize.Y;
            var step = size + (horizontal ? Spacing.X : Spacing.Y);
            Place(children[i], axis, start + cell * step, size);
        }
    }
}
