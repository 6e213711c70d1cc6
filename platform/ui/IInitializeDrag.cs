namespace Racer.Platform.Ui;

/// <summary>Marks controls whose drag begins with the first movement, without the drag threshold (sliders).</summary>
public interface IInitializeDrag
{
}
