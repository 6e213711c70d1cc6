/*
 * Selects what a league reward grants; zero means lootBox, so RewardsLeague sets cardsUnlocked
 * explicitly.
 */
namespace Racer.Game.Core;

public enum RewardLeagueCategory
{
    cardsUnlocked = -1,
    lootBox = 0,
    card = 1,
    currency = 2,
}
