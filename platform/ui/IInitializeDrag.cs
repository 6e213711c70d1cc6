namespace Racer.Platform.Ui;

/// <summary>Marks controls that start dragging at once (no threshold), like a slider's handle.</summary>
public interface IInitializeDrag
{
}
