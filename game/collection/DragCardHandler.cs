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
    // The drag under way in the running engine: each engine (a test's client) has its own.
    private static readonly EngineLocal<DragState> drag = new();

    public Vector3 startPosition;
    public GameObject? cancelButton;
    public GameObject[] swapButtonsList = [];
    public GameObject[] dropZoneList = [];

    private static DragState State => drag.Value ??= new DragState();

    public static GameObject? CardBeingDragged => drag.Value?.cardBeingDragged;

    public static GameObject? CardDraggedClone => drag.Value?.cardDraggedClone;

    public void OnBeginDrag(PointerEventData eventData)
    {
        State.cardBeingDragged = GameObject;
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
        State.cardDraggedClone = clone;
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
        if (State.cardDraggedClone != null) Destroy(State.cardDraggedClone);
        State.cardDraggedClone = null;
        State.cardBeingDragged = null;
    }

    /// <summary>A drop landed: the dragged card takes the copy's place again and the copy goes.</summary>
    internal static void Settle()
    {
        if (State.cardBeingDragged == null || State.cardDraggedClone == null) return;
        State.cardBeingDragged.Transform.Position = State.cardDraggedClone.Transform.Position;
        SetBlocks(State.cardBeingDragged, true);
        Destroy(State.cardDraggedClone);
        State.cardDraggedClone = null;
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

    private sealed class DragState
    {
        public GameObject? cardBeingDragged;
        public GameObject? cardDraggedClone;
    }
}
