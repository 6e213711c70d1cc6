namespace Racer.Platform.Ui;

/// <summary>Receives <c>OnScroll</c> from the event system (see <see cref="EventSystem"/>).</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
