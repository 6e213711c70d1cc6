/*
 * Moves a text leftward in a routine, pass after pass. Both startScrolling overloads first stop a
 * running scroll, then start Scroll with or without a time limit. stopScrolling also puts the text
 * back at the position noted in Awake.
 */
using System.Collections;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>Scrolls a text to the left past its own width and back to its place, for ever or for a while.</summary>
public sealed class ScrollingText : Behaviour
{
    public float scrollSpeed = 100f;

    private Text? text;
    private Vector3 originalPosition;
    private Routine? scrolling;

    protected override void Awake()
    {
        text = GetComponent<Text>();
        originalPosition = Transform.LocalPosition;
    }

    public void startScrolling()
    {
        // Two live routines would both write the position, so the old one ends first.
        stopScrolling();
        scrolling = StartRoutine(Scroll(null));
    }

    public void startScrolling(float duration)
    {
        stopScrolling();
        scrolling = StartRoutine(Scroll(duration));
    }

    public void stopScrolling()
    {
        StopRoutine(scrolling);
        scrolling = null;
        Transform.LocalPosition = originalPosition;
    }

    private IEnumerator Scroll(float? duration)
    {
        // Measured once per start; a text changed while scrolling keeps the old width until
        // scrolling is started again.
        var width = text?.PreferredWidth ?? 0f;
        var distance = 0f;
        var elapsed = 0f;
        while (true)
        {
            Transform.LocalPosition = new Vector3(-distance, originalPosition.Y, originalPosition.Z);
            distance += scrollSpeed * GameTime.DeltaTime;
            elapsed += GameTime.DeltaTime;
            if (distance > width)
            {
                Transform.LocalPosition = originalPosition;
                distance = 0f;
                // The limit is checked only at the end of a pass, so the text never stops midway:
                // at width 250 and speed 100 a pass takes about 2.5 s, and a limit of 3 s ends
                // after about 5 s.
                if (duration is { } d && elapsed >= d) yield break;
            }
            yield return null;
        }
    }
}
