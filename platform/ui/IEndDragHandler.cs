namespace Racer.Platform.Ui;

/// <summary>Receives <c>OnEndDrag</c> from the event system (see <see cref="EventSystem"/>).</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
