namespace Racer.Platform.Ui;

/// <summary>Receives <c>OnPointerEnter</c> from the event system (see <see cref="EventSystem"/>).</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
