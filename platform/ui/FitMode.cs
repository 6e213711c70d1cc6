/*
 * Tells ContentSizeFitter, separately per axis, which measured size to apply, if any.
 */
namespace Racer.Platform.Ui;

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}
