/*
 * Moves two arrows from their laid-out places towards a marker in proportion to a missile's
 * distance. Capture records the layout once, and each update computes positions from that record,
 * so errors do not add up.
 */
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>The incoming-missile warning: two arrows that close in on a marker as a homing missile nears the local runner.</summary>
public sealed class HUDMissileIndicator : Behaviour
{
    public RectTransform? incomingMissileArrowLeft;
    public RectTransform? incomingMissileArrowRight;
    public RectTransform? incomingMissileTarget;
    public Vector2 incomingMissileArrowLeftOriginalPosition;
    public Vector2 incomingMissileArrowRightOriginalPosition;
    public float distanceBetweenArrows;

    private bool started;

    protected override void Start() => Capture();

    private void Capture()
    {
        // Runs only when all three elements exist; until then the flag stays false and the next
        // update tries again.
        if (started || incomingMissileArrowLeft == null || incomingMissileArrowRight == null || incomingMissileTarget == null) return;
        started = true;
        incomingMissileArrowLeftOriginalPosition = incomingMissileArrowLeft.AnchoredPosition;
        incomingMissileArrowRightOriginalPosition = incomingMissileArrowRight.AnchoredPosition;
        // How far each arrow can travel until it touches the marker. With arrows at -200 and 200,
        // a marker 60 wide and arrows 40 wide it is (400 - 60 - 40) / 2 = 150.
        distanceBetweenArrows = (incomingMissileArrowRightOriginalPosition.X - incomingMissileArrowLeftOriginalPosition.X
            - incomingMissileTarget.SizeDelta.X - incomingMissileArrowLeft.SizeDelta.X) / 2f;
    }

    public void displayIncomingMissileIndicators(bool show)
    {
        if (incomingMissileTarget == null) return;
        incomingMissileTarget.GameObject.SetActive(show);
        incomingMissileArrowLeft?.GameObject.SetActive(show);
        incomingMissileArrowRight?.GameObject.SetActive(show);
    }

    public void updateIncomingMissileIndicators(float distanceToTarget, float displayIndicatorDistance)
    {
        if (incomingMissileArrowLeft == null || incomingMissileArrowRight == null) return;
        Capture();
        if (!incomingMissileArrowRight.GameObject.ActiveSelf) displayIncomingMissileIndicators(true);
        // A range of zero or a non-finite distance counts as ratio 1, which leaves the arrows at
        // their original places. At 25 of 100 the ratio is 0.25, so a travel of 150 gives an
        // offset of 112.5.
        var ratio = displayIndicatorDistance > 0f && float.IsFinite(distanceToTarget) ? distanceToTarget / displayIndicatorDistance : 1f;
        var offset = distanceBetweenArrows * (1f - ratio);
        incomingMissileArrowLeft.AnchoredPosition = new Vector2(incomingMissileArrowLeftOriginalPosition.X + offset, incomingMissileArrowLeftOriginalPosition.Y);
        incomingMissileArrowRight.AnchoredPosition = new Vector2(incomingMissileArrowRightOriginalPosition.X - offset, incomingMissileArrowRightOriginalPosition.Y);
    }
}
