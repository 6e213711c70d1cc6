using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Track;
using Racer.Platform.Physics;

namespace Racer.Game.Runner;

// Corners: a dead-end volume arms the turn, each lane turns at its own point, and a runner that turns too late dies.
public sealed partial class PlayerControl
{
    public bool isInDeadEnd;
    public DeadEndType currentDeadEndType = DeadEndType.None;
    public bool deadEndTurnDone;
    public Collider? deadEndTrigger;
    public bool wantToTurn;

    /// <summary>During a turn: the lane counted from the inside of the corner, 1 inner, 2 centre, 3 outer.</summary>
    public int myLane;
    public bool isInTurnSwipeWindow;
    public bool isInTurnSwipeWindowTuto;
    public int numberOfSwipe;

    private static bool TurnMechanicOn => GameManager.Instance.playerDebugConfiguration?.GetTurnMechanic() ?? false;

    private void EnterDeadEnd(Collider volume)
    {
        wantToTurn = false;
        isInDeadEnd = true;
        deadEndTrigger = volume;
        currentDeadEndType = volume.GetComponent<deadEnd>()?.deadEndType ?? DeadEndType.None;
        lean(currentDeadEndType == DeadEndType.Right ? 0.6f : -0.6f, 0.2f);
        if (playerAI != null) return;
        if (currentDeadEndType == DeadEndType.Right) turnCorner(true);
        else if (currentDeadEndType == DeadEndType.Left) turnCorner(false);
    }

    private void ExitDeadEnd()
    {
        if (playerCharacterState == PlayerCharacterState.Dying) return;
        isInDeadEnd = false;
        deadEndTurnDone = false;
        wantToTurn = false;
        deadEndTrigger = null;
        forcePositionSynchronization(false, false);
    }

    public void turnCorner(bool isGoingRight)
    {
        if (playerCharacterState is not (PlayerCharacterState.Sliding or PlayerCharacterState.Running or PlayerCharacterState.Jumping
            or PlayerCharacterState.Stumbling or PlayerCharacterState.Falling or PlayerCharacterState.DoubleJumping)) return;
        moveDirection.X = 0f;
        this.isGoingRight = isGoingRight;
        isChangingLanes = false;
        isAttemptingToTackleAnotherPlayer = false;
        recalculateCurrentLane();
        if (deadEndTurnDone) return;
        var p = getTurnInitiatedPosition();
        if (p > LANE_WIDTH)
        {
            killPlayer(DeathType.Turned_Too_Late);
            return;
        }
        var matches = currentDeadEndType == (isGoingRight ? DeadEndType.Right : DeadEndType.Left);
        if (p < LANE_WIDTH && matches) setDesiredLane(p);
    }

    public void setDesiredLane(float sideMoveInitiatedZ)
    {
        setCharacterState(playerCharacterState == PlayerCharacterState.Sliding ? PlayerCharacterState.Turning_and_sliding : PlayerCharacterState.Turning);
        myLane = currentLane switch
        {
            Lanes.Center => 2,
            Lanes.Left => isGoingRight ? 3 : 1,
            _ => isGoingRight ? 1 : 3,
        };
        desiredLane = currentLane;
        wantToTurn = true;
    }

    /// <summary>How far the runner is past its tile's position along its heading.</summary>
    public float getTurnInitiatedPosition()
    {
        var p = Transform.Position;
        return getHeading() switch
        {
            0 => p.Z - currentTilePos.Z,
            90 => p.X - currentTilePos.X,
            270 => -(p.X - currentTilePos.X),
            _ => 0f,
        };
    }

    /// <summary>How far the dead-end volume's centre still lies ahead along the heading.</summary>
    private float DistanceToTurningVolume()
    {
        if (deadEndTrigger == null) return 0f;
        var v = deadEndTrigger.Transform.Position;
        var p = Transform.Position;
        return getHeading() switch
        {
            0 => v.Z - p.Z,
            90 => v.X - p.X,
            270 => p.X - v.X,
            _ => 0f,
        };
    }

    private void TurningPoint()
    {
        if (!wantToTurn) return;
        var d = DistanceToTurningVolume();
        if ((myLane == 1 && d <= LANE_WIDTH) || (myLane == 2 && d <= 0f) || (myLane == 3 && d <= -LANE_WIDTH)) turnNow();
    }

    public void turnNow()
    {
        wantToTurn = false;
        deadEndTurnDone = true;
        currentLane = desiredLane;
        playerVisuals?.playSideMoveSound();
        var right = currentTileSegmentInfo?.tileType == TileType.Right;
        Transform.Rotation = EulerMath.FromEuler(0f, getHeading() + (right ? 90f : -90f), 0f);
        // The turn comes in the step that passes the turning point; put the runner back on its lane's line.
        SetLaneTestOffset((int)desiredLane * LANE_WIDTH);
        StopSideVelocity();
        setCharacterState(playerCharacterState == PlayerCharacterState.Turning_and_sliding ? PlayerCharacterState.Sliding : PlayerCharacterState.Running);
        CancelInvoke(nameof(cancelLeaningAfterTurn));
        Invoke(nameof(cancelLeaningAfterTurn), 0.3f);
    }

    public void cancelLeaningAfterTurn() => lean(0f, 0.3f);

    private void EnterTurnSwipeWindow()
    {
        isInTurnSwipeWindow = true;
        if (playerAI == null) return;
        playerAI.InitRandomSeed();
        if (SharedRandom.Value < playerAI.percentageWillGetATurnBoost)
            sideSwipe(currentTileSegmentInfo?.tileType == TileType.Right);
    }

    private void ExitTurnSwipeWindow()
    {
        isInTurnSwipeWindow = false;
        numberOfSwipe = 0;
    }

    /// <summary>A swipe of this runner's own player or bot inside a turn window gives a power point once.</summary>
    public void TurnPlayerInputEffect(bool isGoingRight)
    {
        if (numberOfSwipe != 0) return;
        if (isInTurnSwipeWindow)
        {
            numberOfSwipe = 1;
            playerVisuals?.TurnSwipeEndResult(true, isGoingRight);
            isInTurnSwipeWindowTuto = true;
            GainPower(1);
        }
        else if (isInDeadEnd)
        {
            numberOfSwipe = 1;
            playerVisuals?.TurnSwipeEndResult(false, isGoingRight);
        }
    }

    public bool GetIsInTurnSwipeSuccessTuto() => isInTurnSwipeWindowTuto;

    public void ResetIsInTurnSwipeSuccessTuto() => isInTurnSwipeWindowTuto = false;

    /// <summary>Points for this runner: through the power bar for the local person's runner, directly for every other copy.</summary>
    private void GainPower(int points)
    {
        if (playerPower == null) return;
        if (isLocalHuman && RaceSession.Current.Hud.addPower(playerPower, points, true)) return;
        playerPower.AddPower(points);
    }

    /// <summary>Back to the line of the runner's lane after a card volume in a turn, when it stands more than 0.1 off a whole unit.</summary>
    public void RepositionPlayer()
    {
        var p = Transform.Position;
        var coordinate = getHeading() == 0 ? p.X : p.Z;
        var whole = MathF.Round(coordinate, MidpointRounding.ToEven);
        if (MathF.Abs(coordinate - whole) <= 0.1f) return;
        isChangingLanes = true;
        switch (currentLane)
        {
            case Lanes.Left:
                currentLane = Lanes.Center;
                changeLane(false, false, false);
                break;
            case Lanes.Right:
                currentLane = Lanes.Center;
                changeLane(true, false, false);
                break;
            default:
                var above = coordinate > whole;
                currentLane = above ? Lanes.Left : Lanes.Right;
                changeLane(above, false, false);
                break;
        }
    }

    private void ClearCornerData()
    {
        isInDeadEnd = false;
        deadEndTurnDone = false;
        wantToTurn = false;
        deadEndTrigger = null;
        currentDeadEndType = DeadEndType.None;
        isInTurnSwipeWindow = false;
        numberOfSwipe = 0;
    }
}
