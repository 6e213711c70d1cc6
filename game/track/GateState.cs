namespace Racer.Game.Track;

/// <summary>Where a gate leaf stands or is going.</summary>
public enum GateState
{
    OPENED = 1,
    CLOSED = 2,
    OPENING = 3,
    CLOSING = 4,
}
