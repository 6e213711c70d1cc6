/*
 * Orders league changes by sign: negative for down, zero for none, positive for up.
 */
namespace Racer.Game.Core;

public enum LeagueStatus
{
    WENT_DOWN = -1,
    NO_CHANGE = 0,
    WENT_UP = 1,
    WENT_UP_AND_NEW = 2,
}
