namespace Racer.Platform.Ui;

/// <summary>Receives <c>OnPointerExit</c> from the event system (see <see cref="EventSystem"/>).</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
