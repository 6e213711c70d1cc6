using Racer.Platform.Ui;

namespace Racer.Game.Collection;

/// <summary>An emote slot that takes the emote dragged onto it while the slot-choice panel is open.</summary>
public sealed class EmoteDrop : Behaviour, IDropHandler
{
    public int index;
    public MenuEmotesManager? screen;

    public void OnDrop(PointerEventData eventData)
    {
        if (!Enabled) return;
        var manager = screen ?? MenuEmotesManager.Instance;
        if (DragEmoteHandler.emoteBeingDragged != null && DragEmoteHandler.emoteDataBeingDragged is { } emote && manager != null)
            manager.EquipEmoteInSlot(index, emote);
        DragEmoteHandler.TidyAfterDrop();
    }
}
