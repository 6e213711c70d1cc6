/*
 * Numbers the two sexes explicitly; an unset field reads as MALE.
 */
namespace Racer.Game.Collection;

public enum Sex
{
    MALE = 0,
    FEMALE = 1,
}
