namespace Racer.Game.Track;

/// <summary>A way a bot gets around an obstacle.</summary>
public enum AvoidanceTechnique
{
    Jump = 0,
    DoubleJump = 1,
    Slide = 2,
    MoveToLeftLane = 3,
    MoveToCenterLane = 4,
    MoveToRightLane = 5,
    MoveToRandomSideLane = 6,
    MoveToOtherLane = 7,
}
