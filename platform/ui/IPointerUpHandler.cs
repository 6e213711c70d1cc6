namespace Racer.Platform.Ui;

/// <summary>Receives <c>OnPointerUp</c> from the event system (see <see cref="EventSystem"/>).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
