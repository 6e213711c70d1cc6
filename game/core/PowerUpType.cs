namespace Racer.Game.Core;

/// <summary>The story mode's power-ups; the numbers are stored in the "powerUpInventory" list.</summary>
public enum PowerUpType
{
    None = 0,
    Shield = 1,
    Magnet = 2,
    ZNuke = 3,
    MagicBoots = 4,
    SlowTime = 5,
    SpeedBoost = 6,
    Life = 7,
    StoryUnlock = 8,
}
