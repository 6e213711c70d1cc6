/*
 * Picks an axis; RectTransform casts it to 0 or 1.
 */
namespace Racer.Platform.Ui;

public enum RectAxis
{
    Horizontal,
    Vertical,
}
