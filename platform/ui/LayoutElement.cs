using Racer.Platform.Objects;

namespace Racer.Platform.Ui;

/// <summary>Overrides what layout groups read of an object (values below 0 leave them to its other parts), or takes it out of layout.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    public bool IgnoreLayout { get; set; }
    public float MinWidth { get; set; } = -1f;
    public float PreferredWidth { get; set; } = -1f;
    public float FlexibleWidth { get; set; } = -1f;
    public float MinHeight { get; set; } = -1f;
    public float PreferredHeight { get; set; } = -1f;
    public float FlexibleHeight { get; set; } = -1f;
}
