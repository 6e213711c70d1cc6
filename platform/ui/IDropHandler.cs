namespace Racer.Platform.Ui;

/// <summary>Receives <c>OnDrop</c> from the event system (see <see cref="EventSystem"/>).</summary>
public interface IDropHandler
{
    void OnDrop(PointerEventData eventData);
}
