/*
 * Turns a drop into a swap: it pairs the deck entry at index with the card the collection screen
 * holds for equipping, and hands both to OnClickSwap on the cell's CardMenu.
 */
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Platform.Ui;

namespace Racer.Game.Collection;

/// <summary>The drop zone of a deck cell: the card dragged onto it replaces the cell's card.</summary>
public sealed class DropCard : Behaviour, IDropHandler
{
    public int index;

    public void OnDrop(PointerEventData eventData)
    {
        if (eventData.PointerDrag == null || DragCardHandler.CardBeingDragged == null) return;
        if (MenuCardsCollectionManager.Instance is { } screen && index >= 0 && index < screen.battleDeckList.Count)
        {
            var entry = screen.battleDeckList[index];
            var card = CardManager.Instance?.getCardByName(entry.name);
            var toEquip = screen.GetCardDataToEquip() is { } equip ? GameManager.Instance.playerDeck?.getCardByName(equip.name) : null;
            // The cell must stay two levels above this zone, because CardMenu and CardUI are
            // looked up on that object alone.
            var cell = Transform.Parent?.Parent?.GameObject;
            if (card != null && toEquip != null && !entry.isHeroCard && cell?.GetComponent<CardMenu>() is { } menu && cell.GetComponent<CardUI>() is { } widget)
                menu.OnClickSwap(card, entry, toEquip, widget);
        }
        // Runs even when no swap was made, for example on a hero card.
        DragCardHandler.Settle();
    }
}
