using Racer.Platform.Ui;

namespace Racer.Game.Collection;

/// <summary>
/// Dragging the card being equipped onto a deck card. While it is dragged the drop zones of the deck
/// cards that can be replaced show and the swap and cancel buttons hide; at the end of the drag the
/// card goes back, and, while the swap panel is still open, the buttons come back. After a drop has
/// swapped a card the panel is closed and the buttons stay hidden.
/// </summary>
public sealed class DragCardHandler : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private static GameObject? cardBeingDragged;
    private static GameObject? cardDraggedClone;

    public Vector3 startPosition;
    public GameObject? cancelButton;
    public GameObject[] swapButtonsList = [];
    public GameObject[] dropZoneList = [];

    static DragCardHandler()
    {
        StaticState.Register(static () => cardBeingDragged = cardDraggedClone = null);
    }

    public static GameObject? CardBeingDragged => cardBeingDragged;

    public static GameObject? CardDraggedClone => cardDraggedClone;

    public void OnBeginDrag(PointerEventData eventData)
    {
        cardBeingDragged = GameObject;
        startPosition = Transform.Position;
        SetBlocks(GameObject, false);
        cancelButton?.SetActive(false);
        foreach (var b in swapButtonsList) b.SetActive(false);
        for (var i = 0; i < dropZoneList.Length; i++) dropZoneList[i].SetActive(CanTakeDrop(i));
        var clone = GameObject.Instantiate(GameObject, Transform.Parent);
        clone.Transform.Position = Transform.Position;
        clone.Transform.Rotation = Quaternion.Identity;
        clone.Transform.LocalScale = Vector3.One;
        clone.Transform.SetSiblingIndex(0);
        if (clone.GetComponent<DragCardHandler>() is { } copyHandler) Destroy(copyHandler);
        SetBlocks(clone, false);
        cardDraggedClone = clone;
    }

    public void OnDrag(PointerEventData eventData) => Transform.Position = new Vector3(eventData.Position, Transform.Position.Z);

    public void OnEndDrag(PointerEventData eventData)
    {
        Transform.Position = startPosition;
        SetBlocks(GameObject, true);
        foreach (var z in dropZoneList) z.SetActive(false);
        if (MenuCardsCollectionManager.Instance is { IsSwapPanelOpen: true })
        {
            cancelButton?.SetActive(true);
            for (var i = 0; i < swapButtonsList.Length; i++) swapButtonsList[i].SetActive(CanTakeDrop(i));
        }
        if (cardDraggedClone != null) Destroy(cardDraggedClone);
        cardDraggedClone = null;
        cardBeingDragged = null;
    }

    /// <summary>A drop landed: the dragged card takes the copy's place again and the copy goes.</summary>
    internal static void Settle()
    {
        if (cardBeingDragged == null || cardDraggedClone == null) return;
        cardBeingDragged.Transform.Position = cardDraggedClone.Transform.Position;
        SetBlocks(cardBeingDragged, true);
        Destroy(cardDraggedClone);
        cardDraggedClone = null;
    }

    // Slot i takes a card when it holds one that is not a hero card (slot 0, the hero's, never does).
    private static bool CanTakeDrop(int slot)
    {
        var deck = MenuCardsCollectionManager.Instance?.battleDeckList;
        return slot > 0 && deck != null && slot < deck.Count && !deck[slot].isHeroCard;
    }

    private static void SetBlocks(GameObject target, bool blocks)
    {
        var group = target.GetComponent<CanvasGroup>() ?? target.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = blocks;
    }
}
