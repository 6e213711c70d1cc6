namespace Racer.Platform.Ui;

/// <summary>Receives <c>OnPointerClick</c> from the event system (see <see cref="EventSystem"/>).</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
