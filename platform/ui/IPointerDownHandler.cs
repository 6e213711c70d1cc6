namespace Racer.Platform.Ui;

/// <summary>Receives <c>OnPointerDown</c> from the event system (see <see cref="EventSystem"/>).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
