namespace Racer.Platform.Ui;

/// <summary>Receives <c>OnBeginDrag</c> from the event system (see <see cref="EventSystem"/>).</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
