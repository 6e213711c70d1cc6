namespace Racer.Game.Economy;

/// <summary>What a physical box dropped in a menu is doing.</summary>
public enum LootBoxStatus
{
    NOT_INITIALIZED = 0,
    STARTED_TO_FALL = 1,
    HIT_GROUND = 2,
    DESTROYED = 3,
}
