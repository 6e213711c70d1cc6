/*
 * Three upgrade states of a card; an unset value reads as NOT_ENOUGH_CARDS_TO_UPGRADE.
 */
namespace Racer.Game.Cards;

public enum CardUpgradeColor
{
    NOT_ENOUGH_CARDS_TO_UPGRADE = 0,
    ENOUGH_CARDS_TO_UPGRADE = 1,
    MAXED_OUT = 2,
}
