/*
 * Tells which targets a card property concerns; an unset value reads as NOT_APPLICABLE.
 */
namespace Racer.Game.Cards;

public enum CardPropertyTargetType
{
    NOT_APPLICABLE = 0,
    IN_FRONT = 1,
}
