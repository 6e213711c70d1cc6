/*
 * Turns the end of a drag on a ScrollRect into a short glide to one of three resting positions,
 * given as normalized scroll values. OnBeginDrag notes where the drag started; OnEndDrag passes
 * start and end to Destination and starts the Snap routine, which moves the scroll step by step.
 * The running routine is kept in a field so that a new drag can stop it.
 */
using System.Collections;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>Snaps a three-page horizontal scroll to a page when a drag ends, by where and which way it was dragged.</summary>
public sealed class HorizontalScrollSnap : Behaviour, IBeginDragHandler, IEndDragHandler
{
    public const float SNAP_DURATION = 0.2f;

    public float lowerBoundaryR = 0.2f;
    public float upperBoundaryR = 0.7f;
    public float lowerBoundaryL = 0.3f;
    public float upperBoundaryL = 0.8f;
    public float lowerDestination;
    public float centerDestination = 0.5f;
    public float upperDestination = 1f;

    private ScrollRect? scroll;
    private float dragStart;
    private Routine? snap;

    private ScrollRect? Scroll => scroll ??= GetComponent<ScrollRect>();

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Scroll is not { } s) return;
        StopRoutine(snap);
        dragStart = s.HorizontalNormalizedPosition;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (Scroll is not { } s) return;
        var p = s.HorizontalNormalizedPosition;
        s.StopMovement();
        StopRoutine(snap);
        snap = StartRoutine(Snap(s, p, Destination(dragStart, p)));
    }

    /// <summary>The page a drag from <paramref name="start"/> to <paramref name="end"/> comes to rest on.</summary>
    public float Destination(float start, float end)
    {
        // With the defaults, a drag that raised the position to 0.75 rests at 1, to 0.15 at 0, and
        // to 0.5 at the centre.
        if (end > start)
        {
            if (end >= upperBoundaryR) return upperDestination;
            return end <= lowerBoundaryR ? lowerDestination : centerDestination;
        }
        // A lowered or unchanged position of 0.75 rests at 0.5, though the same end reached by
        // raising it gives 1.
        if (end >= lowerBoundaryL && end <= upperBoundaryL) return centerDestination;
        return end < lowerBoundaryL ? lowerDestination : upperDestination;
    }

    private static IEnumerator Snap(ScrollRect s, float from, float to)
    {
        var elapsed = 0f;
        do
        {
            elapsed += GameTime.DeltaTime;
            // The clamp keeps the last step from running past the page.
            s.HorizontalNormalizedPosition = from + (to - from) * Math.Clamp(elapsed / SNAP_DURATION, 0f, 1f);
            s.StopMovement();
            yield return Wait.FixedStep;
        } while (elapsed < SNAP_DURATION);
    }
}
