/*
 * Carries one emote drag from start to finish. OnBeginDrag records the start position and makes
 * the copy, OnDrag moves the real object, and OnEndDrag or TidyAfterDrop puts it back and destroys
 * the copy. What is being dragged sits in a DragState behind static properties, so EmoteDrop can
 * read it without a reference to the handler. The emote data has to be assigned from outside this
 * class; without it EmoteDrop equips nothing.
 */
using Racer.Game.Core;
using Racer.Platform.Animation;
using Racer.Platform.Ui;

namespace Racer.Game.Collection;

/// <summary>
/// Makes the slot-choice panel's emote draggable: while it is dragged it lets rays through to the slots
/// below, a grey copy stays in its place, and the cancel and swap buttons hide; a release outside the
/// slots puts it back.
/// </summary>
public sealed class DragEmoteHandler : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    // The drag under way in the running engine: each engine (a test's client) has its own.
    private static readonly EngineLocal<DragState> drag = new();

    /// <summary>
    /// Creates the state on first use. The getters below read drag.Value directly and give null
    /// while there is no state yet; their setters come through here.
    /// </summary>
    private static DragState State => drag.Value ??= new DragState();

    public static GameObject? emoteBeingDragged { get => drag.Value?.emoteBeingDragged; set => State.emoteBeingDragged = value; }

    public static GameObject? emoteDraggedClone { get => drag.Value?.emoteDraggedClone; set => State.emoteDraggedClone = value; }

    public static EmotesData.EmoteData? emoteDataBeingDragged { get => drag.Value?.emoteDataBeingDragged; set => State.emoteDataBeingDragged = value; }

    public Vector2 startPosition;
    public GameObject? cancelButton;
    public GameObject[] swapButtonsList = [];
    public SkeletonAnimation? skeletonEmoteDraggedClone;

    public void OnBeginDrag(PointerEventData eventData)
    {
        emoteBeingDragged = GameObject;
        var rt = GetComponent<RectTransform>()!;
        startPosition = rt.AnchoredPosition;
        Group().BlocksRaycasts = false;
        cancelButton?.SetActive(false);
        foreach (var swap in swapButtonsList) swap.SetActive(false);
        var clone = GameObject.Instantiate(GameObject, Transform.Parent);
        // The copy loses its handler so that it cannot be dragged in turn.
        EngineObject.Destroy(clone.GetComponent<DragEmoteHandler>());
        clone.Transform.SetAsFirstSibling();
        clone.Transform.LocalScale = Vector3.One;
        clone.Transform.LocalRotation = Quaternion.Identity;
        if (clone.GetComponent<RectTransform>() is { } cloneRect) cloneRect.AnchoredPosition = startPosition;
        emoteDraggedClone = clone;
        skeletonEmoteDraggedClone = clone.GetComponentInChildren<SkeletonAnimation>();
        if (emoteDataBeingDragged is { } emote && skeletonEmoteDraggedClone != null)
        {
            clone.GetComponentInChildren<EmoteView>()?.Show(emote);
            MenuEmotesManager.Instance?.PlayEmoteAnimation(emote, skeletonEmoteDraggedClone, MenuEmotesManager.ANIM_LOOP, true);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        // The delta is divided by the canvas scale because anchored positions are in canvas units:
        // a 30 pixel move at scale 1.5 shifts the emote by 20.
        if (GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition += eventData.Delta / CanvasScale();
        if (skeletonEmoteDraggedClone != null && emoteDataBeingDragged != null)
        {
            skeletonEmoteDraggedClone.Grayscale = true;
            skeletonEmoteDraggedClone.Material = emoteDataBeingDragged.materialGrayscale;
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = startPosition;
        Group().BlocksRaycasts = true;
        // Inactive here means the panel is closed, for instance by a drop, so its buttons are left
        // as they are.
        if (GameObject.ActiveInHierarchy)
        {
            cancelButton?.SetActive(true);
            foreach (var swap in swapButtonsList) swap.SetActive(true);
        }
        // The copy is already null when TidyAfterDrop ran first, so both may run for one drag.
        // Neither clears the emote data.
        if (emoteDraggedClone != null) EngineObject.Destroy(emoteDraggedClone);
        emoteDraggedClone = null;
        emoteBeingDragged = null;
    }

    /// <summary>After a drop on a slot (which may have closed the panel): the picture back in its place, the copy gone.</summary>
    public static void TidyAfterDrop()
    {
        if (emoteBeingDragged != null && emoteDraggedClone != null)
        {
            // A static method has no startPosition to use, so the place is read back from the
            // copy, which OnBeginDrag put there.
            if (emoteBeingDragged.GetComponent<RectTransform>() is { } rt && emoteDraggedClone.GetComponent<RectTransform>() is { } copy)
                rt.AnchoredPosition = copy.AnchoredPosition;
            if (emoteBeingDragged.GetComponent<CanvasGroup>() is { } group) group.BlocksRaycasts = true;
            EngineObject.Destroy(emoteDraggedClone);
        }
        emoteDraggedClone = null;
        emoteBeingDragged = null;
    }

    private CanvasGroup Group() => GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    /// <summary>
    /// A missing canvas, or a scale of zero or less, counts as 1, so OnDrag never divides by zero.
    /// </summary>
    private float CanvasScale() => GetComponentInParent<Canvas>()?.RootCanvas.ScaleFactor is > 0f and var s ? s : 1f;

    private sealed class DragState
    {
        public GameObject? emoteBeingDragged;
        public GameObject? emoteDraggedClone;
        public EmotesData.EmoteData? emoteDataBeingDragged;
    }
}
