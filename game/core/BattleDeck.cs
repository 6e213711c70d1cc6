namespace Racer.Game.Core;

/// <summary>The three battle decks; the two negative values are arguments only.</summary>
public enum BattleDeck
{
    ASSIGN_TO_ALL_BATTLE_DECKS = -2,
    REMOVE_FROM_ALL_BATTLE_DECKS = -1,
    BATTLE_DECK_ONE = 0,
    BATTLE_DECK_TWO = 1,
    BATTLE_DECK_THREE = 2,
}
