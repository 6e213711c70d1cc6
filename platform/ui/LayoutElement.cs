using Racer.Platform.Objects;

namespace Racer.Platform.Ui;

/// <summary>Overrides what layout groups read of an object (values below 0 leave them to its other parts), or takes it out of layout.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    public bool IgnoreLayout { get; set => LayoutChanges.Set(ref field, value); }
    public float MinWidth { get; set => LayoutChanges.Set(ref field, value); } = -1f;
    public float PreferredWidth { get; set => LayoutChanges.Set(ref field, value); } = -1f;
    public float FlexibleWidth { get; set => LayoutChanges.Set(ref field, value); } = -1f;
    public float MinHeight { get; set => LayoutChanges.Set(ref field, value); } = -1f;
    public float PreferredHeight { get; set => LayoutChanges.Set(ref field, value); } = -1f;
    public float FlexibleHeight { get; set => LayoutChanges.Set(ref field, value); } = -1f;
}
