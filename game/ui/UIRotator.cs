/*
 * Turns rotateTarget by 180 degrees over duration seconds of game time. OnClick starts the Flip
 * routine and the optional bounce, and isRotating makes it ignore clicks until the routine ends.
 * Flip calls SwapFaces once per turn, guarded by switched, and toggles isRotated last.
 */
using System.Collections;

namespace Racer.Game.Ui;

/// <summary>Flips a card-like panel half a turn about its vertical axis on a click, with a bounce; the front face swaps order halfway.</summary>
public sealed class UIRotator : Behaviour
{
    public float duration = 0.5f;
    public Transform? front;
    public Transform? rotateTarget;
    public bool isRotated;
    public bool isRotating;
    public bool switched;
    public UIBounceEffect? bounce;

    protected override void Awake()
    {
        bounce ??= GetComponent<UIBounceEffect>();
        rotateTarget ??= Transform;
    }

    public void OnClick()
    {
        if (isRotating) return;
        isRotating = true;
        StartRoutine(Flip());
        bounce?.scaleUp();
    }

    private IEnumerator Flip()
    {
        var target = rotateTarget ?? Transform;
        var start = target.LocalEulerAngles;
        var endYaw = start.Y + 180f;
        var elapsed = 0f;
        while (true)
        {
            elapsed += GameTime.DeltaTime;
            if (elapsed >= duration) break;
            var k = duration > 0f ? elapsed / duration : 1f;
            target.LocalEulerAngles = start with { Y = start.Y + (endYaw - start.Y) * k };
            // With a duration of 0.5 s, a frame at 0.26 s gives k = 0.52 and swaps the faces.
            if (k > 0.5f && !switched) SwapFaces();
            yield return Wait.EndOfFrame;
        }
        // Covers a turn that ends before any frame passed the halfway mark, such as a long frame
        // or a duration of 0.
        if (!switched) SwapFaces();
        target.LocalEulerAngles = start with { Y = endYaw };
        isRotating = false;
        switched = false;
        isRotated = !isRotated;
    }

    private void SwapFaces()
    {
        if (front != null)
        {
            // isRotated still holds the side shown before this turn, because Flip toggles it only
            // at the end.
            if (isRotated) front.SetAsLastSibling();
            else front.SetAsFirstSibling();
        }
        switched = true;
    }
}
