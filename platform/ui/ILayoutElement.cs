namespace Racer.Platform.Ui;

/// <summary>What a layout group asks of a child: minimum, preferred and flexible sizes (-1: none).</summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
}
