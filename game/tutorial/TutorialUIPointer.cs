using System.Collections;
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Tutorial;

/// <summary>
/// The pointing hand: the screen darkens under an overlay and the control to touch next is lifted
/// above it (moved under <see cref="tutorialPanel"/>) or copied there as a clone that acts like it;
/// the hand stands beside it. Each <see cref="showPointer"/> moves to the next entry of
/// <see cref="pointerDataList"/>: in the menus the entry is kept in the tutorial record, in a race it
/// is a counter that each hide of a visible hand moves on.
/// </summary>
public sealed class TutorialUIPointer() : SingletonBehaviour<TutorialUIPointer>(SecondCopy.LastWins)
{
    public const float OVERLAY_ALPHA = 0.6f;

    /// <summary>One place the hand points at.</summary>
    public sealed class TutorialPointerData
    {
        public string whereToPointName = "";
        public GameObject? whereToPoint;
        public Vector2 offset;
        public bool flip;
        public Vector3 rotate;
        public int childIndex = -1;
    }

    public Transform? tutorialPanel;
    public GameObject? pointingHand;
    public RectTransform? pointer;
    public Image? tutorialCanvasMask;
    public List<TutorialPointerData> pointerDataList = [];
    public int index;
    public int pointerIndexRace;
    public Transform? objectToPointAt;
    public Transform? originalParent;
    public int cardSiblingIndex;
    public Transform? clone;
    public bool useClone;
    public bool isVisible;

    protected override bool SurvivesSceneLoads => false;

    protected override void AwakeSingle()
    {
        pointingHand?.SetActive(false);
        if (tutorialPanel?.Parent?.GameObject.GetComponent<Image>() is { } mask) tutorialCanvasMask = mask;
        pointer ??= pointingHand?.GetComponent<RectTransform>();
    }

    private static PlayerTutorial? Record => PlayerDataManager.Instance?.playerTutorial;

    /// <summary>Hands the pointer to the next entry; see the class summary for how the entry is chosen.</summary>
    public void showPointer(bool useCloneOfTarget, bool objectToPointAtUnderTutoPanel, bool useBountyRoadCamera)
    {
        if (isVisible) hidePointer(false);
        int entry;
        if (MenuTutorialManager.Instance != null && Record is { } record)
        {
            entry = record.GetPointerIndex() + 1;
            record.SetPointerIndex(entry);
        }
        else
        {
            entry = pointerIndexRace;
        }
        index = entry;
        if (entry < 0 || entry >= pointerDataList.Count) return;
        var data = pointerDataList[entry];
        if (data.whereToPoint == null) return;
        var target = data.childIndex == -1 ? data.whereToPoint.Transform
            : data.childIndex < data.whereToPoint.Transform.ChildCount ? data.whereToPoint.Transform.GetChild(data.childIndex) : null;
        if (target == null) return;
        isVisible = true;
        useClone = useCloneOfTarget;
        showOverlay();
        objectToPointAt = target;
        cardSiblingIndex = target.GetSiblingIndex();
        originalParent = target.Parent;
        if (target.GameObject.GetComponent<RectTransform>() == null)
        {
            // A world object (the health bar over a runner) is not copied into the menu layer: the hand goes to where it shows.
            useClone = false;
            PlaceHand(data, ScreenPointOf(target, useBountyRoadCamera));
            return;
        }
        if (useCloneOfTarget) StartRoutine(ShowWithClone(data, target));
        else ShowLifted(data, target, objectToPointAtUnderTutoPanel);
    }

    private IEnumerator ShowWithClone(TutorialPointerData data, Transform target)
    {
        yield return Wait.NextFrame;
        if (!isVisible || objectToPointAt != target || tutorialPanel == null) yield break;
        var copy = GameObject.Instantiate(target.GameObject, target.Parent, worldPositionStays: false);
        copy.Name = target.GameObject.Name + " (pointed)";
        if (target.GameObject.GetComponent<Button>() is { } original && copy.GetComponent<Button>() is { } copied) copied.OnClick = original.OnClick;
        if (target.GameObject.GetComponent<ITutorialButton>() is { } tb && copy.GetComponent<ITutorialButton>() is { } cb) tb.Copy(cb);
        var targetRect = target.GameObject.GetComponent<RectTransform>();
        var copyRect = copy.GetComponent<RectTransform>();
        var world = targetRect?.WorldPosition ?? target.Position;
        copy.Transform.SetParent(tutorialPanel, true);
        copy.Transform.Position = world;
        copy.Transform.Rotation = target.Rotation;
        copy.Transform.LocalScale = target.LocalScale;
        if (targetRect != null && copyRect != null) copyRect.SizeDelta = targetRect.SizeDelta;
        copy.SetActive(true);
        clone = copy.Transform;
        PlaceHand(data, copy.Transform.LocalPosition);
    }

    private void ShowLifted(TutorialPointerData data, Transform target, bool underPanel)
    {
        if (underPanel && tutorialPanel != null)
        {
            var world = target.GameObject.GetComponent<RectTransform>()?.WorldPosition ?? target.Position;
            target.SetParent(tutorialPanel, true);
            target.Position = world;
        }
        PlaceHand(data, target.LocalPosition);
    }

    /// <summary>Where a world object shows through the main camera (or the bounty road's), in the hand's parent's space.</summary>
    private Vector3 ScreenPointOf(Transform target, bool bountyRoadCamera)
    {
        var cam = bountyRoadCamera ? Racer.Game.BountyRoad.SagaMap.Instance?.m_sagaMapCamera : Camera.Main;
        if (cam == null || pointingHand?.Transform.Parent?.GameObject.GetComponent<RectTransform>() is not { } space) return Vector3.Zero;
        var screen = cam.WorldToScreenPoint(target.Position);
        return CameraProjection.ScreenPointToLocalPointInRectangle(space, new Vector2(screen.X, screen.Y), null, out var local)
            ? new Vector3(local, 0f) : Vector3.Zero;
    }

    private void PlaceHand(TutorialPointerData data, Vector3 local)
    {
        if (pointingHand == null) return;
        var t = pointingHand.Transform;
        t.LocalPosition = new Vector3(local.X + data.offset.X, local.Y + data.offset.Y, 0f);
        t.LocalScale = new Vector3(data.flip ? -1f : 1f, 1f, 1f);
        t.LocalEulerAngles = data.rotate;
        t.SetAsLastSibling();
        pointingHand.SetActive(true);
    }

    /// <summary>Puts a lifted target back, drops the clone and hides the hand; the overlay stays only with <paramref name="keepOverlay"/>.</summary>
    public void hidePointer(bool keepOverlay)
    {
        if (!isVisible) return;
        if (!useClone && objectToPointAt != null && originalParent != null && objectToPointAt.Parent != originalParent)
        {
            var world = objectToPointAt.Position;
            objectToPointAt.SetParent(originalParent, true);
            objectToPointAt.Position = world;
            objectToPointAt.SetSiblingIndex(cardSiblingIndex);
        }
        pointingHand?.SetActive(false);
        if (clone != null) EngineObject.Destroy(clone.GameObject);
        clone = null;
        if (tutorialCanvasMask != null) tutorialCanvasMask.Enabled = keepOverlay;
        isVisible = false;
        pointerIndexRace++;
    }

    public void showOverlay() => SetOverlay(OVERLAY_ALPHA);

    public void hideOverlay()
    {
        if (tutorialCanvasMask != null) tutorialCanvasMask.Enabled = false;
    }

    /// <summary>The overlay present (it still stops touches) but invisible.</summary>
    public void MakeOverlayTransparent() => SetOverlay(0f);

    private void SetOverlay(float alpha)
    {
        if (tutorialCanvasMask == null) return;
        tutorialCanvasMask.Enabled = true;
        var c = tutorialCanvasMask.Color;
        tutorialCanvasMask.Color = new Color(c.R, c.G, c.B, alpha);
    }

    public bool IsOverlayOn => tutorialCanvasMask != null && tutorialCanvasMask.Enabled;
}
