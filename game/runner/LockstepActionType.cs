namespace Racer.Game.Runner;

/// <summary>What a queued lockstep event does; the values travel nowhere.</summary>
public enum LockstepActionType
{
    NONE = 0,
    RACE_START = 1,
    RESURRECT = 2,
    ATTACH_TO_ZIPLINE = 3,
    DETACH_FROM_ZIPLINE = 4,
    JUMP_PAD = 5,
    TELEPORTER = 6,
    ACTIVATE_CARD = 7,
    DEACTIVATE_CARD = 8,
}
