namespace Racer.Platform.Ui;

/// <summary>Told when its object gains or loses keyboard focus (<see cref="EventSystem.SetSelected"/>).</summary>
public interface ISelectHandler
{
    void OnSelect();

    void OnDeselect();
}
