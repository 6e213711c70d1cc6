namespace Racer.Game.Collection;

/// <summary>Where a falling menu loot box is.</summary>
public enum LootBoxStatus
{
    NOT_INITIALIZED = 0,
    STARTED_TO_FALL = 1,
    HIT_GROUND = 2,
    DESTROYED = 3,
}
