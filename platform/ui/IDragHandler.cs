namespace Racer.Platform.Ui;

/// <summary>Receives <c>OnDrag</c> from the event system (see <see cref="EventSystem"/>).</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
