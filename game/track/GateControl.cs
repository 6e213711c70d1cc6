/*
 * Moves one gate leaf between two local poses in a routine that TryMoveGate starts on behalf of a
 * master. The state runs CLOSED, OPENING, OPENED, CLOSING and back, and the movement field holds
 * the running routine so that it can be stopped. Enabling puts the leaf straight into its initial
 * pose and state, dropping any movement in progress.
 */
using System.Collections;
using Racer.Platform.Tween;

namespace Racer.Game.Track;

/// <summary>
/// One leaf of a gate: it moves between its closed and opened local poses over <see cref="duration"/>
/// along <see cref="gateMovementCurve"/>; leaf 0 tells its master when a movement ends.
/// </summary>
public sealed class GateControl : Behaviour
{
    public GateState initialGateState = GateState.CLOSED;
    public bool cannotMove;
    public Vector3 positionWhenClosed;
    public Vector3 rotationWhenClosed;
    public Vector3 positionWhenOpened;
    public Vector3 rotationWhenOpened;
    public float duration = 1f;
    public AnimationCurve gateMovementCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public GateState currentGateState = GateState.CLOSED;

    private Routine? movement;

    protected override void OnEnable()
    {
        currentGateState = initialGateState;
        StopRoutine(movement);
        movement = null;
        var closed = initialGateState == GateState.CLOSED;
        Transform.LocalPosition = closed ? positionWhenClosed : positionWhenOpened;
        Transform.LocalEulerAngles = closed ? rotationWhenClosed : rotationWhenOpened;
    }

    /// <summary>Starts moving the leaf to its other pose; refused while it cannot move, or while it moves and may not be interrupted.</summary>
    public bool TryMoveGate(MasterGateControl master, int gateIndex, bool mayInterrupt)
    {
        if (cannotMove) return false;
        // The "or" joins the two patterns before && applies, so both moving states are refused
        // unless interruption is allowed.
        if (currentGateState is GateState.OPENING or GateState.CLOSING && !mayInterrupt) return false;
        StopRoutine(movement);
        // A leaf interrupted while closing opens again, and one interrupted while opening closes.
        var opening = currentGateState is GateState.CLOSED or GateState.CLOSING;
        currentGateState = opening ? GateState.OPENING : GateState.CLOSING;
        movement = StartRoutine(move(master, gateIndex, opening));
        return true;
    }

    private IEnumerator move(MasterGateControl master, int gateIndex, bool opening)
    {
        // Starting from the present pose lets a reversed leaf turn round without a jump; the way
        // back still takes the full duration.
        var startPosition = Transform.LocalPosition;
        var startRotation = Transform.LocalRotation;
        var targetPosition = opening ? positionWhenOpened : positionWhenClosed;
        var targetRotation = EulerMath.FromEuler(opening ? rotationWhenOpened : rotationWhenClosed);
        var elapsed = 0f;
        while (true)
        {
            yield return null;
            elapsed += GameTime.DeltaTime;
            // With duration 2 and elapsed 0.5 the curve is read at 0.25; a zero duration reads it
            // at 1 and ends after one frame.
            var t = gateMovementCurve.Evaluate(duration > 0f ? Math.Min(1f, elapsed / duration) : 1f);
            Transform.LocalPosition = Vector3.Lerp(startPosition, targetPosition, t);
            Transform.LocalRotation = Quaternion.Lerp(startRotation, targetRotation, t);
            if (elapsed < duration) continue;
            // State and field are settled before the master is told, so a new move requested from
            // its callback is not refused as an interruption.
            currentGateState = opening ? GateState.OPENED : GateState.CLOSED;
            movement = null;
            if (gateIndex == 0 && master != null) master.MovementComplete(currentGateState);
            yield break;
        }
    }
}
