/*
 * Distinguishes MALE from FEMALE by number; an unset field reads as MALE.
 */
namespace Racer.Game.Core;

public enum Sex
{
    MALE = 0,
    FEMALE = 1,
}
