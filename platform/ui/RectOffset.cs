/*
 * Holds four paddings and their sums. Later changes go through LayoutChanges.Set, while the
 * constructor's values are written straight to the backing fields and so do not call it.
 */
namespace Racer.Platform.Ui;

/// <summary>Padding inside a layout group, in canvas units.</summary>
public sealed class RectOffset(float left = 0f, float right = 0f, float top = 0f, float bottom = 0f)
{
    public float Left { get; set => LayoutChanges.Set(ref field, value); } = left;
    public float Right { get; set => LayoutChanges.Set(ref field, value); } = right;
    public float Top { get; set => LayoutChanges.Set(ref field, value); } = top;
    public float Bottom { get; set => LayoutChanges.Set(ref field, value); } = bottom;

    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;
}
