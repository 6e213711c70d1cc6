namespace Racer.Game.Economy;

/// <summary>What one loot of a box gives; stored and sent as numbers.</summary>
public enum LootType
{
    COINS = 0,
    GEMS = 1,
    CARDS = 2,
    PLAYER_ICON = 3,
    VOICE_LINE = 4,
    HERO = 5,
}
