namespace Racer.Game.Core;

/// <summary>The rarities; the maximum level of a rarity is 11 − 2 × rarity.</summary>
public enum CardRarity
{
    COMMON = 0,
    RARE = 1,
    EPIC = 2,
    LEGENDARY = 3,
}
