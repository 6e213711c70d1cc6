namespace Racer.Game.Core;

/// <summary>The state of a loot-box slot or of the free box; stored as numbers.</summary>
public enum LootBoxState
{
    /// <summary>An empty slot.</summary>
    NOT_INITIALIZED = 0,
    READY_TO_UNLOCK = 1,
    /// <summary>The unlock timer runs; the box can be opened early for gems.</summary>
    BUYABLE = 2,
    READY_TO_OPEN = 3,
    /// <summary>Waits because another box is unlocking.</summary>
    LOCKED = 4,
    FREE_ON_TIMER = 5,
    FREE_READY = 6,
}
