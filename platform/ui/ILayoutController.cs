namespace Racer.Platform.Ui;

/// <summary>
/// Sets sizes and positions during the layout pass: horizontal first (children's preferred widths
/// known), then vertical (after widths are final, so wrapped text knows its height).
/// </summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}
