namespace Racer.Game.Economy;

/// <summary>The kind of a reward; stored as numbers.</summary>
public enum rewardCategory
{
    invalid = -1,
    lootBox = 0,
    hero = 1,
    card = 2,
    currency = 3,
}
