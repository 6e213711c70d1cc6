/*
 * Selects the card order, by rarity or power cost; rarity is 0, the default.
 */
namespace Racer.Game.Core;

public enum CardSortMode
{
    BY_RARITY = 0,
    BY_POWER_COST = 1,
}
